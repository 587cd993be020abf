/*
 * Checks how RichTextParser turns tagged text into a list of characters that each carry their own
 * style. Parse takes the text with a base colour and size, and the results are then read from
 * Characters and Count. Recognised tags vanish from the characters and change the style of those
 * that follow, while malformed ones remain as ordinary text.
 */
using Pelloria.Engine.Mathematics;
using Pelloria.Engine.Text;

namespace Pelloria.Engine.Tests.Text;

public sealed class RichTextParserTests
{
    /// <summary>
    /// Joins the first Count characters, so a test can compare the text without looking at styles.
    /// </summary>
    private static string Plain(RichTextParser parser)
    {
        var chars = new char[parser.Count];
        for (var i = 0; i < parser.Count; i++)
        {
            chars[i] = parser.Characters[i].character;
        }
        return new string(chars);
    }

    /// <summary>
    /// The refused cases include a colour with five hex digits, a negative size and a closing tag
    /// with nothing open. In "&lt;&lt;b&gt;x" the first "&lt;" stays literal and the tag right
    /// after it still counts, which gives "&lt;x".
    /// </summary>
    [Theory]
    [InlineData("<b>x</b>", "x")]
    [InlineData("<COLOR=#FF0000>x</COLOR>", "x")]
    [InlineData("a<mark=#FFFF0055>bc</mark>d", "abcd")]
    [InlineData("<size=50%>x</size>", "x")]
    [InlineData("<color=\"#00FF00\">x</color>", "x")]
    [InlineData("<mark=yellow>x</mark>", "<mark=yellow>x</mark>")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>")]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("a<b", "a<b")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<<b>x", "<x")]
    public void Tags_are_taken_out_and_anything_malformed_stays_literal(string text, string expected)
    {
        var parser = new RichTextParser();
        parser.Parse(text, Color32.White, 10f, richText: true);
        Assert.Equal(expected, Plain(parser));
    }

    [Fact]
    public void Styles_nest_and_close_in_order()
    {
        var parser = new RichTextParser();
        // The odd base colour (1, 2, 3) makes it plain at 'e' that closing the colour tag brings
        // back the caller's colour and not a fixed default. Hex 80 is alpha 128.
        parser.Parse("a<color=#FF000080>b<mark=#FFFF0055><b>c</b></mark>d</color>e", new Color32(1, 2, 3, 255), 10f, richText: true);
        var c = parser.Characters;
        Assert.Equal(new Color32(1, 2, 3, 255), c[0].color);
        Assert.Equal(new Color32(255, 0, 0, 128), c[1].color);
        Assert.True(c[2].isMarked && c[2].isBold);
        Assert.Equal(new Color32(255, 255, 0, 0x55), c[2].markColor);
        // Closing the mark ends only the mark: 'd' is still inside the colour tag and keeps its
        // red.
        Assert.False(c[3].isMarked || c[3].isBold);
        Assert.Equal(new Color32(255, 0, 0, 128), c[3].color);
        Assert.Equal(new Color32(1, 2, 3, 255), c[4].color);
    }

    [Fact]
    public void Without_rich_text_tags_are_plain_characters()
    {
        var parser = new RichTextParser();
        parser.Parse("<b>x</b>", Color32.White, 10f, richText: false);
        Assert.Equal("<b>x</b>", Plain(parser));
    }
}
