/*
 * Plays the song book's guide through real taps and raised events, and checks its step number, the
 * cards showing, the log and the runtime listeners it holds. Step 0 waits for recording to go on,
 * step 1 for a piano key, step 2 for recording to go off, step 3 for the playback controls to
 * show, and step 4 is the last card, ended by a tap on its blocker. Every test builds and disposes
 * its own SongBookHost. Where a check follows OneFrame, the guide or scene is given that frame to
 * catch up with the change.
 */
using Pelloria.Engine.Platform;
using Pelloria.Engine.Scene;
using Pelloria.Scenes;
using Pelloria.Tests.SongBook;

namespace Pelloria.Tests.Tutorial;

public sealed class GuidedTutorialTests
{
    [Fact]
    public void A_first_recording_walks_through_the_three_cards_to_the_end()
    {
        using var book = new SongBookHost();
        var guide = book.Guide_();
        Assert.Equal(0, guide.CurrentInternalStep);
        Assert.Equal(["Step1"], book.Showing());
        Assert.Equal(25, guide.PianoKeys.Count);
        Assert.True(book.Logged("what"));

        book.Tap(SongBookPaths.RecordButton);
        Assert.Equal(1, guide.CurrentInternalStep);
        Assert.Empty(book.Showing());
        Assert.True(book.Logged("Waiting for piano key press..."));
        book.OneFrame();
        // Step 1 shows no card, only this hint over the keyboard.
        Assert.True(book.Active(TutorialPaths.KeyHint));

        book.Tap(GuideHost.Key);
        Assert.Equal(2, guide.CurrentInternalStep);
        Assert.Equal(["Step2"], book.Showing());
        book.OneFrame();
        Assert.False(book.Active(TutorialPaths.KeyHint));
        // The tap that advanced the guide also reached the recorder, as exactly one event.
        Assert.Single(book.Song.MidiFileWriter!.Events);

        // The playback controls show from the start, so stopping leads straight to the last card.
        book.Tap(SongBookPaths.RecordButton);
        Assert.Equal(4, guide.CurrentInternalStep);
        Assert.Equal(["Step3"], book.Showing());
        var lines = book.Host.Log.Lines.Select(l => l.Text).ToList();
        // Step 3 is entered and left within the one tap, yet it still logs its wait before the
        // arrival.
        Assert.True(lines.IndexOf("Waiting for playback") < lines.IndexOf("playNav is now active!"));
        Assert.True(book.Active(SongBookPaths.SavePanel));

        // Stopping opened the save panel; it is closed before the play button is tapped.
        book.CloseSavePanel();
        book.Tap(SongBookPaths.PlayButton);
        Assert.True(book.Song.SeqTimeUpdate);
        Assert.Equal(4, guide.CurrentInternalStep);

        // The last card steps aside while the song plays and is back, ready for its tap, once it ends.
        book.Host.RunFor(3f, 0.02f);
        Assert.False(book.Song.SeqTimeUpdate);
        book.Tap(TutorialPaths.Blocker);
        Assert.True(book.Logged("Tutorial completed!"));
        Assert.Empty(book.Showing());
        // A finished guide gives back its listeners on the toggle and the keys, while its root
        // object stays active.
        Assert.Equal(0, book.Record().onValueChanged.RuntimeCount);
        Assert.Equal(0, book.RuntimeKeyListeners());
        Assert.True(book.Active(TutorialPaths.Guide));
    }

    /// <summary>
    /// Step 0 waits for on, so false is the wrong way there; step 2 waits for off, so true is.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void A_record_change_the_wrong_way_changes_nothing(int step, bool wrongWay)
    {
        using var book = new SongBookHost();
        if (step == 2)
        {
            book.Tap(SongBookPaths.RecordButton);
            book.Tap(GuideHost.Key);
        }
        Assert.Equal(step, book.Guide_().CurrentInternalStep);

        // Raises the event without touching isOn, so the guide must judge by the value it is
        // passed.
        book.Host.Do(() => book.Record().onValueChanged.Invoke(wrongWay));
        book.OneFrame();
        Assert.Equal(step, book.Guide_().CurrentInternalStep);

        // The right value still advances the guide, so the wrong one must not have used up its
        // listener.
        book.Host.Do(() => book.Record().onValueChanged.Invoke(!wrongWay));
        // Off in step 2 passes step 3 at once too, as the playback controls already show.
        Assert.Equal(step == 0 ? 1 : 4, book.Guide_().CurrentInternalStep);
    }

    [Fact]
    public void Of_several_key_clicks_only_the_first_advances_and_no_key_keeps_a_listener()
    {
        using var book = new SongBookHost();
        book.Tap(SongBookPaths.RecordButton);
        // One listener for each of the 25 keys; the first click has to remove them all, not just
        // its own.
        Assert.Equal(25, book.RuntimeKeyListeners());

        book.Tap(GuideHost.Key);
        book.Tap(GuideHost.OtherKey);
        book.Tap(GuideHost.Key);

        Assert.Equal(2, book.Guide_().CurrentInternalStep);
        Assert.Equal(0, book.RuntimeKeyListeners());
        // The one listener left is step 2's wait for recording to stop.
        Assert.Equal(1, book.Record().onValueChanged.RuntimeCount);
    }

