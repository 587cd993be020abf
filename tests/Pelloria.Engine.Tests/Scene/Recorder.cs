/*
 * Appends "Tag:event" strings such as "root:wake" to Journal, so instances handed the same list
 * record their calls in one sequence, while an instance left with its default list keeps a
 * separate record.
 */
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Tests.Scene;

/// <summary>Writes every life-cycle call into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal = [];
    public string Tag = "";

    protected override void Awake() => Journal.Add($"{Tag}:wake");

    protected override void OnEnable() => Journal.Add($"{Tag}:enable");

    protected override void Start() => Journal.Add($"{Tag}:start");

    protected override void Update() => Journal.Add($"{Tag}:frame");

    protected override void OnDisable() => Journal.Add($"{Tag}:disable");

    protected override void OnDestroy() => Journal.Add($"{Tag}:destroy");
}
