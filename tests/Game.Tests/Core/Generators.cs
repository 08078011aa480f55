/*
 * Builds random save tables for property tests and checks that a table which went through a save
 * format came back equivalent. Scalar feeds Value, which nests lists and tables up to a fixed
 * depth, and Table wraps Value in string-keyed dictionaries through TableOf. AssertEquivalent
 * walks the expected and actual trees side by side and relaxes the type check only for floats and
 * int.MinValue. Static fields initialise from top to bottom, so Text, Scalar, Value and Table must
 * keep this order.
 */
using System.Collections;
using CsCheck;

namespace Game.Tests.Core;

/// <summary>Generated save tables and the equality the number typing allows after a round trip.</summary>
internal static class Generators
{
    // Any UTF-16 unit, so lone surrogates and control characters are covered too.
    public static readonly Gen<string> Text = Gen.Frequency(
        (3, Gen.Char['\0', '\uffff'].Array[0, 12].Select(a => new string(a))),
        (2, Gen.String[0, 12]),
        (1, Gen.Const("")));

    /// <summary>
    /// Longs are generated as decimal text, the form SetLong stores. Infinities and NaN are left
    /// out because the encoder writes them as strings, which would fail the float case of
    /// AssertEquivalent.
    /// </summary>
    public static readonly Gen<object?> Scalar = Gen.OneOf<object?>(
        Gen.Int.Select(i => (object?)i),
        Gen.Float.Where(float.IsFinite).Select(f => (object?)f),
        Gen.Long.Select(l => (object?)l.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Text.Select(s => (object?)s),
        Gen.Bool.Select(b => (object?)b),
        Gen.Const(() => (object?)null));

    /// <summary>
    /// From depth 3 on only scalars are drawn, which bounds the nesting.
    /// </summary>
    public static readonly Gen<object?> Value = Gen.Recursive<object?>((depth, self) => depth >= 3
        ? Scalar
        : Gen.Frequency(
            (4, Scalar),
            (1, self.List[0, 4].Select(l => (object?)l)),
            (1, TableOf(self).Select(t => (object?)t))));

    public static readonly Gen<Dictionary<string, object?>> Table = TableOf(Value);

    private static Gen<Dictionary<string, object?>> TableOf(Gen<object?> values) =>
        Gen.Select(Text, values).List[0, 6].Select(pairs =>
        {
            var table = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach ((string k, object? v) in pairs)
            {
                // Text often yields equal keys, such as two empty ones. The indexer lets the last
                // pair win where Add would throw.
                table[k] = v;
            }
            return table;
        });

    /// <summary>Floats may come back as ints or longs when their text has no "."; everything else keeps its type.</summary>
    public static void AssertEquivalent(object? expected, object? actual)
    {
        switch (expected)
        {
            // 2.0f is written as "2" and read back as int 2, so the value is compared after
            // conversion to float.
            case float f:
                Assert.True(actual is float or int or long, $"{actual?.GetType()}");
                Assert.Equal(f, Convert.ToSingle(actual, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case int.MinValue:
                // Eleven characters without "." read back as a long.
                Assert.Equal((long)int.MinValue, actual);
                break;
            case IDictionary table:
                var other = Assert.IsType<Dictionary<string, object?>>(actual);
                // Equal counts, together with the key check below, rule out extra entries in the
                // actual table.
                Assert.Equal(table.Count, other.Count);
                foreach (DictionaryEntry e in table)
                {
                    Assert.True(other.ContainsKey((string)e.Key));
                    AssertEquivalent(e.Value, other[(string)e.Key]);
                }
                break;
            case IList list:
                var otherList = Assert.IsType<List<object?>>(actual);
                Assert.Equal(list.Count, otherList.Count);
                for (int i = 0; i < list.Count; i++)
                {
                    AssertEquivalent(list[i], otherList[i]);
                }
                break;
            default:
                Assert.Equal(expected, actual);
                break;
        }
    }
}
