using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Storage;
using Pelloria.Engine.Timing;
using Pelloria.Midi;

public sealed partial class SongBook
{
    public const string RecoveryQuestion = "Keep your last song? It was not saved when the piano closed.";

    // A take is kept at most this often: encoding a long take costs the main thread about a millisecond
    // and its bytes (the take-keep benchmark), too much for every note of a quick hand.
    private const float KeepEverySeconds = 1f;

    /// <summary>Asks, when the song book opens, whether a take kept from last time is wanted.</summary>
    public ConfirmPrompt? recoveryPrompt;

    [NotCopied]
    private TakeRecovery? _recovery;

    [NotCopied]
    private SongFileLoad? _recoveryLoad;

    [NotCopied]
    private World? _closingWorld;

    private bool _takeChanged;
    private float _keptAt = float.NegativeInfinity;

    // At start-up: listens for the program closing, and reads a take kept from last time, on a worker.
    private void StartRecovery()
    {
        _recovery = new TakeRecovery(FileStore.persistentDataPath);
        _closingWorld = sceneObject.World;
        if (_closingWorld is not null)
        {
            _closingWorld.Closing += KeepTakeOnClose;
        }
        if (_recovery.FindLeftTake() is { } left)
        {
            _recoveryLoad = SongFileLoad.Start(left, Time.unscaledTime, midiFileWriter);
        }
    }

    protected override void OnDestroy()
    {
        if (_closingWorld is not null)
        {
            _closingWorld.Closing -= KeepTakeOnClose;
            _closingWorld = null;
        }
    }

    // Once a frame: a take changed since it was last kept is kept again once a second has passed, and a
    // kept take, once read, is offered back.
    private void UpdateRecovery()
    {
        if (_takeChanged && Time.unscaledTime - _keptAt >= KeepEverySeconds)
        {
            KeepTakeSoFar();
        }
        if (_recoveryLoad is { IsDone: true } load && _recovery is not null)
        {
            _recoveryLoad = null;
            OfferRecoveredTake(load, _recovery);
        }
    }

    // Apart from the per-frame check: the question's answer captures the take, and a capture in the
    // frame's own method would be made on every frame.
    private void OfferRecoveredTake(SongFileLoad load, TakeRecovery recovery)
    {
        var (reader, events, sequence) = load.Take();
        var left = load.Path;
        if (events is null || sequence is null || sequence.Events.Count == 0)
        {
            Log.Warning("The unsaved take {0} could not be read; it is removed.", left);
            recovery.Discard(left);
            return;
        }
        CloseMainDialogueWindow();
        scrapDialogue?.SetActive(true);
        if (recoveryPrompt is null)
        {
            KeepRecoveredTake(left, events, sequence, reader?.Program);
            return;
        }
        var program = reader?.Program;
        recoveryPrompt.Ask(RecoveryQuestion, SavePanel.DiscardWord, () => ThrowAwayRecoveredTake(left), () => KeepRecoveredTake(left, events, sequence, program));
    }

    // The kept take comes back onto the roll and waits in the save panel for its name.
    // It keeps the sound it was played with, as a saved take would have.
    private void KeepRecoveredTake(string left, List<NoteEvent> events, SequenceWriter sequence, int? program)
    {
        if (midiFileWriter is null)
        {
            return;
        }
        ToggleReset(false);
        scrollScript?.DisplayLoadedNotes(events);
        midiFileWriter.TakeEvents(sequence);
        midiFileWriter.Program = program;
        UseSound(SongSounds.ForProgram(program));
        _recovery?.Adopt(left, midiFileWriter.Encode());
        _songOnRoll = string.Empty;
        _songBeforeTake = string.Empty;
        ToggleMainDialogueWindow(0);
    }

    private void ThrowAwayRecoveredTake(string left)
    {
        _recovery?.Discard(left);
        CloseMainDialogueWindow();
    }

    // After each finished note of a recording: the take so far is kept at once, or within the second if
    // it was kept a moment ago, so even a killed program loses only a second's notes and the ones held.
    private void TakeChanged()
    {
        _takeChanged = true;
        if (Time.unscaledTime - _keptAt >= KeepEverySeconds)
        {
            KeepTakeSoFar();
        }
    }

    private void KeepTakeSoFar()
    {
        _takeChanged = false;
        _keptAt = Time.unscaledTime;
        if (_recovery is not null && midiFileWriter is { Events.Count: > 0 })
        {
            _recovery.Keep(midiFileWriter.Encode());
        }
    }

    // The window closed or the system asked the program to stop: held notes end where they are, and a
    // take not yet saved is kept before the program goes.
    private void KeepTakeOnClose()
    {
        if (_recovery is null || midiFileWriter is null)
        {
            return;
        }
        if (isRecording)
        {
            for (var i = 0; i < KeysState.Length; i++)
            {
                if (KeysState[i].Note is not null)
                {
                    EndNote(false, KeysState[i]);
                }
            }
        }
        if ((_recovery.HoldsTake || _takeChanged) && midiFileWriter.Events.Count > 0)
        {
            _takeChanged = false;
            _recovery.KeepNow(midiFileWriter.Encode());
            Log.Info("The unsaved take is kept for next time in {0}", _recovery.FilePath);
        }
    }
}
