/*
 * Drives TutorialManager through a headless scene and checks how its tour advances, by NextStep or
 * by a click on a control the current step listens to. Most tests build a small scene through the
 * nested Tour fixture, act on it with Click and Next, then read CurrentStep, the active step
 * objects and the captured log lines. The last test runs the same component inside the song book,
 * reaching its controls by path. Fixtures own their host, so each test holds its own in a using
 * declaration.
 */
using Pelloria.Engine.Hosting;
using Pelloria.Engine.UI;
using Pelloria.Scenes;
using Pelloria.Tests.SongBook;

namespace Pelloria.Tests.Tutorial;

public sealed class StepTourTests
{
    private sealed class Tour : IDisposable
    {
        /// <summary>
        /// The callback runs inside SceneHost.Build, which also steps the host once, so by the time
        /// this constructor returns the controls exist and the first step is already on show. With
        /// keyboard false the board and its keys are still built, but the manager gets a null
        /// keyboardParent.
        /// </summary>
        public Tour(int steps = 4, int buttons = 2, int keys = 3, bool keyboard = true)
        {
            Host = SceneHost.Build(canvas =>
            {
                Buttons = [.. Enumerable.Range(0, buttons).Select(i => SceneHost.Place(canvas, "B" + i, i * 60, 0, 50, 50).sceneObject.AddComponent<Button>())];
                var board = SceneHost.Place(canvas, "Keyboard", 0, 100, 300, 100);
                Keys = [.. Enumerable.Range(0, keys).Select(i => SceneHost.Place(board, "K" + i, i * 100, 0, 100, 100).sceneObject.AddComponent<Button>())];
                var root = SceneHost.Place(canvas, "Tour", 0, 0, 100, 100);
                Manager = root.sceneObject.AddComponent(new TutorialManager
                {
                    steps = [.. Enumerable.Range(0, steps).Select(i => SceneHost.Place(root, "S" + i, 0, 0, 10, 10).sceneObject)],
                    stepSpecificButtons = Buttons,
                    keyboardParent = keyboard ? board.sceneObject : null,
                });
            });
        }

        public HeadlessHost Host { get; }

        public TutorialManager Manager { get; private set; } = null!;

        public Button[] Buttons { get; private set; } = [];

        public Button[] Keys { get; private set; } = [];

        public void Click(Button b) => Host.Do(() => b.onClick.Invoke());

        public void Next() => Host.Do(() => Manager.NextStep());

        /// <summary>
        /// Counts lines whose whole text matches, so a test can prove a message absent (0) or not
        /// repeated (1).
        /// </summary>
        public int Logged(string text) => Host.Log.Lines.Count(l => l.Text == text);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_tour_waits_for_a_named_button_then_a_key_then_ends_by_hiding_itself()
    {
        using var tour = new Tour();
        Assert.Equal(1, tour.Logged("Tutorial started."));
        Assert.Equal([true, false, false, false], tour.Manager.steps.Select(s => s.activeSelf));

        // Step 0 listens to no control: neither a key nor a named button may move the tour, only
        // NextStep.
        tour.Click(tour.Keys[0]);
        tour.Click(tour.Buttons[0]);
        Assert.Equal(0, tour.Manager.CurrentStep);

        tour.Next();
        Assert.Equal(1, tour.Logged("Waiting for a specific button press..."));
        // Step 1 listens to the named buttons alone, so a key leaves it at 1.
        tour.Click(tour.Keys[0]);
        Assert.Equal(1, tour.Manager.CurrentStep);
        tour.Click(tour.Buttons[1]);
        Assert.Equal(1, tour.Logged("Button B1 clicked!"));
        Assert.Equal(2, tour.Manager.CurrentStep);
        Assert.Equal(1, tour.Logged("Waiting for a piano key press..."));

        // Step 2 cleared the buttons' listeners on entry.
        tour.Click(tour.Buttons[0]);
        Assert.Equal(0, tour.Logged("Button B0 clicked!"));
        Assert.Equal(2, tour.Manager.CurrentStep);

        tour.Click(tour.Keys[2]);
        Assert.Equal(1, tour.Logged("Piano key K2 pressed!"));
        Assert.Equal([false, false, false, true], tour.Manager.steps.Select(s => s.activeSelf));
        // The press that left step 2 also took the listeners off, so the same key again must not
        // move the tour past step 3.
        tour.Click(tour.Keys[2]);
        Assert.Equal(3, tour.Manager.CurrentStep);

        tour.Next();
        Assert.Equal(1, tour.Logged("Tutorial completed!"));
        Assert.False(tour.Manager.sceneObject.activeSelf);
    }

