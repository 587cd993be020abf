using System.Diagnostics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using Pelloria.Engine.Rendering;

namespace Pelloria.Benchmarks.Desktop;

/// <summary>
/// A game that starts a sine note on any key press and notes, on the audio thread, when the note's first
/// non-silent sample is rendered.
/// </summary>
internal sealed class LatencyProbeGame : IGameLoop
{
    private bool _keyDown;
    private volatile bool _noteOn;
    private long _firstSoundTimestamp;
    private double _phase;

    public DrawList DrawList { get; } = new();

    public int SampleRate => 48000;

    public bool QuitRequested => false;

    /// <summary>Stopwatch timestamp of the callback that rendered the note's first sample, 0 until then.</summary>
    public long FirstSoundTimestamp => Interlocked.Read(ref _firstSoundTimestamp);

    /// <summary>True while a key (or a MIDI keyboard's note) is down, as the last frame took it.</summary>
    public bool KeyHeld => _noteOn;

    public void Enqueue(in InputEvent inputEvent)
    {
        if (inputEvent.Kind == InputEventKind.MidiMessage)
        {
            _keyDown = inputEvent.MidiMessage.IsNoteOn || (_keyDown && !inputEvent.MidiMessage.IsNoteOff);
        }
        else if (inputEvent.Kind == InputEventKind.KeyDown)
        {
            _keyDown = true;
        }
        else if (inputEvent.Kind == InputEventKind.KeyUp)
        {
            _keyDown = false;
        }
    }

    public void RunFrame(float deltaSeconds)
    {
        if (_keyDown && !_noteOn)
        {
            Interlocked.Exchange(ref _firstSoundTimestamp, 0);
        }
        _noteOn = _keyDown;
    }

    public void RenderAudio(Span<float> interleavedStereo)
    {
        if (!_noteOn)
        {
            interleavedStereo.Clear();
            _phase = 0;
            return;
        }
        var step = 2 * Math.PI * 440 / SampleRate;
        for (var i = 0; i < interleavedStereo.Length; i += 2)
        {
            // Starts at the crest so that the very first sample is already non-silent.
            var s = (float)(0.2 * Math.Cos(_phase));
            interleavedStereo[i] = s;
            interleavedStereo[i + 1] = s;
            _phase += step;
        }
        if (Interlocked.Read(ref _firstSoundTimestamp) == 0)
        {
            Interlocked.Exchange(ref _firstSoundTimestamp, Stopwatch.GetTimestamp());
        }
    }
}
