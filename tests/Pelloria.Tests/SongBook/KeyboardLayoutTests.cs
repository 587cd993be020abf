/*
 * Checks the on-screen piano keyboard of the song book: the keys it builds, where it places them,
 * how they look when pressed, and the buttons that hide letters or leave for the menu. Each test
 * makes its own SongBookHost and acts on the scene through Host.Do or simulated input. Where the
 * scene has to react, the test lets a frame pass with OneFrame before it reads keys, labels or log
 * lines. Expected positions are worked out again here from the container width, so a change to the
 * key spacing must be made in both places.
 */
using System.Numerics;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Platform;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.SongBook;

public sealed class KeyboardLayoutTests
{

    [Fact]
    public void Start_up_builds_fifteen_white_and_ten_black_keys_with_their_notes_names_and_colours()
    {
        using var book = new SongBookHost();
        var layout = book.Keyboard;

        // Together the two lists cover the notes 60 to 84 without a gap: two octaves, closed by a
        // last C.
        Assert.Equal([60, 62, 64, 65, 67, 69, 71, 72, 74, 76, 77, 79, 81, 83, 84], layout.whiteKeys.Select(KeyId));
        Assert.Equal([61, 63, 66, 68, 70, 73, 75, 78, 80, 82], layout.blackKeys.Select(KeyId));
        // The letter is child 1 on a white key but child 0 on a black one, so reordering a key's
        // children breaks these lookups.
        Assert.Equal(["C", "D", "E", "F", "G", "A", "B", "C", "D", "E", "F", "G", "A", "B", "C"], layout.whiteKeys.Select(k => k.transform.GetChild(1).sceneObject.GetComponent<TextLabel>()!.text));
        Assert.Equal(["Cs", "Ds", "Fs", "Gs", "As", "Cs", "Ds", "Fs", "Gs", "As"], layout.blackKeys.Select(k => k.name));
        Assert.Equal("D#\nEb", layout.blackKeys[1].transform.GetChild(0).sceneObject.GetComponent<TextLabel>()!.text);
        string[] palette = ["FF6161", "FF8754", "FFC145", "8DD47B", "7BD1D4", "7B7ED4", "C87BD4"];
        for (var p = 0; p < 15; p++)
        {
            // Seven colours repeat by octave: key 7 (note 72) takes palette[0], the same as key 0
            // (note 60).
            Assert.Equal(KeyboardLayout.HexToColor(palette[p % 7]), layout.whiteKeys[p].GetComponent<Image>()!.color);
        }
        var blackColour = layout.blackKeys[0].GetComponent<Image>()!.color;
        Assert.All(layout.blackKeys, k => Assert.Equal(blackColour, k.GetComponent<Image>()!.color));
        // The black keys are drawn over the white ones.
        var container = book.Rect(SongBookPaths.Keyboard);
        Assert.All(layout.blackKeys, k => Assert.True(k.transform.GetSiblingIndex() > layout.whiteKeys[^1].transform.GetSiblingIndex()));
        // 15 white and 10 black keys make 25, so the container may hold no other child.
        Assert.Equal(25, container.childCount);
    }

    /// <summary>
    /// Fifteen keys with a gap of 5 each must fit the width: 15 × (95 + 5) is exactly 1500. For
    /// 1000.9, 15 × (61 + 5) is 990, while a width of 62 would need 1005, so the fraction is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(1500f, 95f)]
    [InlineData(1000.9f, 61f)]
    public void Keys_take_a_whole_width_from_the_container_and_sit_at_their_positions(float containerWidth, float keyWidth)
    {
        using var book = new SongBookHost();
        var container = book.Rect(SongBookPaths.Keyboard);
        var areaWidth = ((RectTransform)container.parent!).Size.X;

        // offsetMax counts from the parent's right edge, so the difference gives the container the
        // wanted width whatever the parent's own width is.
        book.Host.Do(() => container.offsetMax = new Vector2(containerWidth - areaWidth, container.offsetMax.Y));
        book.OneFrame();

        var layout = book.Keyboard;
        var whiteHeight = ((RectTransform)layout.whiteKeys[0].transform).Size.Y;
        for (var p = 0; p < 15; p++)
        {
            var rt = (RectTransform)layout.whiteKeys[p].transform;
            Assert.Equal(10f + ((keyWidth + 5f) * p), rt.anchoredPosition.X, 3);
            Assert.Equal(keyWidth, rt.Size.X, 3);
        }
        // A black key is centred on the left edge of the white key at this index. With keys 95
        // wide the first is centred at 110, starts at 79.125 and is 61.75 wide. Indexes 3, 7, 10
        // and 14 are absent because no black key lies between E and F or between B and C.
        int[] positions = [1, 2, 4, 5, 6, 8, 9, 11, 12, 13];
        for (var i = 0; i < positions.Length; i++)
        {
            var rt = (RectTransform)layout.blackKeys[i].transform;
            Assert.Equal(10f + ((keyWidth + 5f) * positions[i]) - (0.65f * keyWidth * 0.5f), rt.anchoredPosition.X, 3);
            Assert.Equal(0.65f * keyWidth, rt.Size.X, 3);
            Assert.Equal(0.6f * whiteHeight, rt.Size.Y, 3);
        }
    }

    [Fact]
    public void On_a_desktop_the_container_spans_the_lower_seventy_percent()
    {
        using var book = new SongBookHost();
        var container = book.Rect(SongBookPaths.Keyboard);

        Assert.Equal((Vector2.Zero, new Vector2(1f, 0.7f)), (container.anchorMin, container.anchorMax));
    }

