using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Storage;
using Pelloria.Engine.UI;

/// <summary>
/// The app's one settings object, kept across scene loads: volume (stored, and set on the mixer in
/// decibels), automatic narration (for this run only), sound effects (stored), the settings panel,
/// the special button and the letters button.
/// </summary>
public sealed class SettingsManager : Behaviour
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string SoundFXKey = "SoundFX";

    /// <summary>The quietest slider position: −60 dB, silent to the ear, and a finite logarithm.</summary>
    public const float MinimumVolume = 0.001f;

    public static SettingsManager? Instance { get; private set; }

    /// <summary>Shown in every scene but "Start".</summary>
    public Button? specialButton;
    public Slider? volumeSlider;
    public Toggle? autoPlay;

    /// <summary>The "Read to me" row (label and switch), shown where there is something to read.</summary>
    public SceneObject? narrationRow;
    public Toggle? soundFX;

    /// <summary>The letters button: never touched here; the song book shows and binds it.</summary>
    public Button? eyeball;

    /// <summary>The gear in the top-right corner that opens the panel.</summary>
    public Button? settingsButton;
    public AudioMixer? masterMixer;

    /// <summary>The settings panel.</summary>
    public SceneObject? window;

    /// <summary>Plays the panel's own button clicks, muted while sound effects are off.</summary>
    public AudioSource? uiSounds;

    private System.Numerics.Vector2? _gearHome;
    private System.Numerics.Vector2? _eyeballHome;
    private bool bAutoPlay;
    private bool _subscribed;
    private bool _duplicate;

    public bool GetAutoplay() => bAutoPlay;

    public void SetAutoplay(bool isOn) => bAutoPlay = isOn;

    /// <summary>The stored volume, or 1.0 when none is stored; reads the store, not the slider.</summary>
    public float GetVolume() => Preferences.GetFloat(MasterVolumeKey, 1f);

    public bool GetSoundFX() => Preferences.GetInt(SoundFXKey, 0) == 1;

    protected override void Awake()
    {
        // An instance left behind by an earlier game in this process does not count.
        if (Instance is { IsDestroyed: false } live && !ReferenceEquals(live, this) && live.sceneObject.World == sceneObject.World)
        {
            // Inactive at once, so that its start-up never runs and its panel is never drawn.
            _duplicate = true;
            sceneObject.SetActive(false);
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(sceneObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected override void Start()
    {
        if (_duplicate)
        {
            return;
        }
        var volume = Preferences.GetFloat(MasterVolumeKey, 1f);
        var fx = Preferences.GetInt(SoundFXKey, 0);
        if (volumeSlider is not null)
        {
            volumeSlider.value = volume;
            if (volumeSlider.value != volume)
            {
                Log.Warning("The stored volume {0} is outside the slider's range; {1} is used.", volume, volumeSlider.value);
                volume = volumeSlider.value;
            }
            volumeSlider.onValueChanged.AddListener(SetVolume);
        }
        SetVolume(volume);
        if (autoPlay is not null)
        {
            autoPlay.isOn = false;
            autoPlay.onValueChanged.AddListener(SetAutoplay);
        }
        if (soundFX is not null)
        {
            soundFX.isOn = fx == 1;
            soundFX.onValueChanged.AddListener(SetSoundFX);
        }
        ApplySoundFX(fx == 1);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && ReferenceEquals(Instance, this))
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            _subscribed = false;
        }
    }

    public void SetVolume(float volume)
    {
        if (float.IsNaN(volume) || volume <= 0f)
        {
            Log.Warning("Volume {0} has no level in decibels; {1} is used instead.", volume, MinimumVolume);
            volume = MinimumVolume;
        }
        var mixer = masterMixer ?? AudioSystem.Current?.Mixer;
        mixer?.SetFloat(AudioMixer.SceneVolume, 20f * MathF.Log10(volume));
        Preferences.SetFloat(MasterVolumeKey, volume);
    }

    /// <summary>Stores the choice under "SoundFX" (1 = on) and mutes or unmutes the panel's clicks.</summary>
    public void SetSoundFX(bool isOn)
    {
        Preferences.SetInt(SoundFXKey, isOn ? 1 : 0);
        ApplySoundFX(isOn);
    }

    public void ToggleSettingsWindow(bool b)
    {
        if (window is null)
        {
            Log.Warning("The settings window has not been assigned in the scene editor.");
            return;
        }
        window.SetActive(b);
    }

    public void OpenSettingsWindow() => ToggleSettingsWindow(true);

    public void CloseSettingsWindow() => ToggleSettingsWindow(false);

    /// <summary>Back to the menu; the panel is closed so that the menu is not hidden behind it.</summary>
    public void ExitScene()
    {
        window?.SetActive(false);
        SceneManager.LoadScene(SceneName.Start);
    }

    /// <summary>A click from the panel's own buttons, heard only while sound effects are on.</summary>
    public void PlayClick()
    {
        if (uiSounds is { clip: { } clip })
        {
            uiSounds.PlayOneShot(clip);
        }
    }

    private void ApplySoundFX(bool isOn)
    {
        if (uiSounds is not null)
        {
            uiSounds.volume = isOn ? 1f : 0f;
        }
    }

    private void OnSceneLoaded(string sceneName)
    {
        // This object outlives scenes; a scene's own listener on the letters button (the song book's)
        // must not keep that scene alive, nor be called after it is gone. Layout listeners stay.
        eyeball?.onClick.RemoveAllListeners();
        PlaceCornerButtons(0f, 0f);
        ShowSceneControls(sceneName);
        CheckSceneForButton(sceneName);
    }

    /// <summary>
    /// Each scene shows the controls that work there, and every load puts back what the scene before
    /// changed: the song book hides "Read to me" and shows the letters button, which do nothing elsewhere.
    /// Runs before the new scene's start-ups, so the song book's own choice comes last.
    /// </summary>
    private void ShowSceneControls(string sceneName)
    {
        var reads = sceneName != SceneName.SongBook;
        narrationRow?.SetActive(reads);
        autoPlay?.sceneObject.SetActive(reads);
        eyeball?.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Moves the corner buttons this far further in from the top-right corner, so that a scene can line
    /// them up with its own buttons; every scene load puts them back.
    /// </summary>
    public void PlaceCornerButtons(float left, float down)
    {
        var shift = new System.Numerics.Vector2(-left, -down);
        Place(settingsButton, shift, ref _gearHome);
        Place(eyeball, shift, ref _eyeballHome);
    }

    // A button's own place is read the first time it is moved.
    private static void Place(Button? button, System.Numerics.Vector2 shift, ref System.Numerics.Vector2? home)
    {
        if (button?.transform is not RectTransform rt)
        {
            return;
        }
        home ??= rt.anchoredPosition;
        rt.anchoredPosition = home.Value + shift;
    }

    private void CheckSceneForButton(string sceneName)
    {
        if (specialButton is null)
        {
            Log.Warning("The special button has not been assigned in the scene editor.");
            return;
        }
        specialButton.sceneObject.SetActive(sceneName != SceneName.Start);
    }
}
