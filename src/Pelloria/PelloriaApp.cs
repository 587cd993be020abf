using Pelloria.Engine.Hosting;
using Pelloria.Engine.Scene;

namespace Pelloria;

/// <summary>Builds the game: its three scenes, its services, and the hosts that run it.</summary>
public static class PelloriaApp
{
    public const string StartScene = SceneName.Start;
    public const string StoryScene = SceneName.Story;
    public const string SongBookScene = SceneName.SongBook;

    /// <summary>The folder, in the platform's place for an app's data, that holds the songs and preferences.</summary>
    public const string DataFolderName = "Pelloria";

    /// <summary>Every scene the app can start in, in the order a menu or a help text lists them.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [StartScene, StoryScene, SongBookScene];

    /// <summary>Where <see cref="SetUp"/> registers the settings object's template.</summary>
    public const string SettingsTemplate = Scenes.SettingsLayout.TemplatePath;

    /// <summary>
    /// Sets up a world: registers the scenes and the engine services the game uses, and creates the
    /// settings object before the first scene loads, so that it is there whichever scene comes first.
    /// </summary>
    public static void SetUp(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Before any scene can list or save songs, so a half-written file never shows as a song.
        Engine.Storage.AtomicFile.SweepLeftovers(world.Paths.PersistentDataPath);
        // And the pieces of sounds and songs sent elsewhere by a run that was killed mid-write.
        Engine.Storage.PendingWriteNote.SweepAll(world.Paths.PersistentDataPath);
        Engine.UI.Fonts.UseAsDefault(Scenes.GameFonts.InterfaceFamily);
        Scenes.SceneLayouts.Register(world);
        world.Resources.RegisterTemplate(SettingsTemplate, Scenes.SettingsLayout.Build);
        var template = world.Resources.Load<SceneObject>(SettingsTemplate);
        if (template is null)
        {
            Engine.Diagnostics.Log.Error("The settings template {0} could not be built; the app runs without settings.", SettingsTemplate);
            return;
        }
        // It wakes during the copy: it becomes the one settings object and is kept across scene loads.
        EngineObject.Instantiate(template);
    }

    /// <summary>Notes held and synthesizer voices sounding in a running game, for a status line.</summary>
    public static (int HeldNotes, int SoundingVoices) SoundStatus(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var held = 0;
        var voices = 0;
        foreach (var synth in world.FindObjectsOfType<Midi.LiveSynth>())
        {
            held += synth.HeldNotes;
            voices += synth.SoundingVoices;
        }
        return (held, voices);
    }

    /// <summary>A headless host running the game, for tests and tools.</summary>
    public static HeadlessHost CreateHeadless(HostOptions options) => new(options, SetUp);

    /// <summary>The game behind the backend contract, for the desktop program.</summary>
    public static GameRuntime CreateRuntime(HostOptions options) => new(options, SetUp);
}
