using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Midi;

public sealed partial class SongBook
{
    // A read shorter than this shows no spinner at all, rather than a flicker of one.
    private const float SpinnerDelaySeconds = 0.15f;

    /// <summary>Shown over the roll while a song is read for longer than a moment.</summary>
    public SceneObject? loadSpinner;

    [NotCopied]
    private SongFileLoad? _pendingLoad;

    private string _pendingLoadName = string.Empty;

    // The song on the roll before the load began: a refused load puts it back as the loaded one.
    private string _loadedBeforePending = "None";

    /// <summary>True from the tap on Load until the song is on the roll (or refused).</summary>
    public bool IsLoadingSong => _pendingLoad is not null;

    private void StartSongLoad(string path, string name, string loadedBefore)
    {
        // A load still running is simply dropped: the song tapped last is the one shown.
        if (_pendingLoad is null)
        {
            _loadedBeforePending = loadedBefore;
        }
        _pendingLoad = SongFileLoad.Start(path, Time.unscaledTime, midiFileWriter);
        _pendingLoadName = name;
    }

    /// <summary>The card for a song in the list that could not be opened; the song book is left as it was.</summary>
    internal static string LoadRefusedWords(string title) =>
        "The song \"" + title + "\" could not be opened. Its file may be damaged or not a song.";

    /// <summary>A recording or a scene change makes a song still being read no longer wanted.</summary>
    private void CancelSongLoad()
    {
        _pendingLoad = null;
        ShowSpinner(false);
    }

    // Once a frame: takes a finished read, and shows the spinner while one takes its time.
    private void UpdateSongLoad()
    {
        if (_pendingLoad is null)
        {
            return;
        }
        if (!_pendingLoad.IsDone)
        {
            ShowSpinner(Time.unscaledTime - _pendingLoad.StartedAt >= SpinnerDelaySeconds);
            return;
        }
        var load = _pendingLoad;
        _pendingLoad = null;
        ShowSpinner(false);
        FinishSongLoad(load);
    }

    private void FinishSongLoad(SongFileLoad load)
    {
        var (reader, events, sequence) = load.Take();
        if (reader is null || events is null)
        {
            // Nothing of the song book changes for a file it cannot show: the title, the controls, the
            // roll and what play plays stay those of the song before, and the card says why.
            Log.Warning("Failed to load MIDI events from the file.");
            currentLoadedFile = _loadedBeforePending;
            songNotice?.Show(LoadRefusedWords(Path.GetFileNameWithoutExtension(_pendingLoadName)));
            return;
        }
        // The song being followed is no longer the one on the roll, which the new song replaces.
        StopFollowing();
        rewardCard?.SetActive(false);
        var player = FindObjectOfType<SongFilePlayer>();
        if (player is not null)
        {
            player.SongName = "file://" + load.Path;
            player.Use(reader);
        }
        if (songTitle is not null)
        {
            songTitle.text = Path.GetFileNameWithoutExtension(_pendingLoadName);
        }
        recordNav?.SetActive(false);
        playbackNav?.SetActive(true);
        // Notes beyond the keys are shown on the keys' rows an octave or more away, as follow me plays them.
        scrollScript?.DisplayLoadedNotes(load.KeyboardNotes ?? FollowAlong.FoldedNotes(events));
        _songOnRoll = _pendingLoadName;
        // The song plays, and is followed, with its own sound: the nearest of ours to its program.
        UseSound(SongSounds.ForProgram(reader.Program));
        if (midiFileWriter is not null)
        {
            midiFileWriter.Program = reader.Program;
        }
        if (sequence is not null)
        {
            midiFileWriter?.TakeEvents(sequence);
        }
        else
        {
            midiFileWriter?.ReplaceEvents(events);
        }
    }

    private void ShowSpinner(bool show)
    {
        if (loadSpinner is not null && loadSpinner.activeSelf != show)
        {
            loadSpinner.SetActive(show);
        }
    }
}
