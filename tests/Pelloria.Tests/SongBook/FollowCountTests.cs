using Pelloria.Midi;

namespace Pelloria.Tests.SongBook;

/// <summary>Follow me counts the keys struck right first time, and the reward says so kindly.</summary>
public sealed class FollowCountTests
{
    // Steps are written "60" for a note and "60+64" for a chord; presses are the keys struck in order.
    [Theory]
    [InlineData("60 62 64", "60 62 64", 3, 3)]
    [InlineData("60 62 64", "61 60 62 64", 3, 2)] // a slip costs the waiting step only
    [InlineData("60 62 64", "61 63 60 62 64", 3, 2)] // two slips on one step cost it once
    [InlineData("60+64 67", "60 60 64 67", 3, 3)] // a chord key struck again is no slip
    [InlineData("60+64 67", "60 62 64 67", 3, 2)] // the chord's key struck before the slip still counts
    [InlineData("60 62", "60 62 70 71", 2, 2)] // keys after the song is played through change nothing
    public void Keys_right_first_time_are_those_struck_before_any_slip_at_their_step(string steps, string presses, int keys, int right)
    {
        var follow = FollowAlong.FromSequence(Song(steps));
        foreach (var press in presses.Split(' '))
        {
            follow.Press(int.Parse(press, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.True(follow.IsFinished);
        Assert.Equal(keys, follow.KeyCount);
        Assert.Equal(right, follow.RightFirstTime);
    }

    [Theory]
    [InlineData(42, 42, "You played all 42 keys right first time!")]
    [InlineData(38, 42, "You played 38 of 42 keys right first time!")]
    [InlineData(21, 42, "You played 21 of 42 keys right first time!")]
    [InlineData(20, 42, "You played the whole song, all 42 keys!")]
    [InlineData(0, 42, "You played the whole song, all 42 keys!")]
    [InlineData(1, 1, "You played it right first time!")]
    public void The_reward_praises_the_song_played_through_and_never_counts_slips(int right, int keys, string line) =>
        Assert.Equal(line, global::SongBook.RewardLine(right, keys));

    private static SequenceWriter Song(string steps)
    {
        var writer = new SequenceWriter(240, 1, 120);
        var tick = 0L;
        foreach (var step in steps.Split(' '))
        {
            foreach (var note in step.Split('+'))
            {
                writer.AddNoteOn(1, tick, 1, int.Parse(note, System.Globalization.CultureInfo.InvariantCulture), 100, 200);
            }
            tick += 240;
        }
        return writer;
    }
}
