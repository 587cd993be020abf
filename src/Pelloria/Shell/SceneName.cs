/// <summary>
/// The three scenes' names. The rooms load each other by these, so they sit with the menu every room
/// returns to rather than with the app that registers them.
/// </summary>
internal static class SceneName
{
    public const string Start = "Start";
    public const string Story = "Story";
    public const string SongBook = "SongBook";
}
