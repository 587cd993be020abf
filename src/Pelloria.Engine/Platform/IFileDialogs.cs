namespace Pelloria.Engine.Platform;

/// <summary>The system's own file dialogs, as the window host offers them.</summary>
public interface IFileDialogs
{
    /// <summary>
    /// Opens the system's dialog for choosing one MIDI song file and returns at once; false when no dialog
    /// could be shown. The chosen file arrives in a later frame as a file dropped on the window; a
    /// dialog closed without a choice sends nothing; one that fails once asked for reports
    /// <see cref="Input.GameInput.fileDialogFailed"/> in a later frame.
    /// </summary>
    bool ChooseSongFile();
}
