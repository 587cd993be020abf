using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;

/// <summary>
/// The app's one beat clock: every frame it raises a flag for a full beat and one for an eighth beat at
/// <see cref="_bpm"/>, shared so any object can move in time. It survives scene loads; a second one
/// removes itself.
/// </summary>
public sealed class BPeerM : Behaviour
{
    private static BPeerM? _BPeerMInstance;

#pragma warning disable CA2211 // The beat flags and counts are shared fields that any object reads each frame.
    /// <summary>True only during a frame in which a full beat fell.</summary>
    public static bool _beatFull;

    /// <summary>True only during a frame in which an eighth beat fell.</summary>
    public static bool _beatD8;

    /// <summary>Full beats since the last reset.</summary>
    public static int _beatCountFull;

    /// <summary>Eighth beats since the last reset.</summary>
    public static int _beatCountD8;
#pragma warning restore CA2211

    /// <summary>Tempo in beats per minute, read every frame; 0 (unset) lets only the first beat fall.</summary>
    public float _bpm;

    private float _beatInterval;
    private float _beatTimer;
    private float _beatIntervalD8;
    private float _beatTimerD8;

    /// <summary>The live clock, or null.</summary>
    public static BPeerM? Instance => _BPeerMInstance;

    /// <summary>Restarts both timers and both counts; the next frame's step raises a full beat at once.</summary>
    public void ResetBeats()
    {
        _beatTimer = 0f;
        _beatTimerD8 = 0f;
        _beatCountFull = 0;
        _beatCountD8 = 0;
    }

    protected override void Awake()
    {
        if (IsRegistered(_BPeerMInstance))
        {
            // Kept from running even for the rest of this frame, so the shared beat stays the first clock's.
            enabled = false;
            Destroy(sceneObject);
            return;
        }
        _BPeerMInstance = this;
        // Shared values may be left by a clock of an earlier world; this clock's counting starts afresh.
        ResetBeats();
        _beatFull = false;
        _beatD8 = false;
        DontDestroyOnLoad(sceneObject);
    }

    protected override void Update() => BeatDetection();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_BPeerMInstance, this))
        {
            _BPeerMInstance = null;
        }
    }

    private bool IsRegistered(BPeerM? other) =>
        other is { IsDestroyed: false } && !ReferenceEquals(other, this) && other.IsAttached && ReferenceEquals(other.sceneObject.World, sceneObject.World);

    private void BeatDetection()
    {
        var dt = Time.deltaTime;
        _beatFull = false;
        _beatInterval = 60f / _bpm;
        _beatTimer += dt;
        _beatD8 = false;
        _beatIntervalD8 = _beatInterval * 0.125f;
        _beatTimerD8 += dt;
        if (_beatCountFull == 0)
        {
            _beatFull = true;
            _beatCountFull = 1;
            _beatTimer = 0f;
            _beatTimerD8 = 0f;
        }
        if (_beatTimer >= _beatInterval)
        {
            _beatTimer -= _beatInterval;
            _beatCountFull += 1;
            _beatFull = true;
        }
        if (_beatTimerD8 >= _beatIntervalD8)
        {
            _beatTimerD8 -= _beatIntervalD8;
            _beatD8 = true;
            _beatCountD8 += 1;
        }
    }
}
