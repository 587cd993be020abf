using System.Globalization;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Storage;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;
using Pelloria.Midi;

/// <summary>
/// Sends the song chosen in the list out of the app, so a family can pass it on: the system's save
/// dialog asks where, a worker writes the file, a bar fills while a long song becomes sound, and one
/// line says where it went or why it could not.
/// </summary>
public sealed class SongExport : Behaviour
{
    // A save shorter than this shows no bar at all, rather than a flicker of one.
    private const float BarDelaySeconds = 0.15f;

    public global::SongBook? song;

    /// <summary>The strip that holds the line and the bar; hidden until a first save.</summary>
    public SceneObject? status;

    public TextLabel? statusText;

    /// <summary>The song list, whose foot makes room for the strip while it shows.</summary>
    public RectTransform? list;

    /// <summary>How far the list's foot rises while the strip shows.</summary>
    public float statusRoom;

    /// <summary>The bar's track, shown while a save takes its time.</summary>
    public SceneObject? bar;

    /// <summary>The bar's fill, stretched from the track's left edge to the share done.</summary>
    public RectTransform? barFill;

    [NotCopied]
    private DialogAnswer? _answer;

    [NotCopied]
    private SongExportJob? _job;

    // Exports a later one replaced, kept until they end so that their lines still reach the log.
    [NotCopied]
    private readonly List<SongExportJob> _replaced = [];

    private int _shownPercent = -1;

    /// <summary>True from the answer of the dialog until the file is written (or refused).</summary>
    public bool IsSaving => _job is not null;

    /// <summary>True from the tap until the frame that takes the dialog's answer.</summary>
    public bool IsAsking => _answer is not null;

    public void SaveAsSongFile() => Ask(ExportKind.SongFile);

    protected override void OnEnable()
    {
        // The list opened again: how an earlier save went is old news, unless one is still under way.
        if (_job is null && _answer is null)
        {
            ShowLine(string.Empty);
        }
    }

    public void SaveAsSound() => Ask(ExportKind.Sound);

    private void Ask(ExportKind kind)
    {
        var fileName = song?.SelectedFileName ?? string.Empty;
        // A save still running does not hold back the next one: the new answer replaces it.
        if (fileName.Length == 0 || _answer is not null)
        {
            return;
        }
        var title = global::SongBook.SongListTitle(fileName);
        var (extension, kindName) = kind == ExportKind.Sound ? ("wav", "Sound") : ("mid", "Song file");
        var pending = new DialogAnswer(song!.SelectedSongPath, kind, extension);
        _answer = pending;
        ShowLine("Choose where to save \"" + title + "\"…");
        FileDialogs.ChooseSaveFile(title + "." + extension, kindName, extension, pending.Set);
    }

    protected override void Update()
    {
        EndReplaced();
        if (_answer is { IsAnswered: true } answered)
        {
            _answer = null;
            Begin(answered);
        }
        if (_job is null)
        {
            return;
        }
        if (!_job.IsDone)
        {
            // While the dialog asks about the next save, its question stays on the line.
            if (_answer is null && Time.unscaledTime - _job.StartedAt >= BarDelaySeconds)
            {
                ShowProgress(_job.Kind, _job.Progress);
            }
            return;
        }
        var finished = _job;
        _job = null;
        Finish(finished);
    }

    private void Begin(DialogAnswer answered)
    {
        if (answered.Path is not { Length: > 0 } chosen)
        {
            ShowLine(string.Empty);
            return;
        }
        // Some systems' dialogs leave the ending to the family; the file must still open in a player.
        if (!chosen.EndsWith("." + answered.Extension, StringComparison.OrdinalIgnoreCase))
        {
            chosen += "." + answered.Extension;
        }
        var soundFont = Path.Combine(sceneObject.World!.Resources.AssetsRoot, SongSounds.Piano.SoundFont);
        ShowLine(answered.Kind == ExportKind.Sound ? "Making the sound…" : "Saving…");
        if (_job is not null)
        {
            _job.Cancel();
            _replaced.Add(_job);
        }
        _job = SongExportJob.Start(answered.Source, chosen, answered.Kind, soundFont, Time.unscaledTime, song?.MidiFileWriter, FileStore.persistentDataPath);
    }

    private void Finish(SongExportJob finished)
    {
        var failure = finished.Take();
        var name = Path.GetFileName(finished.Destination);
        if (failure is null)
        {
            var folder = Path.GetFileName(Path.GetDirectoryName(finished.Destination)) ?? string.Empty;
            ShowLine(folder.Length > 0 ? "Saved \"" + name + "\" in " + folder + "." : "Saved \"" + name + "\".");
        }
        else
        {
            var song = Path.GetFileName(finished.Source);
            ShowLine(ExportFailureWords.Explain(failure, global::SongBook.SongListTitle(song)));
        }
    }

    private void EndReplaced()
    {
        for (var i = _replaced.Count - 1; i >= 0; i--)
        {
            if (_replaced[i].IsDone)
            {
                _ = _replaced[i].Take(); // its lines to the log; the line on screen is the new save's
                _replaced.RemoveAt(i);
            }
        }
    }

    private void ShowLine(string text)
    {
        _shownPercent = -1;
        bar?.SetActive(false);
        var show = text.Length > 0;
        if (status is not null && status.activeSelf != show)
        {
            status.SetActive(show);
            if (list is not null)
            {
                var foot = list.offsetMin;
                list.offsetMin = new System.Numerics.Vector2(foot.X, foot.Y + (show ? statusRoom : -statusRoom));
            }
        }
        if (statusText is not null)
        {
            statusText.text = text;
        }
    }

    private void ShowProgress(ExportKind kind, float done)
    {
        if (bar is not null && !bar.activeSelf)
        {
            bar.SetActive(true);
        }
        if (barFill is not null)
        {
            barFill.anchorMax = new System.Numerics.Vector2(Math.Clamp(done, 0f, 1f), 1f);
        }
        // A copy has no share worth telling: it keeps its "Saving…".
        if (kind != ExportKind.Sound)
        {
            return;
        }
        // Whole percents only: the line is made anew when the number changes, not every frame.
        var percent = (int)(Math.Clamp(done, 0f, 1f) * 100);
        if (statusText is not null && percent != _shownPercent)
        {
            _shownPercent = percent;
            statusText.text = "Making the sound… " + percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>The dialog's answer, set on whatever thread the system answers on and read in a frame.</summary>
    private sealed class DialogAnswer(string source, ExportKind kind, string extension)
    {
        private volatile bool _answered;

        public string Source { get; } = source;

        public ExportKind Kind { get; } = kind;

        public string Extension { get; } = extension;

        public string? Path { get; private set; }

        public bool IsAnswered => _answered;

        public void Set(string? path)
        {
            Path = path;
            _answered = true;
        }
    }
}
