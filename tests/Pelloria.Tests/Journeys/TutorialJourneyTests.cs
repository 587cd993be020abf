/*
 * Plays the piano screen through a Journey, with simulated taps, key presses and frames, and
 * checks what two guides do. SimpleTutorial shows cards beside a first recording, while
 * TutorialManager runs the help tour opened from the help button. Input only reaches the app when
 * the host steps, so presses are followed by frames or a short run before a check. VisibleCards is
 * the common probe for the first guide: it returns the names of the cards in sight, and the tests
 * compare that list after recording, stopping, saving, loading and playing.
 */
using System.Numerics;
using Pelloria.Engine.Input;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>The guided first recording as a child meets it from the menu: the guide never hides what it asks for.</summary>
public sealed class TutorialJourneyTests
{
    /// <summary>
    /// VisibleCards walks this list, so its order is the order of the names returned. A card that
    /// is not listed here goes unseen by the checks that expect no card. The key hint is included,
    /// so those checks cover it too.
    /// </summary>
    private static readonly string[] Groups = [TutorialPaths.Name.Step1, TutorialPaths.Name.Step2, TutorialPaths.Name.Step3, TutorialPaths.Name.KeyHint];

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_note_on_the_computer_keys_answers_Now_play_a_key_and_no_card_is_left_over_the_save_box(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        var guide = journey.Host.Find<SimpleTutorial>()!;
        journey.Tap(SongBookPaths.RecordButton);
        Assert.True(journey.Active(TutorialPaths.KeyHint));

        // The key stays down through the checks that follow, so the guide has to move on at the
        // strike and not wait for the release.
        journey.Host.Input.KeyDown(Key.A);
        journey.OneFrame();
        journey.OneFrame();

        Assert.Equal(2, guide.CurrentInternalStep);
        Assert.False(journey.Active(TutorialPaths.KeyHint));
        // Holding the key for half a second gives the take a note with some length before the
        // second tap on the record button stops it and opens the save panel.
        journey.Host.RunFor(0.5f, 0.02f);
        journey.Host.Input.KeyUp(Key.A);
        journey.OneFrame();
        journey.Tap(SongBookPaths.RecordButton);

        Assert.True(journey.Active(SongBookPaths.SavePanel));
        Assert.Empty(VisibleCards(journey));
    }

    [Fact]
    public void A_computer_key_struck_and_let_go_within_a_frame_answers_Now_play_a_key_and_the_guide_keeps_step()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        var guide = journey.Host.Find<SimpleTutorial>()!;
        journey.Tap(SongBookPaths.RecordButton);
        Assert.True(journey.Active(TutorialPaths.KeyHint));

        // Here the key is already up again when the guide is checked, so a guide that only looked
        // at which keys are down at that moment would miss the strike and stay at its earlier
        // step.
        journey.Press(Key.A);

