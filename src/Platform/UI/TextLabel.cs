using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Text drawn in the element's rectangle. With rich text on, &lt;b&gt;, &lt;color=#RRGGBB&gt; and
/// &lt;size=N&gt; style parts of it (see <see cref="Runs"/>). With best fit on, the drawn size is the
/// largest whole size between the minimum and maximum at which every line fits the rectangle.
/// Sizes are canvas units; lines break at '\n' and, with <see cref="WrapText"/>, at spaces.
/// <see cref="Layout"/> places the text once for everyone: the window draws its pieces as they are.
/// </summary>
public class TextLabel : Graphic
{
    private readonly List<TextRun> m_runs = [];
    private readonly List<LineInfo> m_lines = [];
    private string m_text = "";
    private bool m_richText = true;
    private bool m_runsValid;

    private string? m_fitText;
    private Vector2 m_fitRectSize;
    private int m_fitKey;
    private ITextMeasurer? m_fitMeasurer;
    private float m_fitSize;

    /// <summary>The text with its tags; null reads as empty. Runs are reparsed only when it changes.</summary>
    public string Text
    {
        get => m_text;
        set
        {
            value ??= "";
            if (!ReferenceEquals(m_text, value) && m_text != value)
            {
                m_text = value;
                m_runsValid = false;
            }
        }
    }

    /// <summary>Font size in canvas units when best fit is off; with it on, the fitted size of unsized runs scales from it.</summary>
    public int FontSize { get; set; } = 14;

    /// <summary>Where the block of lines sits in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UPPER_LEFT;

    /// <summary>Bold for the whole label (runs may add bold of their own).</summary>
    public bool Bold { get; set; }

    /// <summary>Whether tags style the text (on by default) or show as typed.</summary>
    public bool RichText
    {
        get => m_richText;
        set
        {
            if (m_richText != value)
            {
                m_richText = value;
                m_runsValid = false;
            }
        }
    }

    /// <summary>Choose the drawn size between <see cref="BestFitMinSize"/> and <see cref="BestFitMaxSize"/> so the text fits.</summary>
    public bool BestFit { get; set; }

    /// <summary>The smallest size best fit may choose; used when nothing fits.</summary>
    public int BestFitMinSize { get; set; } = 10;

    /// <summary>The largest size best fit may choose.</summary>
    public int BestFitMaxSize { get; set; } = 40;

