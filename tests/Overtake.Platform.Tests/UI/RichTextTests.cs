/*
 * Pins down how mark-up is split into runs of text, sprites, positions and line breaks, and which
 * style each run carries. Describe parses a string and writes the runs as one readable line, so
 * the theories compare a whole parse with a single expected string. The groups cover well-formed
 * tags, nesting, missing or stray tags and tags that must stay visible as text. The last two tests
 * check the mode without tags and the plain-text conversion.
 */
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Platform.Tests.UI;

public sealed class RichTextTests
{
    private static List<RichRun> Parse(string text)
    {
        var runs = new List<RichRun>();
        RichText.Parse(text, runs);
        return runs;
    }

    /// <summary>
    /// Runs hold offsets into the source, so the same text that was parsed must be cut here. Style
    /// marks come in the fixed order colour, size, strike, and a size of 0 counts as unset.
    /// Position and break runs print no style.
    /// </summary>
    private static string Describe(string text)
    {
        var parts = new List<string>();
        foreach (RichRun r in Parse(text))
        {
            string style = (r.HasColor ? $" c={Hex(r.Color)}" : string.Empty) + (r.Size > 0 ? $" s={r.Size}" : string.Empty) + (r.Strike ? " x" : string.Empty);
            parts.Add(r.Kind switch
            {
                RichRunKind.Text => $"'{text.Substring(r.Start, r.Length)}'{style}",
                RichRunKind.Sprite => $"sprite{r.Sprite}{style}",
                RichRunKind.Position => $"pos{r.Position}",
                _ => "br",
            });
        }

        return string.Join(" | ", parts);
    }

    /// <summary>
    /// Alpha is always written, so a six-digit colour such as #4995FF is expected as 4995FFFF.
    /// </summary>
    private static string Hex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("<color=#4995FF>A</color>B", "'A' c=4995FFFF | 'B'")]
    [InlineData("<color=#00ff00ff>me</color>: hi", "'me' c=00FF00FF | ': hi'")]
    [InlineData("<color=#1a96f680>x", "'x' c=1A96F680")]
    [InlineData("<color=red>Admin:  </color>hi", "'Admin:  ' c=FF0000FF | 'hi'")]
    [InlineData("<color=\"yellow\">y</color>", "'y' c=FFFF00FF")]
    [InlineData("<size=28>big</size>small", "'big' s=28 | 'small'")]
    [InlineData("<s>10</s> <color=red>3</color>", "'10' x | ' ' | '3' c=FF0000FF")]
    [InlineData("<sprite=8> <sprite=0> R", "sprite8 | ' ' | sprite0 | ' R'")]
    [InlineData("<pos=0%><sprite=3><pos=40%>3/8", "pos0 | sprite3 | pos40 | '3/8'")]
    [InlineData("a\nb<br>c", "'a' | br | 'b' | br | 'c'")]
    [InlineData("a\r\nb", "'a' | br | 'b'")]
    public void EveryTagParses(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// Closing an inner tag must bring back the enclosing style, not clear it: the second r is red
    /// again after blue ends.
    /// </summary>
    [Theory]
    [InlineData("<size=28><color=#4995FF>   A</color></size>B", "'   A' c=4995FFFF s=28 | 'B'")]
    [InlineData("<color=red>r<color=blue>b</color>r</color>w", "'r' c=FF0000FF | 'b' c=0000FFFF | 'r' c=FF0000FF | 'w'")]
    [InlineData("<s><size=20>a<sprite=1></size>b</s>", "'a' s=20 x | sprite1 s=20 x | 'b' x")]
    public void TagsNest(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// An open style runs to the end of the text, and a "&lt;" with no closing bracket stays
    /// literal. A stray closing tag is dropped but still splits the text into two runs.
    /// </summary>
    [Theory]
    [InlineData("<color=red>to the end", "'to the end' c=FF0000FF")]
    [InlineData("<s>struck", "'struck' x")]
    [InlineData("a < b", "'a < b'")]
    [InlineData("a <color=red", "'a <color=red'")]
    [InlineData("stray</color> end", "'stray' | ' end'")]
    public void UnclosedAndStrayTagsAreSafe(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// A rejected opening tag stays as text, yet a closing tag of a known kind is still consumed:
    /// &lt;/color&gt; vanishes after the bad colour, while &lt;/b&gt; stays visible.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>", "'<b>bold</b>'")]
    [InlineData("<color=notacolour>x</color>", "'<color=notacolour>x'")]
    [InlineData("<size=big>x", "'<size=big>x'")]
    [InlineData("<sprite=a>", "'<sprite=a>'")]
    [InlineData("<pos=10em>", "'<pos=10em>'")]
    [InlineData("<>", "'<>'")]
    public void UnknownOrMalformedTagsShowAsText(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void RichTextOffShowsTagsAndKeepsLineBreaks()
    {
        var runs = new List<RichRun>();
        RichText.Parse("<s>x</s>\ny", runs, rich: false);
        Assert.Equal(3, runs.Count);
        Assert.Equal(RichRunKind.Text, runs[0].Kind);
        // The 8 characters are the 3 of the opening tag, the x and the 4 of the closing tag, kept
        // as one run.
        Assert.Equal(8, runs[0].Length);
        Assert.Equal(RichRunKind.LineBreak, runs[1].Kind);
    }

    [Fact]
    public void PlainTextDropsTags() =>
        Assert.Equal("Admin: hi\nnext", RichText.ToPlainText("<color=red>Admin:</color> <sprite=2>hi<br>next"));
}
