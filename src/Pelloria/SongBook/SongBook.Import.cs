using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Storage;

public sealed partial class SongBook
{
    internal const string BusyWithTake = "Finish with this recording first, then bring the song in again.";
    internal const string NoFileDialog = "This computer cannot show its file chooser here. Drag a song file onto the window instead.";
    internal const string CopyFailed = "The song could not be added to your songs. Please try again.";
    internal const string CopyFailedNotAllowed = "The song could not be added because this device does not let the app write to its songs folder.";
    internal const string CopyFailedFull = "The song could not be added because the device is full. Delete an old song or free some space, then try again.";

    /// <summary>Tells the family why a song they brought in was not added.</summary>
    public SongNotice? songNotice;

    [NotCopied]
    private readonly Queue<string> _importQueue = new();

    [NotCopied]
    private SongImportCheck? _pendingImport;

    /// <summary>True while a dropped or chosen song is still being read.</summary>
    public bool IsImportingSong => _pendingImport is not null || _importQueue.Count > 0;

    /// <summary>The song list's "Open a song…" button: the system's own file chooser; the file arrives as a drop.</summary>
    public void OpenSongFromComputer()
    {
        if (!FileDialogs.ChooseSongFile())
        {
            songNotice?.Show(NoFileDialog);
        }
    }

    /// <summary>Brings a song file from outside into the songs folder, lists it and opens it; used by drops.</summary>
    internal void ImportSong(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _importQueue.Enqueue(path);
    }

    // Once a frame: takes this frame's drops, then the next file in line, one at a time.
    private void UpdateImports()
    {
        if (GameInput.fileDialogFailed)
        {
            songNotice?.Show(NoFileDialog);
        }
        var dropped = GameInput.droppedFiles;
        for (var i = 0; i < dropped.Count; i++)
        {
            _importQueue.Enqueue(dropped[i]);
        }
        if (_pendingImport is null)
        {
            if (_importQueue.Count == 0)
            {
                return;
            }
            var path = _importQueue.Dequeue();
            // A take not yet saved lives only in memory: opening a song over it would lose it.
            if (isRecording || countdown?.activeSelf == true || scrapDialogue?.activeSelf == true)
            {
                Log.Warning("The song file {0} was not brought in while a recording is in hand.", path);
                songNotice?.Show(BusyWithTake);
                return;
            }
            Log.Info("Bring in song file: " + path);
            _pendingImport = SongImportCheck.Start(path);
        }
        if (!_pendingImport.IsDone)
        {
            return;
        }
        var check = _pendingImport;
        _pendingImport = null;
        FinishImport(check);
    }

    private void FinishImport(SongImportCheck check)
    {
        var (bytes, why) = check.Take();
        if (bytes is null)
        {
            Refuse(check.Path, why);
            return;
        }
        var title = ImportTitle.From(check.Path);
        if (HasSongTitled(title))
        {
            title = FreeTitle(title);
        }
        var fileName = title + SongExtension;
        var target = Path.Combine(FileStore.persistentDataPath, fileName);
        try
        {
            FileStore.WriteAllBytesAtomic(target, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning("The song file {0} could not be copied to {1}: {2}", check.Path, target, e.Message);
            Refuse(check.Path, SaveFailureWords.IsDeviceFull(e) ? CopyFailedFull : SaveFailureWords.IsNotAllowed(e) ? CopyFailedNotAllowed : CopyFailed);
            UpdateAvailableMidiFiles();
            return;
        }
        Log.Info("Song brought in: " + target);
        // A star left by a song of this name deleted outside the app is not this song's.
        ForgetStar(fileName);
        UpdateAvailableMidiFiles();
        songNotice?.Close();
        var listOpen = openDialogue?.activeSelf == true;
        LoadMidiSequenceFromFile(fileName);
        if (listOpen && openContent is not null)
        {
            CloseDialogue(openContent);
        }
    }

    private void Refuse(string path, string why)
    {
        Log.Warning("The song file {0} was not brought in: {1}", path, why);
        songNotice?.Show(why);
    }
}
