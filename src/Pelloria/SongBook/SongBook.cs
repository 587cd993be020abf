using System.Numerics;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;
using Pelloria.Midi;
using Pelloria.Scenes;
using Screen = Pelloria.Engine.Platform.Screen;

/// <summary>
/// The song book: turns key presses into sounding notes, keeps the song clock, records the notes into a
/// sequence, keeps the song files and drives the piano roll.
/// </summary>
public sealed partial class SongBook : Behaviour
{
    private const int KeyCount = 127;

    // How hard the on-screen and computer keys strike; a MIDI keyboard brings its own velocity.
    private const int DefaultVelocity = 100;

    // Roll units per second and milliseconds per second; fixed here, whatever the roll's own speed.
    private const float RollUnitsPerSecond = 192f;
    private const float MillisecondsPerSecond = 1000f;

    // The computer keys: the eight white notes from middle C, then the five sharps between them.
    private static readonly Key[] ComputerKeys = [Key.A, Key.S, Key.D, Key.F, Key.G, Key.H, Key.J, Key.K, Key.W, Key.E, Key.T, Key.Y, Key.U];
    private static readonly int[] ComputerKeyNotes = [.. KeySet.White[..8], .. KeySet.Black[..8].ToArray().Where(note => note != 0)];
    private static readonly bool[] ComputerKeySharps = [false, false, false, false, false, false, false, false, true, true, true, true, true];

    public SceneObject? countdown;
    public SceneObject? recordNav;
    public SceneObject? playbackNav;
    public AudioSource? sfxAudio;
    public AudioClip? scrapSound;
    public RectTransform? navBar;
    public RectTransform? staff;

    [NotCopied]
    private LiveSynth? _liveSynth;

    public TextLabel? songTitle;
    public Scroll? scrollScript;

    /// <summary>The song clock in milliseconds.</summary>
    public float CurrentTimeMs;

    /// <summary>The roll position, in roll units, of the last key release.</summary>
    public float LastTimeActivity;

    /// <summary>While true the song clock runs.</summary>
    public bool SeqTimeUpdate;

    [NotCopied]
    private SequenceWriter? midiFileWriter;

    /// <summary>Per-key state by MIDI note number, 0 to 126.</summary>
    public KeyboardState[] KeysState = [];

#pragma warning disable CA2211 // One completed-notes list for the class; each start-up of the song book replaces it.
    /// <summary>One entry per key release since the list was last replaced.</summary>
    public static List<NoteEvent> SequenceNotes = [];
#pragma warning restore CA2211

    private string currentLoadedFile = "None";
    private string userFileName = DefaultTitle;
    private readonly List<string> availableMidiFiles = [];

    /// <summary>Recording in progress.</summary>
    public bool isRecording;

    public Toggle? recordBtn;
    public Toggle? playBtn;
    public SceneObject? songFile;
    public SceneObject? openDialogue;
    public SceneObject? openContent;
    public SceneObject? scrapDialogue;

    private bool bLoaded;

    public Button? btnOpen;
    public SettingsManager? settingsManager;
    public KeyboardLayout? keyboardLayout;

    private Rect lastSafeArea = new(0, 0, 0, 0);
    private string selectedFileName = string.Empty;
    private Vector2 lastSize;

    internal SequenceWriter? MidiFileWriter => midiFileWriter;

    internal IReadOnlyList<string> AvailableMidiFiles => availableMidiFiles;

    internal bool IsLoaded => bLoaded;

    internal string UserFileName => userFileName;

    internal string CurrentLoadedFile => currentLoadedFile;

    internal string SelectedFileName => selectedFileName;

    internal Rect LastSafeArea => lastSafeArea;

