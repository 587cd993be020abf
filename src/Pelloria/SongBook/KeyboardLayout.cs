using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Scenes;
using Screen = Pelloria.Engine.Platform.Screen;

/// <summary>
/// The on-screen piano: two octaves of white keys from middle C and the black keys between them, copied
/// from the container's two template keys, coloured with the note palette, labelled, and laid out
/// across the container's width.
/// </summary>
public sealed class KeyboardLayout : Behaviour
{
    public const int TotalKeys = 15;

    private const int Horizontal = 0;
    private const int Vertical = 1;

    public SceneObject? whiteKeyTemplate;
    public SceneObject? blackKeyTemplate;
    public List<SceneObject> whiteKeys = [];
    public List<SceneObject> blackKeys = [];

    [NotCopied]
    private RectTransform? containerRect;

    private Rect lastSafeArea = new(0, 0, 0, 0);
    private bool bLoaded;
    private float startingPos;

    private readonly string[] noteNames = ["C", "D", "E", "F", "G", "A", "B"];
    private readonly string[] blackNoteNames = ["", "Cs", "Ds", "", "Fs", "Gs", "As"];
    private readonly string[] blackNoteLabels = ["", "C#\nDb", "D#\nEb", "", "F#\nGb", "G#\nAb", "A#\nBb"];
    private readonly int[] whiteKeyIds = KeySet.White.ToArray();
    private readonly int[] blackKeyIds = KeySet.Black.ToArray();

    [NotCopied]
    private List<Color> colorList = [];

    public float blackScaleX = 0.65f;
    public float blackScaleY = 0.6f;
    public int margins = 5;
    public int gutter = 10;

    /// <summary>Colour of the white keys' letters; the scene sets one that reads on every note colour.</summary>
    public Color letterColor = Color.White;

    private bool bEyeball = true;

    [NotCopied]
    private readonly KeyGlide _glide = new();

    /// <summary>Which key each pointer holds, shared by all keys of this keyboard.</summary>
    public KeyGlide Glide => _glide;

    /// <summary>True while the key labels are shown.</summary>
    public bool LettersShown => bEyeball;

    internal bool IsLoaded => bLoaded;

    internal Rect LastSafeArea => lastSafeArea;

    /// <summary>Six hexadecimal digits RRGGBB to an opaque colour; opaque white (with a warning) when unreadable.</summary>
    public static Color HexToColor(string hex) => Palette.HexToColor(hex);

    protected override void Awake()
    {
        containerRect = transform as RectTransform;
        colorList = [];
        foreach (var hex in Palette.NoteHex)
        {
            colorList.Add(HexToColor(hex));
        }
        InitializeKeys();
        AlignInitialKeys();
    }

    protected override void Start()
    {
        CreateWhiteKeys();
        CreateBlackKeys();
        bLoaded = true;
        ResizeKeys();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (bLoaded)
        {
            ResizeKeys();
        }
    }

    /// <summary>Shows or hides every key's letter label.</summary>
    public void ToggleLetters()
    {
        bEyeball = !bEyeball;
        // The templates are also the first entries of the key lists, so they are set twice; that is intended.
        SetLabelShown(whiteKeyTemplate);
        SetLabelShown(blackKeyTemplate);
        for (var i = 0; i < blackKeys.Count; i++)
        {
            SetLabelShown(blackKeys[i]);
        }
        for (var i = 0; i < whiteKeys.Count; i++)
        {
            SetLabelShown(whiteKeys[i]);
        }
        Log.Info("toggle");
    }

    /// <summary>Fits the container to the safe area and lays all keys out across its width.</summary>
    public void ResizeKeys()
    {
        ApplySafeArea();
        if (containerRect is null || whiteKeyTemplate is null)
        {
            return;
        }
        var w = Math.Max(0, KeyWidth(containerRect.Size.X, (14 * margins) + gutter));
        var h = Rect(whiteKeyTemplate).Size.Y;
        startingPos = gutter;
        for (var j = 0; j < whiteKeys.Count; j++)
        {
            var rt = Rect(whiteKeys[j]);
            SetX(rt, startingPos + ((w + margins) * j));
            SetSize(rt, w, h);
        }
        var next = 0;
        for (var p = 1; p < TotalKeys && next < blackKeys.Count; p++)
        {
            if (blackNoteNames[p % 7].Length == 0)
            {
                continue;
            }
            var rt = Rect(blackKeys[next++]);
            SetX(rt, startingPos + ((w + margins) * p) - (blackScaleX * w * 0.5f));
            SetSize(rt, blackScaleX * w, h * blackScaleY);
        }
    }

    // Integer divisions on purpose: the key width is a whole number of units. The provisional width
    // before the keys exist keeps room for two gutters, the final layout for one.
    private static int KeyWidth(float containerWidth, int reserved) => ((int)containerWidth / TotalKeys) - (reserved / TotalKeys);

