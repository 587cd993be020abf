using Pelloria.Engine.Input;

namespace Pelloria.Desktop.Midi;

/// <summary>One system's way to MIDI keyboards; its reader posts to <see cref="Inbox"/>, drained by the frame loop.</summary>
internal interface IMidiBackend : IDisposable
{
    string Name { get; }

    MidiInbox Inbox { get; }
}