    /// <summary>
    /// Each row reaches its step by NextStep alone. With no buttons, or no keyboard parent, the
    /// waiting line is not logged; a keyboard parent holding no keys still logs it once. In all
    /// three rows NextStep must still lead on, so the tour cannot get stuck.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, 1, "Waiting for a specific button press...", 0)]
    [InlineData(2, 3, false, 2, "Waiting for a piano key press...", 0)]
    [InlineData(2, 0, true, 2, "Waiting for a piano key press...", 1)]
    public void A_step_without_its_controls_waits_for_next_step(int buttons, int keys, bool keyboard, int step, string line, int times)
    {
        using var tour = new Tour(buttons: buttons, keys: keys, keyboard: keyboard);
        for (var i = 0; i < step; i++)
        {
            tour.Next();
        }
        Assert.Equal(times, tour.Logged(line));
        Assert.Equal(step, tour.Manager.CurrentStep);
        tour.Next();
        Assert.Equal(step + 1, tour.Manager.CurrentStep);
    }

    [Fact]
    public void With_no_steps_the_first_next_step_ends_the_tour()
    {
        using var tour = new Tour(steps: 0);
        tour.Next();
        Assert.Equal(1, tour.Logged("Tutorial completed!"));
        Assert.False(tour.Manager.sceneObject.activeSelf);
    }

    [Fact]
    public void Listeners_never_pile_up_and_clearing_them_keeps_the_layouts_own()
    {
        using var tour = new Tour(steps: 6);
        var layoutClicks = 0;
        // Added before the rounds, so every clearing of listeners has a chance to remove it
        // wrongly.
        tour.Host.Do(() => tour.Keys[0].onClick.AddPersistentListener(() => layoutClicks++));
        for (var round = 0; round < 3; round++)
        {
            // ShowStep is not public, so it is found by its name as a string: renaming it breaks
            // this test at run time, not at compile time. The rounds show steps 0, 1 and 2, which
            // leaves the key step current for the checks below.
            tour.Host.Do(() => typeof(TutorialManager).GetMethod("ShowStep", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(tour.Manager, [round % 3]));
            Assert.All(tour.Buttons, b => Assert.True(b.onClick.RuntimeCount <= 1));
            Assert.All(tour.Keys, k => Assert.True(k.onClick.RuntimeCount <= 1));
        }
        Assert.All(tour.Keys, k => Assert.Equal(1, k.onClick.RuntimeCount));

        // One click runs both kinds of listener: the tour's runtime one, which then goes from
        // every key, and the layout's persistent one, which stays. The second click therefore
        // raises only layoutClicks, from 1 to 2.
        tour.Click(tour.Keys[0]);
        Assert.Equal(1, tour.Logged("Piano key K0 pressed!"));
        Assert.Equal(1, layoutClicks);
        Assert.All(tour.Keys, k => Assert.Equal(0, k.onClick.RuntimeCount));
        Assert.Equal(1, tour.Keys[0].onClick.PersistentCount);
        tour.Click(tour.Keys[0]);
        Assert.Equal(2, layoutClicks);
    }

    [Fact]
    public void In_the_song_book_the_help_button_puts_the_guide_away_and_runs_the_tour_over_the_real_keys()
    {
        using var book = new SongBookHost();
        Assert.False(book.Active(TutorialPaths.Tour));

        book.Tap(TutorialPaths.HelpButton);
        // This line is already in the log when the tour opens, so it cannot prove the tour's own
        // end; that is checked below by the tour object going inactive.
        Assert.True(book.Logged("Tutorial completed!"));
        Assert.Empty(book.Showing());
        Assert.True(book.Active(TutorialPaths.TourStep(TutorialPaths.Name.Step0)));
        var tour = book.Host.Find<TutorialManager>()!;
        Assert.Equal(25, tour.PianoKeys!.Count);

        book.Tap(TutorialPaths.TourStep(TutorialPaths.Name.Step0, TutorialPaths.Name.BtnNext));
        Assert.Equal(1, tour.CurrentStep);
        book.Tap(TutorialPaths.TourStep(TutorialPaths.Name.Step1, TutorialPaths.Name.BtnYellow));
        Assert.True(book.Logged("Button BtnYellow clicked!"));
        Assert.Equal(2, tour.CurrentStep);
        book.Tap(GuideHost.Key);
        Assert.True(book.Logged("Piano key E pressed!"));
        Assert.Equal(3, tour.CurrentStep);
        book.Tap(TutorialPaths.TourStep(TutorialPaths.Name.Step3, TutorialPaths.Name.BtnNext));
        Assert.False(book.Active(TutorialPaths.Tour));
        Assert.All(tour.PianoKeys, k => Assert.Equal(0, k.onClick.RuntimeCount));

        // Opening the tour again must restart it at step 0, not at the step where it ended. Two
        // openings give two start lines in all, so loading the book logs none.
        book.Tap(TutorialPaths.HelpButton);
        Assert.True(book.Active(TutorialPaths.TourStep(TutorialPaths.Name.Step0)));
        Assert.Equal(0, tour.CurrentStep);
        Assert.Equal(2, book.Host.Log.Lines.Count(l => l.Text == "Tutorial started."));
    }
}
