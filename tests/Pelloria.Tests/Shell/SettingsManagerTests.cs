/*
 * Checks the settings object that stays alive across scenes: volume, narration, sound effects, the
 * gear with its panel, and the special button. A relaunch is played by closing one host and
 * starting another on the same data directory, which separates what is stored from what only lives
 * in memory. Calls that touch the engine's objects or preferences mostly go through host.Do.
 * SceneVolume gives the mixer's level in decibels, to be compared with the slider's value from 0
 * to 1.
 */
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Storage;
using Pelloria.Scenes;

namespace Pelloria.Tests.Shell;

public sealed class SettingsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with an empty store of
    /// its own. The hosts are closed at the end of the test method, before Dispose deletes the
    /// directory.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("pelloria-settings-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void First_launch_with_an_empty_store_starts_at_full_volume_with_narration_and_effects_off()
    {
        using var host = ShellHost.Start(dataDirectory: _data);
        var settings = host.Settings();

        Assert.Equal(1f, settings.volumeSlider!.value);
        // Full volume is 0 dB, as 20 * log10(1) = 0.
        Assert.Equal(0f, host.SceneVolume());
        Assert.True(host.Do(() => Preferences.HasKey("MasterVolume")));
        // The fallback of -1 is no possible slider value, so reading 1 shows that the first launch
        // wrote it.
        Assert.Equal(1f, host.Do(() => Preferences.GetFloat("MasterVolume", -1f)));
        Assert.False(settings.GetAutoplay());
        Assert.False(settings.autoPlay!.isOn);
        Assert.False(settings.soundFX!.isOn);
        Assert.False(host.Do(settings.GetSoundFX));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// The level is 20 * log10(volume): 0.5 gives about -6.02 dB, 0.1 gives -20 and 0.01 gives -40.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.01f, -40f)]
    public void The_slider_sets_the_mixer_in_decibels_and_its_value_survives_a_relaunch(float volume, float db)
    {
        // The block closes the first host before the second one starts, so the second has to read
        // its value from the store.
        using (var host = ShellHost.Start(dataDirectory: _data))
        {
            host.Do(() => host.Settings().volumeSlider!.value = volume);

            Assert.Equal(db, host.SceneVolume(), 3);
            Assert.Equal(volume, host.Do(() => Preferences.GetFloat("MasterVolume")));
        }

        using var again = ShellHost.Start(dataDirectory: _data);
        Assert.Equal(volume, again.Settings().volumeSlider!.value);
        Assert.Equal(db, again.SceneVolume(), 3);
    }

    [Fact]
    public void The_slider_cannot_reach_zero_so_the_mixer_never_gets_an_infinite_level()
    {
        using var host = ShellHost.Start(dataDirectory: _data);

        // Zero has no finite level in decibels. The slider holds the value at its minimum instead,
        // and -60 dB corresponds to 0.001.
        host.Do(() => host.Settings().volumeSlider!.value = 0f);

        Assert.True(host.Settings().volumeSlider!.minValue > 0f);
        Assert.Equal(-60f, host.SceneVolume(), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_stored_volume_without_a_level_is_reported_and_replaced_by_the_quietest(float stored)
    {
        using (var host = ShellHost.Start(dataDirectory: _data))
        {
            // Writes to the store directly, since the slider would not let such a value through.
            // The logarithm of 0 is minus infinity and that of -2 is not a number, so neither may
            // reach the mixer at the next start.
            host.Do(() => Preferences.SetFloat("MasterVolume", stored));
        }

        using var again = ShellHost.Start(dataDirectory: _data);

        Assert.Contains(again.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("volume", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(SettingsManager.MinimumVolume, again.Do(() => Preferences.GetFloat("MasterVolume")));
        Assert.True(float.IsFinite(again.SceneVolume()));
    }

    [Fact]
    public void Automatic_narration_survives_scene_loads_but_not_a_relaunch()
    {
        using (var host = ShellHost.Start(dataDirectory: _data))
        {
            host.Do(() => host.Settings().autoPlay!.isOn = true);
            // Goes through each scene and comes back to Start twice, so a choice that was reset on
            // entering the menu would show up.
            foreach (var scene in new[] { "Story", "Start", "SongBook", "Start" })
            {
                host.Load(scene);
                Assert.True(host.Settings().GetAutoplay(), $"after loading {scene}");
            }
        }

        using var again = ShellHost.Start(dataDirectory: _data);
        // Both the value and its switch must be off again, because narration is remembered only
        // for as long as the program runs.
        Assert.False(again.Settings().GetAutoplay());
        Assert.False(again.Settings().autoPlay!.isOn);
    }

    [Fact]
    public void The_sound_effects_choice_is_stored_and_read_back_at_the_next_launch()
    {
        using (var host = ShellHost.Start(dataDirectory: _data))
        {
            host.Do(() => host.Settings().soundFX!.isOn = true);
            Assert.Equal(1, host.Do(() => Preferences.GetInt("SoundFX")));
            // The choice acts through the volume of the sound source: 1 when on and 0 when off.
            Assert.Equal(1f, host.Settings().uiSounds!.volume);
        }

        using var again = ShellHost.Start(dataDirectory: _data);
        Assert.True(again.Settings().soundFX!.isOn);
        Assert.True(again.Do(again.Settings().GetSoundFX));

        again.Do(() => again.Settings().soundFX!.isOn = false);
        // With -1 as the fallback, a stored 0 can be told from a key that was never written.
        Assert.Equal(0, again.Do(() => Preferences.GetInt("SoundFX", -1)));
        Assert.Equal(0f, again.Settings().uiSounds!.volume);
    }

    [Theory]
    [InlineData("Start", "Story", true)]
    [InlineData("Start", "SongBook", true)]
    [InlineData("Story", "Start", false)]
    [InlineData("SongBook", "Start", false)]
    public void The_special_button_is_hidden_only_on_the_menu(string first, string next, bool shownAfter)
    {
        using var host = ShellHost.Start(first);
        // The button is looked up once and read again after the load. This works because it
        // belongs to the settings object, which scene changes leave alone.
        var button = host.Settings().specialButton!.sceneObject;
        Assert.Equal(first != "Start", button.activeSelf);

        host.Load(next);

        Assert.Equal(shownAfter, button.activeSelf);
    }

    /// <summary>
    /// The settings object must be there whichever scene starts the program, not only when the menu
    /// has run first.
    /// </summary>
    [Theory]
    [InlineData("Start")]
    [InlineData("Story")]
    [InlineData("SongBook")]
    public void Whatever_scene_comes_first_there_is_one_settings_object_with_its_gear(string scene)
    {
        using var host = ShellHost.Start(scene);

        Assert.Single(host.Do(() => EngineObject.FindObjectsOfType<SettingsManager>()));
        Assert.NotNull(host.FindObject(SettingsPaths.Gear));
        Assert.Same(host.Find<SettingsManager>(), host.Settings());
    }

    [Fact]
    public void The_settings_object_survives_scene_loads_unchanged()
    {
        using var host = ShellHost.Start();
        var settings = host.Settings();

        host.Load("SongBook");
        host.Load("Start");

        Assert.Same(settings, host.Settings());
        Assert.False(settings.IsDestroyed);
    }

    [Fact]
    public void A_second_settings_object_brought_by_a_scene_removes_itself()
    {
        using var host = ShellHost.Start(dataDirectory: _data);
        var live = host.Settings();
        host.Do(() => live.volumeSlider!.value = 0.5f);
        // Registers a scene that brings its own copy of the settings template, so that loading it
        // puts a second settings object beside the living one.
        host.World.Scenes.Register("WithSettings", world =>
        {
            _ = new SceneObject("Other scene content");
            EngineObject.Instantiate(world.Resources.Load<SceneObject>(PelloriaApp.SettingsTemplate)!);
        });

        host.Load("WithSettings");
        // Gives the second object time to remove itself. The search after it includes inactive
        // objects, so merely switching the copy off would not be enough.
        host.RunFor(0.1f);

        Assert.Same(live, host.Settings());
        Assert.Single(host.Do(() => EngineObject.FindObjectsOfType<SettingsManager>(includeInactive: true)));
        // The copy must leave no trace before it goes: the stored volume, the mixer's level and
        // the first object's slider all have to stay at 0.5.
        Assert.Equal(0.5f, host.Do(() => Preferences.GetFloat("MasterVolume")));
        Assert.Equal(-6.0206f, host.SceneVolume(), 3);
        Assert.Equal(0.5f, live.volumeSlider!.value);
    }

    /// <summary>
    /// Taps are measured from the top left of a 1920 by 1080 screen, so the gear lies 84 in from
    /// the right and 84 down. The second tap lands at 540 - 286 + 70 = 324, where 540 is the middle
    /// of the screen and 286 is half the card's height.
    /// </summary>
    [Fact]
    public void The_gear_opens_the_panel_and_its_close_button_closes_it()
    {
        using var host = ShellHost.Start("SongBook");
        var window = host.Settings().window!;
        Assert.False(window.activeSelf);

        host.Input.Tap(1, new System.Numerics.Vector2(1920 - 84, 84));
        host.Step(0.02f);
        Assert.True(window.activeSelf);

        host.Step(0.02f);
        // The card is 572 high in the song book (its menu button, no "Read to me" row): its close button sits 70 below its top.
        host.Input.Tap(1, new System.Numerics.Vector2(1300, 540 - 286 + 70));
        host.Step(0.02f);
        Assert.False(window.activeSelf);
    }

    [Fact]
    public void The_exit_closes_the_panel_and_goes_back_to_the_menu()
    {
        using var host = ShellHost.Start("SongBook");
        host.Do(() => host.Settings().ToggleSettingsWindow(true));

        // Leaving closes the panel as well. The settings object lives on in the menu, so an open
        // panel would otherwise come along with it.
        host.Do(host.Settings().ExitScene);
        host.Step(0.02f);

        Assert.Equal("Start", host.ActiveSceneName);
        Assert.False(host.Settings().window!.activeSelf);
        Assert.False(host.Settings().specialButton!.sceneObject.activeSelf);
    }
    [Fact]
    public void The_gear_sits_on_the_song_books_bar_mirrors_the_storys_home_button_and_returns_to_its_corner()
    {
        using var host = ShellHost.Start(device: Engine.Platform.DeviceProfile.Phone, width: 2400, height: 1080);
        var gear = (Engine.UI.RectTransform)host.FindObject(SettingsPaths.Gear)!.transform;
        // Remembers the gear's place on the menu for the last check, after two other scenes have
        // moved it.
        var startCentre = Centre(gear);

        host.Load("SongBook");
        host.Step(0.02f);
        var bar = Centre((Engine.UI.RectTransform)host.FindObject(SongBookPaths.NavBar)!.transform);
        var open = Centre((Engine.UI.RectTransform)host.FindObject(SongBookPaths.OpenButton)!.transform);
        Assert.Equal(bar.Y, Centre(gear).Y, 1);
        Assert.Equal(open.Y, Centre((Engine.UI.RectTransform)host.FindObject(SettingsPaths.Eyeball)!.transform).Y, 1);

        host.Load("Story");
        host.Step(0.02f);
        // Single also makes sure that the story has exactly one button of that name, so the gear
        // is not measured against the wrong one.
        var home = Centre(host.Do(() => (Engine.UI.RectTransform)Engine.Scene.Behaviour.FindObjectsOfType<Engine.UI.Button>().Single(b => b.sceneObject.name == "HomeButton").transform));
        // Safe area on the phone: x from 100 to 2300.
        Assert.Equal(home.X - 100f, 2300f - Centre(gear).X, 1);
        Assert.Equal(home.Y, Centre(gear).Y, 1);

        // The gear must be back at once, without a frame in between, and at exactly the same spot,
        // since no tolerance is given.
        host.Load("Start");
        Assert.Equal(startCentre, Centre(gear));
    }

    /// <summary>
    /// Stays in world coordinates without flipping Y as a tap would need, because the centres are
    /// only compared with one another and with the safe area's X values.
    /// </summary>
    private static System.Numerics.Vector3 Centre(Engine.UI.RectTransform rt)
    {
        var corners = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }
}
