using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Tests.Scene;

/// <summary>Writes every life-cycle call into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal = [];
    public string Tag = "";

    protected internal override void Awake() => Journal.Add($"{Tag}:wake");

    protected internal override void OnEnable() => Journal.Add($"{Tag}:enable");

    protected internal override void Start() => Journal.Add($"{Tag}:start");

    protected internal override void Update() => Journal.Add($"{Tag}:frame");

    protected internal override void OnDisable() => Journal.Add($"{Tag}:disable");

    protected internal override void OnDestroy() => Journal.Add($"{Tag}:destroy");
}
