using System.Numerics;
using Pelloria.Engine.Audio;
using Pelloria.Engine.Text;
using Pelloria.Story;

namespace Pelloria.Tests.Story;

/// <summary>Finding the tapped word from laid-out cells, which words can be played, and the span cut for one.</summary>
public sealed class TappedWordTests
{
    // "Hi you": six cells of 10 units on one line from y = -5 to 15, the space at index 2.
    private static TextInfo OneLine()
    {
        var info = new TextInfo { characterCount = 6 };
        for (var i = 0; i < 6; i++)
        {
            info.characterInfo[i] = new CharacterInfo { index = i, bottomLeft = new Vector2(i * 10f, -5f), topRight = new Vector2((i + 1) * 10f, 15f), isVisible = i != 2 };
        }
        return info;
    }

    private static readonly List<Word> HiYou =
    [
        new() { alignedWord = "hi", start = 0.1f, end = 0.3f, startOffset = 0, endOffset = 2 },
        new() { alignedWord = "you", start = 0.4f, end = 0.7f, startOffset = 3, endOffset = 6 },
    ];

    [Theory]
    [InlineData(5f, 0f, 0)]
    [InlineData(19.9f, 14f, 0)]
    [InlineData(25f, 5f, -1)] // the space between the words
    [InlineData(30f, -5f, 1)] // a cell's lower left corner is inside it
    [InlineData(59f, 10f, 1)]
    [InlineData(60f, 10f, -1)] // past the line's end
    [InlineData(35f, 15f, -1)] // just above the line
    [InlineData(35f, -30f, -1)]
    public void The_word_under_a_point_is_the_one_whose_characters_hold_the_cell_there(float x, float y, int expected)
    {
        var character = TappedWords.CharacterAt(OneLine(), new Vector2(x, y));
        Assert.Equal(expected, TappedWords.WordAt(HiYou, character));
    }

    [Fact]
    public void Cells_beyond_the_laid_out_count_are_not_searched()
    {
        var info = OneLine();
        info.characterCount = 2;
        Assert.Equal(-1, TappedWords.CharacterAt(info, new Vector2(35f, 5f)));
    }

    [Theory]
    [InlineData(0.1f, 0.3f, 2f, true)]
    [InlineData(0f, 0.3f, 2f, true)]
    [InlineData(0.3f, 0.3f, 2f, false)] // no length
    [InlineData(0.5f, 0.3f, 2f, false)] // ends before it starts
    [InlineData(float.NaN, 0.3f, 2f, false)]
    [InlineData(0.1f, float.NaN, 2f, false)]
    [InlineData(0.1f, float.PositiveInfinity, 2f, false)]
    [InlineData(-0.1f, 0.3f, 2f, false)]
    [InlineData(2.5f, 2.8f, 2f, false)] // after the clip
    [InlineData(1.9f, 2.8f, 2f, true)] // begins in the clip; the cut stops at its end
    public void Only_a_word_with_a_start_and_a_later_end_inside_the_clip_can_be_played(float start, float end, float clipSeconds, bool expected) =>
        Assert.Equal(expected, TappedWords.HasTimings(new Word { start = start, end = end }, clipSeconds));

    private static AudioClip Steady(int frames, int channels)
    {
        var clip = AudioClip.Create("steady", frames, channels, 1000);
        var data = new float[frames * channels];
        Array.Fill(data, 0.5f);
        clip.SetData(data, 0);
        return clip;
    }

    [Fact]
    public void A_cut_word_holds_its_span_of_the_clip_with_its_edges_faded()
    {
        var word = WordClips.Cut(Steady(2000, 2), 0.5f, 0.8f)!;
        Assert.Equal(300, word.Samples);
        Assert.Equal(2, word.Channels);
        Assert.Equal(1000, word.Frequency);
        var data = new float[600];
        word.GetData(data, 0);
        Assert.InRange(data[0], 0.01f, 0.2f);
        Assert.Equal(data[0], data[1]);
        Assert.InRange(data[^1], 0.01f, 0.2f);
        Assert.Equal(0.5f, data[300]);
    }

    [Theory]
    [InlineData(1.8f, 5f, 200)] // clamped to the clip's end
    [InlineData(-1f, 0.1f, 100)]
    [InlineData(2.5f, 3f, 0)]
    [InlineData(0.5f, 0.5f, 0)]
    public void A_cut_stays_inside_the_clip_and_an_empty_one_is_none(float start, float end, int frames)
    {
        var word = WordClips.Cut(Steady(2000, 1), start, end);
        Assert.Equal(frames, word?.Samples ?? 0);
    }
}