    private void InitializeKeys()
    {
        if (containerRect is null || containerRect.childCount < 2)
        {
            return;
        }
        var canvas = GetComponentInParent<Canvas>();
        var width = containerRect.Size.X * (canvas?.scaleFactor ?? 1f);
        // Before the first layout the container can have no width yet; a key is never narrower than nothing.
        var w0 = Math.Max(0, KeyWidth(width, (14 * margins) + (2 * gutter)));
        whiteKeyTemplate = containerRect.GetChild(0).sceneObject;
        blackKeyTemplate = containerRect.GetChild(1).sceneObject;
        var white = Rect(whiteKeyTemplate);
        var h = white.Size.Y;
        SetSize(white, w0, h);
        var image = whiteKeyTemplate.GetComponent<Image>();
        if (image is not null)
        {
            image.color = colorList[0];
        }
        SetSize(Rect(blackKeyTemplate), blackScaleX * w0, h * blackScaleY);
        whiteKeys.Add(whiteKeyTemplate);
        blackKeys.Add(blackKeyTemplate);
    }

    private void AlignInitialKeys()
    {
        if (whiteKeyTemplate is null || blackKeyTemplate is null)
        {
            return;
        }
        startingPos = gutter;
        var white = Rect(whiteKeyTemplate);
        var black = Rect(blackKeyTemplate);
        SetX(white, startingPos);
        SetX(black, startingPos + white.Size.X - (black.Size.X * 0.5f));
        SetKeyId(whiteKeyTemplate, whiteKeyIds[0]);
        SetKeyId(blackKeyTemplate, blackKeyIds[1]);
    }

    private void CreateWhiteKeys()
    {
        if (whiteKeyTemplate is null || containerRect is null)
        {
            return;
        }
        for (var p = 1; p < TotalKeys; p++)
        {
            var copy = Instantiate(whiteKeyTemplate, containerRect);
            PositionKey(copy, p, whiteKeyIds[p], noteNames[p % 7]);
            var image = copy.GetComponent<Image>();
            if (image is not null)
            {
                image.color = colorList[p % 7];
            }
            whiteKeys.Add(copy);
        }
    }

    private void PositionKey(SceneObject key, int index, int keyId, string note)
    {
        var rt = Rect(key);
        SetX(rt, startingPos + ((rt.Size.X + margins) * index));
        key.name = note;
        SetLabel(key, 1, note ?? string.Empty, letterColor);
        if (whiteKeyTemplate is not null)
        {
            SetLabelColor(whiteKeyTemplate, 1, letterColor);
        }
        SetKeyId(key, keyId);
    }

    // Black keys come after the white ones so that they are drawn over them.
    private void SetBlackKeyOrder() => blackKeyTemplate?.transform.SetAsLastSibling();

    private void CreateBlackKeys()
    {
        if (blackKeyTemplate is null || whiteKeyTemplate is null || containerRect is null)
        {
            return;
        }
        SetBlackKeyOrder();
        var whiteWidth = Rect(whiteKeyTemplate).Size.X;
        for (var p = 2; p < TotalKeys; p++)
        {
            var name = blackNoteNames[p % 7];
            if (name.Length == 0)
            {
                continue;
            }
            var copy = Instantiate(blackKeyTemplate, containerRect);
            var rt = Rect(copy);
            SetX(rt, startingPos + ((whiteWidth + margins) * p) - (rt.Size.X * 0.5f));
            copy.name = name;
            SetLabel(copy, 0, blackNoteLabels[p % 7], null);
            SetKeyId(copy, blackKeyIds[p]);
            blackKeys.Add(copy);
        }
    }

    private void ApplySafeArea()
    {
        if (containerRect is null)
        {
            return;
        }
        if (!Screen.isMobilePlatform)
        {
            RevertSafeArea();
            return;
        }
        var safe = Screen.safeArea;
        lastSafeArea = safe;
        var ws = (float)Screen.width;
        var hs = (float)Screen.height;
        containerRect.anchorMin = new Vector2(safe.x / ws, 2f * safe.y / hs);
        containerRect.anchorMax = new Vector2((safe.x + safe.width) / ws, 0.7f);
    }

    private void RevertSafeArea()
    {
        containerRect!.anchorMin = Vector2.Zero;
        containerRect.anchorMax = new Vector2(1f, 0.7f);
    }

    private void SetLabelShown(SceneObject? key)
    {
        var text = key?.transform.Find(SongBookPaths.Name.Text);
        text?.sceneObject.SetActive(bEyeball);
    }

    private static void SetLabel(SceneObject key, int childIndex, string text, Color? color)
    {
        if (key.transform.childCount <= childIndex)
        {
            return;
        }
        var label = key.transform.GetChild(childIndex).sceneObject.GetComponent<TextLabel>();
        if (label is null)
        {
            return;
        }
        label.text = text;
        if (color is { } c)
        {
            label.color = c;
        }
    }

    private static void SetLabelColor(SceneObject key, int childIndex, Color color)
    {
        if (key.transform.childCount <= childIndex)
        {
            return;
        }
        var label = key.transform.GetChild(childIndex).sceneObject.GetComponent<TextLabel>();
        if (label is not null)
        {
            label.color = color;
        }
    }

    private static void SetKeyId(SceneObject key, int keyId)
    {
        var script = key.GetComponent<PianoKeyScript>();
        if (script is not null)
        {
            script.keyID = keyId;
        }
    }

    private static RectTransform Rect(SceneObject key) => (RectTransform)key.transform;

    private static void SetX(RectTransform rt, float x) => rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);

    private static void SetSize(RectTransform rt, float width, float height)
    {
        rt.SetSizeWithCurrentAnchors(Horizontal, width);
        rt.SetSizeWithCurrentAnchors(Vertical, height);
    }
}
