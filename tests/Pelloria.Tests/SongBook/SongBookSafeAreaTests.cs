/*
 * Checks that the anchors of the bar and the roll follow the screen's safe area on a phone and
 * span the full width on a desktop.
 */
using System.Numerics;
using Pelloria.Engine.Platform;

namespace Pelloria.Tests.SongBook;

public sealed class SongBookSafeAreaTests
{
    [Fact]
    public void On_the_phone_the_roll_and_the_bar_keep_to_the_safe_area_from_the_first_frame()
    {
        using var book = new SongBookHost(2400, 1080, DeviceProfile.Phone);

        var safe = book.Host.Do(() => Screen.safeArea);
        // Anchors are fractions of the screen, so pixels are divided by the width of 2400: a safe
        // area starting at 120 would give 0.05. Only the sides are inset; the bar stays pinned to
        // the top edge and the roll fills the upper half.
        Assert.Equal(new Vector2(safe.x / 2400f, 1f), book.Song.navBar!.anchorMin);
        Assert.Equal(new Vector2((safe.x + safe.width) / 2400f, 1f), book.Song.navBar!.anchorMax);
        Assert.Equal(new Vector2(safe.x / 2400f, 0.5f), book.Song.staff!.anchorMin);
        Assert.Equal(new Vector2((safe.x + safe.width) / 2400f, 1f), book.Song.staff!.anchorMax);
    }

    [Fact]
    public void On_the_desktop_the_bar_and_the_roll_span_the_window()
    {
        using var book = new SongBookHost();

        Assert.Equal((new Vector2(0f, 1f), Vector2.One), (book.Song.navBar!.anchorMin, book.Song.navBar!.anchorMax));
        Assert.Equal((new Vector2(0f, 0.5f), Vector2.One), (book.Song.staff!.anchorMin, book.Song.staff!.anchorMax));
    }
}
