/*
 * Turns changes in the scene tree into wake, enable, disable and destroy calls on behaviours.
 * Activation changes arrive through RefreshActivation, changes to one component through
 * OnComponentAdded and RefreshBehaviour, and removal through DestroyNow; they share the private
 * steps below. Progress lives in flags on the behaviours: Woken and EnabledCalled are changed
 * before the matching handler runs, so a handler that re-enters this code does not trigger itself
 * again. Activation also hands behaviours to their World for updates and start-up, which is why
 * wake and enable wait until an object has a world that is not building.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Routines;

namespace Pelloria.Engine.Scene;

/// <summary>Runs the life-cycle handlers when objects appear, change activation or go away.</summary>
internal static class ObjectLifecycle
{
    /// <summary>
    /// Kept per thread, like the current world, so a template built on one thread does not detach
    /// objects created on another.
    /// </summary>
    [ThreadStatic]
    private static int _templateDepth;

    /// <summary>While above 0, new objects are detached templates (being built or copied).</summary>
    public static int TemplateDepth
    {
        get => _templateDepth;
        set => _templateDepth = value;
    }

    /// <summary>
    /// False without a world as well as during a build, so templates and half-built scenes run no
    /// wake or enable handlers.
    /// </summary>
    private static bool IsLive(SceneObject obj) => obj.World is { IsBuilding: false };

    public static void OnComponentAdded(Component component)
    {
        var obj = component.sceneObject;
        // An object that is already active gets no further activation pass, so the newcomer is
        // woken here. Otherwise a later RefreshActivation reaches it.
        if (component is Behaviour b && obj.activeInHierarchy && IsLive(obj))
        {
            ActivateBehaviour(b);
        }
    }

    public static void RefreshBehaviour(Behaviour b)
    {
        var obj = b.sceneObject;
        // Nothing is lost by returning during a build: WakeTree reads the enabled flag afterwards.
        if (!IsLive(obj))
        {
            return;
        }
        if (b.enabled && obj.activeInHierarchy)
        {
            ActivateBehaviour(b);
        }
        else if (b.EnabledCalled)
        {
            // Switching off a single behaviour leaves its routines running; deactivating its whole
            // object stops them.
            DeactivateBehaviour(b, stopRoutines: false);
        }
    }

    /// <summary>Recomputes activation for an object's subtree and runs wake/enable or disable as needed.</summary>
    public static void RefreshActivation(SceneObject obj)
    {
        var parent = obj.transform.parent;
        // A root has no parent to ask, so being in a world counts as having an active one.
        var parentActive = parent is null ? obj.World is not null : parent.sceneObject.activeInHierarchy;
        Propagate(obj, parentActive && obj.World is not null);
    }

    /// <summary>
    /// Activation runs parent before children, deactivation children before parent. For A with
    /// child B, switching on enables A then B, and switching off disables B then A.
    /// </summary>
    private static void Propagate(SceneObject obj, bool parentActive)
    {
        var active = parentActive && obj.activeSelf;
        var was = obj.activeInHierarchy;
        obj.SetActiveInHierarchy(active);
        var live = IsLive(obj);
        // Runs even if the object was already active: a build sets the active flag without calling
        // handlers, and WakeTree must still get through here. The behaviour flags filter out
        // repeats.
        if (active && live)
        {
            ActivateObject(obj);
        }
        var children = obj.transform.ChildList;
        // Handlers may add children meanwhile, so the count is read again at each step; an
        // enumerator would throw.
        for (var i = 0; i < children.Count; i++)
        {
            Propagate(children[i].sceneObject, active);
        }
        if (!active && was && live)
        {
            DeactivateObject(obj);
        }
    }

    /// <summary>Wakes and enables a subtree that was built while life-cycle handlers were held back.</summary>
    public static void WakeTree(SceneObject obj) => RefreshActivation(obj);

    private static void ActivateObject(SceneObject obj)
    {
        obj.Woken = true;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                ActivateBehaviour(b);
            }
            // A handler may have switched the object off. The remaining components then stay as
            // they are until the next activation.
            if (!obj.activeInHierarchy)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Callers must have checked that the object is live, since the world is used without a null
    /// test.
    /// </summary>
    private static void ActivateBehaviour(Behaviour b)
    {
        var world = b.sceneObject.World!;
        if (!b.Woken)
        {
            b.Woken = true;
            Guard(b, "wake", static x => x.CallAwake());
        }
        // Tested after waking because the wake handler may disable or destroy the behaviour or
        // deactivate its object. A disabled behaviour is therefore woken but not enabled.
        if (b.enabled && !b.EnabledCalled && !b.IsDestroyed && b.sceneObject.activeInHierarchy)
        {
            b.EnabledCalled = true;
            // Registered before the enable handler, so that a handler which disables its own
            // behaviour finds a slot to give back.
            world.RegisterUpdate(b);
            Guard(b, "enable", static x => x.CallOnEnable());
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                world.QueueStart(b);
            }
        }
    }

    private static void DeactivateObject(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                if (b.EnabledCalled)
                {
                    DeactivateBehaviour(b, stopRoutines: true);
                }
                else
                {
                    // A behaviour that is not enabled can still have routines running, and these
                    // end with the object's activity.
                    RoutineScheduler.StopAll(b);
                }
            }
        }
    }

    private static void DeactivateBehaviour(Behaviour b, bool stopRoutines)
    {
        b.EnabledCalled = false;
        b.sceneObject.World?.UnregisterUpdate(b);
        if (stopRoutines)
        {
            RoutineScheduler.StopAll(b);
        }
        Guard(b, "disable", static x => x.CallOnDisable());
    }

    /// <summary>Makes a detached subtree part of a world (it was copied or built as a template).</summary>
    public static void AdoptIntoWorld(SceneObject obj, World world)
    {
        // Sets the world and calls no handlers; Transform.SetParent follows it with
        // RefreshActivation, which wakes the subtree.
        obj.World = world;
        var children = obj.transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            AdoptIntoWorld(children[i].sceneObject, world);
        }
    }

    public static void DestroyNow(EngineObject target)
    {
        // Makes a repeated request harmless, such as an object queued twice in one frame.
        if (target.IsDestroyed)
        {
            return;
        }
        switch (target)
        {
            case SceneObject obj:
                DestroyObject(obj);
                break;
            // A transform cannot go without its object, so the whole object goes. This case must
            // precede Component, its base class.
            case Transform t:
                DestroyObject(t.sceneObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private static void DestroyObject(SceneObject obj)
    {
        var world = obj.World;
        if (obj.activeInHierarchy && world is not null)
        {
            // Cleared before the handlers run, so they already see the object as inactive.
            obj.SetActiveInHierarchy(false);
            DisableSubtree(obj);
        }
        DestroySubtree(obj);
        // Unlinked last, so destroy handlers can still reach the parent and siblings.
        var t = obj.transform;
        if (t.parent is not null)
        {
            t.DetachFromParentForDestroy();
        }
        else
        {
            world?.RemoveRoot(obj);
        }
    }

    private static void DisableSubtree(SceneObject obj)
    {
        DeactivateObject(obj);
        var children = obj.transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].sceneObject;
            // An inactive child has no active descendants, so its subtree can be skipped.
            if (child.activeInHierarchy)
            {
                child.SetActiveInHierarchy(false);
                DisableSubtree(child);
            }
        }
    }

    private static void DestroySubtree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour b)
            {
                RoutineScheduler.StopAll(b);
                obj.World?.UnregisterUpdate(b);
                // Behaviours that were not woken get no destroy call, so the handler can count on
                // wake having been called.
                if (b.Woken)
                {
                    Guard(b, "destroy", static x => x.CallOnDestroy());
                }
            }
            c.MarkDestroyed();
        }
        obj.MarkDestroyed();
        var children = obj.transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DestroySubtree(children[i].sceneObject);
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                DeactivateBehaviour(b, stopRoutines: true);
            }
            // Repeated after the deactivation above, as the disable handler may have begun new
            // routines; it also covers behaviours that were not enabled.
            RoutineScheduler.StopAll(b);
            if (b.Woken)
            {
                Guard(b, "destroy", static x => x.CallOnDestroy());
            }
        }
        c.MarkDestroyed();
        c.sceneObject.RemoveComponent(c);
    }

    /// <summary>Runs a handler; a fault in one behaviour is logged and never stops the frame.</summary>
    public static void Guard(Behaviour b, string stage, Action<Behaviour> handler)
    {
        try
        {
            handler(b);
        }
        catch (Exception e)
        {
            ReportFault(b, stage, e);
        }
    }

    /// <summary>Logs a fault of one behaviour's handler, for callers that catch it themselves to avoid a closure.</summary>
    public static void ReportFault(Behaviour b, string stage, Exception e) =>
        Log.Error("{0} failed in its {1} handler on {2}: {3}", b.GetType().Name, stage, b.name, e);
}
