using Mono.Unix.Native;
using Pelloria.Engine.Diagnostics;
using Pelloria.Scenes;

namespace Pelloria.Tests.Journeys;

/// <summary>A songs folder filled from another computer, met from the menu.</summary>
public sealed class SongFolderJourneyTests
{
    // A scale as another program wrote it: ".MID" in capitals, a wire-only status byte in the middle,
    // and a chunk length that runs past End of Track into a note that would sound for two days.
    private static byte[] ForeignScale()
    {
        var events = new List<byte>();
        foreach (var note in (int[])[60, 62, 64, 65])
        {
            events.AddRange([0, 0x90, (byte)note, 100, 0x60, 0x80, (byte)note, 0]);
            if (note == 62)
            {
                events.AddRange([0, 0xF4]);
            }
        }
        events.AddRange([0, 0xFF, 0x2F, 0, 0x8F, 0xFF, 0xFF, 0x7F, 0x90, 67, 100]);
        var n = events.Count;
        return [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0, 96, .. "MTrk"u8, (byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n, .. events];
    }

    [Theory]
    [MemberData(nameof(Journey.AllScreens), MemberType = typeof(Journey))]
    public void A_song_from_another_computer_is_listed_loaded_and_played_and_a_pipe_beside_it_is_not_listed(string screen)
    {
        using var journey = new Journey(screen);
        File.WriteAllBytes(Path.Combine(journey.Folder, "Scale.MID"), ForeignScale());
        Assert.Equal(0, Syscall.mkfifo(Path.Combine(journey.Folder, "Pipe.mid"), FilePermissions.S_IRUSR | FilePermissions.S_IWUSR));

        journey.OpenPiano();
        journey.Tap(SongBookPaths.OpenButton);
        var rows = journey.Host.FindObject(SongBookPaths.SongRows)!.transform;
        Assert.Equal(["Scale.MID"], SongBook.ListRows.Own(rows).Select(row => row.sceneObject.name));
        journey.Tap(SongBookPaths.SongRowTitle("Scale.MID"));
        journey.Tap(SongBookPaths.LoadButton);

        var song = journey.Host.Find<global::SongBook>()!;
        Assert.Equal([60, 62, 64, 65], song.MidiFileWriter!.Events.Select(e => e.Note));
        Assert.Equal(4, journey.Host.Find<Scroll>()!.DisplayedNotes.Count);
        Assert.Single(journey.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("undefined status byte", StringComparison.Ordinal));

        journey.Audible();
        journey.Tap(SongBookPaths.PlayButton);
        journey.Host.RunFor(0.5f);
        Assert.True(journey.Audible());
        journey.Host.RunFor(2.5f);
        Assert.False(song.playBtn!.isOn); // two seconds of song, not two days
    }
}
