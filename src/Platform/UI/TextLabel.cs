using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Text drawn in the element's rectangle. With rich text on, &lt;b&gt;, &lt;color=#RRGGBB&gt; and
/// &lt;size=N&gt; style parts of it (see <see cref="Runs"/>). With best fit on, the drawn size is the
/// largest whole size between the minimum and maximum at which every line fits the rectangle.
/// Sizes are canvas units; lines break only at '\n'.
/// </summary>
public class TextLabel : Graphic
{
    private readonly List<TextRun> m_runs = [];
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
            int key = HashCode.Combine(BestFitMinSize, BestFitMaxSize, FontSize, Bold, m_richText);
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

    /// <summary>Width and height the text takes at a given size for unsized runs, canvas units.</summary>
    public Vector2 Measure(ITextMeasurer measurer, float size)
    {
        EnsureRuns();
        float scale = FontSize > 0 ? size / FontSize : 1f;
        float widest = 0f, line = 0f, height = 0f, lineSize = 0f;
        for (int r = 0; r < m_runs.Count; r++)
        {
            TextRun run = m_runs[r];
            float runSize = run.Size > 0f ? run.Size * scale : size;
            bool bold = Bold || run.Bold;
            ReadOnlySpan<char> rest = run.Text;
            while (true)
            {
                int nl = rest.IndexOf('\n');
                ReadOnlySpan<char> part = nl < 0 ? rest : rest[..nl];
                line += measurer.MeasureWidth(part, runSize, bold);
                lineSize = MathF.Max(lineSize, runSize);
                if (nl < 0)
                {
                    break;
                }
                widest = MathF.Max(widest, line);
                height += measurer.LineHeight(lineSize);
                line = 0f;
                lineSize = 0f;
                rest = rest[(nl + 1)..];
            }
        }
        widest = MathF.Max(widest, line);
        height += measurer.LineHeight(lineSize > 0f ? lineSize : size);
        return new Vector2(widest, height);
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
        Vector2 m = Measure(measurer, size);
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
}
