using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// The guide shows no card while it waits for a key; this hint fills that gap, pointing at one key for
/// exactly as long as the guide waits, and finds that key once the keyboard has built it.
/// </summary>
public sealed class TutorialKeyHint : Behaviour
{
    public SimpleTutorial? tutorial;
    public SceneObject? hint;
    public TutorialPointer? keyPointer;
    public SceneObject? keyboardParent;

    /// <summary>The name of the key pointed at (the first one of that name).</summary>
    public string keyName = "E";

    protected override void Update()
    {
        if (hint is null)
        {
            return;
        }
        var show = tutorial is not null && tutorial.WaitingForPianoKey;
        if (show && keyPointer is not null && keyPointer.target is null)
        {
            keyPointer.target = FindKey();
        }
        if (hint.activeSelf != show)
        {
            hint.SetActive(show);
        }
    }

    private RectTransform? FindKey()
    {
        if (keyboardParent is null)
        {
            return null;
        }
        var parent = keyboardParent.transform;
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.sceneObject.name == keyName && child.sceneObject.activeInHierarchy)
            {
                return child as RectTransform;
            }
        }
        return null;
    }
}
