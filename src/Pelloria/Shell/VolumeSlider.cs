/*
 * Turns a linear slider level into decibels and sets it on the assigned mixer, or on the current
 * audio system's mixer if none is assigned.
 */
using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;

/// <summary>A slider handler that sets the mixer's volume without storing it.</summary>
public sealed class VolumeSlider : Behaviour
{
    public AudioMixer? masterMixer;

    public void SetSound(float soundLevel)
    {
        Log.Info("test");
        if (float.IsNaN(soundLevel) || soundLevel <= 0f)
        {
            Log.Warning("Volume {0} has no level in decibels; {1} is used instead.", soundLevel, SettingsManager.MinimumVolume);
            soundLevel = SettingsManager.MinimumVolume;
        }
        var mixer = masterMixer ?? AudioSystem.Current?.Mixer;
        // Level 1 gives 0 dB, 0.1 gives -20 dB; the logarithm needs the positive level ensured
        // above.
        mixer?.SetFloat(AudioMixer.SceneVolume, 20f * MathF.Log10(soundLevel));
    }
}