    [Fact]
    public void Recording_stopped_before_a_key_is_not_seen_and_the_next_stop_is()
    {
        using var book = new SongBookHost();
        book.Tap(SongBookPaths.RecordButton);
        book.Tap(SongBookPaths.RecordButton);
        // In step 1 only a key counts, so the toggle going on and off again leaves the guide where
        // it was.
        Assert.Equal(1, book.Guide_().CurrentInternalStep);

        book.Tap(GuideHost.Key);
        Assert.Equal(2, book.Guide_().CurrentInternalStep);
        book.Tap(SongBookPaths.RecordButton);
        // The toggle was off when the key was tapped, so this tap turns it on, which is the wrong
        // way for step 2. The next tap turns it off and leads through step 3 to 4.
        Assert.Equal(2, book.Guide_().CurrentInternalStep);
        book.Tap(SongBookPaths.RecordButton);
        Assert.Equal(4, book.Guide_().CurrentInternalStep);
    }

    [Fact]
    public void Hidden_playback_controls_hold_the_guide_until_they_show()
    {
        using var book = new SongBookHost();
        // Hidden before recording starts, so that step 3 finds the controls inactive and has to
        // wait.
        book.Host.Do(() => book.Song.playbackNav!.SetActive(false));
        book.RecordOneNote();
        // About five frames pass, enough to show that step 3 does not move on with time alone.
        book.Host.RunFor(0.1f, 0.02f);
        Assert.Equal(3, book.Guide_().CurrentInternalStep);
        Assert.Empty(book.Showing());
        Assert.False(book.Logged("playNav is now active!"));

        book.Host.Do(() => book.Song.playbackNav!.SetActive(true));
        book.OneFrame();
        Assert.Equal(4, book.Guide_().CurrentInternalStep);
        Assert.Equal(["Step3"], book.Showing());
        Assert.True(book.Logged("playNav is now active!"));
    }

    [Fact]
    public void Loading_the_scene_again_starts_over_at_the_first_card()
    {
        using var book = new SongBookHost();
        book.Tap(SongBookPaths.RecordButton);
        book.Tap(GuideHost.Key);
        Assert.Equal(["Step2"], book.Showing());

        book.Host.Do(() => SceneManager.LoadScene("SongBook"));
        book.OneFrame();
        book.OneFrame();
        book.OneFrame();

        // Guide_ searches the scene on each call, so this reads the newly loaded guide; a
        // reference kept from before the load would not.
        Assert.Equal(0, book.Guide_().CurrentInternalStep);
        Assert.Equal(["Step1"], book.Showing());
        // A single listener means the new guide is waiting at step 0 and the old one left none on
        // this toggle.
        Assert.Equal(1, book.Record().onValueChanged.RuntimeCount);
    }

    /// <summary>
    /// The rows dismiss the guide at step 0, at step 2 and at step 1, in that order.
    /// </summary>
    [Theory]
    [InlineData(TutorialPaths.Step1Close, false)]
    [InlineData(TutorialPaths.Step2Close, true)]
    [InlineData(TutorialPaths.KeyHintClose, false)]
    public void A_dismissed_guide_shows_nothing_and_leaves_recording_and_keys_alone(string close, bool afterKey)
    {
        using var book = new SongBookHost();
        if (close == TutorialPaths.KeyHintClose || afterKey)
        {
            book.Tap(SongBookPaths.RecordButton);
            // The hint needs this frame to show before its close button can be tapped.
            book.OneFrame();
        }
        if (afterKey)
        {
            book.Tap(GuideHost.Key);
        }
        book.Tap(close);
        book.OneFrame();

        Assert.True(book.Logged("Tutorial completed!"));
        Assert.Empty(book.Showing());
        Assert.False(book.Active(TutorialPaths.KeyHint));
        Assert.Equal(0, book.Record().onValueChanged.RuntimeCount);
        Assert.Equal(0, book.RuntimeKeyListeners());

        // Nothing of the guide is left over the controls: a new recording with a note works by taps.
        if (book.Record().isOn)
        {
            // Dismissed after recording began, the toggle is still on. It is turned off first,
            // since RecordOneNote expects its first tap to start a recording, and the panel is
            // closed so that the check below sees the one opened by the new recording.
            book.Tap(SongBookPaths.RecordButton);
            book.CloseSavePanel();
        }
        book.RecordOneNote();
        Assert.True(book.Active(SongBookPaths.SavePanel));
        Assert.Empty(book.Showing());
    }

    [Fact]
    public void On_a_phone_a_change_of_size_fits_the_cards_between_the_safe_edges_at_full_height()
    {
        using var book = new SongBookHost(2400, 1080, DeviceProfile.Phone);
        var safe = book.Rect(TutorialPaths.Cards);
        // Before the resize the left anchor is still at zero, so the values below come from the
        // change of size.
        Assert.Equal(System.Numerics.Vector2.Zero, safe.anchorMin);

        book.Host.Input.Resize(2340, 1080);
        book.OneFrame();
        book.OneFrame();

        var area = book.Host.Do(() => Screen.safeArea);
        Assert.Equal(area, book.Guide_().LastSafeArea);
        // Anchors are fractions of the new width: a left inset of 117 would give 117 / 2340 =
        // 0.05. Vertically they stay at 0 and 1, whatever the safe area's height.
        Assert.Equal(area.x / 2340f, safe.anchorMin.X, 4);
        Assert.Equal((area.x + area.width) / 2340f, safe.anchorMax.X, 4);
        Assert.Equal(0f, safe.anchorMin.Y);
        Assert.Equal(1f, safe.anchorMax.Y);
    }
}
