using System.Reflection;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Engine.Listeners;

/// <summary>
/// An event of a control with two kinds of listeners: persistent ones set up by a layout, which are
/// copied with their template (retargeted to the copies), and run-time ones added by code, which
/// "remove all listeners" removes and copies do not take.
/// </summary>
public abstract class UIEventBase<TDelegate> : IRemappable
    where TDelegate : Delegate
{
    private readonly List<TDelegate> _persistent = [];
    private readonly List<TDelegate> _runtime = [];
    // What the last call went through; dropped with any removal, so that a listener taken off (a scene's,
    // on a control that outlives it) is not kept alive by it until the next call.
    private TDelegate[] _snapshot = [];
    private bool _dirty;

    public int PersistentCount => _persistent.Count;

    public int RuntimeCount => _runtime.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(TDelegate listener)
    {
        var i = _runtime.LastIndexOf(listener);
        if (i >= 0)
        {
            _runtime.RemoveAt(i);
            Changed();
        }
    }

    /// <summary>Removes the run-time listeners; the layout's persistent ones stay.</summary>
    public void RemoveAllListeners()
    {
        _runtime.Clear();
        Changed();
    }

    /// <summary>Adds a listener as the layout does: it is copied with the template.</summary>
    public void AddPersistentListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent.Add(listener);
        _dirty = true;
    }

    public void RemovePersistentListeners()
    {
        _persistent.Clear();
        Changed();
    }

    // A call under way keeps its own span of the old snapshot.
    private void Changed()
    {
        _snapshot = [];
        _dirty = true;
    }

    protected ReadOnlySpan<TDelegate> Listeners()
    {
        if (_dirty)
        {
            var all = new TDelegate[_persistent.Count + _runtime.Count];
            _persistent.CopyTo(all, 0);
            _runtime.CopyTo(all, _persistent.Count);
            _snapshot = all;
            _dirty = false;
        }
        return _snapshot;
    }

    protected static void Report(Exception e) => Log.Error("An event listener failed: {0}", e);

    object IRemappable.CopyWith(Func<object?, object?> remap)
    {
        var copy = (UIEventBase<TDelegate>)Activator.CreateInstance(GetType())!;
        foreach (var listener in _persistent)
        {
            copy._persistent.Add(Retarget(listener, remap));
        }
        copy._dirty = true;
        return copy;
    }

    private static TDelegate Retarget(TDelegate listener, Func<object?, object?> remap)
    {
        var target = listener.Target;
        var mapped = remap(target);
        if (target is null || ReferenceEquals(mapped, target) || listener.Method.IsStatic)
        {
            return listener;
        }
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, listener.Method);
    }

    internal static MethodInfo MethodOf(TDelegate d) => d.Method;
}
