using Pelloria.Engine.Input;
using Pelloria.Engine.UI;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>
/// A child holds a key while a parent taps record, play or stop, or while a song ends: the held note
/// goes on sounding. Checked in the mixed sound itself, since a key table can say "held" over silence.
/// </summary>
public sealed class HeldNoteJourneyTests
{

    // G above middle C: not a note of the little song recorded below, so a song note never stands in for it.
    private const int HeldNote = 67;

    public static TheoryData<string, string> Stops()
    {
        var data = new TheoryData<string, string>();
        foreach (var stop in (string[])["record starts", "record stops", "play starts", "play stops", "song ends"])
        {
            foreach (var hand in (string[])["finger", "mouse", "computer key"])
            {
                data.Add(stop, hand);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_held_note_keeps_sounding_through_every_stop_of_the_song_player(string stop, string hand)
    {
        using var journey = new Journey("desktop");
        journey.OpenPiano();
        var host = journey.Host;
        var song = host.Find<global::SongBook>()!;
        if (stop is "play starts" or "play stops" or "song ends")
        {
            RecordLittleSong(journey);
        }
        if (stop == "record stops")
        {
            journey.Tap(SongBookPaths.RecordButton);
            host.RunFor(3.5f, 0.02f); // past the count-in
        }
        if (stop == "play stops")
        {
            journey.Tap(SongBookPaths.PlayButton);
            host.RunFor(0.3f, 0.02f);
        }
        if (stop == "song ends")
        {
            journey.Tap(SongBookPaths.PlayButton);
        }

        var release = Hold(journey, hand);
        host.Audio.Take();
        host.RunFor(0.3f, 0.02f);
        var before = Level(journey);
        switch (stop)
        {
            case "record starts":
            case "record stops":
                journey.Tap(SongBookPaths.RecordButton);
                break;
            case "play starts":
            case "play stops":
                journey.Tap(SongBookPaths.PlayButton);
                break;
            case "song ends":
                // The level just before the end stands for "before": a piano note fades as it is held.
                var chunk = before;
                for (var i = 0; i < 60 && !SongFinished(journey); i++)
                {
                    before = chunk;
                    host.RunFor(0.1f, 0.02f);
                    chunk = Level(journey);
                }
                Assert.True(SongFinished(journey), "the song did not end");
                break;
        }
        host.Audio.Take();
        host.RunFor(0.3f, 0.02f);
        var after = Level(journey);

        Assert.True(song.KeysState[HeldNote].Note is not null, "the key table lost the held key");
        // A piano note fades only a few decibels in this time; a cut one falls to silence.
        Assert.True(before > 1e-3f, $"the held note made no sound to start with ({before})");
        Assert.True(after > before * 0.25f, $"the held note fell from {before:0.0000} to {after:0.0000} when {stop}");

        release();
        host.RunFor(2.5f, 0.02f);
        host.Audio.Take();
        host.RunFor(0.2f, 0.02f);
        Assert.True(Level(journey) < before * 0.05f, "the note rang on after the key was let go");
    }

    private static bool SongFinished(Journey journey) =>
        journey.Host.Log.Lines.Any(l => l.Text.StartsWith("End playing", StringComparison.Ordinal) && l.Text.EndsWith("Finished", StringComparison.Ordinal));

    /// <summary>Records two short notes on the computer keys, so play has a song, and closes the save box.</summary>
    private static void RecordLittleSong(Journey journey)
    {
        var host = journey.Host;
        journey.Tap(SongBookPaths.RecordButton);
        host.RunFor(3.5f, 0.02f);
        foreach (var key in (Key[])[Key.A, Key.D])
        {
            host.Input.KeyDown(key);
            host.RunFor(0.3f, 0.02f);
            host.Input.KeyUp(key);
            host.Step(0.02f);
        }
        journey.Tap(SongBookPaths.RecordButton);
        host.Do(() => host.Find<global::SongBook>()!.CloseMainDialogueWindow());
        host.RunFor(2f, 0.02f); // the recorded notes ring out
    }

    /// <summary>Presses the held note's key with a finger, the mouse or the keyboard; gives the release.</summary>
    private static Action Hold(Journey journey, string hand)
    {
        var host = journey.Host;
        if (hand == "computer key")
        {
            host.Input.KeyDown(Key.G);
            host.Step(0.02f);
            return () => host.Input.KeyUp(Key.G);
        }
        var keyboard = host.Find<KeyboardLayout>()!;
        var key = keyboard.whiteKeys.Single(k => k.GetComponent<PianoKeyScript>()!.keyID == HeldNote);
        var rt = (RectTransform)key.transform;
        var corners = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        // Low on the white key, below the black keys.
        var at = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, host.Options.ScreenHeight - (corners[0].Y + ((corners[1].Y - corners[0].Y) * 0.15f)));
        var pointer = hand == "mouse" ? 0 : 2;
        host.Input.PointerDown(pointer, at);
        host.Step(0.02f);
        return () => host.Input.PointerUp(pointer, at);
    }

    /// <summary>
    /// The strength of the held note's fundamental in the sound rendered since the last look (a
    /// Hann-windowed single-bin transform of the left channel), so the song's own notes, the count-in or
    /// a click never stand in for it.
    /// </summary>
    private static float Level(Journey journey)
    {
        var samples = journey.Host.Audio.Take();
        var frames = samples.Length / 2;
        if (frames == 0)
        {
            return 0;
        }
        var frequency = 440.0 * Math.Pow(2, (HeldNote - 69) / 12.0);
        var step = 2 * Math.PI * frequency / journey.Host.Audio.SampleRate;
        double re = 0, im = 0, weights = 0;
        for (var i = 0; i < frames; i++)
        {
            var w = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / frames));
            re += samples[2 * i] * w * Math.Cos(step * i);
            im += samples[2 * i] * w * Math.Sin(step * i);
            weights += w;
        }
        return (float)(2 * Math.Sqrt((re * re) + (im * im)) / weights);
    }
}
