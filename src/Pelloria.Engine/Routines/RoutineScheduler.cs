/*
 * Runs iterators as cooperative routines on a world's clock. Start registers a routine and
 * performs its first step at once; AdvanceAll later resumes those whose wait is over, and Step
 * drives the iterator stack until something has to be waited for. Stopping only marks a routine,
 * and the list is compacted at the end of AdvanceAll, so indexes stay valid while routines start
 * or stop one another.
 */
using System.Collections;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Routines;

/// <summary>
/// Steps the routines of one world once per frame, after the per-frame handlers. A yielded null waits
/// one frame; <see cref="WaitSeconds"/> waits scaled time; a yielded iterator runs nested at once; a
/// yielded <see cref="Routine"/> waits until that routine ends.
/// </summary>
public sealed class RoutineScheduler
{
    // Absorbs float rounding of frame times so that 50 frames of 0.02 s end a 1 s wait.
    private const double TimeEpsilon = 1e-5;

    private readonly List<Routine> _routines = [];
    private readonly World _world;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// Stopped routines are still counted until the next AdvanceAll removes them.
    /// </summary>
    public int Count => _routines.Count;

    internal static Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        var world = owner.IsAttached ? owner.sceneObject.World : null;
        if (world is null || !owner.sceneObject.activeInHierarchy || owner.IsDestroyed)
        {
            Log.Warning("Routine could not be started because {0} is not active.", owner.name);
            // The caller still gets a routine object, but it is already stopped and its body never
            // runs.
            routine.Stop();
            return routine;
        }
        world.Routines._routines.Add(routine);
        world.Routines.Step(routine);
        return routine;
    }

    internal static void StopAll(Behaviour owner)
    {
        var world = owner.IsAttached ? owner.sceneObject.World : null;
        if (world is null)
        {
            return;
        }
        var list = world.Routines._routines;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Owner, owner))
            {
                list[i].Stop();
            }
        }
    }

    internal void AdvanceAll()
    {
        // Routines started during this loop land beyond the saved count; Start has already given
        // them their first step.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // The frame check stops a routine from being stepped twice in one frame, for instance
            // when it was started earlier in the same frame.
            if (!r.IsRunning || r.LastStepFrame == _world.Clock.FrameCount)
            {
                continue;
            }
            // Only the object's activity and the owner's destruction end a routine; the owner's
            // enabled flag is not consulted.
            if (r.Owner.IsDestroyed || !r.Owner.sceneObject.activeInHierarchy)
            {
                r.Stop();
                continue;
            }
            // If the awaited routine sits earlier in the list and ends this frame, the waiting one
            // resumes in the same frame; otherwise it resumes in the next.
            if (r.WaitFor is { IsRunning: true })
            {
                continue;
            }
            var now = r.WaitRealtime ? _world.Clock.UnscaledTime : _world.Clock.Time;
            if (now + TimeEpsilon < r.WaitUntil)
            {
                continue;
            }
            Step(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Step(Routine r)
    {
        // Clears the previous wait first, so that a plain yielded null leaves no condition behind
        // and the routine resumes next frame.
        r.WaitFor = null;
        r.WaitUntil = double.NegativeInfinity;
        r.WaitRealtime = false;
        r.LastStepFrame = _world.Clock.FrameCount;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("Routine of {0} on {1} failed: {2}", r.Owner.GetType().Name, r.Owner.name, e);
                // A failure in a nested iterator ends the whole routine, outer iterators included,
                // while other routines carry on.
                r.Stop();
                return;
            }
            // The body may have stopped its own routine, which empties the stack; popping it below
            // would then throw.
            if (!r.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                // A finished nested iterator hands control back to its parent in this same step,
                // without losing a frame.
                r.Stack.RemoveAt(r.Stack.Count - 1);
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds wait:
                    // A 1 s wait yielded at time 3 ends at 4. Even a wait of zero resumes no
                    // earlier than the next frame.
                    r.WaitUntil = _world.Clock.Time + wait.Seconds;
                    return;
                case WaitSecondsRealtime wait:
                    r.WaitUntil = _world.Clock.UnscaledTime + wait.Seconds;
                    r.WaitRealtime = true;
                    return;
                case Routine other:
                    if (other.IsRunning)
                    {
                        r.WaitFor = other;
                        return;
                    }
                    continue;
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                default:
                    return;
            }
        }
        if (r.Stack.Count == 0)
        {
            r.Stop();
        }
    }
}
