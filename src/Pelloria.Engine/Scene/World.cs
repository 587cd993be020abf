/*
 * Holds the state of one running game and steps it frame by frame. RunFrame advances the clock,
 * loads a requested scene, takes in input, runs start-ups, updates, routines and late updates, and
 * finally destroys what was queued. ObjectLifecycle feeds the update list and start queue as
 * behaviours are enabled and disabled. New objects find their world through Current, so a caller
 * enters the world's scope before building scenes or running frames. Handlers may change the scene
 * at nearly any point, so the loops here work on copies, fixed counts or lists that keep their
 * indexes until the frame ends.
 */
using Pelloria.Engine.Content;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Routines;
using Pelloria.Engine.Storage;
using Pelloria.Engine.Timing;

namespace Pelloria.Engine.Scene;

/// <summary>
/// One running game: its objects, clock, input, screen, storage and scenes, and the frame loop that
/// runs them. The game's static facades (Time, GameInput, Screen, Preferences, Resources) read the
/// world that is current on the calling thread.
/// </summary>
public sealed class World
{
    /// <summary>
    /// One value per thread, so several worlds can run side by side on different threads; it starts
    /// as null on each.
    /// </summary>
    [ThreadStatic]
    private static World? _current;

    private readonly List<SceneObject> _roots = [];
    /// <summary>
    /// A behaviour's UpdateSlot is its index here. Null marks a slot given up since the last
    /// compaction.
    /// </summary>
    private readonly List<Behaviour?> _updates = [];
    private readonly List<Behaviour> _startQueue = [];
    /// <summary>
    /// The start-ups being run, kept apart from the queue so that a start handler can queue more
    /// during the enumeration.
    /// </summary>
    private readonly List<Behaviour> _startBatch = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<IFrameSystem> _systems = [];
    /// <summary>
    /// A copy of roots to walk while handlers add to or remove from the real list.
    /// </summary>
    private readonly List<SceneObject> _rootScratch = [];
    /// <summary>
    /// Number of null entries in the update list; at zero, compaction is skipped.
    /// </summary>
    private int _freeUpdateSlots;
    private string? _pendingScene;

    public World(DataPaths paths, ScreenState screen, string? assetsRoot = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(screen);
        Paths = paths;
        Screen = screen;
        Clock = new GameClock();
        Input = new InputState { accelerometerAvailable = screen.Device.HasAccelerometer };
        Routines = new RoutineScheduler(this);
        Preferences = new PreferenceStore(paths.PreferencesPath);
        Resources = new ResourceRegistry(assetsRoot ?? ResourceRegistry.DefaultAssetsRoot());
        Scenes = new SceneRegistry();
    }

    /// <summary>The world running on this thread, if any.</summary>
    public static World? Current
    {
        get => _current;
        set => _current = value;
    }

    public GameClock Clock { get; }

    public InputState Input { get; }

    public ScreenState Screen { get; }

    public DataPaths Paths { get; }

    public PreferenceStore Preferences { get; }

    public ResourceRegistry Resources { get; }

