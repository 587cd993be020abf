using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UIFoundation;

public sealed class AtlasGrowthTests
{
    [Fact]
    public void Bold_glyphs_keep_their_atlas_pixels_when_another_label_grows_the_bold_atlas()
    {
        TextLabel first = null!;
        RectTransform canvas = null!;
        using var host = FoundationHost.Build(c =>
        {
            canvas = c;
            var obj = new SceneObject("First", new RectTransform(), canvas);
            ((RectTransform)obj.transform).sizeDelta = new Vector2(800, 200);
            first = obj.AddComponent<TextLabel>();
            first.text = "<b>Bold</b>";
        });
        host.Step(0.02f);
        var bold = first.textInfo.meshInfo[1];
        var pixelBefore = bold.uiVertices[0].uv0 * new Vector2(bold.texture.Width, bold.texture.Height);
        var sizeBefore = (bold.texture.Width, bold.texture.Height);

        host.Do(() =>
        {
            var obj = new SceneObject("Second", new RectTransform(), canvas);
            ((RectTransform)obj.transform).sizeDelta = new Vector2(1900, 1000);
            var second = obj.AddComponent<TextLabel>();
            second.fontSize = 160;
            second.text = "<b>ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz 0123456789</b>";
        });
        host.Step(0.02f);
        host.Step(0.02f);

        Assert.NotEqual(sizeBefore, (bold.texture.Width, bold.texture.Height));
        var drawn = first.textInfo.meshInfo[1].uiVertices[0].uv0 * new Vector2(bold.texture.Width, bold.texture.Height);
        Assert.Equal(pixelBefore.X, drawn.X, 2);
        Assert.Equal(pixelBefore.Y, drawn.Y, 2);
    }
}
