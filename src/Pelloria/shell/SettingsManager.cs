/*
 * Lets the first settings object to wake claim the static Instance, through which other scripts
 * reach its controls, and removes later copies.
 */
using Pelloria.Engine.Audio;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>The app's one settings object, kept across scene loads: volume, automatic narration, letters button.</summary>
public sealed class SettingsManager : Behaviour
{
    public static SettingsManager? Instance { get; private set; }

    public Button? specialButton;
    public Slider? volumeSlider;
    public Toggle? autoPlay;
    public Toggle? soundFX;
    public Button? eyeball;
    public AudioMixer? masterMixer;
    public SceneObject? window;

    private bool bAutoPlay;

    public bool GetAutoplay() => bAutoPlay;

    public void SetAutoplay(bool isOn) => bAutoPlay = isOn;

    protected override void Awake()
    {
        // A destroyed holder counts as none, so a newcomer replaces it; the identity test stops
        // the holder from destroying its own scene object.
        if (Instance is { IsDestroyed: false } && !ReferenceEquals(Instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
    }
}
