namespace Pelloria.Story;

/// <summary>
/// Where leaving the story tells the menu to show its end title once. It stands in for the menu's own
/// static flag until that is built; then <see cref="SetMenuEnding"/> sets the menu's flag instead.
/// </summary>
internal static class StoryExit
{
    /// <summary>True once the story was left, until the menu reads it.</summary>
    internal static bool MenuEnding { get; set; }

    internal static void SetMenuEnding() => MenuEnding = true;
}
