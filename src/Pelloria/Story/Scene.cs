using System.Numerics;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Content;
using Pelloria.Engine.Input;
using Pelloria.Engine.Routines;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>
/// The storybook's controller: reads the alignment files, shows one page at a time, turns pages by
/// buttons and sideways swipes, swaps illustrations, and narrates the page with the spoken word marked.
/// </summary>
public sealed partial class Scene : Behaviour
{
    private const string PageContainerPath = Scenes.StoryPaths.InStory.PageText;
    private const string PageNumberPath = Scenes.StoryPaths.InStory.PageNumber;

    /// <summary>Narration Settings: one alignment file per page, in page order; an entry may be empty.</summary>
    public List<TextAsset?> alignmentJsons = [];

    /// <summary>One per alignment file, by page; null for a page whose file is missing or unreadable.</summary>
    public List<Transcript?> transcripts = [];

    public AudioSource? source;

    /// <summary>Plays the page-turn sound beside the narration, which has the other source.</summary>
    public AudioSource? pageTurnSound;

    /// <summary>How much further in from the top-right corner the settings' buttons sit on these pages.</summary>
    public System.Numerics.Vector2 cornerButtonsInset;

    public List<SceneObject> pageObjects = [];

    public int currentPageIndex;

    public TextLabel? currentTextComponent;

    public TextLabel? currentHighlightComponent;

    public TextLabel? pageNumber;

    public SceneObject? currentIllustration;

    public SceneObject? currentAnimation;

    public Routine? narrationRoutine;

    public bool bNarration;

    public SceneObject? prevPageButton;

    public SceneObject? nextPageButton;

    public SceneObject? playToggle;

    /// <summary>Shown on the last page in the place of the hidden next button; it leaves the story.</summary>
    public SceneObject? endButton;

    /// <summary>Shortest swipe that turns a page, in screen pixels.</summary>
    public float minSwipeDistance = 50f;

    public Vector2 startTouchPosition;

    public Vector2 endTouchPosition;

    public ScrollRect? scrollView;

    public int[] imageChangePages = [1, 2, 3, 5, 6, 9, 10, 11, 12, 13, 15, 17, 18, 20, 21, 22, 23, 24];

    public int oldIndex;

    public bool bScrolling;

    [NotCopied]
    private Vector2 _mouseDownPosition;

    [NotCopied]
    private bool _mouseDown;

    protected override void Awake()
    {
        ReadAlignmentFiles();
        var container = transform.Find(PageContainerPath);
        pageNumber = transform.Find(PageNumberPath)?.sceneObject.GetComponent<TextLabel>();
        if (container is null)
        {
            Engine.Diagnostics.Log.Error("The page container {0} is missing; the story has no pages.", PageContainerPath);
        }
        else
        {
            for (var i = 0; i < container.childCount; i++)
            {
                var page = container.GetChild(i).sceneObject;
                pageObjects.Add(page);
                page.SetActive(false);
            }
        }
        if (pageObjects.Count == 0)
        {
            Engine.Diagnostics.Log.Error("No pages found!");
        }
        else
        {
            pageObjects[currentPageIndex].SetActive(true);
            BindCurrentPage();
        }
        UpdatePageNumber();
        UpdateIllustration();
        UpdateAudio();
    }

    protected override void Start()
    {
        // The gear mirrors the home button, inside the picture's top-right corner.
        SettingsManager.Instance?.PlaceCornerButtons(cornerButtonsInset.X, cornerButtonsInset.Y);
        if (Autoplay())
        {
            StartCoroutine(DelayMe(StartNarration, 2f));
        }
    }

    protected override void Update()
    {
        prevPageButton?.SetActive(currentPageIndex > 0);
        // A fixed page number, as the book was made for 24 pages; longer books turn on by swipes.
        nextPageButton?.SetActive(currentPageIndex <= 22);
        // Without it, a child who turns pages by the buttons would be stuck on the last page.
        endButton?.SetActive(currentPageIndex > 22 && currentPageIndex >= pageObjects.Count - 1);
        if (GameInput.touchCount > 0)
        {
            var touch = GameInput.GetTouch(0);
            if (touch.phase == TouchPhase.Began)
            {
                startTouchPosition = touch.position;
            }
            else if (touch.phase == TouchPhase.Ended)
            {
                endTouchPosition = touch.position;
                ProcessSwipe();
            }
        }
        ProcessMouseSwipe();
        StepScrollOncePerFrame();
        StepTappedWord();
    }

    /// <summary>On the desktop the mouse is no touch; a drag with it swipes the same way.</summary>
    private void ProcessMouseSwipe()
    {
        var input = sceneObject.World?.Input;
        if (input is null)
        {
            return;
        }
        var events = input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.PointerId != 0)
            {
                continue;
            }
            // Events carry top-left positions; touches and swipes use bottom-left ones.
            var position = new Vector2(e.Position.X, Engine.Platform.Screen.height - e.Position.Y);
            if (e.Kind == InputEventKind.PointerDown)
            {
                _mouseDown = true;
                _mouseDownPosition = position;
            }
            else if (e.Kind == InputEventKind.PointerUp && _mouseDown)
            {
                _mouseDown = false;
                startTouchPosition = _mouseDownPosition;
                endTouchPosition = position;
                ProcessSwipe();
            }
            else if (e.Kind == InputEventKind.PointerCancel)
            {
                _mouseDown = false;
            }
        }
    }

    private static bool Autoplay() => global::SettingsManager.Instance?.GetAutoplay() == true;

    private static IEnumerator<object?> DelayMe(Action? action, float time)
    {
        yield return new WaitSeconds(time);
        action?.Invoke();
    }

    /// <summary>Red, green and blue drawn uniformly from 0 to 1; alpha 0.</summary>
    public Engine.Mathematics.Color GetRandomColor() =>
        new(Random.Shared.NextSingle(), Random.Shared.NextSingle(), Random.Shared.NextSingle(), 0f);
}
