/*
 * Records takes and follows them through the save panel: naming, refusing, saving, discarding and
 * loading again. Each test opens its own Journey and reads outcomes from the .mid files in its
 * folder, the panel's field and notice, and the live SongBook. RecordATake leaves the save panel
 * open with the field focused, so a test can type a title straight after it. Field and Notice look
 * up the panel's parts by path, and Left and Right measure rectangles for the tests about long
 * titles.
 */
using System.Text;
using Pelloria.Engine.Input;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>Saving a take as a family does it: from the menu, record, type a name, save.</summary>
public sealed class SaveJourneyTests
{
    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void Each_save_starts_from_an_empty_focused_field_and_Enter_saves(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();

        journey.RecordATake();
        Assert.True(journey.Active(SongBookPaths.SavePanel));
        // The same field object is read again after the second take, so the later check for empty
        // text proves that reopening clears the first title.
        var input = Field(journey);
        Assert.True(input.isFocused, "the title field should take the keys as soon as the panel opens");
        journey.Type("First song");
        journey.Press(Key.Enter);
        Assert.False(journey.Active(SongBookPaths.SavePanel));
        Assert.True(File.Exists(Path.Combine(journey.Folder, "First song.mid")));

        journey.RecordATake();
        Assert.Equal(string.Empty, input.text);
        Assert.True(input.isFocused);
        journey.Type("Second song");
        journey.Press(Key.Enter);

        Assert.True(File.Exists(Path.Combine(journey.Folder, "Second song.mid")));
        // The full list is compared, so a stray or doubled .mid file fails too. Directory order is
        // not guaranteed, hence the sort.
        Assert.Equal(["First song.mid", "Second song.mid"], Directory.GetFiles(journey.Folder, "*.mid").Select(Path.GetFileName).Order());
        Assert.Equal("Second song", journey.Host.Find<global::SongBook>()!.songTitle!.text);
    }

    // The track name inside a saved file is what other programs show as its title.
    [Fact]
    public void A_saved_song_names_itself_not_the_song_played_before_it()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        journey.Type("Kitten");
        journey.Press(Key.Enter);
        // The first tap starts Kitten and the second stops it, so a song has really been played
        // before the next take is recorded.
        journey.Tap(SongBookPaths.PlayButton);
        journey.Host.RunFor(0.5f);
        journey.Tap(SongBookPaths.PlayButton);

        journey.RecordATake();
        journey.Type("Puppy");
        journey.Press(Key.Enter);

