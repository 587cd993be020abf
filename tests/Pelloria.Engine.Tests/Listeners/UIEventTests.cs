using System.Runtime.CompilerServices;
using Pelloria.Engine.Listeners;

namespace Pelloria.Engine.Tests.Listeners;

public sealed class UIEventTests
{
    private sealed class Owner
    {
        public int Calls { get; private set; }

        public void Heard() => Calls++;
    }

    // A control that outlives a scene (the settings' letters button) had a scene's listener taken off at
    // the next scene's load, yet the list its last click went through kept that whole scene alive.
    [Theory]
    [InlineData("all")]
    [InlineData("one")]
    public void A_listener_taken_off_after_a_call_is_neither_called_nor_kept_alive(string removal)
    {
        var click = new UIEvent();
        var gone = Subscribe(click, removal);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.TryGetTarget(out _), "the event still holds the listener's owner");
        click.Invoke();
    }

    [Fact]
    public void A_listener_that_takes_every_listener_off_during_a_call_lets_the_others_of_that_call_run()
    {
        var click = new UIEvent();
        var second = new Owner();
        click.AddListener(click.RemoveAllListeners);
        click.AddListener(second.Heard);

        click.Invoke();
        click.Invoke();

        Assert.Equal(1, second.Calls);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Owner> Subscribe(UIEvent click, string removal)
    {
        var owner = new Owner();
        click.AddListener(owner.Heard);
        click.Invoke();
        Assert.Equal(1, owner.Calls);
        if (removal == "all")
        {
            click.RemoveAllListeners();
        }
        else
        {
            click.RemoveListener(owner.Heard);
        }
        return new WeakReference<Owner>(owner);
    }
}