    /// <summary>The text cut into styled runs (tags removed); recomputed only after the text changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureRuns();
            return m_runs;
        }
    }

    /// <summary>The text without its tags.</summary>
    public string PlainText
    {
        get
        {
            EnsureRuns();
            if (m_runs.Count == 1)
            {
                return m_runs[0].Text;
            }
            return string.Concat(m_runs.Select(r => r.Text));
        }
    }

    /// <summary>The size to draw unsized runs at, canvas units: the font size, or the best-fit result.</summary>
    public float ResolvedFontSize
    {
        get
        {
            if (!BestFit)
            {
                return FontSize;
            }
            ITextMeasurer measurer = (m_owner?.Runtime ?? Runtime.Current)?.UI.TextMeasurer ?? ApproximateTextMeasurer.Instance;
            ScreenRect rect = RectTransform.Rect;
            int key = HashCode.Combine(BestFitMinSize, BestFitMaxSize, FontSize, Bold, m_richText, WrapText);
            if (!ReferenceEquals(m_fitText, m_text) || m_fitRectSize != rect.Size || m_fitKey != key || m_fitMeasurer != measurer)
            {
                m_fitSize = ComputeBestFit(measurer, rect.Width, rect.Height);
                m_fitText = m_text;
                m_fitRectSize = rect.Size;
                m_fitKey = key;
                m_fitMeasurer = measurer;
            }
            return m_fitSize;
        }
    }

    /// <summary>Break lines at spaces to keep within the rectangle's width (off: lines break only at '\n').</summary>
    public bool WrapText { get; set; }

    /// <summary>Width and height the text takes at a given size for unsized runs, canvas units (wrapped to the rectangle when wrapping).</summary>
    public Vector2 Measure(ITextMeasurer measurer, float size) =>
        LayoutCore(measurer, size, WrapText ? RectTransform.Rect.Width : float.PositiveInfinity, null, RectTransform.Rect.Size);

    /// <summary>
    /// Places the text for drawing: fills <paramref name="pieces"/> (cleared first) with the runs cut
    /// into lines at the resolved size, aligned in the rectangle, coloured with the current
    /// <see cref="Graphic.DrawColor"/>. Returns the text's extent, canvas units. Allocates nothing
    /// once the list has grown; the window calls it for every label it draws, every frame, after the
    /// layout pass.
    /// </summary>
    public Vector2 Layout(List<TextPiece> pieces, ITextMeasurer? measurer = null)
    {
        pieces.Clear();
        measurer ??= (m_owner?.Runtime ?? Runtime.Current)?.UI.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        ScreenRect rect = RectTransform.Rect;
        return LayoutCore(measurer, ResolvedFontSize, WrapText ? rect.Width : float.PositiveInfinity, pieces, rect.Size);
    }

    private Vector2 LayoutCore(ITextMeasurer measurer, float size, float maxWidth, List<TextPiece>? pieces, Vector2 box)
    {
        EnsureRuns();
        m_lines.Clear();
        float scale = FontSize > 0 ? size / FontSize : 1f;
        var line = new LineState(pieces?.Count ?? 0);
        for (int r = 0; r < m_runs.Count; r++)
        {
            TextRun run = m_runs[r];
            float runSize = run.Size > 0f ? run.Size * scale : size;
            bool bold = Bold || run.Bold;
            string text = run.Text;
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\n')
                {
                    EndLine(ref line, measurer, size, pieces);
                    i++;
                    continue;
                }
                int j = i;
                bool space = c == ' ';
                while (j < text.Length && text[j] != '\n' && (text[j] == ' ') == space)
                {
                    j++;
                }
                float w = measurer.MeasureWidth(text.AsSpan(i, j - i), runSize, bold);
                if (space)
                {
                    // Spaces count only once a word follows them on the same line.
                    line.PendingRun = r;
                    line.PendingStart = i;
                    line.PendingLength = j - i;
                    line.PendingWidth = w;
                    line.PendingSize = runSize;
                    line.PendingBold = bold;
                }
                else
                {
                    if (line.HasContent && line.Width + line.PendingWidth + w > maxWidth + 1e-3f)
                    {
                        line.PendingLength = 0;
                        line.PendingWidth = 0f;
                        EndLine(ref line, measurer, size, pieces);
                    }
                    if (line.PendingLength > 0)
                    {
                        Place(ref line, pieces, line.PendingRun, line.PendingStart, line.PendingLength, line.PendingWidth, line.PendingSize, line.PendingBold);
                        line.PendingLength = 0;
                        line.PendingWidth = 0f;
                    }
                    Place(ref line, pieces, r, i, j - i, w, runSize, bold);
                }
                i = j;
            }
        }
        EndLine(ref line, measurer, size, pieces);

        float widest = 0f, height = 0f;
        for (int l = 0; l < m_lines.Count; l++)
        {
            widest = MathF.Max(widest, m_lines[l].Width);
            height += m_lines[l].Height;
        }
        if (pieces != null)
        {
            Align(pieces, box, height);
        }
        return new Vector2(widest, height);
    }

    private void Place(ref LineState line, List<TextPiece>? pieces, int run, int start, int length, float width, float size, bool bold)
    {
        if (pieces != null)
        {
            int last = pieces.Count - 1;
            if (last >= line.FirstPiece && pieces[last].Run == run && pieces[last].Start + pieces[last].Length == start && pieces[last].Size == size)
            {
                // Contiguous text of one run on one line stays one piece.
                pieces[last] = pieces[last] with { Length = pieces[last].Length + length };
            }
            else
            {
                pieces.Add(new TextPiece(run, start, length, line.Width, 0f, size, bold, 0, default));
            }
        }
        line.Width += width;
        line.MaxSize = MathF.Max(line.MaxSize, size);
        line.HasContent = true;
    }

    private void EndLine(ref LineState line, ITextMeasurer measurer, float size, List<TextPiece>? pieces)
    {
        int end = pieces?.Count ?? 0;
        float lineSize = line.MaxSize > 0f ? line.MaxSize : size;
        m_lines.Add(new LineInfo(line.FirstPiece, end, line.Width, measurer.LineHeight(lineSize), lineSize));
        line = new LineState(end);
    }

    private void Align(List<TextPiece> pieces, Vector2 box, float height)
    {
        int column = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float top = row switch
        {
            0 => box.Y,
            1 => (box.Y + height) * 0.5f,
            _ => height,
        };
        Color drawColor = DrawColor;
        for (int l = 0; l < m_lines.Count; l++)
        {
            LineInfo info = m_lines[l];
            float x = column switch
            {
                0 => 0f,
                1 => (box.X - info.Width) * 0.5f,
                _ => box.X - info.Width,
            };
            // The glyphs of the line's largest size are centred in the line's height.
            float glyphTop = top - (info.Height - info.Size) * 0.5f;
            for (int p = info.First; p < info.End; p++)
            {
                TextPiece piece = pieces[p];
                TextRun run = m_runs[piece.Run];
                Color color = run.HasColor ? run.Color.WithAlpha(run.Color.A * drawColor.A) : drawColor;
                // Smaller pieces drop so they share the baseline of the largest.
                float pieceTop = glyphTop - (info.Size - piece.Size) * 0.8f;
                pieces[p] = piece with { X = piece.X + x, Top = pieceTop, Line = l, Color = color };
            }
            top -= info.Height;
        }
    }

    internal override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        m_fitText = null;
        m_fitMeasurer = null;
    }

    private float ComputeBestFit(ITextMeasurer measurer, float width, float height)
    {
        int low = Math.Max(1, BestFitMinSize);
        int high = Math.Max(low, BestFitMaxSize);
        if (Fits(measurer, high, width, height))
        {
            return high;
        }
        // Largest size that fits; the minimum when nothing does.
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (Fits(measurer, mid, width, height))
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }
        return low;
    }

    private bool Fits(ITextMeasurer measurer, float size, float width, float height)
    {
        Vector2 m = LayoutCore(measurer, size, WrapText ? width : float.PositiveInfinity, null, new Vector2(width, height));
        return m.X <= width + 1e-3f && m.Y <= height + 1e-3f;
    }

    private void EnsureRuns()
    {
        if (!m_runsValid)
        {
            RichTextParser.Parse(m_text, m_richText, m_runs);
            m_runsValid = true;
        }
    }

    private readonly record struct LineInfo(int First, int End, float Width, float Height, float Size);

    private struct LineState(int firstPiece)
    {
        public int FirstPiece = firstPiece;
        public float Width;
        public float MaxSize;
        public bool HasContent;
        public int PendingRun;
        public int PendingStart;
        public int PendingLength;
        public float PendingWidth;
        public float PendingSize;
        public bool PendingBold;
    }
}