        // Latin1 turns each byte into exactly one character, which lets a binary file be searched
        // as text; plain ASCII titles come through unchanged.
        var bytes = Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(journey.Folder, "Puppy.mid")));
        Assert.Contains("Puppy", bytes, StringComparison.Ordinal);
        Assert.DoesNotContain("Kitten", bytes, StringComparison.Ordinal);
    }

    // Middle C held by a finger is struck again on the computer keys; either lets go first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_take_with_a_held_key_struck_again_plays_the_same_saved_and_loaded(bool fingerLetsGoFirst)
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.Tap(SongBookPaths.RecordButton);
        // Notes are struck only once the count-in is over, so that they belong to the take.
        journey.PastTheCountIn();
        var middleC = journey.KeyPoint(60);
        journey.Host.Input.PointerDown(1, middleC);
        journey.Host.RunFor(0.4f);
        journey.Host.Input.KeyDown(Key.A);
        journey.Host.RunFor(0.3f);
        // Times from the finger's press: A goes down at about 0.4 s, the first release comes at
        // 0.7 s and the second at 1.0 s. The middle stretch, with one of the two still holding the
        // key, is where the order of release could matter.
        if (fingerLetsGoFirst)
        {
            journey.Host.Input.PointerUp(1, middleC);
        }
        else
        {
            journey.Host.Input.KeyUp(Key.A);
        }
        journey.Host.RunFor(0.3f);
        if (fingerLetsGoFirst)
        {
            journey.Host.Input.KeyUp(Key.A);
        }
        else
        {
            journey.Host.Input.PointerUp(1, middleC);
        }
        journey.Host.RunFor(0.2f);
        journey.Host.Input.KeyDown(Key.D);
        journey.Host.RunFor(0.3f);
        journey.Host.Input.KeyUp(Key.D);
        journey.Host.RunFor(0.3f);
        journey.Tap(SongBookPaths.RecordButton);
        var song = journey.Host.Find<global::SongBook>()!;
        // Two strikes of 60 and one of 64 from D: the second strike must be a note of its own and
        // not vanish into the one already held.
        Assert.Equal([60, 60, 64], song.MidiFileWriter!.Events.Select(e => e.Note));
        // Copied to an array before saving, because the same property is read again after loading
        // and must be compared with what the take was then.
        var take = Pelloria.Midi.SongSchedule.FromSequence(song.MidiFileWriter, 48000).Events.ToArray();
        journey.Type("Again");
        journey.Tap(SongBookPaths.SaveButton);

        journey.Tap(SongBookPaths.OpenButton);
        journey.Tap(SongBookPaths.SongRowTitle("Again.mid"));
        journey.Tap(SongBookPaths.LoadButton);

        // Confirms that the song now held came from the file; otherwise the comparison below could
        // pass on the take still in memory.
        Assert.EndsWith("Again.mid", song.CurrentLoadedFile, StringComparison.Ordinal);
        Assert.Equal(take, Pelloria.Midi.SongSchedule.FromSequence(song.MidiFileWriter, 48000).Events.ToArray());
    }

    /// <summary>
    /// Without a selection, typing would add to the text and give “CatDog”.
    /// </summary>
    [Fact]
    public void Control_A_selects_the_whole_title_so_typing_replaces_it()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        journey.Type("Cat");

        journey.Press(Key.LeftControl, Key.A);
        journey.Type("Dog");

        Assert.Equal("Dog", Field(journey).text);
    }

    /// <summary>
    /// Names are compared without regard to case, so “cat” collides with Cat.mid. The first Save
    /// only puts the free name in the field and explains it; nothing is written until Save is
    /// tapped again.
    /// </summary>
    [Fact]
    public void A_name_a_song_already_has_is_never_overwritten_but_offers_the_next_free_number()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        journey.Type("Cat");
        journey.Tap(SongBookPaths.SaveButton);
        // Kept to prove, after each later save, that the first file has not changed by a single
        // byte.
        var first = File.ReadAllBytes(Path.Combine(journey.Folder, "Cat.mid"));

        // A longer take, so an overwrite would show in the bytes.
        journey.Tap(SongBookPaths.RecordButton);
        journey.Host.Input.KeyDown(Key.D);
        journey.Host.RunFor(1.5f, 0.02f);
        journey.Host.Input.KeyUp(Key.D);
        journey.OneFrame();
        journey.Tap(SongBookPaths.RecordButton);
        journey.Type("cat");
        journey.Tap(SongBookPaths.SaveButton);

        Assert.Equal(first, File.ReadAllBytes(Path.Combine(journey.Folder, "Cat.mid")));
        Assert.True(journey.Active(SongBookPaths.SavePanel));
        Assert.Equal("cat 2", Field(journey).text);
        Assert.Contains("“cat”", Notice(journey), StringComparison.Ordinal);
        Assert.Contains("“cat 2”", Notice(journey), StringComparison.Ordinal);

        journey.Tap(SongBookPaths.SaveButton);

        Assert.False(journey.Active(SongBookPaths.SavePanel));
        // The different bytes show that the longer take went into the new file, not a copy of the
        // first song.
        Assert.NotEqual(first, File.ReadAllBytes(Path.Combine(journey.Folder, "cat 2.mid")));
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(journey.Folder, "Cat.mid")));

        journey.RecordATake();
        journey.Type("Cat 2");
        journey.Tap(SongBookPaths.SaveButton);
        // A number already at the end is counted up, giving “Cat 3” and not “Cat 2 2”.
        Assert.Equal("Cat 3", Field(journey).text);
    }

    /// <summary>
    /// The two escaped titles look empty or nearly so: zero-width characters, and a combining
    /// accent with no letter to sit on. CON is a device name that Windows reserves.
    /// </summary>
    [Theory]
    [InlineData("a/b", "/")]
    [InlineData("trailing space ", "end with a space")]
    [InlineData("\u200B\u200B", "letters or numbers")]
    [InlineData("\uFEFF\u0301", "letters or numbers")]
    [InlineData("CON", "keeps this name")]
    [InlineData(".hidden", "start with a dot")]
    public void A_title_that_cannot_be_used_greys_out_Save_and_says_why(string title, string words)
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();

        journey.Type(title);

        Assert.False(journey.Host.FindObject(SongBookPaths.SaveButton)!.GetComponent<Button>()!.interactable);
        Assert.Contains(words, Notice(journey), StringComparison.Ordinal);
        Assert.True(journey.Host.FindObject(SongBookPaths.SaveNotice)!.activeInHierarchy);
        // Enter is a second way to save, so it has to respect the refusal just as the greyed
        // button does.
        journey.Press(Key.Enter);
        Assert.True(journey.Active(SongBookPaths.SavePanel));
        Assert.Empty(Directory.GetFiles(journey.Folder, "*.mid"));
    }

    /// <summary>
    /// Closing only raises the question. Keep returns to the panel with the typed name untouched,
    /// and Yes drops the take.
    /// </summary>
    [Fact]
    public void Closing_the_panel_asks_and_keeping_the_song_brings_the_panel_back_with_the_name()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        journey.Type("Almost lost");

        journey.Tap(SongBookPaths.SaveClose);
        Assert.True(journey.Active(SongBookPaths.SaveConfirm));
        journey.Tap(SongBookPaths.SaveConfirmKeep);
        Assert.False(journey.Active(SongBookPaths.SaveConfirm));
        Assert.True(journey.Active(SongBookPaths.SavePanel));
        Assert.Equal("Almost lost", Field(journey).text);
        journey.Tap(SongBookPaths.SaveButton);
        Assert.True(File.Exists(Path.Combine(journey.Folder, "Almost lost.mid")));

        journey.RecordATake();
        journey.Tap(SongBookPaths.SaveClose);
        journey.Tap(SongBookPaths.SaveConfirmYes);
        Assert.False(journey.Active(SongBookPaths.SavePanel));
        // Still only the song saved earlier: the discarded take left no file behind.
        Assert.Single(Directory.GetFiles(journey.Folder, "*.mid"));
    }

    /// <summary>
    /// The loaded song has to survive both New Song and a whole recorded take, and come back in its
    /// title, its bars and its sound.
    /// </summary>
    [Fact]
    public void Throwing_a_take_away_brings_back_the_song_that_was_on_the_roll()
    {
        using var journey = new Journey("desktop");
        var twinkle = new Pelloria.Midi.SequenceWriter(240, 1, 120);
        twinkle.AddNoteOn(1, 0, 1, 67, 100, 240);
        twinkle.AddNoteOn(1, 480, 1, 69, 100, 240);
        // Written before the piano opens, and never through the save panel, so the test depends on
        // loading alone.
        File.WriteAllBytes(Path.Combine(journey.Folder, "Twinkle.mid"), twinkle.Encode());
        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        journey.Tap(SongBookPaths.SongRowTitle("Twinkle.mid"));
        journey.Tap(SongBookPaths.LoadButton);
        var song = journey.Host.Find<global::SongBook>()!;
        var scroll = journey.Host.Find<Scroll>()!;
        Assert.Equal(2, scroll.DisplayedNotes.Count);

        journey.Tap(SongBookPaths.NewSongButton);
        journey.RecordATake();
        journey.Tap(SongBookPaths.SaveClose);
        journey.Tap(SongBookPaths.SaveConfirmYes);

        Assert.Equal("Twinkle", song.songTitle!.text);
        Assert.Equal(2, scroll.DisplayedNotes.Count);
        journey.Tap(SongBookPaths.PlayButton);
        journey.Host.RunFor(0.1f, 0.02f);
        Assert.True(journey.Audible(), "play should play the song brought back");
        // Only note-on events are compared, so other events in the loaded sequence cannot disturb
        // the result; the expected notes are 67 and 69.
        Assert.Equal(twinkle.Events.Where(e => e.Command == Pelloria.Midi.NoteEvent.NoteOnCommand).Select(e => e.Note), song.MidiFileWriter!.Events.Where(e => e.Command == Pelloria.Midi.NoteEvent.NoteOnCommand).Select(e => e.Note));
    }

    /// <summary>
    /// With no earlier song to return to, the discard has to end in the starting state.
    /// </summary>
    [Fact]
    public void Throwing_away_the_first_take_leaves_an_empty_roll_nothing_to_play_and_the_plain_title()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        var song = journey.Host.Find<global::SongBook>()!;
        journey.RecordATake();
        journey.Tap(SongBookPaths.SaveClose);
        journey.Tap(SongBookPaths.SaveConfirmYes);

        Assert.Empty(journey.Host.Find<Scroll>()!.DisplayedNotes);
        Assert.Equal("My Song", song.songTitle!.text);
        journey.Tap(SongBookPaths.PlayButton);
        journey.Host.RunFor(0.3f, 0.02f);
        // Play with nothing to play must not merely be silent: the time must not run, the toggle
        // must not stay on, and the log must hold no line about starting.
        Assert.False(song.SeqTimeUpdate);
        Assert.False(song.playBtn!.isOn);
        Assert.DoesNotContain(journey.Host.Log.Lines, l => l.Text.StartsWith("Start playing", StringComparison.Ordinal));
    }

    /// <summary>
    /// J is both a letter and the piano key for note 71, so a field that lost focus would show up
    /// as a held note or a sound.
    /// </summary>
    [Fact]
    public void A_tap_on_the_greyed_Save_leaves_the_keys_with_the_field_and_never_with_the_piano()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        journey.Type("a/b");
        var song = journey.Host.Find<global::SongBook>()!;

        journey.Tap(SongBookPaths.SaveButton);
        // The take's last note rings out first.
        journey.UntilRungOut();
        // The answer is thrown away so that the check after typing is about the letter and not
        // about the take.
        _ = journey.Audible();

        Assert.True(Field(journey).isFocused, "the field lost the keys to a tap on the greyed Save");
        journey.Press(Key.Backspace);
        journey.Host.Input.KeyDown(Key.J);
        // A real keystroke arrives both as a key and as text, so both are sent. Backspace has
        // already cut “a/b” to “a/”, which is why the result is “a/j”.
        journey.Host.Input.TypeText("j");
        journey.OneFrame();
        Assert.Equal("a/j", Field(journey).text);
        Assert.Null(song.KeysState[71].Note);
        journey.Host.RunFor(0.2f, 0.02f);
        Assert.False(journey.Audible(), "a letter typed into the title sounded the piano behind the panel");
        journey.Host.Input.KeyUp(Key.J);
        journey.OneFrame();
    }

    /// <summary>
    /// Each card is opened by its own route, and the piano is then tried with a computer key and
    /// with a finger.
    /// </summary>
    [Theory]
    [InlineData("save panel")]
    [InlineData("song list")]
    public void While_a_card_is_open_the_keys_behind_it_never_sound(string card)
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        if (card == "save panel")
        {
            journey.RecordATake();
        }
        else
        {
            journey.Tap(SongBookPaths.OpenButton);
        }
        var song = journey.Host.Find<global::SongBook>()!;
        // The take's last note rings out first.
        journey.UntilRungOut();
        _ = journey.Audible();

        journey.Host.Input.KeyDown(Key.F);
        journey.OneFrame();
        journey.Host.Input.PointerDown(2, journey.KeyPoint(67));
        journey.Host.RunFor(0.2f, 0.02f);

        // Checks the state of every key, not just the two tried, so a press that lands on a
        // neighbour is caught as well.
        Assert.All(song.KeysState, k => Assert.Null(k.Note));
        Assert.False(journey.Audible(), "a key behind the " + card + " sounded");
        journey.Host.Input.KeyUp(Key.F);
        journey.Host.Input.PointerUp(2, journey.KeyPoint(67));
        journey.OneFrame();
    }

    /// <summary>
    /// The text is a child of the masked area and slides under it, so its left and right edges tell
    /// which part of the title is visible.
    /// </summary>
    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_long_title_stays_inside_its_field_and_the_caret_stays_in_view(string screen)
    {
        using var journey = new Journey(screen);
        journey.OpenPiano();
        journey.RecordATake();
        var area = journey.Rect(SongBookPaths.TitleArea);
        var text = journey.Host.FindObject(SongBookPaths.TitleArea + "/Text")!.GetComponent<TextLabel>()!;

        journey.Type("The very long song about the little grey cat who sat on the piano all afternoon");
        journey.OneFrame();

        Assert.NotNull(journey.Host.FindObject(SongBookPaths.TitleArea)!.GetComponent<RectMask>());
        // Guards the test itself: a title that fits would never need to slide, and the checks
        // below would mean nothing.
        Assert.True(text.preferredWidth > area.rect.width, "the title is not longer than its field, so nothing is checked");
        AssertCaretInside(journey, area);
        // With the caret at the end, the start of the text has moved out past the field's left
        // edge.
        Assert.True(Left(text.rectTransform) < Left(area), "the title did not slide to keep its end in view");
        Assert.True(Right(text.rectTransform) <= Right(area) + 0.5f, "the title slid past its end");

        journey.Press(Key.Home);
        journey.OneFrame();
        AssertCaretInside(journey, area);
        // After Home the text has slid back, and its first letter lies inside the field.
        Assert.True(Left(text.rectTransform) > Left(area), "the title's start is not in view after Home");

        journey.Press(Key.End);
        journey.OneFrame();
        AssertCaretInside(journey, area);
    }

    /// <summary>
    /// Walks over the limit from below: one letter short gives no notice, the last letter brings
    /// it, and deleting one clears it. Reaching the limit is not an error, so Save stays usable.
    /// </summary>
    [Fact]
    public void At_the_longest_title_the_panel_says_so_and_the_title_saves_whole()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        // Seventeen times 12 characters gives 204 to cut from, so MaxLength may be at most 205 or
        // the slice throws. The final “s” keeps the title from ending in a space, which would be
        // refused.
        var longest = string.Concat(Enumerable.Repeat("Cat and dog ", 17))[..(SongTitleRules.MaxLength - 1)] + "s";

        journey.Type(longest[..^1]);
        Assert.Equal(string.Empty, Notice(journey));
        // The “s” fills the last place and the five characters of “ more” must be dropped, as the
        // next check shows.
        journey.Type(longest[^1..] + " more");

        Assert.Equal(longest, Field(journey).text);
        Assert.Equal(SavePanel.LongestWords, Notice(journey));
        Assert.True(journey.Host.FindObject(SongBookPaths.SaveButton)!.GetComponent<Button>()!.interactable);
        journey.Press(Key.Backspace);
        Assert.Equal(string.Empty, Notice(journey));
        journey.Type("s");
        journey.Press(Key.Enter);
        Assert.True(File.Exists(Path.Combine(journey.Folder, longest + ".mid")));
    }

    /// <summary>
    /// Both edges of the caret are checked, with half a unit of slack for rounding.
    /// </summary>
    private static void AssertCaretInside(Journey journey, RectTransform area)
    {
        var caret = (RectTransform)journey.Host.FindObject(SongBookPaths.TitleArea + "/Text/Caret")!.transform;
        Assert.InRange(Left(caret), Left(area) - 0.5f, Right(area) + 0.5f);
        Assert.InRange(Right(caret), Left(area) - 0.5f, Right(area) + 0.5f);
    }

    /// <summary>
    /// Corner 0 is the bottom left one, so this is the left edge in world units, comparable between
    /// rectangles with different parents.
    /// </summary>
    private static float Left(RectTransform rt)
    {
        var c = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        return c[0].X;
    }

    /// <summary>
    /// Corner 2 is the top right one.
    /// </summary>
    private static float Right(RectTransform rt)
    {
        var c = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        return c[2].X;
    }

    /// <summary>
    /// A failed write must cost nothing: the panel stays open, the song title is unchanged, the
    /// take keeps its events and the field keeps the keys.
    /// </summary>
    [Fact]
    public void A_write_that_fails_keeps_the_panel_and_the_take_says_why_and_another_name_saves_it()
    {
        using var journey = new Journey("desktop");
        // Something that is not a song file already holds the name: the rename onto it fails.
        Directory.CreateDirectory(Path.Combine(journey.Folder, "Blocked.mid"));
        journey.OpenPiano();
        journey.RecordATake();
        var song = journey.Host.Find<global::SongBook>()!;
        // Counted before the failed save, to be compared with the count after it.
        var take = song.MidiFileWriter!.Events.Count;

        journey.Type("Blocked");
        journey.Tap(SongBookPaths.SaveButton);

        Assert.True(journey.Active(SongBookPaths.SavePanel));
        Assert.Contains("could not be saved", Notice(journey), StringComparison.Ordinal);
        Assert.Equal("My Song", song.songTitle!.text);
        Assert.Equal(take, song.MidiFileWriter!.Events.Count);
        Assert.True(Field(journey).isFocused);

        // Nothing is deleted first, yet the file is expected as Open.mid, so the refused name has
        // to be selected for typing to replace it.
        journey.Type("Open");
        journey.Tap(SongBookPaths.SaveButton);

        Assert.False(journey.Active(SongBookPaths.SavePanel));
        Assert.True(File.Exists(Path.Combine(journey.Folder, "Open.mid")));
        Assert.Equal("Open", song.songTitle!.text);
    }

    // Linux counts a file name's bytes (255), not its characters: "é" takes 2, a CJK letter 3, an emoji 4.
    [Theory]
    [InlineData("é", 100, true)]
    [InlineData("é", 126, false)]
    [InlineData("\U0001F431", 50, true)]
    [InlineData("\U0001F431", 63, false)]
    [InlineData("歌", 66, true)]
    [InlineData("歌", 84, false)]
    public void A_title_is_limited_by_the_bytes_of_its_file_name_so_every_title_Save_accepts_is_written(string letter, int count, bool fits)
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        // The four bytes of “.mid” count too. 126 “é” make 252 + 4 = 256, one too many, and so do
        // 63 cats at 4 bytes and 84 “歌” at 3. The accepted cases stay near 200.
        var title = string.Concat(Enumerable.Repeat(letter, count));

        // Set directly instead of typed; the frame after it lets the panel react before Save is
        // tapped.
        Field(journey).text = title;
        journey.OneFrame();
        journey.Tap(SongBookPaths.SaveButton);

        // File and panel are checked together: a title is either written and the panel closed, or
        // refused with the panel still open.
        Assert.Equal(fits, File.Exists(Path.Combine(journey.Folder, title + ".mid")));
        Assert.Equal(!fits, journey.Active(SongBookPaths.SavePanel));
        if (!fits)
        {
            Assert.Equal(SongTitleRules.Explain(TitleProblem.TooLong), Notice(journey));
        }
    }

    /// <summary>
    /// “e” followed by a combining accent and the single letter “é” look alike but are different
    /// strings. Without one common form, two files with the same visible name could lie side by
    /// side.
    /// </summary>
    [Fact]
    public void A_title_typed_in_decomposed_form_is_saved_composed_and_is_the_same_song_as_its_composed_twin()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();
        var decomposed = "Cafe\u0301";

        journey.Type(decomposed);
        journey.Tap(SongBookPaths.SaveButton);

        var composed = decomposed.Normalize(NormalizationForm.FormC);
        Assert.Equal([composed + ".mid"], Directory.GetFiles(journey.Folder, "*.mid").Select(Path.GetFileName));
        journey.RecordATake();
        journey.Type(composed);
        journey.Tap(SongBookPaths.SaveButton);
        // The composed title meets the file saved from the decomposed one, so the next number is
        // offered.
        Assert.Equal(composed + " 2", Field(journey).text);
    }

    [Fact]
    public void A_lone_surrogate_is_refused_rather_than_saved_as_a_replacement_character()
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        journey.RecordATake();

        Field(journey).text = "Song \uD83D";
        journey.OneFrame();
        journey.Tap(SongBookPaths.SaveButton);

        Assert.Empty(Directory.GetFiles(journey.Folder, "*.mid"));
        Assert.Equal(SongTitleRules.Explain(TitleProblem.BrokenLetter), Notice(journey));
    }

    private static InputField Field(Journey journey) => journey.Host.FindObject(SongBookPaths.TitleInput)!.GetComponent<InputField>()!;

    /// <summary>
    /// Gives the text only; whether the notice is on show is a separate question, which the test of
    /// unusable titles asks through activeInHierarchy.
    /// </summary>
    private static string Notice(Journey journey) => journey.Host.FindObject(SongBookPaths.SaveNotice)!.GetComponent<TextLabel>()!.text;
}
