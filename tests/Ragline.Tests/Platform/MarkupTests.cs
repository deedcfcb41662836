/*
 * Pins down the colour markup of the UI text: a hex colour in brackets opens a colour and [-]
 * closes it. Most tests go through Runs, which turns the parsed spans into readable pairs of text
 * and colour. The last test feeds the same markup to a Label and checks how the pieces are placed
 * and wrapped.
 */
using System.Numerics;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Tests.Platform;

public class MarkupTests
{
    static (string text, string? color)[] Runs(string s)
    {
        // Spans are offsets into the source string, with the tags left out. In "a [FF0000]red[-]
        // b" the red span starts at 10 and has length 3.
        var spans = new List<MarkupSpan>();
        Markup.Parse(s, spans);
        return spans.Select(x => (s.Substring(x.Start, x.Length), x.Color?.ToString())).ToArray();
    }

    [Fact]
    public void Plain_text_is_one_uncoloured_run()
    {
        Assert.Equal(new[] { ("Play now", (string?)null) }, Runs("Play now"));
        Assert.Empty(Runs(""));
    }

    [Fact]
    public void One_colour_with_and_without_alpha()
    {
        Assert.Equal(new[] { ("a ", null), ("red", "#FF0000FF"), (" b", (string?)null) }, Runs("a [FF0000]red[-] b"));
        // Hex digits may be lower case, and eight digits carry their own alpha. Six digits get FF,
        // as the line above shows.
        Assert.Equal(new[] { ("half", (string?)"#00FF0080") }, Runs("[00ff0080]half[-]"));
    }

    [Fact]
    public void Nested_colours_return_to_the_enclosing_one()
    {
        // Colours nest like a stack: the first [-] drops blue and uncovers green for "d", the
        // second drops green and leaves "e" uncoloured.
        Assert.Equal(new[] { ("a", null), ("b", "#00FF00FF"), ("c", "#0000FFFF"), ("d", "#00FF00FF"), ("e", (string?)null) },
            Runs("a[00FF00]b[0000FF]c[-]d[-]e"));
    }

    [Fact]
    public void The_counter_format_of_the_game()
    {
        string s = string.Format("[FF0000FF]{0}[-][ffffff]/{1}[-]", 3, 10);
        Assert.Equal(new[] { ("3", "#FF0000FF"), ("/10", (string?)"#FFFFFFFF") }, Runs(s));
        Assert.Equal("3/10", Markup.Strip(s));
    }

    [Theory]
    [InlineData("[12]x")]
    [InlineData("[FF0000 open")]
    [InlineData("[GG0000]x")]
    [InlineData("[]x")]
    [InlineData("x [FF00000] y")]
    [InlineData("a]b[")]
    public void Malformed_brackets_stay_text(string s)
    {
        // A bracket that is no valid tag is kept letter for letter: wrong digit count, no closing
        // bracket, a non-hex digit, nothing inside, or brackets the wrong way round.
        Assert.Equal(s, Markup.Strip(s));
        Assert.All(Runs(s), r => Assert.Null(r.color));
    }

    [Fact]
    public void Label_lays_out_coloured_pieces_and_wraps_at_word_boundaries()
    {
        var f = new UiFixture();
        var label = f.Add<Label>("l", new Vector2(640, 360), Vector2.Zero);
        label.FontSize = 10;   // estimate: 5.6 px per character
        label.Text = "[FF0000]red[-] plain";
        Assert.Equal(2, label.Pieces.Count);
        Assert.Equal("red", label.Pieces[0].Text);
        Assert.Equal(new Color(255, 0, 0), label.Pieces[0].Color);
        Assert.Equal(" plain", label.Pieces[1].Text);
        // The second piece starts where "red" ends, 3 characters or 16.8 px in. The tags take no
        // width, so the whole text measures 9 characters, 50.4 px.
        Assert.Equal(3 * 5.6f, label.Pieces[1].X, 3);
        Assert.Equal(9 * 5.6f, label.PrintedSize.X, 3);

        label.Text = "one two three four";
        label.WrapWidth = 5.6f * 9;   // "one two" fits, " three" does not
        // The limit is 50.4 px. "three four" has 10 characters, 56 px, so "four" gets a third
        // line, and the space at each break is dropped.
        Assert.Equal(new[] { "one two", "three", "four" }, label.Pieces.Select(p => p.Text));
        Assert.Equal(new[] { 0, 1, 2 }, label.Pieces.Select(p => p.Line));
        Assert.Equal(3, label.LineCount);

        // Zero width turns wrapping off, yet a newline in the text still breaks the line. The
        // printed width is that of the widest line, here "bb".
        label.WrapWidth = 0;
        label.Text = "a\nbb";
        Assert.Equal(2, label.LineCount);
        Assert.Equal(2 * 5.6f, label.PrintedSize.X, 3);
    }
}
