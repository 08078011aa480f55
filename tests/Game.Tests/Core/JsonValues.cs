/*
 * Turns a decoded value into one line of text, with numbers and strings tagged by type, so that a
 * test can compare a whole tree with a literal such as "{a=[int:1,str:x]}". Describe creates the
 * builder, Write appends to it and recurses into tables and lists, and Escape keeps strings and
 * keys within printable ASCII.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Game.Tests.Core;

/// <summary>Describes decoded values with their types, so tests can compare typing as well as content.</summary>
internal static class JsonValues
{
    public static string Describe(object? value)
    {
        var sb = new StringBuilder();
        Write(value, sb);
        return sb.ToString();
    }

    private static void Write(object? value, StringBuilder sb)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case string s:
                sb.Append("str:").Append(Escape(s));
                break;
            case int i:
                sb.Append("int:").Append(i.ToString(CultureInfo.InvariantCulture));
                break;
            case long l:
                sb.Append("long:").Append(l.ToString(CultureInfo.InvariantCulture));
                break;
            case float f:
                // "R" gives text that parses back to the same float. A float of 2 prints as
                // "float:2", so only the tag separates it from an int.
                sb.Append("float:").Append(f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case IDictionary d:
                sb.Append('{');
                // Keys are sorted by ordinal value so that the text does not depend on insertion
                // order. The cast throws if a key is not a string.
                var keys = d.Keys.Cast<string>().OrderBy(k => k, StringComparer.Ordinal).ToList();
                for (int i = 0; i < keys.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }
                    sb.Append(Escape(keys[i])).Append('=');
                    // The lookup needs the raw key; the escaped form is only for output.
                    Write(d[keys[i]], sb);
                }
                sb.Append('}');
                break;
            case IList list:
                sb.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }
                    Write(list[i], sb);
                }
                sb.Append(']');
                break;
            default:
                // A type with no case of its own appears under its runtime name, for example
                // "Double:", so a wrong type shows up as a mismatch.
                sb.Append(value.GetType().Name).Append(':').Append(value);
                break;
        }
    }

    private static string Escape(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s)
        {
            // Works on UTF-16 units, so an emoji gives two escapes and a lone surrogate one.
            if (c < 0x20 || c > 0x7E)
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
