using Pelloria.Engine.Diagnostics;
using Pelloria.Midi;

public sealed partial class SongBook
{
    /// <summary>The play toggle's handler: plays the held sequence from its start, or stops it.</summary>
    public void TogglePlayback(bool toggle)
    {
        isRecording = false;
        CurrentTimeMs = 0f;
        if (!toggle)
        {
            StopAllPlaying();
            return;
        }
        StopFollowing();
        scrollScript?.ResetTimeline();
        if (midiFileWriter is not null)
        {
            PlayDirectlyMidiSequence(userFileName, midiFileWriter);
        }
        // With nothing to play the clock never started: the button goes back to play instead of
        // showing stop over silence.
        if (!SeqTimeUpdate)
        {
            playBtn?.SetIsOnWithoutNotify(false);
        }
    }

    private void PlayDirectlyMidiSequence(string name, SequenceWriter writer)
    {
        var book = FindObjectOfType<SongBook>();
        Log.Info("{0}", SequenceNotes.Count);
        Log.Info("{0}", writer.Events.Count);
        if (writer.Events.Count == 0)
        {
            return;
        }
        var player = FindObjectOfType<SongFilePlayer>();
        if (player is null)
        {
            Log.Warning("There is no SongFilePlayer in the scene; add one to play songs.");
            return;
        }
        player.Stop();
        writer.SequenceName = name;
        player.OnEventStartPlayMidi.RemoveAllListeners();
        player.OnEventStartPlayMidi.AddListener(OnSequenceStarted);
        player.OnEventEndPlayMidi.RemoveAllListeners();
        player.OnEventEndPlayMidi.AddListener(OnSequenceEnded);
        player.Play(writer);
        if (book is not null)
        {
            book._songKeyLights.Start(writer);
            book._lightsPlayer = player;
            book.SeqTimeUpdate = true;
        }
    }

    private static void StopAllPlaying()
    {
        var book = FindObjectOfType<SongBook>();
        // Two lookups, two stops, on purpose: the scene has one kind of song player, so both find the same
        // one, and a second stop of a stopped player does nothing. Keep both.
        FindObjectOfType<SongFilePlayer>()?.Stop();
        FindObjectOfType<SongFilePlayer>()?.Stop();
        if (book is not null)
        {
            book.SeqTimeUpdate = false;
            book._songKeyLights.Clear();
        }
    }

#pragma warning disable IDE0051 // Direct playback of the loaded file is kept though nothing in the song book starts it.
    private void PlayLoadedMidiFile()
#pragma warning restore IDE0051
    {
        if (currentLoadedFile == "None")
        {
            Log.Warning("No MIDI file loaded to play.");
            return;
        }
        var player = FindObjectOfType<SongFilePlayer>();
        if (player is null)
        {
            Log.Warning("There is no SongFilePlayer in the scene; add one to play songs.");
            return;
        }
        player.Stop();
        player.OnEventStartPlayMidi.RemoveAllListeners();
        player.OnEventStartPlayMidi.AddListener(OnLoadedFileStarted);
        player.OnEventEndPlayMidi.RemoveAllListeners();
        player.OnEventEndPlayMidi.AddListener(OnLoadedFileEnded);
        player.PlayLoaded();
        SeqTimeUpdate = true;
    }

    private void OnSequenceStarted(string name) => Log.Info("Start playing " + name);

    private void OnSequenceEnded(string name, SongEndReason reason)
    {
        Log.Info("End playing {0} {1}", name, reason);
        // A stop or a replacement comes from our own calls, which have set the controls already; a reset
        // here would switch off a recording or a replay that has just been started.
        if (reason == SongEndReason.Finished)
        {
            ToggleReset(true);
        }
    }

    private void OnLoadedFileStarted(string name)
    {
        Log.Info("Start playing " + name);
        scrollScript?.StartPlayback(0f);
    }

    private void OnLoadedFileEnded(string name, SongEndReason reason)
    {
        Log.Info("End playing {0} {1}", name, reason);
        scrollScript?.StopPlayback();
    }
}
