using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Start;

/// <summary>
/// The start menu's controller: its two entries, the end group shown once after the story, and the
/// menu's safe-area containers.
/// </summary>
public sealed class Scene : Behaviour
{
    /// <summary>The end group; inactive as built, only ever activated here.</summary>
    public CanvasGroup? end;

#pragma warning disable CA2211 // One flag for the whole run, set by the story and cleared here.
    /// <summary>The story has just been left: set by the story's exit, read and cleared by the menu.</summary>
    public static bool bEnding;
#pragma warning restore CA2211

    private Rect lastSafeArea;
    private readonly List<RectTransform> safeAreaContainers = [];

    /// <summary>The containers gathered at start-up, in the order found.</summary>
    public IReadOnlyList<RectTransform> SafeAreaContainers => safeAreaContainers;

    protected override void Start()
    {
        ProcessChildren(transform);
        if (bEnding)
        {
            if (end is null)
            {
                Log.Warning("The menu's end group has not been assigned in the scene editor.");
            }
            else
            {
                end.sceneObject.SetActive(true);
            }
            bEnding = false;
        }
        ApplySafeArea();
    }

    // The safe area moves when the device turns or the window is resized; fit again then.
    protected override void Update()
    {
        if (Screen.isMobilePlatform && Screen.safeArea != lastSafeArea)
        {
            ApplySafeArea();
        }
    }

    public void StoryStart() => SceneManager.LoadScene(SceneName.Story);

    public void PianoStart() => SceneManager.LoadScene(SceneName.SongBook);

    private void ProcessChildren(Transform parent)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.sceneObject.name == Scenes.StartPaths.Name.SafeAreaContainer && child is RectTransform rect)
            {
                Log.Info("Found a SafeAreaContainer: {0}", child.sceneObject.name);
                safeAreaContainers.Add(rect);
            }
            ProcessChildren(child);
        }
    }

    private void ApplySafeArea()
    {
        if (!Screen.isMobilePlatform)
        {
            RevertSafeArea();
            return;
        }
        var area = Screen.safeArea;
        lastSafeArea = area;
        float w = Screen.width;
        float h = Screen.height;
        var min = new System.Numerics.Vector2(area.x / w, area.y / h);
        var max = new System.Numerics.Vector2((area.x + area.width) / w, (area.y + area.height) / h);
        foreach (var container in safeAreaContainers)
        {
            container.anchorMin = min;
            container.anchorMax = max;
        }
    }

    private void RevertSafeArea()
    {
        foreach (var container in safeAreaContainers)
        {
            container.anchorMin = System.Numerics.Vector2.Zero;
            container.anchorMax = System.Numerics.Vector2.One;
        }
    }
}
