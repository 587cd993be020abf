using System.Numerics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;
using Pelloria.Story;

namespace Pelloria.Scenes;

/// <summary>The story's round buttons: a coloured disc with a soft shadow and a white shape on it.</summary>
internal static class StoryButtons
{
    public static RectTransform Round(string name, Transform parent, Color color, StoryIconShape shape)
    {
        var rt = Disc(name, parent, color, out var disc);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = disc;
        Icon(rt, shape);
        return rt;
    }

    /// <summary>The play toggle: on while narration is stopped, showing play; off while it runs, showing pause.</summary>
    public static RectTransform RoundToggle(string name, Transform parent, Color color)
    {
        var rt = Disc(name, parent, color, out var disc);
        var toggle = rt.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = disc;
        toggle.isOn = true;
        var icon = Icon(rt, StoryIconShape.Play);
        rt.sceneObject.AddComponent(new PlayToggleIcon { toggle = toggle, icon = icon });
        return rt;
    }

    /// <summary>A small disc with a shape that shows something and takes no presses.</summary>
    public static RectTransform Badge(string name, Transform parent, Color color, StoryIconShape shape)
    {
        var rt = Disc(name, parent, color, out var disc);
        disc.raycastTarget = false;
        Icon(rt, shape);
        return rt;
    }

    /// <summary>A pale disc that keeps a button's place in the row while the button is hidden.</summary>
    public static RectTransform EmptySlot(string name, Transform parent)
    {
        var rt = Ui.Node(name, parent);
        rt.Fill(StoryLook.ButtonPlace, 1000f).raycastTarget = false;
        return rt;
    }

    private static RectTransform Disc(string name, Transform parent, Color color, out Image disc)
    {
        var rt = Ui.Node(name, parent);
        disc = rt.Fill(color, 1000f);
        disc.SoftShadow(4, 0.22f);
        return rt;
    }

    private static StoryIcon Icon(RectTransform button, StoryIconShape shape)
    {
        var rt = Ui.Node("Icon", button);
        rt.anchorMin = new Vector2(0.28f, 0.28f);
        rt.anchorMax = new Vector2(0.72f, 0.72f);
        rt.sizeDelta = Vector2.Zero;
        return rt.sceneObject.AddComponent(new StoryIcon { shape = shape });
    }
}
