using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

/// <summary>
/// A step-by-step tour over a scene with the keyboard: one panel at a time; step 1 waits for one of its
/// named buttons, step 2 for any key, the others for <see cref="NextStep"/>. Hides its object at the end.
/// Where the buttons stand for colours of the keys, step 2 shows the colour picked and waits for a key
/// of that colour, played on the screen or on the computer keys.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>The step panels, in order.</summary>
    public SceneObject[] steps = [];

    private int currentStep;

    /// <summary>The buttons step 1 waits for.</summary>
    public Button[] stepSpecificButtons = [];

    public SceneObject? keyboardParent;

    /// <summary>The note colour (palette index) each of <see cref="stepSpecificButtons"/> stands for; empty when they stand for none.</summary>
    public int[] stepSpecificColours = [];

    /// <summary>Take the colour picked in step 1, so that step 2's card shows it.</summary>
    public Image[] pickedColourImages = [];

    /// <summary>Tells of every note played, whatever played it; null when only clicks on the keys count.</summary>
    public global::SongBook? songBook;

    // The palette index picked in step 1; -1 when any key will do.
    private int _pickedColour = -1;

    [NotCopied]
    private global::SongBook? _listenedTo;

    private Button[]? pianoKeys;
    private bool _started;

    internal int CurrentStep => currentStep;

    internal IReadOnlyList<Button>? PianoKeys => pianoKeys;

    /// <summary>A step-specific button was clicked.</summary>
    public void OnUIButtonClicked(Button button)
    {
        Log.Info("Button " + button.sceneObject.name + " clicked!");
        if (currentStep == 1)
        {
            Pick(Array.IndexOf(stepSpecificButtons, button));
            NextStep();
        }
    }

    /// <summary>A piano key was clicked; in step 2 it moves the tour on when it is of the colour picked.</summary>
    public void OnPianoKeyPressed(Button key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Log.Info("Piano key " + key.sceneObject.name + " pressed!");
        if (currentStep == 2 && IsPickedColour(key.GetComponent<PianoKeyScript>()?.keyID))
        {
            NextStep();
        }
    }

    /// <summary>Shows the next panel, or ends the tour after the last one.</summary>
    public void NextStep()
    {
        if (currentStep < steps.Length - 1)
        {
            ShowStep(currentStep + 1);
            return;
        }
        EndTutorial();
    }

    /// <summary>Shows the tour again from its first step, as a help button asks.</summary>
    public void Restart()
    {
        sceneObject.SetActive(true);
        // Before its start-up the tour shows step 0 by itself.
        if (_started)
        {
            ShowStep(0);
        }
    }

    /// <summary>Logs the end and hides the tour's own object.</summary>
    public void EndTutorial()
    {
        Log.Info("Tutorial completed!");
        sceneObject.SetActive(false);
    }

    protected override void OnEnable() => Listen(songBook);

    protected override void OnDisable() => Listen(null);

    protected override void Start()
    {
        // Without waiting a frame: keys a keyboard builds in its own start-up count only if that ran first.
        if (keyboardParent is not null)
        {
            pianoKeys = [.. keyboardParent.GetComponentsInChildren<Button>()];
        }
        _started = true;
        ShowStep(0);
    }

    private void ShowStep(int stepIndex)
    {
        currentStep = stepIndex;
        for (var j = 0; j < steps.Length; j++)
        {
            steps[j].SetActive(j == stepIndex);
        }
        RemoveAllListeners();
        AssignListenersForStep();
    }

    private void AssignListenersForStep()
    {
        switch (currentStep)
        {
            case 0:
                Log.Info("Tutorial started.");
                break;
            case 1 when stepSpecificButtons.Length > 0:
                Log.Info("Waiting for a specific button press...");
                foreach (var button in stepSpecificButtons)
                {
                    button.onClick.AddListener(() => OnUIButtonClicked(button));
                }
                break;
            case 2 when pianoKeys is not null:
                Log.Info("Waiting for a piano key press...");
                foreach (var key in pianoKeys)
                {
                    key.onClick.AddListener(() => OnPianoKeyPressed(key));
                }
                break;
        }
    }

    private void Pick(int choice)
    {
        _pickedColour = choice >= 0 && choice < stepSpecificColours.Length ? stepSpecificColours[choice] : -1;
        if (_pickedColour < 0)
        {
            return;
        }
        foreach (var image in pickedColourImages)
        {
            image.color = Palette.Note(_pickedColour);
        }
    }

    // True for a key of the colour picked; any key when no colour was picked or the key's note is not known.
    private bool IsPickedColour(int? note) => _pickedColour < 0 || note is null || KeyColour(note.Value) == _pickedColour;

    // A white key's palette index (every C the first); -1 for a black key, which has none of the colours.
    private static int KeyColour(int note)
    {
        var position = KeySet.White.IndexOf(note);
        return position < 0 ? -1 : position % Palette.NoteHex.Count;
    }

    private void Listen(global::SongBook? book)
    {
        if (ReferenceEquals(book, _listenedTo))
        {
            return;
        }
        if (_listenedTo is not null)
        {
            _listenedTo.NoteStarted -= OnNoteStarted;
        }
        _listenedTo = book;
        if (book is not null)
        {
            book.NoteStarted += OnNoteStarted;
        }
    }

    // A note from any input: a computer key answers step 2 as its key on the screen does.
    private void OnNoteStarted(int note)
    {
        if (currentStep != 2 || pianoKeys is null)
        {
            return;
        }
        foreach (var key in pianoKeys)
        {
            // A key of another colour is told by its own click, if a click it was.
            if (key.GetComponent<PianoKeyScript>()?.keyID == note)
            {
                if (IsPickedColour(note))
                {
                    OnPianoKeyPressed(key);
                }
                return;
            }
        }
    }

    // Clears every run-time listener of these controls, whoever added it; the layout's own stay.
    private void RemoveAllListeners()
    {
        foreach (var button in stepSpecificButtons)
        {
            button.onClick.RemoveAllListeners();
        }
        if (pianoKeys is null)
        {
            return;
        }
        foreach (var key in pianoKeys)
        {
            key.onClick.RemoveAllListeners();
        }
    }
}
