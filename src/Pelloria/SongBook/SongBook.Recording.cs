using Pelloria.Engine.Diagnostics;

public sealed partial class SongBook
{
    private const int BufferTimeMs = 500;

    /// <summary>The record toggle's handler: starts a recording (with its count-in) or ends one and offers to save it.</summary>
    public void ToggleRecording(bool toggle)
    {
        ToggleReset(false);
        CurrentTimeMs = 0f;
        SeqTimeUpdate = false;
        if (toggle)
        {
            BeginTake();
            NewSequence();
            // The take is written with the sound it is played with, so other players choose it too.
            if (midiFileWriter is not null)
            {
                midiFileWriter.Program = Sound.Program;
            }
            countdown?.SetActive(true);
        }
        else if (SequenceNotes.Count > 0)
        {
            AddBufferToEnd();
            ToggleMainDialogueWindow(0);
        }
        isRecording = toggle;
    }

    /// <summary>
    /// Ends recording, stops the song players and puts the clock and the roll's view back to the start;
    /// with <paramref name="buttons"/> the record and play toggles are switched off too, running their handlers.
    /// </summary>
    public void ToggleReset(bool buttons)
    {
        isRecording = false;
        StopFollowing();
        StopAllPlaying();
        scrollScript?.ResetTimeline();
        CurrentTimeMs = 0f;
        if (!buttons)
        {
            // The song players have just been stopped, so the play button shows play again; its handler
            // has nothing left to stop.
            playBtn?.SetIsOnWithoutNotify(false);
            return;
        }
        if (recordBtn is not null)
        {
            recordBtn.isOn = false;
        }
        if (playBtn is not null)
        {
            playBtn.isOn = false;
        }
    }

    /// <summary>Empties the sequence and the roll for a new recording.</summary>
    public void NewSequence()
    {
        CancelSongLoad();
        midiFileWriter?.Clear();
        SequenceNotes = [];
        CurrentTimeMs = 0f;
        SeqTimeUpdate = false;
        scrollScript?.ResetScroll();
    }

    // Only the completed-notes entry is lengthened; the sequence and so the saved file keep their length.
    private static void AddBufferToEnd()
    {
        if (SequenceNotes.Count == 0)
        {
            return;
        }
        var last = SequenceNotes[^1];
        if (last.Command == Pelloria.Midi.NoteEvent.NoteOnCommand && last.DurationMs >= 1)
        {
            last.DurationMs += BufferTimeMs;
        }
        Log.Info("Added buffer time of {0}ms to the last note.", BufferTimeMs);
    }
}
