using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Tests.Text;
using Pelloria.Engine.UI;
using Pelloria.Engine.UI.Events;

namespace Pelloria.Engine.Tests.UIFoundation;

public sealed class UIFoundationTests
{
    private sealed class Box : Graphic;

    /// <summary>
    /// Logs pointer events as name, event and pointer id, such as "C down 1", so one list
    /// comparison checks receiver, order and finger together.
    /// </summary>
    private sealed class Presses : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Journal = [];

        public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{name} down {eventData.pointerId}");

        public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{name} up {eventData.pointerId}");

        public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{name} click {eventData.pointerId}");
    }


    private static HeadlessHost Host(Action<RectTransform> build) =>
        new(new HostOptions { StartScene = "Main" }, w => TestFonts.WithDefaultFont(w).Scenes.Register("Main", _ =>
        {
            var canvasObject = new SceneObject("Canvas", new RectTransform(), null);
            canvasObject.AddComponent<Canvas>();
            build((RectTransform)canvasObject.transform);
        }));

    /// <summary>
    /// Builds a 100 × 300 key with its lower-left corner at (x, 0) in the parent. Box makes it
    /// hittable and Presses receives the events; keys at x 0 and 100 touch without overlapping.
    /// </summary>
    private static (SceneObject Obj, Presses Presses) Key(string name, RectTransform parent, float x)
    {
        var obj = new SceneObject(name, new RectTransform(), parent);
        var rt = (RectTransform)obj.transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, 0);
        rt.sizeDelta = new Vector2(100, 300);
        obj.AddComponent<Box>();
        return (obj, obj.AddComponent<Presses>());
    }

    [Fact]
    public void Two_fingers_hold_two_keys_and_each_release_goes_to_its_own_key_wherever_it_happens()
    {
        Presses c = null!;
        Presses d = null!;
        using var host = Host(canvas =>
        {
            c = Key("C", canvas, 0).Presses;
            d = Key("D", canvas, 100).Presses;
        });
        host.Step(0.02f);

        // Screen y is measured from the top; the keys stand on the bottom edge (1080 − 300 … 1080).
        host.Input.PointerDown(1, new Vector2(50, 1000));
        host.Input.PointerDown(2, new Vector2(150, 1000));
        host.Step(0.02f);
        // The finger leaves C and is lifted over neither key. C gets the release because it took
        // the press, but no click, as that needs the release to land on the pressed key; D gets
        // all three events.
        host.Input.PointerMove(1, new Vector2(600, 200));
        host.Input.PointerUp(1, new Vector2(600, 200));
        host.Input.PointerUp(2, new Vector2(150, 1000));
        host.Step(0.02f);

        Assert.Equal(["C down 1", "C up 1"], c.Journal);
        Assert.Equal(["D down 2", "D up 2", "D click 2"], d.Journal);
    }

    [Fact]
    public void A_press_on_a_child_bubbles_to_the_parent_that_handles_it()
    {
        Presses parent = null!;
        using var host = Host(canvas =>
        {
            var (obj, presses) = Key("Button", canvas, 0);
            parent = presses;
            // The icon has a graphic but no handler, so a press on it must climb to the button.
            // Tapping y 930 is 150 above the bottom, the middle of the 300 high key.
            var icon = new SceneObject("Icon", new RectTransform(), obj.transform);
            ((RectTransform)icon.transform).sizeDelta = new Vector2(40, 40);
            icon.AddComponent<Box>();
        });
        host.Step(0.02f);
        host.Input.Tap(0, new Vector2(50, 930));
        host.Step(0.02f);
        Assert.Equal(["Button down 0", "Button up 0", "Button click 0"], parent.Journal);
    }

    [Fact]
    public void A_text_set_from_characters_lays_out_and_reads_back_as_the_same_text_and_a_string_set_after_it_wins()
    {
        TextLabel label = null!;
        using var host = Host(canvas =>
        {
            var obj = new SceneObject("Text", new RectTransform(), canvas);
            ((RectTransform)obj.transform).sizeDelta = new Vector2(800, 200);
            label = obj.AddComponent<TextLabel>();
            label.text = "Hi there, Bye now";
        });
        host.Step(0.02f);
        // The first 40 characters end just after "now": 10 before the tag, 16 for the opening tag,
        // 3 for "Bye", 7 for the closing tag and 4 for " now". The rest of the buffer must not
        // show up in the text.
        var buffer = "Hi there, <mark=#FFFF0055>Bye</mark> now and some room to spare".ToCharArray();

        host.Do(() =>
        {
            label.SetText(buffer.AsSpan(0, 40));
            label.ForceMeshUpdate();
        });
        // The label keeps its own copy: changing the caller's buffer changes nothing.
        buffer[10] = 'X';

        Assert.Equal(1, label.textInfo.markCount);
        // Indexes count laid-out characters and skip tags: "Hi there, " takes 0 to 9, so B is 10.
        Assert.Equal(10, label.textInfo.markInfo[0].firstCharacterIndex);
        // Index 10 of the buffer is the tag's '<', so a label that shared the buffer would read
        // back an X there.
        Assert.Equal("Hi there, <mark=#FFFF0055>Bye</mark> now", label.text);

        host.Do(() =>
        {
            label.SetText("Bye".AsSpan());
            // This equals the string set when the scene was built. A setter that compared it only
            // with the last string, and not with the characters set since, would skip it and leave
            // "Bye".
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
        using var host = Host(canvas =>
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
        // Character 9 is the space before the word. The band must cover characters 10 to 12,
        // within 0.01 for rounding, but may not reach back to the left edge of that space.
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
            // Editing colors32 touches vertex data only, and this call makes the label take it
            // over. The next frame must rebuild the mesh once, with LayoutVersion unchanged, and
            // the frame after that must rebuild nothing.
            label.UpdateVertexData();
        });
        host.Step(0.02f);
        Assert.Equal(layoutVersion, info.LayoutVersion);
        Assert.Equal(rebuilds + 1, label.MeshRebuildCount);

        host.Step(0.02f);
        Assert.Equal(rebuilds + 1, label.MeshRebuildCount);
    }

    [Fact]
    public void Canvas_scaler_fits_the_reference_resolution()
    {
        Assert.Equal(1f, CanvasScaler.ScaleFor(new Vector2(1920, 1080), new Vector2(1920, 1080), 0.5f), 4);
        Assert.Equal(2f, CanvasScaler.ScaleFor(new Vector2(3840, 2160), new Vector2(1920, 1080), 0.5f), 4);
        // With weight 0 only the width counts: 960 / 1920 = 0.5, though the height ratio is 1. In
        // the two cases above both ratios agree, so the weight of 0.5 has no influence.
        Assert.Equal(0.5f, CanvasScaler.ScaleFor(new Vector2(960, 1080), new Vector2(1920, 1080), 0f), 4);
    }
}

