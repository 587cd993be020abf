using Pelloria.Engine.Audio;
using Pelloria.Engine.Content;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;

/// <summary>
/// A short tone from the sound bank for a control: wire <see cref="Play"/> to the control's event.
/// The clip is looked up once, at start-up.
/// </summary>
public sealed class TapTone : Behaviour
{
    /// <summary>The bank that plays the tone; the scene's first one when unset.</summary>
    public SoundManager? soundManager;

    /// <summary>Resource path of the clip, e.g. "sounds/tap".</summary>
    public string clipPath = "sounds/tap";

    public float volume = 0.8f;

    /// <summary>Sustained part of the tone in seconds.</summary>
    public float duration = 0.1f;

    [NotCopied]
    private AudioClip? _clip;

    public void Play()
    {
        soundManager ??= FindObjectOfType<SoundManager>();
        if (soundManager is null || _clip is null)
        {
            return;
        }
        soundManager.PlaySound(_clip, volume, duration);
    }

    protected override void Start()
    {
        _clip = Resources.Load<AudioClip>(clipPath);
        if (_clip is null)
        {
            Log.Warning("TapTone on {0}: no clip at '{1}'; taps stay silent.", name, clipPath);
        }
    }
}