        Assert.Equal(2, guide.CurrentInternalStep);
        Assert.Equal(["Step2"], VisibleCards(journey));
        journey.Tap(SongBookPaths.RecordButton);
        // Typing names the take and Enter saves it, which is what moves the guide from Step2 to
        // Step3.
        journey.Type("Quick");
        journey.Press(Key.Enter);
        Assert.Equal(["Step3"], VisibleCards(journey)); // the card asks to listen, as the take is there to hear
    }

    [Fact]
    public void No_card_shows_behind_an_open_dialogue()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        Assert.Equal(["Step1"], VisibleCards(journey));

        // The song list is the open dialogue. Step1 must step aside for it and come back on
        // closing, since nothing has been recorded or loaded that would answer the card.
        journey.Tap(SongBookPaths.OpenButton);

        Assert.Empty(VisibleCards(journey));
        journey.Tap(SongBookPaths.ListClose);
        Assert.Equal(["Step1"], VisibleCards(journey));
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void The_card_that_asks_for_a_first_song_steps_aside_once_a_song_is_loaded_and_lets_taps_through(string screen)
    {
        using var journey = new Journey(screen);
        // The song is in the folder before the piano opens, so the list can offer it under its
        // file name.
        File.WriteAllBytes(Path.Combine(journey.Folder, "Tune.mid"), Tune());
        journey.OpenPiano();
        Assert.Equal(["Step1"], VisibleCards(journey));

        journey.Tap(SongBookPaths.OpenButton);
        journey.Tap(SongBookPaths.SongRowTitle("Tune.mid"));
        journey.Tap(SongBookPaths.LoadButton);

        Assert.Empty(VisibleCards(journey));
        // VisibleCards looks at alpha alone, and a transparent card could still catch taps meant
        // for the piano beneath it. The raycast flag is therefore checked separately.
        Assert.False(journey.Host.FindObject(TutorialPaths.GuideCard(TutorialPaths.Name.Step1))!.GetComponent<CanvasGroup>()!.blocksRaycasts);
        journey.Host.RunFor(2f);
        Assert.Empty(VisibleCards(journey)); // and stays aside while the song is on the roll
    }

    /// <summary>
    /// Each row pairs a colour with a key that must not answer it and one that must. For yellow, A
    /// plays 60 and is refused, while D plays 64 and is accepted.
    /// </summary>
    [Theory]
    [InlineData("desktop", TutorialPaths.Name.BtnRed, "FF6161", Key.E, Key.K)]
    [InlineData("small", TutorialPaths.Name.BtnYellow, "FFC145", Key.A, Key.D)]
    [InlineData("phone", TutorialPaths.Name.BtnGreen, "8DD47B", Key.W, Key.F)]
    public void The_help_tour_shows_the_colour_picked_and_waits_for_a_key_of_that_colour_from_the_screen_or_the_computer_keys(
        string screen, string button, string hex, Key wrong, Key right)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        journey.Tap(TutorialPaths.HelpButton);
        journey.Tap(TutorialPaths.TourStep(TutorialPaths.Name.Step0, TutorialPaths.Name.BtnNext));
        journey.Tap(TutorialPaths.TourStep(TutorialPaths.Name.Step1, button));
        var tour = journey.Host.Find<TutorialManager>()!;
        // The tour counts from 0: Next leads from step 0 to 1, and picking a colour leads to 2,
        // where it waits for a key.
        Assert.Equal(2, tour.CurrentStep);
        var badge = journey.Host.FindObject(TutorialPaths.TourStep(TutorialPaths.Name.Step2, TutorialCards.BadgeName))!.GetComponent<Image>()!;
        Assert.Equal(Palette.Hex(hex), badge.color);

        journey.Press(wrong); // a key of another colour (or a black one) sounds, and the tour waits
        Assert.Equal(2, tour.CurrentStep);
        // Picks a screen key whose colour differs from the chosen one. Note 64 is yellow, so it
        // serves as the wrong key for red and green; when yellow itself is picked, 60 is used
        // instead.
        var otherColour = journey.KeyPoint(hex == "FFC145" ? 60 : 64);
        // The finger rests on the key for 0.1 s and the host runs on after the release, so both
        // the press and the release are handled before the tour is checked for staying at step 2.
        journey.Host.Input.PointerDown(2, otherColour);
        journey.Host.RunFor(0.1f);
        journey.Host.Input.PointerUp(2, otherColour);
        journey.Host.RunFor(0.1f);
        Assert.Equal(2, tour.CurrentStep);

        journey.Press(right);
        Assert.Equal(3, tour.CurrentStep);
        Assert.True(journey.Active(TutorialPaths.TourStep(TutorialPaths.Name.Step3)));
    }

    [Fact]
    public void In_the_help_tour_a_key_of_the_colour_picked_tapped_on_the_screen_moves_it_on()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.Tap(TutorialPaths.HelpButton);
        journey.Tap(TutorialPaths.TourStep(TutorialPaths.Name.Step0, TutorialPaths.Name.BtnNext));
        journey.Tap(TutorialPaths.TourStep(TutorialPaths.Name.Step1, TutorialPaths.Name.BtnGreen));
        // Note 77 is an F, one octave above 65 (77 - 12 = 65), and F is a green key. The match
        // therefore has to go by the note's name and colour, not by one particular key.
        var at = journey.KeyPoint(77);

        journey.Host.Input.PointerDown(2, at);
        journey.Host.RunFor(0.1f);
        journey.Host.Input.PointerUp(2, at);
        journey.Host.RunFor(0.1f);

        Assert.Equal(3, journey.Host.Find<TutorialManager>()!.CurrentStep);
        // One touch must be logged once, although the finger stays down over several frames. The
        // logged name carries no octave.
        Assert.Single(journey.Host.Log.Lines, l => l.Text == "Piano key F pressed!");
    }

    // C4 for a quarter note, a type 0 file at 96 ticks a quarter.
    private static byte[] Tune() =>
        [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0, 96, .. "MTrk"u8, 0, 0, 0, 12, 0, 0x90, 60, 100, 0x60, 0x80, 60, 0, 0, 0xFF, 0x2F, 0];

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void While_a_take_is_drawn_no_card_lies_over_the_marker_and_while_it_plays_no_card_shows(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        journey.Tap(SongBookPaths.RecordButton);
        var roll = journey.Host.Find<Scroll>()!;
        var keys = new[] { Key.A, Key.D, Key.G, Key.K };
        var sawCard = false;
        // Forty notes of 0.2 s make a take of a little over 8 s, long enough for the marker to
        // travel across the roll. The position is checked after each note, because an overlap
        // could arise at any point on the way.
        for (var i = 0; i < 40; i++)
        {
            var key = keys[i % keys.Length];
            journey.Host.Input.KeyDown(key);
            journey.Host.RunFor(0.2f, 0.02f);
            journey.Host.Input.KeyUp(key);
            journey.OneFrame();
            // The marker only has to keep clear while Step2 is in sight, so the edges are compared
            // only then. The sawCard flag keeps the test from passing when the card never appeared
            // at all.
            if (VisibleCards(journey).Contains("Step2"))
            {
                sawCard = true;
                var card = journey.Rect(TutorialPaths.Step2Card);
                // The marker's right edge must lie strictly left of the card's left edge, so even
                // touching fails.
                Assert.True(Right(roll.timeline!) < Left(card), $"after {i + 1} notes the marker at {Right(roll.timeline!)} runs under the card from {Left(card)}");
            }
        }
        Assert.True(sawCard, "the card that says how to stop never showed");
        journey.Tap(SongBookPaths.RecordButton);
        journey.Type("Long one");
        journey.Press(Key.Enter);
        Assert.Equal(["Step3"], VisibleCards(journey));

        var song = journey.Host.Find<global::SongBook>()!;
        journey.Tap(SongBookPaths.PlayButton);
        Assert.True(song.SeqTimeUpdate, "the take does not play");
        // Checks for cards every half second, for at most 20 rounds or 10 s, and leaves early once
        // playback ends. Looking at SeqTimeUpdate before each check means cards are only forbidden
        // while the take plays.
        for (var t = 0; t < 20 && song.SeqTimeUpdate; t++)
        {
            Assert.Empty(VisibleCards(journey));
            journey.Host.RunFor(0.5f, 0.02f);
        }
        // Another 12 s brings the take of about 8 s safely to its end, whichever way the loop was
        // left. Step3 then has to come back by itself.
        journey.Host.RunFor(12f, 0.05f);
        Assert.False(song.SeqTimeUpdate);
        Assert.Equal(["Step3"], VisibleCards(journey));
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void The_guides_close_button_is_a_finger_wide_and_stands_out_from_its_card(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        var close = TutorialPaths.Step1Close;

        var corners = new Vector3[4];
        journey.Rect(close).GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so the difference of their X values is the
        // width. A button from 100 to 148 is 48 wide and just passes.
        Assert.True(corners[2].X - corners[0].X >= 48f, $"the close button is {corners[2].X - corners[0].X} px wide");
        var face = journey.Host.FindObject(close)!.GetComponent<Image>()!.color;
        var card = journey.Host.FindObject(TutorialPaths.Step1Card)!.GetComponent<Image>()!.color;
        var cross = journey.Host.FindObject(close + "/" + SongBookPaths.Name.Icon)!.GetComponent<SongBookGlyph>()!.color;
        // Two contrasts are needed: the button against its card, and the cross against its button.
        // If either pair were too close in colour, the button or its sign would be lost although
        // the other pair passes.
        Assert.True(SongListJourneyTests.Contrast(face, card) >= 3f, $"button on its card: {SongListJourneyTests.Contrast(face, card):0.00}:1");
        Assert.True(SongListJourneyTests.Contrast(cross, face) >= 3f, $"cross on its button: {SongListJourneyTests.Contrast(cross, face):0.00}:1");
    }

    // The cards a child can see: shown by the guide and not stepped aside.
    private static List<string> VisibleCards(Journey journey)
    {
        var visible = new List<string>();
        foreach (var name in Groups)
        {
            var group = journey.Host.FindObject(TutorialPaths.GuideCard(name));
            if (group is not null && group.GetComponent<CanvasGroup>() is not { alpha: 0f })
            {
                visible.Add(name);
            }
        }
        return visible;
    }

    /// <summary>
    /// Corner 0 is on the left side and corner 2, used by Right, on the right side. Both give world
    /// X values, so edges of objects with different parents can be compared.
    /// </summary>
    private static float Left(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c[0].X;
    }

    private static float Right(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c[2].X;
    }
}
