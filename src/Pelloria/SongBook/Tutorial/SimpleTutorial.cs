using System.Collections;
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Scenes;
using Rect = Pelloria.Engine.Mathematics.Rect;

/// <summary>
/// The guided first recording over the song book: record on, a key, record off, the playback controls
/// showing, a last click. It only listens to the song book's own controls and never calls the song book.
/// </summary>
public sealed class SimpleTutorial : Behaviour
{
    /// <summary>The step cards; entries 0, 1 and 2 are shown.</summary>
    public SceneObject[] publicSteps = [];

    private int currentInternalStep;

    public Toggle? recordingToggle;

    /// <summary>Ends the last card; replaced by a button on the "Blocker" of each card shown that has one.</summary>
    public Button? nextStepButton;

    public SceneObject? playNav;
    public SceneObject? keyboardParent;

    /// <summary>
    /// Never called: a note played on the computer keys starts no key's click, so the wait for a key also
    /// ends when the song book starts or holds a note, whichever way it was played.
    /// </summary>
    public global::SongBook? songBook;

    private Button[] pianoKeys = [];
    private Action<bool>? toggleListener;
    private Action? buttonListener;
    private Action? pianoKeyListener;
    private bool waitingForPianoKey;
    private bool bLoaded;
    private RectTransform? safeArea;
    private Rect lastSafeArea = new(0, 0, 0, 0);

    internal int CurrentInternalStep => currentInternalStep;

    internal bool WaitingForPianoKey => waitingForPianoKey;

    internal bool IsLoaded => bLoaded;

    internal IReadOnlyList<Button> PianoKeys => pianoKeys;

    internal Rect LastSafeArea => lastSafeArea;

    /// <summary>Puts the guide away at once; from then on it listens to nothing, so playing is never in its way.</summary>
    public void Dismiss()
    {
        StopAllCoroutines();
        currentInternalStep = int.MaxValue;
        waitingForPianoKey = false;
        EndTutorial();
    }

    protected override void Start()
    {
        safeArea = FindDirectChild(transform, TutorialPaths.Name.SafeArea)?.transform as RectTransform;
        if (safeArea is null)
        {
            Log.Warning("Tutorial {0} has no child named SafeArea; its cards are not fitted to the safe area.", name);
        }
        bLoaded = true;
        StartCoroutine(DelayedStart());
    }

    protected override void Update()
    {
        if (waitingForPianoKey && pianoKeyListener is not null && songBook is not null && HoldsANote(songBook))
        {
            OnPianoKeyClicked();
        }
    }

    // A key pressed and let go within one frame holds no note at any frame's end; the song book still tells of it.
    protected override void OnEnable()
    {
        if (songBook is not null)
        {
            songBook.NoteStarted += OnNoteStarted;
        }
    }

    protected override void OnDisable()
    {
        if (songBook is not null)
        {
            songBook.NoteStarted -= OnNoteStarted;
        }
    }

    private void OnNoteStarted(int note)
    {
        if (waitingForPianoKey && pianoKeyListener is not null)
        {
            OnPianoKeyClicked();
        }
    }

