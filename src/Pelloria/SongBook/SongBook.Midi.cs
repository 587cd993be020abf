using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Input;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

public sealed partial class SongBook
{
    // How long the line naming a keyboard just plugged in stays up, and how much of a long name it shows.
    private const float MidiNoticeSeconds = 4f;
    private const int MidiNoticeNameLength = 36;

    /// <summary>The one-line card naming a MIDI keyboard as it connects.</summary>
    public SceneObject? midiNotice;

    public TextLabel? midiNoticeWords;

    [NotCopied]
    private readonly MidiKeyHolds _midiHolds = new();

    [NotCopied]
    private Action<int>? _endMidiNote;

    private float _midiNoticeUntil;

    /// <summary>The words of the card shown when a keyboard connects.</summary>
    public static string MidiConnectedWords(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var shown = name.Length > MidiNoticeNameLength ? name[..(MidiNoticeNameLength - 1)].TrimEnd() + "…" : name;
        return shown.Length == 0 ? "A keyboard is connected." : "Keyboard connected: " + shown;
    }

    // A keyboard plugged in before the song book opened (at the menu, or before the start) is named as it opens.
    private void NameKeyboardsAlreadyConnected()
    {
        var devices = GameInput.midiDevices;
        if (devices.Count > 0)
        {
            ShowMidiNotice(devices[^1].Text ?? string.Empty);
        }
    }

    // A MIDI keyboard plays through the same notes as the on-screen keys: it sounds, records, lights and
    // follows as they do; notes beyond the 25 keys sound at their own pitch and follow folded onto the keys.
    private void HandleMidiInput()
    {
        HideMidiNoticeWhenDue();
        var events = GameInput.midiEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var m = e.MidiMessage;
            switch (e.Kind)
            {
                case InputEventKind.MidiConnected:
                    Log.Info("MIDI keyboard connected: {0}", e.Text ?? string.Empty);
                    ShowMidiNotice(e.Text ?? string.Empty);
                    break;
                case InputEventKind.MidiGone:
                    Log.Info("MIDI keyboard gone: {0}", MidiInbox.NameOf(m.Device));
                    _midiHolds.Gone(m.Device, EndMidiNote());
                    break;
                case InputEventKind.MidiMessage when m.IsNoteOn:
                    MidiNoteOn(m);
                    break;
                case InputEventKind.MidiMessage when m.IsNoteOff:
                    if (_midiHolds.Release(m.Device, m.Note))
                    {
                        EndMidiNote(m.Note);
                    }
                    break;
                case InputEventKind.MidiMessage when m.IsSustain:
                    _midiHolds.Pedal(m.Device, m.PedalDown, EndMidiNote());
                    break;
            }
        }
    }

    private void MidiNoteOn(in MidiMessage m)
    {
        // Note 127 has no key record; no keyboard of 88 keys or fewer reaches it.
        if (m.Note >= KeysState.Length || IsTyping() || IsCardOpen())
        {
            return;
        }
        var ks = KeysState[m.Note];
        if (ks.Note is not null)
        {
            // Struck again while it still sounds (held elsewhere, or by the pedal): the old note ends first.
            EndNote(false, ks);
        }
        _midiHolds.Press(m.Device, m.Note);
        NewNote(IsSharpNote(m.Note), ks, m.Velocity);
    }

    private void EndMidiNote(int note)
    {
        if ((uint)note < (uint)KeysState.Length)
        {
            EndNote(false, KeysState[note]);
        }
    }

    // Made once: a method group passed as a delegate would allocate one at every message.
    private Action<int> EndMidiNote() => _endMidiNote ??= EndMidiNote;

    private static bool IsSharpNote(int note) => (note % 12) is 1 or 3 or 6 or 8 or 10;

    private void ShowMidiNotice(string name)
    {
        if (midiNotice is null)
        {
            return;
        }
        if (midiNoticeWords is not null)
        {
            midiNoticeWords.text = MidiConnectedWords(name);
        }
        midiNotice.SetActive(true);
        _midiNoticeUntil = Time.unscaledTime + MidiNoticeSeconds;
    }

    private void HideMidiNoticeWhenDue()
    {
        if (midiNotice is not null && midiNotice.activeSelf && Time.unscaledTime >= _midiNoticeUntil)
        {
            midiNotice.SetActive(false);
        }
    }
}
