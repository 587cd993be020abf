using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// A step-by-step tour over a scene with the keyboard: one panel at a time; step 1 waits for one of its
/// named buttons, step 2 for any key, the others for <see cref="NextStep"/>. Hides its object at the end.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>The step panels, in order.</summary>
    public SceneObject[] steps = [];

    private int currentStep;

    /// <summary>The buttons step 1 waits for.</summary>
    public Button[] stepSpecificButtons = [];

    public SceneObject? keyboardParent;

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
            NextStep();
        }
    }

    /// <summary>A piano key was clicked.</summary>
    public void OnPianoKeyPressed(Button key)
    {
        Log.Info("Piano key " + key.sceneObject.name + " pressed!");
        if (currentStep == 2)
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
