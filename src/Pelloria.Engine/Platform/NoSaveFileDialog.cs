namespace Pelloria.Engine.Platform;

/// <summary>Where there is no system dialog (headless, offscreen): every question is answered "cancelled".</summary>
public sealed class NoSaveFileDialog : ISaveFileDialog
{
    public static readonly NoSaveFileDialog Instance = new();

    private NoSaveFileDialog()
    {
    }

    public void Ask(string suggestedName, string kindName, string extension, Action<string?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        answer(null);
    }
}
