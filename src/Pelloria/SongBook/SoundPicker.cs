using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;
using Pelloria.Midi;

/// <summary>
/// The sound button of the song book's bar: each tap moves on to the next sound (piano, music box,
/// marimba, flute, piano again), plays its middle C at once so the child hears what was chosen, and
/// shows that sound's picture. A loaded song that brings its own sound shows it here too.
/// </summary>
public sealed class SoundPicker : Behaviour
{
    private const float PreviewSeconds = 0.4f;

    public global::SongBook? song;

    public Button? button;

    /// <summary>One picture per sound, in the order of <see cref="SongSounds.All"/>.</summary>
    public SceneObject[] icons = [];

    [NotCopied]
    private NoteEvent? _preview;

    [NotCopied]
    private float _previewEnds;

    [NotCopied]
    private LiveSynth? _synth;

    protected override void Start()
    {
        _synth = FindObjectOfType<LiveSynth>();
        button?.onClick.AddListener(Next);
        if (song is not null)
        {
            song.SoundChanged += Show;
            Show(song.Sound);
        }
    }

    protected override void Update()
    {
        if (_preview is not null && Time.unscaledTime >= _previewEnds)
        {
            _synth?.Stop(_preview);
            _preview = null;
        }
    }

    protected override void OnDestroy()
    {
        if (song is not null)
        {
            song.SoundChanged -= Show;
        }
    }

    /// <summary>The tap's handler.</summary>
    public void Next()
    {
        if (song is null)
        {
            return;
        }
        var all = SongSounds.All;
        var at = Math.Max(0, IndexOf(song.Sound));
        var next = all[(at + 1) % all.Count];
        song.ChooseSound(next);
        Show(next);
        if (_synth is not null)
        {
            _preview = new NoteEvent { Command = NoteEvent.NoteOnCommand, Channel = 1, Note = 72, Velocity = 90 };
            _synth.Play(_preview);
            _previewEnds = Time.unscaledTime + PreviewSeconds;
        }
    }

    private void Show(SongSound sound)
    {
        var at = IndexOf(sound);
        for (var i = 0; i < icons.Length; i++)
        {
            icons[i].SetActive(i == at);
        }
    }

    private static int IndexOf(SongSound sound)
    {
        var all = SongSounds.All;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] == sound)
            {
                return i;
            }
        }
        return -1;
    }
}