    [Fact]
    public void On_a_phone_the_container_is_fitted_to_the_safe_area()
    {
        using var book = new SongBookHost(2400, 1080, DeviceProfile.Phone);
        var container = book.Rect(SongBookPaths.Keyboard);

        // The safe area runs from x = 100 to 2300 on a screen 2400 wide. The anchors are those
        // edges as fractions of the width, and the height still stops at 0.7.
        Assert.Equal(new Rect(100, 0, 2200, 1080), book.Keyboard.LastSafeArea);
        Assert.Equal(100f / 2400f, container.anchorMin.X, 4);
        Assert.Equal(0f, container.anchorMin.Y, 4);
        Assert.Equal(2300f / 2400f, container.anchorMax.X, 4);
        Assert.Equal(0.7f, container.anchorMax.Y, 4);
    }

    [Fact]
    public void Toggling_letters_hides_every_label_and_toggling_again_shows_them()
    {
        using var book = new SongBookHost();
        var layout = book.Keyboard;
        // The labels are collected once, before the first toggle, so both checks look at the same
        // objects.
        var labels = layout.whiteKeys.Concat(layout.blackKeys).Select(k => k.transform.Find(SongBookPaths.Name.Text)!.sceneObject).ToList();

        book.Host.Do(layout.ToggleLetters);
        Assert.All(labels, l => Assert.False(l.activeSelf));
        Assert.Contains(book.Host.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "toggle");

        book.Host.Do(layout.ToggleLetters);
        Assert.All(labels, l => Assert.True(l.activeSelf));
    }

    [Fact]
    public void The_settings_letters_button_is_shown_in_the_song_book_and_toggles_the_labels()
    {
        using var book = new SongBookHost();
        Assert.True(book.Host.FindObject(SettingsPaths.Eyeball)!.activeInHierarchy);
        var button = book.ScreenCentre(book.Rect(SettingsPaths.Eyeball));

        // Press and release at the same point make a click, which takes effect in the frame that
        // follows.
        book.Host.Input.PointerDown(1, button);
        book.Host.Input.PointerUp(1, button);
        book.OneFrame();

        Assert.False(book.Keyboard.LettersShown);
        Assert.False(book.Keyboard.whiteKeys[3].transform.Find(SongBookPaths.Name.Text)!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_home_button_goes_back_to_the_menu()
    {
        using var book = new SongBookHost();
        var home = book.ScreenCentre(book.Rect(SongBookPaths.HomeButton));

        book.Host.Input.PointerDown(1, home);
        book.Host.Input.PointerUp(1, home);
        book.OneFrame();
        book.OneFrame();

        Assert.Equal("Start", book.Host.ActiveSceneName);
    }

    [Fact]
    public void A_held_key_turns_brighter_and_sinks_in_until_released_and_keeps_its_letter_on_top()
    {
        using var book = new SongBookHost();
        var key = book.Keyboard.whiteKeys[0];
        var face = key.GetComponent<Image>()!;
        var rt = (RectTransform)key.transform;
        // Colour and height are taken before the press and compared exactly after the release, so
        // a key may not drift from its resting look.
        var rest = (face.color, rt.anchoredPosition.Y);

        book.Host.Input.KeyDown(Pelloria.Engine.Input.Key.A);
        book.OneFrame();
        // This key's colour is FF6161, whose red is already at its maximum. Red therefore only has
        // to stay, while green and blue, at 97/255, must rise by more than 0.1.
        Assert.True(face.color.r >= rest.color.r && face.color.g > rest.color.g + 0.1f && face.color.b > rest.color.b + 0.1f, $"pressed {face.color} is not brighter than {rest.color}");
        Assert.True(rt.anchoredPosition.Y < rest.Y, "a pressed key sinks");
        // The letter is the last thing drawn on the key, so no press look covers it.
        Assert.Equal("Text", key.transform.GetChild(key.transform.childCount - 1).sceneObject.name);

        book.Host.Input.KeyUp(Pelloria.Engine.Input.Key.A);
        book.OneFrame();
        Assert.Equal(rest, (face.color, rt.anchoredPosition.Y));
    }

    /// <summary>
    /// Each pair of hex digits is divided by 255: 7B is 123, 7E is 126 and D4 is 212. Text that
    /// can't be read as a colour gives opaque white.
    /// </summary>
    [Theory]
    [InlineData("FF6161", 1f, 97f / 255f, 97f / 255f, false)]
    [InlineData("7B7ED4", 123f / 255f, 126f / 255f, 212f / 255f, false)]
    [InlineData("GG0000", 1f, 1f, 1f, true)]
    [InlineData("", 1f, 1f, 1f, true)]
    public void Palette_strings_become_opaque_colours_and_bad_ones_white_with_a_warning(string hex, float r, float g, float b, bool warns)
    {
        using var book = new SongBookHost();
        var expected = new Color(r, g, b, 1f);

        var fromKeyboard = book.Host.Do(() => KeyboardLayout.HexToColor(hex));
        var fromRoll = book.Host.Do(() => Scroll.HexToColor(hex));

        Assert.Equal(expected, fromKeyboard);
        Assert.Equal(expected, fromRoll);
        // The keyboard and the roll each have their own HexToColor, and each logs once for a bad
        // string, hence two warnings.
        Assert.Equal(warns ? 2 : 0, book.Host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text == "Invalid hex code: " + hex));
    }

    private static int KeyId(Pelloria.Engine.Scene.SceneObject key) => key.GetComponent<PianoKeyScript>()!.keyID;
}
