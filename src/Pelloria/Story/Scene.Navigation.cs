using System.Globalization;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Content;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>Pages: binding, turning, swipes, the page number, illustrations and clips.</summary>
public sealed partial class Scene
{
    private const string HighlightPath = Scenes.StoryPaths.InPage.Highlight;

    // The narration clip loaded for the page shown, let go of when the page or the scene changes.
    private string? _narrationPath;

    // The end title is the reward for a story read to its end: a child who leaves on page 3 is not told
    // "The End".
    private bool _lastPageShown;

    // The page-turn sound's ripple is at its brightest for some 0.4 s; narration after a turn waits that
    // long, so the first word is not spoken into it.
    private const float PageTurnLeadSeconds = 0.4f;

    // Game time of the last page turn that sounded.
    private double _pageTurnedAt = double.NegativeInfinity;

    /// <summary>Turns to the next page, or leaves the story after the last one.</summary>
    public void NextPage()
    {
        StopNarration(false);
        if (currentPageIndex >= pageObjects.Count - 1)
        {
            ExitScene();
            return;
        }
        TurnTo(currentPageIndex + 1);
    }

    /// <summary>Turns to the previous page; nothing on the first.</summary>
    public void PreviousPage()
    {
        StopNarration(false);
        if (currentPageIndex <= 0)
        {
            return;
        }
        TurnTo(currentPageIndex - 1);
    }

    /// <summary>Leaves for the start menu, which then shows its end title once if the last page was reached.</summary>
    public void ExitScene()
    {
        if (_lastPageShown || currentPageIndex >= pageObjects.Count - 1)
        {
            Pelloria.Start.Scene.bEnding = true;
        }
        SceneManager.LoadScene(SceneName.Start);
    }

    private void TurnTo(int index)
    {
        if (pageTurnSound is { clip: { } turn })
        {
            pageTurnSound.PlayOneShot(turn);
            _pageTurnedAt = Time.timeAsDouble;
        }
        pageObjects[currentPageIndex].SetActive(false);
        currentPageIndex = index;
        _lastPageShown |= currentPageIndex == pageObjects.Count - 1;
        pageObjects[currentPageIndex].SetActive(true);
        BindCurrentPage();
        UpdatePageNumber();
        UpdateIllustration();
        UpdateAudio();
        resetForPage();
        if (Autoplay())
        {
            StartNarration();
        }
    }

    private void BindCurrentPage()
    {
        var page = pageObjects[currentPageIndex].transform;
        currentHighlightComponent = page.Find(HighlightPath)?.sceneObject.GetComponent<TextLabel>();
        currentTextComponent = currentHighlightComponent?.transform.Find(Scenes.StoryPaths.Name.Text)?.sceneObject.GetComponent<TextLabel>();
        scrollView = page.Find(Scenes.StoryPaths.Name.ScrollView)?.sceneObject.GetComponent<ScrollRect>();
        if (currentHighlightComponent is null || currentTextComponent is null || scrollView is null)
        {
            Log.Warning("Page {0} lacks its scroll view or text labels ({1}, with a child \"Text\"); it cannot be narrated.", currentPageIndex + 1, HighlightPath);
        }
    }

    private void ProcessSwipe()
    {
        var d = endTouchPosition - startTouchPosition;
        if (d.Length() < minSwipeDistance)
        {
            return;
        }
        if (MathF.Abs(d.X) <= MathF.Abs(d.Y))
        {
            return;
        }
        if (d.X > 0f)
        {
            Log.Info("Swipe Right detected");
            PreviousPage();
        }
        else
        {
            Log.Info("Swipe Left detected");
            NextPage();
        }
    }

    private int GetCurrentImageIndex(int currentPage)
    {
        var result = 0;
        for (var k = 0; k < imageChangePages.Length; k++)
        {
            if (imageChangePages[k] > currentPage)
            {
                break;
            }
            result = k;
        }
        return result;
    }

    private void UpdatePageNumber()
    {
        if (pageNumber is not null)
        {
            pageNumber.text = (currentPageIndex + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void UpdateIllustration()
    {
        var n = GetCurrentImageIndex(currentPageIndex + 1) + 1;
        if (n == oldIndex)
        {
            return;
        }
        var previous = oldIndex;
        oldIndex = n;
        if (currentIllustration is not null)
        {
            Destroy(currentIllustration);
            currentIllustration = null;
        }
        if (currentAnimation is not null)
        {
            Destroy(currentAnimation);
            currentAnimation = null;
        }
        if (previous > 0)
        {
            // A picture set decodes to some 30 MB; kept for every page seen, the book would hold 400 MB.
            Resources.UnloadUnder(string.Format(CultureInfo.InvariantCulture, "Illustrations/Parallax_{0}", previous));
            Resources.UnloadUnder(string.Format(CultureInfo.InvariantCulture, "Spines/{0}", previous));
        }
        currentIllustration = CopyTemplate(string.Format(CultureInfo.InvariantCulture, "Illustrations/Parallax_{0}", n), Scenes.StoryPaths.Name.Illustrations, "illustration");
        currentAnimation = CopyTemplate(string.Format(CultureInfo.InvariantCulture, "Spines/{0}", n), Scenes.StoryPaths.Name.Spines, "animation");
    }

    // Leaving the story lets go of the picture set last shown too, so that the menu and the song book
    // do not carry some 30 MB of it.
    protected override void OnDestroy()
    {
        if (oldIndex > 0)
        {
            Resources.UnloadUnder(string.Format(CultureInfo.InvariantCulture, "Illustrations/Parallax_{0}", oldIndex));
            Resources.UnloadUnder(string.Format(CultureInfo.InvariantCulture, "Spines/{0}", oldIndex));
        }
        if (_narrationPath is not null)
        {
            Resources.UnloadUnder(_narrationPath);
            _narrationPath = null;
        }
    }

    private SceneObject? CopyTemplate(string path, string parentName, string kind)
    {
        var template = Resources.Load<SceneObject>(path);
        if (template is null)
        {
            Log.Warning("No {0} template found at path: {1}", kind, path);
            return null;
        }
        var parent = transform.Find(parentName);
        if (parent is null)
        {
            Log.Warning("The {0} parent \"{1}\" is missing; the {0} is placed under the story itself.", kind, parentName);
            parent = transform;
        }
        return Instantiate(template, parent);
    }

    private void UpdateAudio()
    {
        var path = string.Format(CultureInfo.InvariantCulture, "VO/Page{0}", currentPageIndex + 1);
        // A page's narration decodes to a megabyte or more; kept for every page heard, the cache would
        // grow with each page read and outlive the story. The source holds the clip while it is in use.
        if (_narrationPath is not null && _narrationPath != path)
        {
            Resources.UnloadUnder(_narrationPath);
        }
        _narrationPath = path;
        var clip = Resources.Load<AudioClip>(path);
        if (clip is null)
        {
            Log.Warning("Audio clip not found at path: {0}", path);
            return;
        }
        if (source is not null)
        {
            source.clip = clip;
        }
    }
}
