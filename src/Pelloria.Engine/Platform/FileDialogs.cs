using Pelloria.Engine.Scene;

namespace Pelloria.Engine.Platform;

/// <summary>The running game's way to the system's file dialogs; none in a host without a window.</summary>
public static class FileDialogs
{
    /// <summary>True when the host can show a dialog at all (a button for it is worth showing).</summary>
    public static bool available => World.Current?.FileDialogs is not null;

    /// <summary>See <see cref="IFileDialogs.ChooseSongFile"/>; false without a host that has dialogs.</summary>
    public static bool ChooseSongFile() => World.Current?.FileDialogs?.ChooseSongFile() ?? false;

    /// <summary>See <see cref="IFileDialogs.ChooseSaveFile"/>; without a host that has dialogs, answered "cancelled" at once.</summary>
    public static void ChooseSaveFile(string suggestedName, string kindName, string extension, Action<string?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var dialogs = World.Current?.FileDialogs;
        if (dialogs is null)
        {
            answer(null);
            return;
        }
        dialogs.ChooseSaveFile(suggestedName, kindName, extension, answer);
    }
}
