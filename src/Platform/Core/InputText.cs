using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// Shows text that came from outside (a script line, a file's key) inside a message: short, and
/// with control characters escaped so that nothing from a file can drive the terminal.
/// </summary>
public static class InputText
{
    /// <summary>Characters of quoted input a message shows; a longer text is cut and marked with "...".</summary>
    public const int MAX_QUOTED_LENGTH = 120;

    private const string CUT_MARK = "...";

    /// <summary><paramref name="text"/> as it may appear in a message: control characters as escapes, at most <see cref="MAX_QUOTED_LENGTH"/> characters.</summary>
    public static string Quote(ReadOnlySpan<char> text)
    {
        bool whole = EscapedLength(text) <= MAX_QUOTED_LENGTH;
        int budget = whole ? MAX_QUOTED_LENGTH : MAX_QUOTED_LENGTH - CUT_MARK.Length;
        var builder = new StringBuilder(MAX_QUOTED_LENGTH);
        foreach (char c in text)
        {
            string? escape = Escape(c);
            if (builder.Length + (escape?.Length ?? 1) > budget)
            {
                break;
            }
            if (escape != null)
            {
                builder.Append(escape);
            }
            else
            {
                builder.Append(c);
            }
        }
        if (!whole)
        {
            builder.Append(CUT_MARK);
        }
        return builder.ToString();
    }

    /// <summary>As the span form: the text quoted for a message, cut short when long; "" for null.</summary>
    public static string Quote(string? text) => text == null ? "" : Quote(text.AsSpan());

    /// <summary>Where the first byte that is not part of a UTF-8 sequence sits; the length when all are.</summary>
    public static int InvalidUtf8Offset(ReadOnlySpan<byte> bytes)
    {
        int offset = 0;
        while (offset < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[offset..], out _, out int consumed) != System.Buffers.OperationStatus.Done)
            {
                return offset;
            }
            offset += consumed;
        }
        return offset;
    }

    // Stops counting once past the limit, so a megabyte line costs no more than a short one.
    private static int EscapedLength(ReadOnlySpan<char> text)
    {
        int length = 0;
        foreach (char c in text)
        {
            length += Escape(c)?.Length ?? 1;
            if (length > MAX_QUOTED_LENGTH)
            {
                break;
            }
        }
        return length;
    }

    private static string? Escape(char c) => c switch
    {
        '\n' => "\\n",
        '\r' => "\\r",
        '\t' => "\\t",
        _ when char.IsControl(c) || c is '\u2028' or '\u2029' => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
        _ => null,
    };
}
