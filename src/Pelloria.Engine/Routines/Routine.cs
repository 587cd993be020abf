using System.Collections;
using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Routines;

/// <summary>A running timed routine: an iterator stepped once per frame until it ends or is stopped.</summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> Stack = new(2);

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal double WaitUntil = double.NegativeInfinity;
    internal bool WaitRealtime;
    internal Routine? WaitFor;
    internal int LastStepFrame = -1;

    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        WaitFor = null;
    }
}