public sealed class ManyChildrenCullingTests
{
    private sealed class Box : Graphic;

    [Fact]
    public void Only_children_inside_the_clip_are_drawn_and_they_still_take_hits_after_scrolling()
    {
        RectTransform content = null!;
        var boxes = new List<Box>();
        using var host = ClippedStrip(c =>
        {
            content = c;
            boxes = AddBars(content, 0, 1000);
        });
        host.Step(0.02f);
        Assert.Equal(10, host.Runtime.DrawList.IndexCount / 6);

        host.Do(() => content.anchoredPosition = new Vector2(-50_000, 0));
        host.Step(0.02f);
        Assert.Equal(10, host.Runtime.DrawList.IndexCount / 6);
        Assert.Equal("Bar500", host.Do(() => Engine.UI.Events.EventSystem.current!.Raycast(new Vector2(10, 50)))?.name);
        Assert.Equal("Bar509", host.Do(() => Engine.UI.Events.EventSystem.current!.Raycast(new Vector2(950, 50)))?.name);

        // A bar that moves into view is found although nothing else changed.
        host.Do(() => ((RectTransform)boxes[3].transform).anchoredPosition = new Vector2(50_250, 0));
        host.Step(0.02f);
        Assert.Equal("Bar3", host.Do(() => Engine.UI.Events.EventSystem.current!.Raycast(new Vector2(295, 50)))?.name);
    }

    [Fact]
    public void A_parent_that_keeps_room_for_many_children_draws_what_its_clip_shows_while_it_grows()
    {
        RectTransform content = null!;
        using var host = ClippedStrip(c =>
        {
            content = c;
            content.EnsureChildCapacity(1000);
            AddBars(content, 0, 15);
        });
        host.Step(0.02f);
        Assert.Equal(10, host.Runtime.DrawList.IndexCount / 6);

        host.Do(() =>
        {
            AddBars(content, 15, 30);
            content.anchoredPosition = new Vector2(-1950, 0);
        });
        host.Step(0.02f);

        // Bars 19 to 29 meet the clip, the first and the last in part.
        Assert.Equal(11, host.Runtime.DrawList.IndexCount / 6);
        Assert.Equal("Bar25", host.Do(() => Engine.UI.Events.EventSystem.current!.Raycast(new Vector2(560, 50)))?.name);
        Assert.Equal("Bar29", host.Do(() => Engine.UI.Events.EventSystem.current!.Raycast(new Vector2(960, 50)))?.name);
    }

