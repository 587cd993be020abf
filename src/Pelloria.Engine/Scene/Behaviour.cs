using System.Collections;
using Pelloria.Engine.Routines;

namespace Pelloria.Engine.Scene;

/// <summary>
/// A component with a life cycle: wake, enable, start-up, per-frame, disable, destroy, plus the edit
/// handler a layout runs after setting values and the dimension-change handler of layout rectangles.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    [NotCopied]
    internal bool Woken;

    [NotCopied]
    internal bool Started;

    [NotCopied]
    internal bool StartQueued;

    [NotCopied]
    internal bool EnabledCalled;

    [NotCopied]
    internal int UpdateSlot = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (IsAttached)
            {
                ObjectLifecycle.RefreshBehaviour(this);
            }
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && IsAttached && sceneObject.activeInHierarchy;

    /// <summary>Runs once when the object is created or first becomes active.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs each time the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, before the behaviour's first frame.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>The per-frame handler.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs every frame after all per-frame handlers and routines.</summary>
    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The edit handler: a layout calls it after setting values, as if they had been typed in.</summary>
    public virtual void OnValidate()
    {
    }

    /// <summary>Runs when the object's layout rectangle changes size.</summary>
    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnRectTransformDimensionsChange() => OnRectTransformDimensionsChange();

    /// <summary>Starts a timed routine; its first step runs at once, inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return RoutineScheduler.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => RoutineScheduler.StopAll(this);

    /// <summary>Calls a method after a delay in scaled seconds.</summary>
    public void Invoke(Action action, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        StartCoroutine(InvokeLater(action, delaySeconds));
    }

    private static IEnumerator InvokeLater(Action action, float delaySeconds)
    {
        yield return new WaitSeconds(delaySeconds);
        action();
    }
}
