/*
 * Checks how a label turns its text into placed pieces and when it lays out again. The constructor
 * resets the shared engine state and then installs a text measurer, and MakeLabel builds a label
 * of font size 20 and a chosen width on a canvas of its own. A test changes the text, calls
 * EnsureLayout and then reads LayoutCount, Runs or Pieces, so the results are read after the call
 * that refreshes them.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Platform.Tests.UI;

public sealed class LabelLayoutTests : IDisposable
{
    public LabelLayoutTests()
    {
        Engine.Reset();
        UiFonts.Measurer = new ApproximateTextMeasurer();
    }

    public void Dispose() => Engine.Reset();

    private static Label MakeLabel(string text, float width = 400f)
    {
        Canvas canvas = UiFactory.Canvas();
        Label label = UiFactory.Label(canvas.Transform, "L", text, 20f, TextAnchor.UpperLeft);
        label.RectTransform.SizeDelta = new Vector2(width, 200f);
        return label;
    }

    [Fact]
    public void SameTextByValueDoesNotLayOutAgain()
    {
        Label label = MakeLabel("Score 100");
        label.EnsureLayout();
        int count = label.LayoutCount;
        // Builds a second string object with equal characters, so a label that compared references
        // instead of contents would lay out again and fail here.
        label.Text = new string("Score 100".ToCharArray());
        label.EnsureLayout();
        Assert.Equal(count, label.LayoutCount);
        label.Text = "Score 101";
        label.EnsureLayout();
        Assert.Equal(count + 1, label.LayoutCount);
    }

    [Fact]
    public void TextSetFromCharactersReadsBackLaysOutOnceAndIsNotSharedWithACopy()
    {
        // Step: a score written through a stack buffer, then the same characters again.
        Label label = MakeLabel("0");
        Span<char> buffer = stackalloc char[32];
        "1250<color=red> x2</color>".AsSpan().CopyTo(buffer);
        // The slice holds just the written characters: 4 digits, 11 for the opening tag, 3 for the
        // text inside and 8 for the closing tag make 26 of the 32.
        label.SetText(buffer[..26]);
        label.EnsureLayout();
        int count = label.LayoutCount;
        // Changing the buffer afterwards shows that the label compares new text with characters of
        // its own, not with the caller's memory.
        buffer[0] = '9';
        label.SetText("1250<color=red> x2</color>");
        label.EnsureLayout();

        // Check: the text reads back, mark-up parsed from the characters, and equal text lays out no more.
        Assert.Equal("1250<color=red> x2</color>", label.Text);
        Assert.Equal(count, label.LayoutCount);
        Assert.Equal(2, label.Runs.Count(r => r.Kind == RichRunKind.Text));

        // Check: a copy writes its own characters; the original keeps its text; a string set later wins.
        Label copy = EngineObject.Instantiate(label.GameObject).GetComponent<Label>()!;
        copy.SetNumber(-42);
        Assert.Equal((-42).ToString(System.Globalization.CultureInfo.CurrentCulture), copy.Text);
        Assert.Equal("1250<color=red> x2</color>", label.TextSpan.ToString());
        label.Text = "done";
        Assert.Equal("done", label.TextSpan.ToString());
    }

    [Fact]
    public void PositionTagPlacesTheSecondColumnAtItsPercent()
    {
        Label label = MakeLabel("a<pos=50%>b");
        label.EnsureLayout();
        // Start and Length index the raw text, tags included, so the piece is found by cutting its
        // characters out of Text.
        TextPiece b = label.Pieces.Single(p => !p.IsSprite && label.Text.Substring(p.Start, p.Length) == "b");
        Assert.Equal(200f, b.X, 3);
    }

    [Fact]
    public void LongTextWrapsAtSpacesAndLineBreaksStartNewLines()
    {
        Label label = MakeLabel("word word word word word word", 120f);
        label.EnsureLayout();
        Assert.True(label.Pieces.Select(p => p.Y).Distinct().Count() > 1);
        // A piece may pass the 120 limit only when it starts its line at X 0, where wrapping
        // cannot help it.
        Assert.All(label.Pieces, p => Assert.True(p.X + p.Width <= 120f + 0.01f || p.X == 0f));

        Label breaks = MakeLabel("a\nb<br>c");
        breaks.EnsureLayout();
        Assert.Equal(3, breaks.Pieces.Select(p => p.Y).Distinct().Count());
    }

    [Fact]
    public void SpriteTakesTheWidthOfItsAspectAtTheFontSize()
    {
        var tex = new Overtake.Platform.Rendering.Texture2D(64, 32);
        var sheet = new SpriteSheet().Add(new Sprite(tex, 0, 0, 32, 32)).Add(new Sprite(tex, 32, 0, 32, 16));
        // Index 1 picks the 32 by 16 sprite, twice as wide as high, so font size 20 gives a width
        // of 40. The square sprite 0 would give 20.
        Label label = MakeLabel("x<sprite=1>y");
        label.SpriteSheet = sheet;
        label.EnsureLayout();
        TextPiece sprite = label.Pieces.Single(p => p.IsSprite);
        Assert.Equal(1, sprite.Sprite);
        Assert.Equal(40f, sprite.Width, 3);
    }
}
