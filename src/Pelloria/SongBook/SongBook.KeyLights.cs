using Pelloria.Engine.Scene;

public sealed partial class SongBook
{
    [NotCopied]
    private readonly SongKeyLights _songKeyLights = new();

    /// <summary>
    /// True while a key should look pressed: held by a finger, the mouse or a computer key, sounded by the
    /// playing song, or waiting to be played in follow me.
    /// </summary>
    public bool IsKeyLit(int note) =>
        ((uint)note < (uint)KeysState.Length && KeysState[note].Note is not null) || _songKeyLights.IsSounding(note)
        || (_follow?.IsWaitingFor(note) ?? false);
}
