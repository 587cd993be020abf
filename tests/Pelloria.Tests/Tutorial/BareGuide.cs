/*
 * Builds a small scene around one SimpleTutorial, so that a test can drive the guide without the
 * song book. The constructor lays out the controls and cards, hands them to the guide through its
 * fields and runs one frame; tests then act on the exposed controls and read the guide's state and
 * the log. The instance owns its host, so disposing it ends the scene.
 */
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Tutorial;

/// <summary>A guide in a scene of its own: a toggle, a keyboard of three keys, playback controls and some cards.</summary>
internal sealed class BareGuide : IDisposable
{
    public BareGuide(string[] cards, string? blockerOn = null)
    {
        Host = SceneHost.Build(canvas =>
        {
            Toggle = SceneHost.Place(canvas, "Record", 0, 0, 50, 50).sceneObject.AddComponent<Toggle>();
            var keyboard = SceneHost.Place(canvas, "Keyboard", 0, 100, 300, 100);
            Keys = [.. Enumerable.Range(0, 3).Select(i => SceneHost.Place(keyboard, "K" + i, i * 100, 0, 100, 100).sceneObject.AddComponent<Button>())];
            PlayNav = SceneHost.Place(canvas, "PlayNav", 400, 0, 50, 50).sceneObject;
            SceneButton = SceneHost.Place(canvas, "Next", 500, 0, 50, 50).sceneObject.AddComponent<Button>();
            var root = SceneHost.Place(canvas, "Tutorial", 0, 0, SceneHost.Width, SceneHost.Height);
            SceneHost.Place(root, TutorialPaths.Name.SafeArea, 0, 0, SceneHost.Width, SceneHost.Height);
            var steps = cards.Select(c => SceneHost.Place(root, c, 0, 300, 100, 100).sceneObject).ToArray();
            // A null blockerOn matches no card name, so no card gets a blocker.
            foreach (var card in steps.Where(c => c.name == blockerOn))
            {
                SceneHost.Place(card.transform, TutorialPaths.Name.Blocker, 0, 0, 100, 100);
            }
            // The guide is added last because its fields take objects made above, blockers
            // included.
            Guide = root.sceneObject.AddComponent(new SimpleTutorial
            {
                publicSteps = steps,
                recordingToggle = Toggle,
                playNav = PlayNav,
                keyboardParent = keyboard.sceneObject,
                nextStepButton = SceneButton,
            });
        });
        Host.Step(0.02f);
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Set inside the Build callback, where a get-only property cannot be assigned; hence the
    /// private setter and the placeholder value until then.
    /// </summary>
    public SimpleTutorial Guide { get; private set; } = null!;

    public Toggle Toggle { get; private set; } = null!;

    public Button[] Keys { get; private set; } = [];

    public SceneObject PlayNav { get; private set; } = null!;

    public Button SceneButton { get; private set; } = null!;

    /// <summary>Record on, a key, record off: the guide is at its last card.</summary>
    public void ToLastCard()
    {
        Host.Do(() => Toggle.isOn = true);
        Host.Do(() => Keys[1].onClick.Invoke());
        // Reaches the last card only while PlayNav is active; had a test hidden it, the guide
        // would wait one step earlier.
        Host.Do(() => Toggle.isOn = false);
    }

    public bool Logged(string text) => Host.Log.Lines.Any(l => l.Text == text);

    public void Dispose() => Host.Dispose();
}