    protected override void Start()
    {
        ShowLettersButton();
        lastSize = staff?.Size ?? Vector2.Zero;
        midiFileWriter = new SequenceWriter(240, 1, 120);
        _liveSynth = FindObjectOfType<LiveSynth>();
        UseSound(ChosenSound());
        if (songTitle is not null)
        {
            songTitle.text = userFileName;
        }
        KeysState = new KeyboardState[KeyCount];
        for (var i = 0; i < KeyCount; i++)
        {
            KeysState[i] = new KeyboardState { Key = i, Note = null };
        }
        SequenceNotes = [];
        _shelf = new SongShelf(sceneObject.World!.Resources.AssetsRoot);
        UpdateAvailableMidiFiles();
        StartRecovery();
        NameKeyboardsAlreadyConnected();
        bLoaded = true;
        // The size watch below only sees later changes; a phone's notch must stay off the roll from the first frame.
        ApplySafeArea();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        Log.Info("{0} rect transform dimensions changed", name);
        if (bLoaded)
        {
            // Once loaded the line is written again, marking the refit that follows: intended, keep both lines.
            Log.Info("{0} rect transform dimensions changed", name);
            ApplySafeArea();
        }
    }

    protected override void Update()
    {
        if (staff is not null)
        {
            var size = staff.Size;
            if (Vector2.DistanceSquared(size, lastSize) >= 1e-10f)
            {
                ApplySafeArea();
                lastSize = size;
            }
        }
        if (scrollScript is not null)
        {
            scrollScript.isRecording = isRecording;
        }
        if (btnOpen is not null)
        {
            btnOpen.interactable = !isRecording;
        }
        if (SeqTimeUpdate)
        {
            CurrentTimeMs += Time.deltaTime * 1000f;
            UpdateSongKeyLights();
        }
        HandleKeyboardInput();
        HandleMidiInput();
        UpdateImports();
        UpdateSongLoad();
        UpdateRecovery();
        UpdateFollow();
        if (SeqTimeUpdate && scrollScript is not null)
        {
            scrollScript.UpdateCurrentTime(CurrentTimeMs);
            for (var i = 0; i < KeysState.Length; i++)
            {
                var ks = KeysState[i];
                if (ks.Note is null)
                {
                    continue;
                }
                var w = RollPosition(CurrentTimeMs) - ks.Time;
                scrollScript.UpdateNoteSize(ks.Key, w, w * 1000f);
            }
        }
    }

    /// <summary>A key began to sound, by a finger, the mouse or a computer key: its MIDI note. Main thread.</summary>
    [field: NotCopied]
    public event Action<int>? NoteStarted;

    /// <summary>An on-screen key went down; a key behind an open card stays quiet.</summary>
    public void UIkeyDown(bool sharp, int i)
    {
        if (!IsCardOpen())
        {
            NewNote(sharp, KeysState[i]);
        }
    }

    /// <summary>An on-screen key went up; only the note number matters for a release.</summary>
    public void UIkeyUp(bool sharp, int i) => EndNote(false, KeysState[i]);

    /// <summary>Leaves the song book for the menu.</summary>
    public void ExitScene() => SceneManager.LoadScene("Start");

    private void NewNote(bool sharp, KeyboardState ks, int velocity = DefaultVelocity)
    {
        if (isRecording)
        {
            // A recording's clock starts with its first note, however long the count-in took.
            SeqTimeUpdate = true;
        }
        ks.Time = RollPosition(CurrentTimeMs);
        ks.Note = new NoteEvent
        {
            Command = NoteEvent.NoteOnCommand,
            Channel = 1,
            Velocity = velocity,
            Note = ks.Key,
            DurationMs = -1,
        };
        _liveSynth?.Play(ks.Note);
        if (isRecording && midiFileWriter is not null)
        {
            var tick = midiFileWriter.ConvertMillisecondsToTick(CurrentTimeMs, -1);
            midiFileWriter.AddNoteOn(1, tick, 1, ks.Key, velocity, -1);
        }
        if (ks.Key is >= FollowAlong.LowestNote and <= FollowAlong.HighestNote)
        {
            // The roll has rows for the 25 keys only; a keyboard's notes beyond them sound and are recorded.
            scrollScript?.OnMidiKeyPressStart(sharp, ks.Key);
        }
        FollowKey(FollowAlong.Fold(ks.Key));
        NoteStarted?.Invoke(FollowAlong.Fold(ks.Key));
    }

