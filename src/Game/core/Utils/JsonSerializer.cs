/*
 * Turns nested tables, lists and plain values into JSON text and back. Encoding recurses from
 * EncodeValue and appends to one reused builder per thread; a value that cannot be written makes
 * the whole result null. Decoding runs a recursive-descent Parser with a single read position over
 * the text, and anything but whitespace after the root value is an error. The text carries no type
 * names, so the form of a number alone decides what it comes back as: 5L is written as 5 and
 * returns as an int. Changes to EncodeNumber and ParseNumber therefore have to be made together.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace VTCore.Utils;

/// <summary>
/// The framework's small JSON encoder and decoder. Its number typing (ints and longs come back as
/// ints and longs, numbers with a "." as floats) fixes the save store's format.
/// </summary>
public static class JsonSerializer
{
    /// <summary>
    /// Characters a thread's builder starts with. JsonEncode lets go of a builder that has grown
    /// past 64 times this, 128,000 characters.
    /// </summary>
    public const int BUILDER_CAPACITY = 2000;

    /// <summary>Deeper input is treated as a syntax error, so hostile text cannot exhaust the stack.</summary>
    public const int MAX_DEPTH = 1000;

    /// <summary>
    /// One builder per thread, so encoding on several threads needs no lock. It starts as null on
    /// each thread, which is why it is created on first use and not by a field initialiser.
    /// </summary>
    [ThreadStatic]
    private static StringBuilder? s_builder;

    /// <summary>The JSON text of <paramref name="value"/>, or null when some value in it cannot be encoded.</summary>
    public static string? JsonEncode(object? value)
    {
        StringBuilder builder = s_builder ??= new StringBuilder(BUILDER_CAPACITY);
        // The last call's text is still in the builder, or a partial one if that call failed.
        builder.Clear();
        bool ok = EncodeValue(value, builder, 0);
        // ToString copies the characters, so the result stays valid when the next call clears the
        // builder or the check below drops it.
        string? text = ok ? builder.ToString() : null;
        if (builder.Capacity > 64 * BUILDER_CAPACITY)
        {
            // One huge table must not pin its buffer for the rest of the run.
            s_builder = null;
        }
        return text;
    }

    /// <summary>The decoded value (tables, lists, text, int, long, float, bool or null), or null on any syntax error.</summary>
    public static object? JsonDecode(string? text)
    {
        // The result can be ignored because TryDecode leaves null in value on failure; a caller
        // that must tell that from the text "null" needs TryDecode itself.
        TryDecode(text, out object? value);
        return value;
    }

    /// <summary>Decodes <paramref name="text"/>; false on any syntax error, which tells a failure apart from a decoded null.</summary>
    public static bool TryDecode(string? text, out object? value)
    {
        value = null;
        if (text == null)
        {
            return false;
        }
        var parser = new Parser(text);
        if (!parser.ParseValue(out value, 0))
        {
            // A failed parse may have left something here: "tru" sets true before the literal is
            // found not to match.
            value = null;
            return false;
        }
        // Whitespace may follow the root value but nothing else may, so "1 2" is refused although
        // its first number parsed.
        parser.SkipWhitespace();
        if (!parser.AtEnd)
        {
            value = null;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Appends one value and returns false as soon as something in it cannot be written, leaving a
    /// partial text that JsonEncode discards. The root has depth 0 and each table or list passes
    /// its members one more, so a structure that contains itself ends at the limit instead of
    /// recursing forever.
    /// </summary>
    private static bool EncodeValue(object? value, StringBuilder builder, int depth)
    {
        if (depth > MAX_DEPTH)
        {
            // Deeper text could not be read back; refusing it keeps a bucket loadable.
            return false;
        }
        switch (value)
        {
            case string text:
                EncodeString(text, builder);
                return true;
            case IDictionary table:
                return EncodeTable(table, builder, depth);
            case IList list:
                return EncodeList(list, builder, depth);
            case null:
                builder.Append("null");
                return true;
            case bool b:
                builder.Append(b ? "true" : "false");
                return true;
            default:
                return EncodeNumber(value, builder);
        }
    }

    /// <summary>
    /// Writes members in the table's own enumeration order, as in {"a":1, "b":2}. A key that is not
    /// a string fails the whole encode; it is neither converted nor skipped.
    /// </summary>
    private static bool EncodeTable(IDictionary table, StringBuilder builder, int depth)
    {
        builder.Append('{');
        bool first = true;
        IDictionaryEnumerator e = table.GetEnumerator();
        while (e.MoveNext())
        {
            if (e.Key is not string key)
            {
                return false;
            }
            if (!first)
            {
                builder.Append(", ");
            }
            first = false;
            EncodeString(key, builder);
            builder.Append(':');
            if (!EncodeValue(e.Value, builder, depth + 1))
            {
                return false;
            }
        }
        builder.Append('}');
        return true;
    }

    private static bool EncodeList(IList list, StringBuilder builder, int depth)
    {
        builder.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }
            if (!EncodeValue(list[i], builder, depth + 1))
            {
                return false;
            }
        }
        builder.Append(']');
        return true;
    }

    private static void EncodeString(string text, StringBuilder builder)
    {
        builder.Append('"');
        int runStart = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c >= 0x20 && c <= 0x7E && c != '"' && c != '\\')
            {
                continue;
            }
            // Flushes the plain characters waiting before this one, then starts the next run after
            // it. For a"b this writes a, the escaped quote follows, and b is written by the append
            // after the loop.
            builder.Append(text, runStart, i - runStart);
            runStart = i + 1;
            switch (c)
            {
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append("\\\\");
                    break;
                case '\b':
                    builder.Append("\\b");
                    break;
                case '\f':
                    builder.Append("\\f");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                default:
                    builder.Append("\\u");
                    AppendHex4(builder, c);
                    break;
            }
        }
        builder.Append(text, runStart, text.Length - runStart);
        builder.Append('"');
    }

    /// <summary>
    /// Writes the four hex digits from the highest down, zeros included, because ReadHex4 reads
    /// exactly four: 0x00E9 gives 00e9.
    /// </summary>
    private static void AppendHex4(StringBuilder builder, char c)
    {
        const string DIGITS = "0123456789abcdef";
        builder.Append(DIGITS[(c >> 12) & 0xF]);
        builder.Append(DIGITS[(c >> 8) & 0xF]);
        builder.Append(DIGITS[(c >> 4) & 0xF]);
        builder.Append(DIGITS[c & 0xF]);
    }

    /// <summary>
    /// Writes a boxed number. Whole floats and doubles get no decimal point, so 2f is written as 2
    /// and reads back as an int; 2.5 reads back as a float, whether it was a float or a double.
    /// </summary>
    private static bool EncodeNumber(object value, StringBuilder builder)
    {
        double d;
        switch (value)
        {
            case int i:
                // Same digits as its double in the general format, without the conversion.
                AppendInvariant(builder, i);
                return true;
            // Within these bounds a long has at most 15 digits, which G15 would also write in
            // full. Larger ones fall to the later long case and go through double:
            // 1,000,000,000,000,000 comes out as 1.0E+15 and reads back as a float, rounded to 15
            // significant digits.
            case long l when l > -1_000_000_000_000_000L && l < 1_000_000_000_000_000L:
                AppendInvariant(builder, l);
                return true;
            // Widening to double shows the float's exact value, so 0.1f is written as
            // 0.100000001490116. Those 15 digits are more than enough to read the same float back.
            case float f:
                d = f;
                break;
            case long l:
                d = l;
                break;
            case double x:
                d = x;
                break;
            case short s:
                d = s;
                break;
            case byte b:
                d = b;
                break;
            case sbyte sb:
                d = sb;
                break;
            case ushort us:
                d = us;
                break;
            case uint ui:
                d = ui;
                break;
            case ulong ul:
                d = ul;
                break;
            case decimal m:
                d = (double)m;
                break;
            // Anything else, such as a char, an enum or a date, fails the whole encode. A boxed
            // enum does not match the int case.
            default:
                return false;
        }
        if (!double.IsFinite(d))
        {
            // JSON has no token for these; as numeric text they still read back through float reads.
            EncodeString(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity", builder);
            return true;
        }
        // The longest G15 text is 22 characters, such as -1.23456789012345E+308, so the format
        // fits and its result needs no check.
        Span<char> buffer = stackalloc char[32];
        d.TryFormat(buffer, out int written, "G15", CultureInfo.InvariantCulture);
        ReadOnlySpan<char> digits = buffer[..written];
        // G15 switches to an exponent for very large or small values, and without a fraction it
        // writes no point: 0.00001 gives 1E-05. ParseNumber takes exponents only in tokens with a
        // point, so this becomes 1.0E-05.
        int exponent = digits.IndexOf('E');
        if (exponent >= 0 && digits.IndexOf('.') < 0)
        {
            // "1E+20" would not read back as a number; "1.0E+20" reads back as a float.
            builder.Append(digits[..exponent]);
            builder.Append(".0");
            builder.Append(digits[exponent..]);
        }
        else
        {
            builder.Append(digits);
        }
        return true;
    }

    private static void AppendInvariant(StringBuilder builder, long value)
    {
        Span<char> buffer = stackalloc char[24];
        value.TryFormat(buffer, out int written, default, CultureInfo.InvariantCulture);
        builder.Append(buffer[..written]);
    }

    /// <summary>
    /// Each parse method expects m_pos on the first character of its token and leaves it just past
    /// the last on success; after a failure the position means nothing and the whole decode ends.
    /// This is a mutable struct, so a copy passed by value would advance on its own and leave the
    /// caller's position behind.
    /// </summary>
    private ref struct Parser(string text)
    {
        private readonly string m_text = text;
        private int m_pos;

        public readonly bool AtEnd => m_pos >= m_text.Length;

        public void SkipWhitespace()
        {
            while (m_pos < m_text.Length)
            {
                char c = m_text[m_pos];
                if (c != ' ' && c != '\t' && c != '\n' && c != '\r')
                {
                    return;
                }
                m_pos++;
            }
        }

        /// <summary>
        /// Chooses the parser from the first character after whitespace. The depth passed in is the
        /// number of containers around the value; a table or list counts itself too, so in [[1]]
        /// the outer list has depth 1 and the inner one 2.
        /// </summary>
        public bool ParseValue(out object? value, int depth)
        {
            value = null;
            SkipWhitespace();
            if (AtEnd)
            {
                return false;
            }
            char c = m_text[m_pos];
            switch (c)
            {
                case '{':
                    return ParseObject(out value, depth + 1);
                case '[':
                    return ParseArray(out value, depth + 1);
                case '"':
                {
                    bool ok = ParseString(out string? s);
                    value = s;
                    return ok;
                }
                case 't':
                    value = true;
                    return MatchLiteral("true");
                case 'f':
                    value = false;
                    return MatchLiteral("false");
                case 'n':
                    return MatchLiteral("null");
                default:
                    if (c == '-' || (c >= '0' && c <= '9'))
                    {
                        return ParseNumber(out value);
                    }
                    return false;
            }
        }

        private bool MatchLiteral(string literal)
        {
            // The comparison stops at the end of the text, so a cut-off "tru" is a mismatch, not
            // an exception. Only the word's own length is checked: "truex" matches here and is
            // refused by the caller, which finds x where the end, a comma or a closing bracket
            // must be.
            if (string.CompareOrdinal(m_text, m_pos, literal, 0, literal.Length) != 0)
            {
                return false;
            }
            m_pos += literal.Length;
            return true;
        }

        private bool ParseObject(out object? value, int depth)
        {
            value = null;
            if (depth > MAX_DEPTH)
            {
                return false;
            }
            m_pos++;
            var table = new Dictionary<string, object?>(StringComparer.Ordinal);
            SkipWhitespace();
            // The empty table is handled apart because the loop below insists on a key. For the
            // same reason a comma before the closing brace, as in {"a":1,}, is a syntax error.
            if (!AtEnd && m_text[m_pos] == '}')
            {
                m_pos++;
                value = table;
                return true;
            }
            while (true)
            {
                SkipWhitespace();
                if (AtEnd || m_text[m_pos] != '"' || !ParseString(out string? key))
                {
                    return false;
                }
                SkipWhitespace();
                if (AtEnd || m_text[m_pos] != ':')
                {
                    return false;
                }
                m_pos++;
                if (!ParseValue(out object? member, depth))
                {
                    return false;
                }
                // The indexer overwrites, so a repeated key keeps its last value: {"a":1,"a":2}
                // gives 2. Add would throw instead.
                table[key!] = member;
                SkipWhitespace();
                if (AtEnd)
                {
                    return false;
                }
                char c = m_text[m_pos++];
                if (c == '}')
                {
                    value = table;
                    return true;
                }
                if (c != ',')
                {
                    return false;
                }
            }
        }

        private bool ParseArray(out object? value, int depth)
        {
            value = null;
            if (depth > MAX_DEPTH)
            {
                return false;
            }
            m_pos++;
            var list = new List<object?>();
            SkipWhitespace();
            // ParseValue refuses a closing bracket, so the empty list is caught before the loop,
            // and [1,] fails when the loop looks for a value after the comma.
            if (!AtEnd && m_text[m_pos] == ']')
            {
                m_pos++;
                value = list;
                return true;
            }
            while (true)
            {
                if (!ParseValue(out object? element, depth))
                {
                    return false;
                }
                list.Add(element);
                SkipWhitespace();
                if (AtEnd)
                {
                    return false;
                }
                char c = m_text[m_pos++];
                if (c == ']')
                {
                    value = list;
                    return true;
                }
                if (c != ',')
                {
                    return false;
                }
            }
        }

        /// <summary>
        /// Reads from the opening quote to the closing one. Raw control characters such as a line
        /// break are accepted inside the text, though EncodeString escapes them.
        /// </summary>
        private bool ParseString(out string? value)
        {
            value = null;
            m_pos++;
            int start = m_pos;
            // Fast path: no escapes, one substring.
            while (m_pos < m_text.Length)
            {
                char c = m_text[m_pos];
                if (c == '"')
                {
                    value = m_text.Substring(start, m_pos - start);
                    m_pos++;
                    return true;
                }
                if (c == '\\')
                {
                    break;
                }
                m_pos++;
            }
            if (AtEnd)
            {
                return false;
            }
            // Reached only at the first backslash, with m_pos still on it. The part already
            // scanned is copied over and the loop below goes on from the escape.
            var builder = new StringBuilder(m_pos - start + 16);
            builder.Append(m_text, start, m_pos - start);
            while (m_pos < m_text.Length)
            {
                char c = m_text[m_pos++];
                if (c == '"')
                {
                    value = builder.ToString();
                    return true;
                }
                if (c != '\\')
                {
                    builder.Append(c);
                    continue;
                }
                if (AtEnd)
                {
                    return false;
                }
                char e = m_text[m_pos++];
                switch (e)
                {
                    case '"':
                    case '\\':
                    case '/':
                        builder.Append(e);
                        break;
                    case 'b':
                        builder.Append('\b');
                        break;
                    case 'f':
                        builder.Append('\f');
                        break;
                    case 'n':
                        builder.Append('\n');
                        break;
                    case 'r':
                        builder.Append('\r');
                        break;
                    case 't':
                        builder.Append('\t');
                        break;
                    case 'u':
                        if (!ReadHex4(out char unit))
                        {
                            return false;
                        }
                        builder.Append(unit);
                        if (char.IsHighSurrogate(unit) && m_pos + 1 < m_text.Length && m_text[m_pos] == '\\' && m_text[m_pos + 1] == 'u')
                        {
                            m_pos += 2;
                            if (!ReadHex4(out char low))
                            {
                                return false;
                            }
                            builder.Append(low);
                        }
                        break;
                    default:
                        // Unknown escapes are dropped.
                        break;
                }
            }
            // The text ended without a closing quote.
            return false;
        }

        private bool ReadHex4(out char unit)
        {
            unit = '\0';
            // AsSpan would throw on fewer than four remaining characters, so a cut-off escape is
            // turned into a syntax error first.
            if (m_pos + 4 > m_text.Length)
            {
                return false;
            }
            // AllowHexSpecifier alone admits no sign, space or 0x prefix, so all four characters
            // must be hex digits, in either case.
            if (!ushort.TryParse(m_text.AsSpan(m_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
            {
                return false;
            }
            m_pos += 4;
            unit = (char)code;
            return true;
        }

        /// <summary>
        /// Gathers every character that can occur in a number and leaves the judging to TryParse,
        /// so 1-2 is taken as one token and then refused. A point makes a float; without one the
        /// token must be a whole number, so 1e5 is a syntax error. Leading zeros are accepted: 007
        /// gives 7.
        /// </summary>
        private bool ParseNumber(out object? value)
        {
            value = null;
            int start = m_pos;
            bool hasDot = false;
            while (m_pos < m_text.Length)
            {
                char c = m_text[m_pos];
                if (c == '.')
                {
                    hasDot = true;
                }
                else if (!((c >= '0' && c <= '9') || c == '+' || c == '-' || c == 'e' || c == 'E'))
                {
                    break;
                }
                m_pos++;
            }
            ReadOnlySpan<char> token = m_text.AsSpan(start, m_pos - start);
            if (hasDot)
            {
                if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                {
                    return false;
                }
                value = f;
                return true;
            }
            // Nine characters reach at most 999999999, which fits an int, so only longer tokens
            // need the long parse. One beyond the range of long is a syntax error.
            if (token.Length > 9)
            {
                if (!long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l))
                {
                    return false;
                }
                // Values in int range come back as int: 2147483647 is an int and 2147483648 a
                // long. The lower bound is exclusive, so -2147483648 comes back as a long, and so
                // does a token padded with zeros beyond 11 characters. Code reading a stored
                // number has to accept both types.
                if (token.Length <= 11 && l > int.MinValue && l <= int.MaxValue)
                {
                    value = (int)l;
                }
                else
                {
                    value = l;
                }
                return true;
            }
            if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            {
                return false;
            }
            value = n;
            return true;
        }
    }
}