    // A 1000 × 100 clip over a content strip 100 000 wide, its children filled in by the caller.
    private static HeadlessHost ClippedStrip(Action<RectTransform> fill) =>
        new(new HostOptions { StartScene = "Main" }, w => TestFonts.WithDefaultFont(w).Scenes.Register("Main", _ =>
        {
            var canvas = new SceneObject("Canvas", new RectTransform(), null);
            canvas.AddComponent<Canvas>();
            var viewport = new SceneObject("Viewport", new RectTransform(), canvas.transform);
            var vrt = (RectTransform)viewport.transform;
            vrt.anchorMin = vrt.anchorMax = vrt.pivot = Vector2.Zero;
            vrt.sizeDelta = new Vector2(1000, 100);
            viewport.AddComponent<RectMask>();
            var content = new SceneObject("Content", new RectTransform(), vrt).transform as RectTransform ?? throw new InvalidOperationException();
            content.anchorMin = content.anchorMax = content.pivot = Vector2.Zero;
            content.sizeDelta = new Vector2(100 * 1000, 100);
            fill(content);
        }));

    // Bars 90 wide, one every 100 units.
    private static List<Box> AddBars(RectTransform content, int from, int to)
    {
        var boxes = new List<Box>();
        for (var i = from; i < to; i++)
        {
            var bar = new SceneObject("Bar" + i, new RectTransform(), content);
            var rt = (RectTransform)bar.transform;
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.sizeDelta = new Vector2(90, 100);
            rt.anchoredPosition = new Vector2(i * 100, 0);
            boxes.Add(bar.AddComponent<Box>());
        }
        return boxes;
    }

    /// <summary>
    /// A null shown marks a title that has to be shortened; the exact cut is left open, since it
    /// depends on glyph widths.
    /// </summary>
    [Theory]
    [InlineData("My Song", "My Song")]
    [InlineData("The very long song about a cat who sang all night on the roof", null)]
    [InlineData("Lullaby for the little owl \U0001F989\U0001F989\U0001F989\U0001F989\U0001F989\U0001F989\U0001F989", null)]
    public void A_one_line_label_too_wide_for_its_box_shows_a_shortened_text_ending_in_an_ellipsis_and_keeps_its_text(string title, string? shown)
    {
        TextLabel label = null!;
        using var host = new HeadlessHost(new HostOptions { StartScene = "Main" }, w => TestFonts.WithDefaultFont(w).Scenes.Register("Main", _ =>
        {
            var canvas = new SceneObject("Canvas", new RectTransform(), null);
            canvas.AddComponent<Canvas>();
            var obj = new SceneObject("Title", new RectTransform(), canvas.transform);
            ((RectTransform)obj.transform).sizeDelta = new Vector2(400, 60);
            label = obj.AddComponent<TextLabel>();
            label.fontSize = 40;
            label.enableWordWrapping = false;
            label.richText = false;
            label.overflowEllipsis = true;
            label.text = title;
        }));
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
        // An owl is two UTF-16 chars, a high surrogate and a low one, so a cut between them would
        // leave a high surrogate at the end.
        Assert.False(char.IsHighSurrogate(kept[^1]), "a character is cut in half");
    }
}

public sealed class AtlasGrowthTests
{
    [Fact]
    public void Bold_glyphs_keep_their_atlas_pixels_when_another_label_grows_the_bold_atlas()
    {
        TextLabel first = null!;
        RectTransform canvas = null!;
        using var host = new HeadlessHost(new HostOptions { StartScene = "Main" }, w => TestFonts.WithDefaultFont(w).Scenes.Register("Main", _ =>
        {
            var c = new SceneObject("Canvas", new RectTransform(), null);
            c.AddComponent<Canvas>();
            canvas = (RectTransform)c.transform;
            var obj = new SceneObject("First", new RectTransform(), canvas);
            ((RectTransform)obj.transform).sizeDelta = new Vector2(800, 200);
            first = obj.AddComponent<TextLabel>();
            first.text = "<b>Bold</b>";
        }));
        host.Step(0.02f);
        var bold = first.textInfo.meshInfo[1];
        // Texture coordinates are fractions of the atlas size, so multiplying by the size gives
        // the pixel. A glyph at pixel 128 has 0.25 in a 512 wide atlas and needs 0.125 once it is
        // 1024 wide.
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

        // Without growth the pixel comparison would hold trivially, so the size change is checked
        // first.
        Assert.NotEqual(sizeBefore, (bold.texture.Width, bold.texture.Height));
        var drawn = first.textInfo.meshInfo[1].uiVertices[0].uv0 * new Vector2(bold.texture.Width, bold.texture.Height);
        Assert.Equal(pixelBefore.X, drawn.X, 2);
        Assert.Equal(pixelBefore.Y, drawn.Y, 2);
    }
}
