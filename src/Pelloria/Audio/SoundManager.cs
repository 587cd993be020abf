using System.Collections;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Routines;
using Pelloria.Engine.Scene;

/// <summary>
/// Plays short enveloped sounds on a fixed bank of players made at start-up, so sounds overlap without
/// objects being made while the app runs. A player is lent for exactly its tone's length.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>How many players are made at start-up.</summary>
    public int _bankSize = 60;

    [NotCopied]
    private Queue<AudioSource>? _availableSources;

    [NotCopied]
    private HashSet<AudioSource>? _activeSources;

    /// <summary>Players free to lend, the one free longest first.</summary>
    internal IReadOnlyCollection<AudioSource> AvailableSources => _availableSources ?? (IReadOnlyCollection<AudioSource>)[];

    internal IReadOnlyCollection<AudioSource> ActiveSources => _activeSources ?? (IReadOnlyCollection<AudioSource>)[];

    /// <summary>
    /// Plays <paramref name="clip"/> as a tone of <paramref name="duration"/> seconds sustained (plus the
    /// envelope's stages) at <paramref name="volume"/>; dropped with a warning when every player is busy.
    /// </summary>
    public void PlaySound(AudioClip clip, float volume, float duration)
    {
        if (_availableSources is null || _activeSources is null)
        {
            Log.Warning("SoundManager: PlaySound was called before the sound bank was made; the sound is dropped.");
            return;
        }
        if (clip is null)
        {
            Log.Warning("SoundManager: PlaySound was given no clip; nothing plays.");
            return;
        }
        if (_availableSources.Count == 0)
        {
            Log.Warning("SoundManager: no audio source is available; increase the bank size ({0}).", _bankSize);
            return;
        }
        var source = _availableSources.Dequeue();
        _activeSources.Add(source);
        var tone = PlayTone(source, clip, volume, duration);
        StartCoroutine(ReturnToPoolAfterDuration(source, tone?.totalDuration ?? 0f));
    }

    protected override void Start()
    {
        _availableSources = new Queue<AudioSource>(Math.Max(_bankSize, 0));
        _activeSources = new HashSet<AudioSource>(Math.Max(_bankSize, 0));
        for (var i = 0; i < _bankSize; i++)
        {
            var player = new SceneObject("sound", new Transform(), transform);
            var source = player.AddComponent<AudioSource>();
            player.AddComponent<ToneGenerator>();
            _availableSources.Enqueue(source);
        }
    }

    private static ToneGenerator? PlayTone(AudioSource audioSource, AudioClip clip, float volume, float duration)
    {
        var tone = audioSource.GetComponent<ToneGenerator>();
        tone?.PlayNote(clip, volume, duration);
        audioSource.Play();
        return tone;
    }

    private IEnumerator ReturnToPoolAfterDuration(AudioSource audioSource, float duration)
    {
        yield return new WaitSeconds(duration);
        audioSource.Stop();
        _activeSources!.Remove(audioSource);
        _availableSources!.Enqueue(audioSource);
    }
}
