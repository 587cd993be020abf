namespace Pelloria.Engine.Platform;

/// <summary>
/// The system's own "save as" dialog. The game asks once and carries on drawing frames; the answer
/// comes later, possibly on another thread, so the caller hands it to its own frame itself.
/// </summary>
public interface ISaveFileDialog
{
    /// <summary>
    /// Asks where to save a file. <paramref name="answer"/> is called exactly once, with the full path
    /// the family chose, or null when they cancelled or the system has no dialog.
    /// </summary>
    /// <param name="suggestedName">A file name to start from, with its extension.</param>
    /// <param name="kindName">What the file is, as a dialog's filter shows it ("Sound").</param>
    /// <param name="extension">The extension without its dot ("wav").</param>
    void Ask(string suggestedName, string kindName, string extension, Action<string?> answer);
}
