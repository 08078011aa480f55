using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class TextAndImageTests
{
    /// <summary>
    /// Turns the runs into one comparable string, adding only the styles a run sets: a bold run of
    /// size 20 becomes "bold+b+20". A run without a size of its own has a Size that isn't above 0
    /// and gets no suffix.
    /// </summary>
    private static string Describe(TextLabel label) => string.Join("|", label.Runs.Select(r =>
        r.Text + (r.Bold ? "+b" : "") + (r.HasColor ? "+" + r.Color.ToHex() : "") + (r.Size > 0 ? "+" + r.Size : "")));

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<b>bold</b>c", "a|bold+b|c")]
    [InlineData("<color=#FF0000>red</color> and <size=20>big <b>bold</b></size>",
        "red+#FF0000FF| and |big +20|bold+b+20")]
    [InlineData("<color=#00FF0080>half</color>", "half+#00FF0080")]
    // Malformed or unknown tags and unmatched closings stay as text.
    [InlineData("x < y and <i>it</i>", "x < y and <i>it</i>")]
    [InlineData("</b>oops<b", "</b>oops<b")]
    [InlineData("<color=#XYZ>no</color>", "<color=#XYZ>no</color>")]
    [InlineData("<size=-3>no</size>", "<size=-3>no</size>")]
    public void RichTextIsCutIntoStyledRuns(string text, string expected)
    {
        var label = new TextLabel { Text = text };

        Assert.Equal(expected, Describe(label));
    }

    [Fact]
    public void PlainLabelsKeepTagsAsText()
    {
        var label = new TextLabel { RichText = false, Text = "a<b>b</b>" };

        Assert.Equal("a<b>b</b>", label.PlainText);
        // Text isn't set again, so changing the flag alone must cut the same string anew.
        label.RichText = true;
        Assert.Equal("ab", label.PlainText);
    }

    [Theory]
    // The approximate font: 0.5 of the size per character, lines 1.2 of the size apart.
    [InlineData("Hello", 100f, 20f, 40, 16f)]
    [InlineData("Hello", 100f, 200f, 40, 40f)]
    [InlineData("Hello", 100f, 200f, 25, 25f)]
    [InlineData("A much longer line of text", 100f, 200f, 40, 10f)]
    [InlineData("two\nlines", 200f, 48f, 40, 20f)]
    public void BestFitPicksTheLargestSizeThatFits(string text, float w, float h, int max, float expected)
    {
        using UiTestScene ui = new();
        TextLabel label = UiTestScene.Add<TextLabel>(UiTestScene.Box("label", ui.Root, 0, 0, w, h));
        label.Text = text;
        label.BestFit = true;
        label.BestFitMinSize = 10;
        label.BestFitMaxSize = max;

        // "Hello" is 2.5 sizes wide, so width 100 allows 40, while height 20 allows 20 / 1.2 =
        // 16.7, cut to 16. The 26-character line would need 100 / 13 = 7.7, below the minimum, so
        // 10 is returned though the text overflows. Two lines are 2.4 sizes tall: 48 / 2.4 = 20.
        Assert.Equal(expected, label.ResolvedFontSize);
    }

    [Fact]
    public void BestFitFollowsTextAndRectangleChanges()
    {
        using UiTestScene ui = new();
        RectTransform rt = UiTestScene.Box("label", ui.Root, 0, 0, 100, 200);
        TextLabel label = UiTestScene.Add<TextLabel>(rt);
        label.BestFit = true;
        label.Text = "Hello";
        Assert.Equal(40f, label.ResolvedFontSize);

        label.Text = "Hello Hello";
        // Eleven characters are 5.5 sizes wide: 100 / 5.5 = 18.2, so 18.
        Assert.Equal(18f, label.ResolvedFontSize);

        rt.SizeDelta = new Vector2(220, 200);
        // 5.5 * 40 = 220 fills the new width exactly, and an exact fit counts as fitting.
        Assert.Equal(40f, label.ResolvedFontSize);

        label.BestFit = false;
        // With best fit off the label falls back to its FontSize, which is 14 when nothing sets
        // it.
        Assert.Equal(14f, label.ResolvedFontSize);
    }

    [Theory]
    // Lines are 12 tall at size 10, and the 10-unit glyph box sits in the middle of its line.
    [InlineData(TextAnchor.UPPER_LEFT, "0,9,0,99|10,4,0,87")]
    [InlineData(TextAnchor.MIDDLE_CENTER, "0,9,2.5,61|10,4,15,49")]
    [InlineData(TextAnchor.LOWER_RIGHT, "0,9,5,23|10,4,30,11")]
    public void WrappedTextIsPlacedLineByLineAndAligned(TextAnchor alignment, string expected)
    {
        using UiTestScene ui = new();
        TextLabel label = UiTestScene.Add<TextLabel>(UiTestScene.Box("body", ui.Root, 0, 0, 50, 100));
        label.FontSize = 10;
        label.WrapText = true;
        label.Alignment = alignment;
        label.Text = "aaaa bbbb cccc";
        var pieces = new List<TextPiece>();

        // At 5 units a character a 50-wide line takes ten: "aaaa bbbb" is 45 wide and the next
        // word doesn't fit. The space at the break is dropped, so the second piece starts at 10.
        // In the centred case the 24-tall block has its top at (100 + 24) / 2 = 62, and each glyph
        // box starts 1 below its line's top, at 61 and 49.
        Vector2 extent = label.Layout(pieces);

        Assert.Equal(expected, string.Join("|", pieces.Select(p => $"{p.Start},{p.Length},{p.X},{p.Top}")));
        // The extent is the widest line by the sum of the line heights, whatever the alignment.
        Assert.Equal(new Vector2(45, 24), extent);
    }

    [Fact]
    public void StyledRunsBecomePiecesSideBySide()
    {
        using UiTestScene ui = new();
        TextLabel label = UiTestScene.Add<TextLabel>(UiTestScene.Box("score", ui.Root, 0, 0, 200, 50));
        label.FontSize = 10;
        label.Text = "a<b>bb</b>\n<size=20>c</size>";
        var pieces = new List<TextPiece>();

        label.Layout(pieces);

        // The line break is a run of its own, number 2, and yields no piece, hence the jump from
        // run 1 to 3. The second line starts at 50 - 12 = 38 and is 24 tall, so its 20-unit glyphs
        // start 2 lower, at 36.
        Assert.Equal(
            [(0, 0f, 49f, 10f, false, 0), (1, 5f, 49f, 10f, true, 0), (3, 0f, 36f, 20f, false, 1)],
            pieces.Select(p => (p.Run, p.X, p.Top, p.Size, p.Bold, p.Line)));
    }

    [Fact]
    public void WrappedPiecesCarryTheirLineBaselineAndColour()
    {
        using UiTestScene ui = new();
        TextLabel label = UiTestScene.Add<TextLabel>(UiTestScene.Box("body", ui.Root, 0, 0, 60, 100));
        label.FontSize = 10;
        label.WrapText = true;
        label.Color = new Color(0f, 0f, 1f, 0.5f);
        label.Text = "<size=20>Big</size> small <color=#FF0000>red</color> tail";
        var pieces = new List<TextPiece>();

        label.Layout(pieces);

        // "Big small" is 30 + 5 + 25 = 60 wide and fills the first line; a 20-unit line is 24 tall,
        // so the big glyphs start 2 below its top and the small ones drop 8 more onto their baseline.
        // The space before "red" goes with the break. The red run keeps its colour and takes the label's half alpha.
        var blue = new Color(0f, 0f, 1f, 0.5f);
        var red = new Color(1f, 0f, 0f, 0.5f);
        // Start and Length index into the piece's own run, not the whole text. The second line
        // starts at 100 - 24 = 76, which puts the top of its 10-unit glyphs at 75.
        Assert.Equal(
            [("Big", 0f, 98f, 20f, 0, blue), (" small", 30f, 90f, 10f, 0, blue), ("red", 0f, 75f, 10f, 1, red), (" tail", 15f, 75f, 10f, 1, blue)],
            pieces.Select(p => (label.Runs[p.Run].Text.Substring(p.Start, p.Length), p.X, p.Top, p.Size, p.Line, p.Color)));
    }

    [Fact]
    public void BestFitWithWrappingCountsTheWrappedLines()
    {
        using UiTestScene ui = new();
        TextLabel label = UiTestScene.Add<TextLabel>(UiTestScene.Box("body", ui.Root, 0, 0, 50, 24));
        label.WrapText = true;
        label.BestFit = true;
        label.BestFitMinSize = 1;
        label.Text = "aaaa bbbb cccc";

        // At size 10 the text wraps to two lines, 45 wide and 24 tall, an exact fit; at 11 they
        // would be 26.4 tall. Measured as a single line it would be 7 sizes wide and stop at 7.
        Assert.Equal(10f, label.ResolvedFontSize);
    }

    [Theory]
    [InlineData(FillMethod.HORIZONTAL, 0, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.HORIZONTAL, 1, 0.25f, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.VERTICAL, 0, 0.5f, 0f, 0f, 100f, 20f)]
    [InlineData(FillMethod.HORIZONTAL, 0, 7f, 0f, 0f, 100f, 40f)]
    [InlineData(FillMethod.HORIZONTAL, 0, -1f, 0f, 0f, 0f, 40f)]
    public void FilledImageCoversItsFraction(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using UiTestScene ui = new();
        Image bar = UiTestScene.Add<Image>(UiTestScene.Box("bar", ui.Root, 0, 0, 100, 40));
        bar.Type = ImageType.FILLED;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;

        // Origin 1 fills from the right, so a quarter of 100 starts at 75; a vertical fill with
        // origin 0 grows from the bottom. Amounts outside 0 to 1 are clamped: 7 covers the whole
        // box and -1 leaves a width of 0.
        Assert.Equal(new ScreenRect(x, y, w, h), bar.FilledScreenRect);
        Assert.InRange(bar.FillAmount, 0f, 1f);
    }
}
