using Pelloria.Engine.Hosting;

namespace Pelloria.Desktop.Midi;

/// <summary>One system's way to MIDI keyboards; its readers post to inboxes that the frame loop drains here.</summary>
internal interface IMidiBackend : IDisposable
{
    string Name { get; }

    /// <summary>Moves what the keyboards sent into the game's input, in order. Main thread.</summary>
    int DrainInto(IGameLoop game);
}