    public SceneRegistry Scenes { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The host's system file dialogs; null where there are none (tests, a host without a window).</summary>
    public IFileDialogs? FileDialogs { get; set; }

    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>True while a scene's layout builds its objects: their handlers wait until it is done.</summary>
    public bool IsBuilding { get; private set; }

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public event Action<string>? SceneLoaded;

    /// <summary>
    /// The program is closing (its window closed, the system asked it to stop): the last chance to keep
    /// what is still only in memory. Runs once, on the main thread, after the last frame.
    /// </summary>
    public event Action? Closing;

    /// <summary>Tells <see cref="Closing"/>'s listeners, once; a listener that fails does not stop the others.</summary>
    public void Close()
    {
        var listeners = Closing;
        // Cleared before the calls, so a second Close, even one made by a listener, finds nothing
        // to run.
        Closing = null;
        if (listeners is null)
        {
            return;
        }
        // Called one by one, because invoking the combined delegate would stop at the first
        // exception.
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                Log.Error("Closing: {0}", e);
            }
        }
    }

    public void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        // The order of adding is the order in which systems run in every phase of a frame and in
        // Render.
        _systems.Add(system);
    }

    public T? GetSystem<T>()
        where T : class, IFrameSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Sets a flag and nothing more; the current frame runs to its end.
    /// </summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Asks for a scene; it loads at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // A later request in the same frame replaces this one. The name is not looked up until the
        // load, so an unknown scene is reported there.
        _pendingScene = name;
    }

    /// <summary>Loads a scene at once (used for the first scene, before any frame).</summary>
    public void LoadSceneNow(string name)
    {
        // Cleared first, so that a scene requested by a handler during this load is kept for the
        // next frame.
        _pendingScene = null;
        // Looked up before anything is destroyed: with an unknown name the running scene stays as
        // it is.
        if (!Scenes.TryGet(name, out var build))
        {
            Log.Error("Scene {0} is not registered; it cannot be loaded.", name);
            return;
        }

        // Destroying a root removes it from the root list, so the loop walks a copy.
        _rootScratch.Clear();
        _rootScratch.AddRange(_roots);
        foreach (var root in _rootScratch)
        {
            if (!root.SurvivesSceneLoad)
            {
                ObjectLifecycle.DestroyNow(root);
            }
        }
        _destroyQueue.Clear();

        ActiveSceneName = name;
        // Roots are appended, so the layout's own start here. With two roots left over, the new
        // ones begin at index 2, and the survivors are not woken again.
        var firstNew = _roots.Count;
        // Holds back wake and enable handlers, so that they later find the whole layout in place
        // rather than half of it.
        IsBuilding = true;
        try
        {
            build(this);
        }
        catch (Exception e)
        {
            // A failed build is not rolled back: the objects made so far are woken below like
            // those of a complete scene.
            Log.Error("Scene {0} failed while it was built: {1}", name, e);
        }
        finally
        {
            // Reset even on failure; if it stayed true, no behaviour in this world would be woken
            // or enabled again.
            IsBuilding = false;
        }

        // Copied before waking, since wake handlers may create or destroy roots. Roots they create
        // are live at once and wake by themselves.
        _rootScratch.Clear();
        for (var i = firstNew; i < _roots.Count; i++)
        {
            _rootScratch.Add(_roots[i]);
        }
        foreach (var root in _rootScratch)
        {
            // The wake handler of an earlier root may have destroyed this one.
            if (!root.IsDestroyed)
            {
                ObjectLifecycle.WakeTree(root);
            }
        }
        // Caught here so that a failing listener cannot keep the systems below from hearing of the
        // new scene.
        try
        {
            SceneLoaded?.Invoke(name);
        }
        catch (Exception e)
        {
            Log.Error("A scene-loaded handler failed for {0}: {1}", name, e);
        }
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].SceneLoaded(this);
        }
    }

    /// <summary>Runs one frame of the given length.</summary>
    public void RunFrame(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        // Loaded ahead of the first RunStarts, so a new scene's behaviours start and update within
        // this same frame.
        if (_pendingScene is not null)
        {
            LoadSceneNow(_pendingScene);
        }

        Input.BeginFrame(Screen.Height);
        // Applied before start-ups and systems, so they work with the new screen size.
        if (Input.ResizedTo is { } size)
        {
            Screen.Resize(size.Width, size.Height);
        }

        RunStarts();
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].EarlyUpdate(this);
        }
        // Run again because a system's early update may have enabled behaviours; they start in
        // time for the updates below.
        RunStarts();

        // Fixed before the loop: a behaviour registered meanwhile goes to the end and is not
        // visited. With five entries, a newcomer takes slot 5 and the loop stops after slot 4.
        // Unregistering blanks a slot without shortening the list, so the indexes stay valid.
        var count = _updates.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _updates[i];
            // Also passes over null slots, and behaviours enabled too late in the frame to have
            // been started.
            if (b is { Started: true, EnabledCalled: true })
            {
                try
                {
                    b.CallUpdate();
                }
                catch (Exception e)
                {
                    Log.Error("{0} failed in its per-frame handler on {1}: {2}", b.GetType().Name, b.name, e);
                }
            }
        }

        // Routines advance between the two passes, so late updates see what both updates and
        // routines changed.
        Routines.AdvanceAll();

        // Counted again, so a started behaviour that was re-enabled during the updates takes part.
        // One still waiting for its start-up is passed over.
        count = _updates.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _updates[i];
            if (b is { Started: true, EnabledCalled: true })
            {
                try
                {
                    b.CallLateUpdate();
                }
                catch (Exception e)
                {
                    Log.Error("{0} failed in its late per-frame handler on {1}: {2}", b.GetType().Name, b.name, e);
                }
            }
        }

        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].LateUpdate(this);
        }

        // Objects queued for destruction stay usable until here. Compaction must follow, as
        // destroying leaves empty slots, and it may move entries now that no loop is walking them.
        ProcessDestroyQueue();
        CompactUpdates();
        Preferences.FlushIfDue(Clock.UnscaledTime);
    }

    /// <summary>Draws the frame into a draw list.</summary>
    public void Render(DrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        drawList.Clear();
        drawList.ScreenWidth = Screen.Width;
        drawList.ScreenHeight = Screen.Height;
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Render(this, drawList);
        }
    }

    private void RunStarts()
    {
        // Repeats until the queue stays empty. If the start of A enables B, then A runs in the
        // first batch and B in the second, both before the updates.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                // Cleared even when the behaviour is skipped below, so one that was disabled while
                // waiting can be queued again when next enabled.
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed || !b.EnabledCalled)
                {
                    continue;
                }
                // Set before the handler, so a start-up that throws still counts as done and is
                // not tried again.
                b.Started = true;
                ObjectLifecycle.Guard(b, "start-up", static x => x.CallStart());
            }
        }
        // Lets go of the behaviours, so the list does not keep destroyed ones in memory.
        _startBatch.Clear();
    }

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    internal void RegisterUpdate(Behaviour b)
    {
        // A slot of 0 or more means already registered. Types without frame handlers take no slot
        // and cost the loops nothing.
        if (b.UpdateSlot >= 0 || !FrameHandlers.Has(b.GetType()))
        {
            return;
        }
        b.UpdateSlot = _updates.Count;
        _updates.Add(b);
    }

    internal void UnregisterUpdate(Behaviour b)
    {
        if (b.UpdateSlot < 0)
        {
            return;
        }
        if (b.UpdateSlot < _updates.Count && ReferenceEquals(_updates[b.UpdateSlot], b))
        {
            // Blanked rather than removed: removal would shift later entries, making their slots
            // wrong and a running loop skip one.
            _updates[b.UpdateSlot] = null;
            _freeUpdateSlots++;
        }
        b.UpdateSlot = -1;
    }

    /// <summary>
    /// Closes the gaps while keeping the order. From A, null, C, A keeps slot 0, C moves to slot 1,
    /// and the one leftover entry is cut off.
    /// </summary>
    private void CompactUpdates()
    {
        if (_freeUpdateSlots == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _updates.Count; read++)
        {
            var b = _updates[read];
            if (b is null)
            {
                continue;
            }
            b.UpdateSlot = write;
            _updates[write++] = b;
        }
        _updates.RemoveRange(write, _updates.Count - write);
        _freeUpdateSlots = 0;
    }

    internal void QueueDestroy(EngineObject target) => _destroyQueue.Add(target);

    private void ProcessDestroyQueue()
    {
        // Handlers may destroy more objects; those go in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            ObjectLifecycle.DestroyNow(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    internal void AddRoot(SceneObject obj)
    {
        // Keeps an object from being listed twice, which would make searches report it twice.
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            // Clamped against the count after removal: with three roots, int.MaxValue becomes 2,
            // the last place. An object that is not a root is left alone.
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in _roots)
        {
            var found = FindIn<T>(root, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject obj, bool includeInactive)
        where T : class
    {
        // An inactive object has no active descendants, so unless inactive ones are wanted the
        // whole branch is skipped.
        if (obj.IsDestroyed || (!includeInactive && !obj.activeInHierarchy))
        {
            return null;
        }
        foreach (var c in obj.Components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        // Reached when the object itself has no match, which makes the search depth first, with
        // roots in list order.
        var children = obj.transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn<T>(children[i].sceneObject, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots)
        {
            if (!root.IsDestroyed)
            {
                root.CollectInChildren(list, includeInactive);
            }
        }
        return list;
    }

    /// <summary>
    /// Finds an active object by path ("Canvas/Content/BR/PageText", first name a root) or, without a
    /// slash, by name anywhere.
    /// </summary>
    public SceneObject? FindObject(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Leading slashes are dropped, so "/Canvas" is searched by name like "Canvas", while
        // "/Canvas/Content" splits into the root "Canvas" and the rest "Content".
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            foreach (var root in _roots)
            {
                var found = FindByName(root, trimmed);
                if (found is not null)
                {
                    return found;
                }
            }
            return null;
        }
        var first = trimmed[..slash];
        var rest = trimmed[(slash + 1)..];
        foreach (var root in _roots)
        {
            if (root.name != first || root.IsDestroyed)
            {
                continue;
            }
            var t = root.transform.Find(rest);
            // Testing the found object is enough, since it is active in the hierarchy only if its
            // parents are. If the test fails, another root of the same name may still match.
            if (t is not null && t.sceneObject.activeInHierarchy)
            {
                return t.sceneObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Tests an object before its children, so the shallower of two equal names on one branch wins.
    /// Inactive branches are skipped whole.
    /// </summary>
    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (obj.IsDestroyed || !obj.activeInHierarchy)
        {
            return null;
        }
        if (obj.name == name)
        {
            return obj;
        }
        var children = obj.transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i].sceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Makes this world current on the calling thread until the scope ends.</summary>
    public Scope Enter(ILogSink[]? sinks) => new(this, sinks);

    /// <summary>
    /// Remembers the world and log sinks it replaces, so scopes can nest. They must end in reverse
    /// order, on the thread that entered them, as Dispose puts back what its own scope found.
    /// </summary>
    public readonly struct Scope : IDisposable
    {
        private readonly World? _previous;
        private readonly ILogSink[]? _previousSinks;

        internal Scope(World world, ILogSink[]? sinks)
        {
            _previous = _current;
            _previousSinks = Log.ContextSinks;
            _current = world;
            Log.ContextSinks = sinks;
        }

        public void Dispose()
        {
            _current = _previous;
            Log.ContextSinks = _previousSinks;
        }
    }
}
