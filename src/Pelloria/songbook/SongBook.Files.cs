using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Storage;
using Pelloria.Engine.UI;
using Pelloria.Midi;

public sealed partial class SongBook
{
    private const string SongExtension = ".mid";

    /// <summary>The save button's handler: writes the held sequence under the typed title and lists it.</summary>
    public void SaveSequenceToFile(InputField input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var text = input.text;
        if (text == string.Empty || text.Contains('/') || text.Contains('\\'))
        {
            return;
        }
        if (!SongTitleRules.IsValid(text))
        {
            Log.Warning("The title \"{0}\" cannot name a song file; the song is not saved.", text);
            return;
        }
        if (songTitle is not null)
        {
            songTitle.text = text;
        }
        userFileName = text;
        if (midiFileWriter is not null)
        {
            WriteMidiSequenceToFile(text, midiFileWriter);
        }
        UpdateAvailableMidiFiles();
    }

    /// <summary>Deletes a song of the songs folder by its file name.</summary>
    public void DeleteMidiFile(string fileName)
    {
        var path = Path.Combine(FileStore.persistentDataPath, fileName);
        if (IsDirectlyInSongsFolder(fileName) && FileStore.Exists(path))
        {
            try
            {
                FileStore.Delete(path);
                availableMidiFiles.Remove(fileName);
                Log.Info("Deleted file: " + fileName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The song {0} could not be deleted: {1}", fileName, e.Message);
            }
        }
        else
        {
            Log.Warning("File not found: " + fileName);
        }
        UpdateAvailableMidiFiles();
    }

    /// <summary>Loads the song chosen in the list onto the roll, ready to play, and closes the list.</summary>
    public void LoadSelected()
    {
        if (selectedFileName == string.Empty)
        {
            return;
        }
        LoadMidiSequenceFromFile(selectedFileName);
        if (openContent is not null)
        {
            CloseDialogue(openContent);
        }
    }

    // The read runs on a worker (see SongBook.Loading.cs); the title, the controls and the roll change
    // together in the frame that takes its result.
    private void LoadMidiSequenceFromFile(string name)
    {
        var path = Path.Combine(FileStore.persistentDataPath, name);
        if (!IsDirectlyInSongsFolder(name) || !FileStore.Exists(path))
        {
            Log.Warning("MIDI file not found: " + path);
            currentLoadedFile = "None";
            return;
        }
        Log.Info("Load MIDI file: " + path);
        currentLoadedFile = path;
        StartSongLoad(path, name);
    }

    private void UpdateAvailableMidiFiles()
    {
        availableMidiFiles.Clear();
        var files = FileStore.GetFiles(FileStore.persistentDataPath, "*" + SongExtension);
        for (var i = 0; i < files.Length; i++)
        {
            availableMidiFiles.Add(Path.GetFileName(files[i]));
        }
    }

    private static void WriteMidiSequenceToFile(string name, SequenceWriter writer)
    {
        var path = Path.Combine(FileStore.persistentDataPath, name + SongExtension);
        // The writer has logged why when it wrote nothing; a success line then would be false.
        if (writer.WriteToFile(path))
        {
            Log.Info("MIDI file written: " + path);
        }
    }

    // Names come from the folder listing; anything else could reach outside the songs folder.
    private static bool IsDirectlyInSongsFolder(string fileName) =>
        fileName.Length > 0 && fileName.IndexOfAny(['/', '\\']) < 0 && fileName != "." && fileName != "..";
}
