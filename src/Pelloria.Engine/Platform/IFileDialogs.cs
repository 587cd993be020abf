namespace Pelloria.Engine.Platform;

/// <summary>
/// The system's own file dialogs, as the window host offers them. The game asks and carries on drawing
/// frames; each answer comes later.
/// </summary>
public interface IFileDialogs
{
    /// <summary>
    /// Opens the system's dialog for choosing one MIDI song file and returns at once; false when no dialog
    /// could be shown. The chosen file arrives in a later frame as a file dropped on the window; a
    /// dialog closed without a choice sends nothing; one that fails once asked for reports
    /// <see cref="Input.GameInput.fileDialogFailed"/> in a later frame.
    /// </summary>
    bool ChooseSongFile();

    /// <summary>
    /// Asks where to save a file. <paramref name="answer"/> is called exactly once, possibly on another
    /// thread, with the full path the family chose, or null when they cancelled or no dialog could be shown.
    /// </summary>
    /// <param name="suggestedName">A file name to start from, with its extension.</param>
    /// <param name="kindName">What the file is, as a dialog's filter shows it ("Sound").</param>
    /// <param name="extension">The extension without its dot ("wav").</param>
    void ChooseSaveFile(string suggestedName, string kindName, string extension, Action<string?> answer);
}
