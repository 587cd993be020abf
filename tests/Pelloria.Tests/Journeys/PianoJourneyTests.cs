/*
 * Plays through the on-screen piano on each screen kind in Journey.AllScreens and checks both its
 * layout and its sound. The keys are measured first, since the finger positions used later are
 * worked out from the same rectangles. Each key is then pressed alone, checked for a held note and
 * for sound, and released before the next one.
 */
using Pelloria.Engine.UI;

namespace Pelloria.Tests.Journeys;

/// <summary>The piano as a family reaches it: from the menu, with fingers.</summary>
public sealed class PianoJourneyTests
{
    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void The_piano_opened_from_the_menu_lays_its_keys_side_by_side_and_every_key_sounds_under_a_finger(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        var keyboard = journey.Host.Find<KeyboardLayout>()!;
        var container = (RectTransform)keyboard.transform;

        var whites = keyboard.whiteKeys.Select(k => (RectTransform)k.transform).ToList();
        Assert.Equal(15, whites.Count);
        Assert.Equal(10, keyboard.blackKeys.Count);
        for (var i = 0; i < whites.Count; i++)
        {
            // An even share would be a fifteenth of the width; a twentieth leaves room for gaps.
            // In a keyboard 1500 wide, a key must be wider than 75.
            Assert.True(whites[i].Size.X > container.Size.X / 20f, $"white key {i} is {whites[i].Size.X} wide in a {container.Size.X} keyboard");
            if (i > 0)
            {
                Assert.True(whites[i].anchoredPosition.X >= whites[i - 1].anchoredPosition.X + whites[i - 1].Size.X, $"white key {i} overlaps the one before");
            }
        }
        var last = new System.Numerics.Vector3[4];
        whites[^1].GetWorldCorners(last);
        // Corner 2 is the top right one, so its X is the key's right edge.
        Assert.True(last[2].X <= journey.Host.Options.ScreenWidth, $"the last white key ends at {last[2].X}, off the screen");

        var song = journey.Host.Find<global::SongBook>()!;
        foreach (var key in keyboard.whiteKeys.Concat(keyboard.blackKeys))
        {
            var note = key.GetComponent<PianoKeyScript>()!.keyID;
            var at = journey.ScreenCentre((RectTransform)key.transform);
            if (!keyboard.blackKeys.Contains(key))
            {
                // A white key's middle can lie under a black key; a finger goes low on the white key.
                var rt = (RectTransform)key.transform;
                var corners = new System.Numerics.Vector3[4];
                rt.GetWorldCorners(corners);
                // World Y grows upwards and pointer Y downwards, hence the subtraction. With a key
                // from 0 to 200 on a screen 1080 high, 15% up is 30, so the finger lands at 1050.
                at = new System.Numerics.Vector2(at.X, journey.Host.Options.ScreenHeight - (corners[0].Y + ((corners[1].Y - corners[0].Y) * 0.15f)));
            }
            journey.Audible();
            journey.Host.Input.PointerDown(2, at);
            journey.OneFrame();
            journey.OneFrame();
            Assert.True(song.KeysState[note].Note is not null, $"key {key.name} ({note}) is not held under the finger");
            Assert.True(journey.Audible(), $"key {key.name} ({note}) made no sound");
            journey.Host.Input.PointerUp(2, at);
            journey.OneFrame();
            // The release must clear the note, or a later key would be tested with this one still
            // down.
            Assert.Null(song.KeysState[note].Note);
        }
    }
}
