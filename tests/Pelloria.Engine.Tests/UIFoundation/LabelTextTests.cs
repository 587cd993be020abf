using System.Numerics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

namespace Pelloria.Engine.Tests.UIFoundation;

/// <summary>A label's text: set from characters, marked words, and a title too wide for its box.</summary>
public sealed class LabelTextTests
{
    [Fact]
    public void A_text_set_from_characters_lays_out_and_reads_back_as_the_same_text_and_a_string_set_after_it_wins()
    {
        TextLabel label = null!;
        using var host = FoundationHost.Build(canvas =>
        {
            var obj = new SceneObject("Text", new RectTransform(), canvas);
            ((RectTransform)obj.transform).sizeDelta = new Vector2(800, 200);
            label = obj.AddComponent<TextLabel>();
            label.text = "Hi there, Bye now";
        });
        host.Step(0.02f);
        var buffer = "Hi there, <mark=#FFFF0055>Bye</mark> now and some room to spare".ToCharArray();

        host.Do(() =>
        {
            label.SetText(buffer.AsSpan(0, 40));
            label.ForceMeshUpdate();
        });
        // The label keeps its own copy: changing the caller's buffer changes nothing.
        buffer[10] = 'X';

        Assert.Equal(1, label.textInfo.markCount);
        Assert.Equal(10, label.textInfo.markInfo[0].firstCharacterIndex);
        Assert.Equal("Hi there, <mark=#FFFF0055>Bye</mark> now", label.text);

        host.Do(() =>
        {
            label.SetText("Bye".AsSpan());
            label.text = "Hi there, Bye now";
            label.ForceMeshUpdate();
        });
        Assert.Equal(0, label.textInfo.markCount);
        Assert.Equal("Hi there, Bye now", label.text);
        Assert.Equal(17, label.textInfo.characterCount);
    }

    [Fact]
    public void A_marked_word_gets_a_band_over_exactly_its_characters_and_alpha_changes_need_no_new_layout()
    {
        TextLabel label = null!;
        using var host = FoundationHost.Build(canvas =>
        {
            var obj = new SceneObject("Text", new RectTransform(), canvas);
            ((RectTransform)obj.transform).sizeDelta = new Vector2(800, 200);
            label = obj.AddComponent<TextLabel>();
            label.text = "Hi there, <mark=#FFFF0055>Bye</mark> now";
        });
        host.Step(0.02f);

        var info = label.textInfo;
        Assert.Equal(1, info.markCount);
        Assert.Equal(10, info.markInfo[0].firstCharacterIndex);
        Assert.Equal(12, info.markInfo[0].lastCharacterIndex);
        var band = info.markInfo[0].rect;
        Assert.True(band.xMin <= info.characterInfo[10].bottomLeft.X + 0.01f);
        Assert.True(band.xMax >= info.characterInfo[12].topRight.X - 0.01f);
        Assert.True(band.xMin > info.characterInfo[9].bottomLeft.X);

        var batches = host.Runtime.DrawList.Batches;
        Assert.Contains(batches.ToArray(), b => ReferenceEquals(b.Texture, Texture.White));

        var layoutVersion = info.LayoutVersion;
        var rebuilds = label.MeshRebuildCount;
        host.Do(() =>
        {
            var mesh = info.meshInfo[0];
            for (var i = 0; i < mesh.vertexCount; i++)
            {
                mesh.colors32[i].a = 10;
            }
            label.UpdateVertexData();
        });
        host.Step(0.02f);
        Assert.Equal(layoutVersion, info.LayoutVersion);
        Assert.Equal(rebuilds + 1, label.MeshRebuildCount);

        host.Step(0.02f);
        Assert.Equal(rebuilds + 1, label.MeshRebuildCount);
    }

    [Theory]
    [InlineData("My Song", "My Song")]
    [InlineData("The very long song about a cat who sang all night on the roof", null)]
    [InlineData("Lullaby for the little owl \U0001F989\U0001F989\U0001F989\U0001F989\U0001F989\U0001F989\U0001F989", null)]
    public void A_one_line_label_too_wide_for_its_box_shows_a_shortened_text_ending_in_an_ellipsis_and_keeps_its_text(string title, string? shown)
    {
        TextLabel label = null!;
        using var host = FoundationHost.Build(canvas =>
        {
            var obj = new SceneObject("Title", new RectTransform(), canvas.transform);
            ((RectTransform)obj.transform).sizeDelta = new Vector2(400, 60);
            label = obj.AddComponent<TextLabel>();
            label.fontSize = 40;
            label.enableWordWrapping = false;
            label.richText = false;
            label.overflowEllipsis = true;
            label.text = title;
        });
        host.Step(0.02f);

        var info = label.textInfo;
        var drawn = new string([.. info.characterInfo.Take(info.characterCount).Select(c => c.character)]);
        Assert.Equal(title, label.text);
        Assert.Equal(1, info.lineCount);
        Assert.True(info.preferredWidth <= 400.5f, $"drawn {info.preferredWidth} wide in a box of 400");
        if (shown is not null)
        {
            Assert.Equal(shown, drawn);
            return;
        }
        Assert.EndsWith("\u2026", drawn);
        var kept = drawn[..^1];
        Assert.StartsWith(kept, title);
        Assert.True(kept.Length > 5, $"only '{kept}' of the title is shown");
        Assert.False(char.IsHighSurrogate(kept[^1]), "a character is cut in half");
    }
}
