using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>Shows the play shape while the play toggle is on (narration stopped) and the pause shape while it is off.</summary>
internal sealed class PlayToggleIcon : Behaviour
{
    public Toggle? toggle;

    public StoryIcon? icon;

    protected override void LateUpdate()
    {
        if (toggle is null || icon is null)
        {
            return;
        }
        var wanted = toggle.isOn ? StoryIconShape.Play : StoryIconShape.Pause;
        if (icon.shape != wanted)
        {
            icon.shape = wanted;
            icon.SetVerticesDirty();
        }
    }
}
