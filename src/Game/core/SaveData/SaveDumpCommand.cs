/*
 * Prints the stored save data as indented JSON, working from the settings file itself and not
 * through a loaded SaveDataManager. Run parses the file, builds the bucket list, decodes each
 * bucket's text entry and then lists the remaining ints, floats and strings. The JSON is gathered
 * in one StringBuilder and written at the end, so a file that cannot be read or parsed leaves the
 * output empty. Table and section keys are sorted ordinally, so two dumps of equal data can be
 * compared line by line.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Platform.Settings;
using VTCore.Utils;

namespace VTCore.SaveData;

/// <summary>The app's <c>save dump</c> command: prints the stored save data as JSON and changes nothing.</summary>
public static class SaveDumpCommand
{
    /// <summary>
    /// Reads <c>settings.json</c> of <paramref name="dataDirectory"/> without changing anything on
    /// disk and prints one JSON object: every bucket's decoded table under "buckets" (null for a
    /// damaged one, which is reported on <paramref name="error"/>), and the entries kept outside
    /// buckets under "settings". Returns the process exit code: 0, or 1 when the file cannot be read.
    /// </summary>
    public static int Run(string dataDirectory, TextWriter output, TextWriter error)
    {
        string path = Path.Combine(dataDirectory, StoredSettings.FILE_NAME);
        byte[] bytes;
        try
        {
            // The share flags let another process keep the file open for writing, or replace it,
            // during the read; a stricter share mode would fail while a writer has it open.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            bytes = copy.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder also ends here, because both exceptions derive from
            // IOException.
            error.WriteLine($"save dump: cannot read {path}: {e.Message}");
            return 1;
        }
        if (!StoredSettings.TryParse(bytes, out Dictionary<string, int> ints, out Dictionary<string, float> floats,
            out Dictionary<string, string> strings, out string problem))
        {
            error.WriteLine($"save dump: {path} is not a settings file: {problem}");
            return 1;
        }

        // These are the four buckets SaveDataManager.Initialise adds, in the same order, before
        // the project's own. One missing here would have its entry printed as raw text under
        // "settings".
        var buckets = new List<BucketBase> { new BucketDevice(), new BucketUseStats(), new BucketAudio(), new BucketHaptic() };
        new ProjectSaveDataInterface().CreateProjectBuckets(buckets);
        var bucketKeys = new HashSet<string>(StringComparer.Ordinal);

        var text = new StringBuilder();
        text.Append("{\n  \"buckets\": {");
        bool first = true;
        foreach (BucketBase bucket in buckets)
        {
            string key = bucket.GetBucketKey();
            // The first bucket of a key wins, as in AddBucket without replacement, and no JSON
            // name is repeated. The set later keeps bucket entries out of the "string" section.
            if (!bucketKeys.Add(key))
            {
                continue;
            }
            // An absent or empty entry keeps this empty table and prints as {}, which leaves null
            // to mean damage.
            Dictionary<string, object?>? table = [];
            if (strings.TryGetValue(key, out string? entry) && entry.Length > 0)
            {
                table = BucketBase.BuildDecompressedData(entry, out string? damage);
                if (table == null)
                {
                    // Damage does not end the dump: the bucket prints as null, the rest follow and
                    // the exit code stays 0.
                    error.WriteLine($"save dump: bucket '{key}' is damaged: {damage}");
                }
            }
            text.Append(first ? "\n" : ",\n");
            // Cleared after the duplicate check, so a skipped bucket cannot leave a stray comma.
            first = false;
            Indent(text, 2);
            AppendString(text, key);
            text.Append(": ");
            // Depth 2 matches the indent of the key above, so the table's entries start at six
            // spaces and its closing brace returns to four.
            AppendValue(text, table, 2);
        }
        text.Append(first ? "}" : "\n  }");

        text.Append(",\n  \"settings\": {\n    \"int\": ");
        // Only text entries can be buckets; an int or float under a bucket key is a plain entry.
        var none = new HashSet<string>();
        AppendSection(text, ints, none, (sb, v) => sb.Append(v.ToString(CultureInfo.InvariantCulture)));
        text.Append(",\n    \"float\": ");
        AppendSection(text, floats, none, (sb, v) => AppendFloat(sb, v));
        text.Append(",\n    \"string\": ");
        AppendSection(text, strings, bucketKeys, AppendString);
        text.Append("\n  }\n}");
        output.WriteLine(text.ToString());
        return 0;
    }

    /// <summary>
    /// Writes one "settings" section as a JSON object, leaving out names in bucketKeys; append
    /// writes the value in the form its type needs.
    /// </summary>
    private static void AppendSection<T>(StringBuilder text, Dictionary<string, T> entries, HashSet<string> bucketKeys, Action<StringBuilder, T> append)
    {
        var keys = entries.Keys.Where(k => !bucketKeys.Contains(k)).Order(StringComparer.Ordinal).ToList();
        if (keys.Count == 0)
        {
            text.Append("{}");
            return;
        }
        text.Append('{');
        for (int i = 0; i < keys.Count; i++)
        {
            text.Append(i == 0 ? "\n" : ",\n");
            Indent(text, 3);
            AppendString(text, keys[i]);
            text.Append(": ");
            append(text, entries[keys[i]]);
        }
        text.Append('\n');
        Indent(text, 2);
        text.Append('}');
    }

    /// <summary>
    /// Recurses through tables and lists; depth is the indent level of the line the value starts
    /// on, so a nested table's entries go one level deeper.
    /// </summary>
    private static void AppendValue(StringBuilder text, object? value, int depth)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                AppendString(text, s);
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case int i:
                text.Append(i.ToString(CultureInfo.InvariantCulture));
                break;
            case long l:
                text.Append(l.ToString(CultureInfo.InvariantCulture));
                break;
            case float f:
                AppendFloat(text, f);
                break;
            case IDictionary table:
                // The cast throws on a key that is not a string, so tables must be keyed by text.
                var keys = table.Keys.Cast<string>().Order(StringComparer.Ordinal).ToList();
                if (keys.Count == 0)
                {
                    text.Append("{}");
                    break;
                }
                text.Append('{');
                for (int k = 0; k < keys.Count; k++)
                {
                    text.Append(k == 0 ? "\n" : ",\n");
                    Indent(text, depth + 1);
                    AppendString(text, keys[k]);
                    text.Append(": ");
                    AppendValue(text, table[keys[k]], depth + 1);
                }
                text.Append('\n');
                Indent(text, depth);
                text.Append('}');
                break;
            case IList list:
                text.Append('[');
                for (int k = 0; k < list.Count; k++)
                {
                    text.Append(k == 0 ? "" : ", ");
                    // List items share one line, but a table among them still breaks over several,
                    // indented from depth + 1.
                    AppendValue(text, list[k], depth + 1);
                }
                text.Append(']');
                break;
            default:
                // A type without its own case, such as double, comes out as quoted text: 0.5
                // prints as "0.5".
                AppendString(text, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }

    // The encoder's escaping keeps the output ASCII and valid even for lone surrogates.
    private static void AppendString(StringBuilder text, string value) => text.Append(JsonSerializer.JsonEncode(value));

    /// <summary>
    /// JSON has no literal for NaN or the infinities, so those are written as quoted text, while
    /// finite values use the round-trip format.
    /// </summary>
    private static void AppendFloat(StringBuilder text, float value)
    {
        if (float.IsFinite(value))
        {
            text.Append(value.ToString("R", CultureInfo.InvariantCulture));
        }
        else
        {
            AppendString(text, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Two spaces per level, so depth 3 gives six.
    /// </summary>
    private static void Indent(StringBuilder text, int depth) => text.Append(' ', depth * 2);
}