    private void EndNote(bool sharp, KeyboardState ks)
    {
        _ = sharp;
        if (ks.Note is null)
        {
            return;
        }
        var end = RollPosition(CurrentTimeMs);
        LastTimeActivity = end;
        var start = ks.Time;
        _liveSynth?.Stop(ks.Note);
        if (isRecording && midiFileWriter is not null)
        {
            var tick = midiFileWriter.ConvertMillisecondsToTick(CurrentTimeMs, -1);
            midiFileWriter.AddNoteOff(1, tick, 1, ks.Key);
        }
        SequenceNotes.Add(new NoteEvent
        {
            Command = NoteEvent.NoteOnCommand,
            Note = ks.Note.Note,
            DurationMs = (long)((LastTimeActivity - ks.Time) * 1000f),
        });
        scrollScript?.OnMidiKeyPressEnd(ks.Key, end - start, (end - start) * 1000f);
        ks.Note = null;
        if (isRecording)
        {
            TakeChanged();
        }
    }

    private void HandleKeyboardInput()
    {
        // Letters typed into a title are text, not notes, and the keys behind an open card never sound;
        // releases still end notes held from before.
        var quiet = IsTyping() || IsCardOpen();
        for (var i = 0; i < ComputerKeys.Length; i++)
        {
            var note = ComputerKeyNotes[i];
            if (!quiet && GameInput.GetKeyDown(ComputerKeys[i]))
            {
                NewNote(ComputerKeySharps[i], KeysState[note]);
            }
            if (GameInput.GetKeyUp(ComputerKeys[i]))
            {
                EndNote(false, KeysState[note]);
            }
        }
    }

    /// <summary>True while the save panel, the song list or a notice card covers the keys.</summary>
    internal bool IsCardOpen() =>
        scrapDialogue is { activeInHierarchy: true } || openDialogue is { activeInHierarchy: true } || songNotice is { isShowing: true };

    private static bool IsTyping() =>
        EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };

    // Multiply first, then divide, as the recorded lengths are checked against exactly that.
    private static float RollPosition(float timeMs) => timeMs * RollUnitsPerSecond / MillisecondsPerSecond;

    private void ShowLettersButton()
    {
        settingsManager ??= SettingsManager.Instance;
        if (settingsManager is null || settingsManager.IsDestroyed)
        {
            return;
        }
        if (settingsManager.autoPlay is not null)
        {
            settingsManager.autoPlay.sceneObject.SetActive(false);
        }
        if (settingsManager.eyeball is not null)
        {
            settingsManager.eyeball.sceneObject.SetActive(true);
            if (keyboardLayout is not null)
            {
                settingsManager.eyeball.onClick.AddListener(keyboardLayout.ToggleLetters);
            }
        }
    }

    private void ApplySafeArea()
    {
        if (!Screen.isMobilePlatform)
        {
            RevertSafeArea();
            return;
        }
        var safe = Screen.safeArea;
        lastSafeArea = safe;
        var ws = (float)Screen.width;
        if (navBar is not null)
        {
            navBar.anchorMin = new Vector2(safe.x / ws, 1f);
            navBar.anchorMax = new Vector2((safe.x + safe.width) / ws, 1f);
        }
        if (staff is not null)
        {
            // The staff ends at the safe area's right edge as the bar above and the keys below do.
            staff.anchorMin = new Vector2(safe.x / ws, 0.5f);
            staff.anchorMax = new Vector2((safe.x + safe.width) / ws, 1f);
        }
    }

    private void RevertSafeArea()
    {
        if (staff is not null)
        {
            staff.anchorMin = new Vector2(0f, 0.5f);
            staff.anchorMax = new Vector2(1f, 1f);
        }
        if (navBar is not null)
        {
            navBar.anchorMin = new Vector2(0f, 1f);
            navBar.anchorMax = new Vector2(1f, 1f);
        }
    }
}
