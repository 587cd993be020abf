using Pelloria.Engine.Hosting;

namespace Pelloria.Tests;

/// <summary>
/// The layouts, the controllers and the other tests all take their names from the paths classes, so a
/// changed constant would pass them all. The names the controllers' contract fixes are spelled out here
/// instead, and looked up in the scenes as built.
/// </summary>
public sealed class FixedNamesTests
{
    [Theory]
    [InlineData("Start", "Canvas/SafeAreaContainer")]
    [InlineData("Story", "Story/Canvas/Content/BR/PageText")]
    [InlineData("Story", "Story/Canvas/Content/BR/PageNumber")]
    [InlineData("Story", "Story/Illustrations")]
    [InlineData("Story", "Story/Spines")]
    [InlineData("Story", "Story/Canvas/Content/BR/PageText/Page1/Scroll View")]
    [InlineData("Story", "Story/Canvas/Content/BR/PageText/Page1/Scroll View/Viewport/Content/Text_Highlight/Text")]
    [InlineData("SongBook", "Canvas/SongBook/MainDialogue/Window/ContentImage")]
    [InlineData("SongBook", "Canvas/SongBook/SongList/Veil/Card/Templates/SongRow/Highlight")]
    public void A_name_the_controllers_rely_on_is_built_as_written(string scene, string path)
    {
        using var host = PelloriaApp.CreateHeadless(new HostOptions { StartScene = scene });
        host.Step(0.02f);
        // Walked from the scene's root, as the controllers walk: hidden dialogues and templates count.
        var root = path[..path.IndexOf('/', StringComparison.Ordinal)];
        Assert.NotNull(host.Do(() => host.FindObject(root)?.transform.Find(path[(root.Length + 1)..])));
    }
}
