/*
 * Subscribes to the toggle on its own object in Start, picks a clip from each new value, and
 * unsubscribes when destroyed.
 */
using Pelloria.Engine.Audio;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>Plays one sound when its toggle turns on and another when it turns off.</summary>
public sealed class ToggleSounds : Behaviour
{
    public AudioClip? onSound;
    public AudioClip? offSound;
    public AudioSource? audioSource;

    private Toggle? toggle;

    protected override void Start()
    {
        toggle = sceneObject.GetComponent<Toggle>();
        // Without a source at Start nothing is subscribed, so assigning one later does not make
        // the toggle sound.
        if (toggle is not null && audioSource is not null)
        {
            toggle.onValueChanged.AddListener(PlayToggleSound);
        }
    }

    public void PlayToggleSound(bool isOn) => audioSource?.PlayOneShot(isOn ? onSound : offSound);

    protected override void OnDestroy() => toggle?.onValueChanged.RemoveListener(PlayToggleSound);
}
