using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;

namespace Pelloria.Tests.Faults;

/// <summary>Scenes loaded again and again: nothing of a scene that is gone stays reachable from the objects that outlive it.</summary>
public sealed class SceneReloadTests
{
    [Fact]
    public void Leaving_the_song_book_lets_it_go_and_its_letters_listener_with_it()
    {
        using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = "SongBook" });
        host.RunFor(0.1f);
        var first = FirstKeyboard(host);

        for (var visit = 0; visit < 3; visit++)
        {
            host.Do(() => SceneManager.LoadScene("Start"));
            host.RunFor(0.1f);
            host.Do(() => SceneManager.LoadScene("SongBook"));
            host.RunFor(0.1f);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(1, host.Do(() => global::SettingsManager.Instance!.eyeball!.onClick.RuntimeCount));
        Assert.False(first.IsAlive, "The first song book is still reachable after three visits.");
    }

    // Not inlined, so that no local of the test keeps the layout alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference FirstKeyboard(HeadlessHost host) => new(host.Find<KeyboardLayout>());
}