    private static bool HoldsANote(global::SongBook song)
    {
        var keys = song.KeysState;
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i].Note is not null)
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnRectTransformDimensionsChange()
    {
        Log.Info("{0} rect transform dimensions changed", name);
        if (!bLoaded)
        {
            return;
        }
        // Once loaded the line is written again, marking the refit that follows: intended, keep both lines.
        Log.Info("{0} rect transform dimensions changed", name);
        ApplySafeArea();
    }

    private IEnumerator DelayedStart()
    {
        yield return null;
        if (keyboardParent is not null)
        {
            pianoKeys = [.. keyboardParent.GetComponentsInChildren<Button>()];
        }
        else
        {
            Log.Warning("Tutorial {0} has no keyboard; the step that waits for a key cannot be passed.", name);
        }
        Log.Info("what");
        ProcessInternalStep();
    }

    private void ProcessInternalStep()
    {
        HideAllPublicSteps();
        switch (currentInternalStep)
        {
            case 0:
                ShowPublicStep(0);
                ListenToRecordToggle(turnedOn: true);
                break;
            case 1:
                Log.Info("Waiting for piano key press...");
                waitingForPianoKey = true;
                pianoKeyListener = OnPianoKeyClicked;
                foreach (var key in pianoKeys)
                {
                    key.onClick.AddListener(pianoKeyListener);
                }
                break;
            case 2:
                ShowPublicStep(1);
                ListenToRecordToggle(turnedOn: false);
                break;
            case 3:
                Log.Info("Waiting for playback");
                StartCoroutine(WaitForPlayNavActive());
                break;
            case 4:
                ShowPublicStep(2);
                buttonListener = AdvanceInternalStep;
                nextStepButton?.onClick.AddListener(buttonListener);
                break;
            default:
                EndTutorial();
                break;
        }
    }

    private void ListenToRecordToggle(bool turnedOn)
    {
        toggleListener = isOn =>
        {
            if (isOn == turnedOn)
            {
                AdvanceInternalStep();
            }
        };
        recordingToggle?.onValueChanged.AddListener(toggleListener);
    }

    private void OnPianoKeyClicked()
    {
        waitingForPianoKey = false;
        AdvanceInternalStep();
    }

    private IEnumerator WaitForPlayNavActive()
    {
        while (playNav is null || !playNav.activeInHierarchy)
        {
            yield return null;
        }
        AdvanceInternalStep();
        Log.Info("playNav is now active!");
    }

    private void AdvanceInternalStep()
    {
        RemoveListeners();
        currentInternalStep++;
        ProcessInternalStep();
    }

    private void ShowPublicStep(int stepIndex)
    {
        if (stepIndex >= publicSteps.Length)
        {
            return;
        }
        var card = publicSteps[stepIndex];
        card.SetActive(true);
        var blocker = FindDirectChild(card.transform, TutorialPaths.Name.Blocker);
        if (blocker is not null)
        {
            nextStepButton = blocker.AddComponent<Button>();
        }
    }

    private void HideAllPublicSteps()
    {
        foreach (var card in publicSteps)
        {
            card.SetActive(false);
        }
    }

    private void RemoveListeners()
    {
        if (toggleListener is not null)
        {
            recordingToggle?.onValueChanged.RemoveListener(toggleListener);
            toggleListener = null;
        }
        // While a key is still awaited its listener stays on every key.
        if (!waitingForPianoKey && pianoKeyListener is not null)
        {
            foreach (var key in pianoKeys)
            {
                key.onClick.RemoveListener(pianoKeyListener);
            }
            pianoKeyListener = null;
        }
        if (buttonListener is not null)
        {
            nextStepButton?.onClick.RemoveListener(buttonListener);
            buttonListener = null;
        }
    }

    private void EndTutorial()
    {
        Log.Info("Tutorial completed!");
        HideAllPublicSteps();
        RemoveListeners();
    }

    private void ApplySafeArea()
    {
        if (!Screen.isMobilePlatform)
        {
            RevertSafeArea();
            return;
        }
        if (safeArea is null)
        {
            return;
        }
        lastSafeArea = Screen.safeArea;
        float w = Screen.width;
        // Horizontal only: the panel keeps the full height whatever the safe area's vertical extent.
        safeArea.anchorMax = new Vector2((lastSafeArea.x + lastSafeArea.width) / w, 1f);
        safeArea.anchorMin = new Vector2(lastSafeArea.x / w, 0f);
    }

    private void RevertSafeArea()
    {
        if (safeArea is null)
        {
            return;
        }
        safeArea.anchorMin = Vector2.Zero;
        safeArea.anchorMax = Vector2.One;
    }

    private static SceneObject? FindDirectChild(Transform parent, string childName)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.sceneObject.name == childName)
            {
                return child.sceneObject;
            }
        }
        return null;
    }
}
