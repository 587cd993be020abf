/*
 * Checks that JsonRecords maps JSON onto public fields by exact name and reports unusable text,
 * either by a JsonException or through TryFromJson's error.
 */
using System.Text.Json;
using Pelloria.Engine.Serialization;

namespace Pelloria.Engine.Tests.Storage;

public sealed class JsonRecordsTests
{
    public sealed class Word
    {
        public string alignedWord = "";
        public float start;
        /// <summary>
        /// The default of -1 lets an absent offset be told from a real 0.
        /// </summary>
        public int startOffset = -1;
    }

    public sealed class Doc
    {
        public string transcript = "";
        public List<Word> words = [];
    }

    [Fact]
    public void Fields_fill_by_exact_name_unknown_members_are_ignored_and_absent_ones_keep_defaults()
    {
        var doc = JsonRecords.FromJson<Doc>("""
            {"transcript":"Hi", "extra": 3, "words":[{"alignedWord":"hi","start":0.5,"case":"success","phones":[]},{"AlignedWord":"x"}]}
            """);
        Assert.Equal("Hi", doc.transcript);
        Assert.Equal(2, doc.words.Count);
        Assert.Equal(0.5f, doc.words[0].start);
        Assert.Equal(-1, doc.words[0].startOffset);
        // "AlignedWord" differs from the field only in case, so it counts as an unknown member and
        // the default stays.
        Assert.Equal("", doc.words[1].alignedWord);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    public void Text_that_is_no_record_fails_clearly(string text)
    {
        // The literal null is well-formed JSON but holds no record, so it must fail like broken
        // text and not return a null object.
        Assert.Throws<JsonException>(() => JsonRecords.FromJson<Doc>(text));
        Assert.False(JsonRecords.TryFromJson<Doc>(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
