/*
 * Turns a string into a list of styled runs that the caller supplies. Parse scans once from left
 * to right, collecting plain characters in a buffer, while Apply checks each possible tag and
 * updates the open styles. When a tag is accepted, Emit closes the buffered text as one run in the
 * style that held before it. Bold, colour and size are tracked separately, so their tags may close
 * in any order.
 */
using System.Globalization;

namespace Platform.UI;

/// <summary>
/// Splits text with &lt;b&gt;, &lt;color=#RRGGBB&gt; and &lt;size=N&gt; tags into styled runs. Tags nest;
/// anything that is not a well-formed known tag, or a closing tag with nothing open, stays as text.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// Clears the caller's list first. Empty text yields no runs, and size 0 in a run means no size
    /// tag was open.
    /// </summary>
    public static void Parse(string text, bool rich, List<TextRun> runs)
    {
        runs.Clear();
        if (!rich || text.IndexOf('<') < 0)
        {
            if (text.Length > 0)
            {
                runs.Add(new TextRun(text, false, false, default, 0f));
            }
            return;
        }
        int bold = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();
        var pending = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            int close = c == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > i)
            {
                // The text read so far keeps the style that was in force before this tag.
                bool wasBold = bold > 0;
                bool hadColor = colors.Count > 0;
                Color color = hadColor ? colors[^1] : default;
                float size = sizes.Count > 0 ? sizes[^1] : 0f;
                // Apply changes the open styles, hence the copies taken above. On refusal only the
                // '<' becomes text and scanning resumes at the next character, so "a<<b>x" gives
                // "a<" and then bold "x".
                if (Apply(text.AsSpan(i + 1, close - i - 1), ref bold, colors, sizes))
                {
                    Emit(pending, wasBold, hadColor, color, size, runs);
                    i = close + 1;
                    continue;
                }
            }
            pending.Append(c);
            i++;
        }
        Emit(pending, bold > 0, colors.Count > 0, colors.Count > 0 ? colors[^1] : default, sizes.Count > 0 ? sizes[^1] : 0f, runs);
    }

    private static void Emit(System.Text.StringBuilder pending, bool bold, bool hasColor, Color color, float size, List<TextRun> runs)
    {
        // Adjacent tags, or a tag at either end, leave nothing buffered and must not add an empty
        // run.
        if (pending.Length == 0)
        {
            return;
        }
        runs.Add(new TextRun(pending.ToString(), bold, hasColor, color, size));
        pending.Clear();
    }

    /// <summary>
    /// Returns false with all styles unchanged when the tag is refused. Matching is exact,
    /// including case and spaces.
    /// </summary>
    private static bool Apply(ReadOnlySpan<char> tag, ref int bold, List<Color> colors, List<float> sizes)
    {
        if (tag.SequenceEqual("b"))
        {
            bold++;
            return true;
        }
        if (tag.SequenceEqual("/b"))
        {
            if (bold == 0)
            {
                return false;
            }
            bold--;
            return true;
        }
        if (tag.StartsWith("color="))
        {
            if (!Color.TryParseHex(tag["color=".Length..], out Color color))
            {
                return false;
            }
            colors.Add(color);
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            if (colors.Count == 0)
            {
                return false;
            }
            colors.RemoveAt(colors.Count - 1);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            // Written as !(size > 0f) so that NaN is refused along with zero and negatives;
            // infinity needs its own test.
            if (!float.TryParse(tag["size=".Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
                || !(size > 0f) || !float.IsFinite(size))
            {
                return false;
            }
            sizes.Add(size);
            return true;
        }
        if (tag.SequenceEqual("/size"))
        {
            if (sizes.Count == 0)
            {
                return false;
            }
            sizes.RemoveAt(sizes.Count - 1);
            return true;
        }
        return false;
    }
}
