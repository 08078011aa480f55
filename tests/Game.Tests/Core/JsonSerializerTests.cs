/*
 * Pins down the text that JsonSerializer writes and the values it reads back, including number
 * typing, refused input and the nesting limit. The table-driven tests compare exact encoder
 * output, or pass decoded values through JsonValues.Describe so that an int, a long and a float of
 * equal value stay distinct. The property tests at the end draw tables from Generators: one checks
 * the round trip, the other damages the text and checks that decoding does not throw.
 */
using System.Collections;
using CsCheck;
using VTCore.Utils;

namespace Game.Tests.Core;

public class JsonSerializerTests
{
    /// <summary>
    /// Fractional values are written with at most 15 significant digits, after a float is widened
    /// to double: 0.1f gives 0.100000001490116. A long of 15 digits stays exact, but one of 16
    /// turns to exponent form and loses its last digit. The ".0" in "1.0E+20" matters, as the
    /// decoder refuses "1E+20".
    /// </summary>
    public static TheoryData<object?, string> EncodeCases => new()
    {
        { "plain", "\"plain\"" },
        { "a\"b\\c/d", "\"a\\\"b\\\\c/d\"" },
        { "\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"" },
        { "\u0001\u001f", "\"\\u0001\\u001f\"" },
        { "~\u007f", "\"~\\u007f\"" },
        { "é€", "\"\\u00e9\\u20ac\"" },
        { "😀", "\"\\ud83d\\ude00\"" },
        { "\ud800", "\"\\ud800\"" },
        { "", "\"\"" },
        { 5, "5" },
        { -3, "-3" },
        { int.MaxValue, "2147483647" },
        { 0.5f, "0.5" },
        { 0.1f, "0.100000001490116" },
        { 2.0f, "2" },
        { 123456789012345L, "123456789012345" },
        { 1234567890123456L, "1.23456789012346E+15" },
        { 1.5e20, "1.5E+20" },
        { 1e20, "1.0E+20" },
        { 1e-7, "1.0E-07" },
        { 1e-5, "1.0E-05" },
        { 1e-5f, "9.99999974737875E-06" },
        { 0.0001, "0.0001" },
        { float.MaxValue, "3.40282346638529E+38" },
        { double.NaN, "\"NaN\"" },
        { float.PositiveInfinity, "\"Infinity\"" },
        { double.NegativeInfinity, "\"-Infinity\"" },
        { (byte)7, "7" },
        { 7m, "7" },
        { true, "true" },
        { false, "false" },
        { null, "null" },
        { new Dictionary<string, object?>(), "{}" },
        { new List<object?>(), "[]" },
        { new List<object?> { 1, "a", null, true }, "[1, \"a\", null, true]" },
        { new int[] { 1, 2 }, "[1, 2]" },
        { new Dictionary<string, object?> { ["a"] = 1, ["b"] = new List<object?> { false } }, "{\"a\":1, \"b\":[false]}" },
        { new Hashtable { ["k\n"] = "v" }, "{\"k\\n\":\"v\"}" },
    };

    [Theory]
    [MemberData(nameof(EncodeCases))]
    public void EncodesEachKindOfValue(object? value, string expected)
    {
        Assert.Equal(expected, JsonSerializer.JsonEncode(value));
    }

    [Theory]
    [InlineData("sv-SE")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    public void NumbersIgnoreTheCurrentCulture(string culture)
    {
        // The culture belongs to the thread, which later tests may reuse, so the finally block
        // puts it back even when an assertion fails.
        System.Globalization.CultureInfo previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            // The sample has a sign, a fraction and an exponent, the places where culture shows:
            // de-DE, for one, would write -2.5 with a comma.
            Assert.Equal("[-3, -2.5, -1.0E+20, -123456789012345]", JsonSerializer.JsonEncode(new object[] { -3, -2.5f, -1e20, -123456789012345L }));
            Assert.Equal("[int:-3,float:-2.5]", JsonValues.Describe(JsonSerializer.JsonDecode("[-3, -2.5]")));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The nested rows show that one bad element makes the whole result null instead of being
    /// skipped. A char is not taken as a string, and a table with int keys is refused even though
    /// its value is encodable.
    /// </summary>
    public static TheoryData<object?> Unencodable => new()
    {
        new object(),
        DateTime.UnixEpoch,
        'c',
        new Dictionary<string, object?> { ["ok"] = 1, ["bad"] = new object() },
        new List<object?> { 1, new Uri("http://localhost/") },
        new Dictionary<int, object?> { [1] = 1 },
    };

    [Theory]
    [MemberData(nameof(Unencodable))]
    public void ValuesOfOtherTypesCannotBeEncoded(object? value)
    {
        Assert.Null(JsonSerializer.JsonEncode(value));
    }

    /// <summary>
    /// Text with "." becomes a float. Other numbers of up to 11 characters become an int if they
    /// fit, with -2147483648 as the exception that becomes a long; longer text becomes a long
    /// whatever its value, so 5 padded to 11 digits is an int and padded to 12 a long. An unknown
    /// escape such as \q is dropped with its letter, and the last of two equal keys wins.
    /// </summary>
    [Theory]
    // Number typing by length class and "."
    [InlineData("5", "int:5")]
    [InlineData("-5", "int:-5")]
    [InlineData("123456789", "int:123456789")]
    [InlineData("1234567890", "int:1234567890")]
    [InlineData("2147483647", "int:2147483647")]
    [InlineData("2147483648", "long:2147483648")]
    [InlineData("-2147483647", "int:-2147483647")]
    [InlineData("-2147483648", "long:-2147483648")]
    [InlineData("12345678901", "long:12345678901")]
    [InlineData("00000000005", "int:5")]
    [InlineData("000000000005", "long:5")]
    [InlineData("9223372036854775807", "long:9223372036854775807")]
    [InlineData("1.5", "float:1.5")]
    [InlineData("-0.25", "float:-0.25")]
    [InlineData("1.0E+20", "float:1E+20")]
    [InlineData("2.5e-3", "float:0.0025")]
    [InlineData("1.5e+9999", "float:Infinity")]
    // Strings and escapes
    [InlineData("\"a\\/b\"", "str:a/b")]
    [InlineData("\"\\b\\f\\n\\r\\t\\\"\\\\\"", "str:\\u0008\\u000c\\u000a\\u000d\\u0009\"\\")]
    [InlineData("\"\\u00e9\\u00E9\"", "str:\\u00e9\\u00e9")]
    [InlineData("\"\\ud83d\\ude00\"", "str:\\ud83d\\ude00")]
    [InlineData("\"\\ud83dx\"", "str:\\ud83dx")]
    [InlineData("\"a\\qb\"", "str:ab")]
    [InlineData("\"é\"", "str:\\u00e9")]
    // Literals, nesting, duplicates, whitespace
    [InlineData("true", "true")]
    [InlineData("false", "false")]
    [InlineData("null", "null")]
    [InlineData("[[[]]]", "[[[]]]")]
    [InlineData("{\"a\":{\"b\":[1,{\"c\":null}]}}", "{a={b=[int:1,{c=null}]}}")]
    [InlineData("{\"a\":1,\"a\":2}", "{a=int:2}")]
    [InlineData(" \t\n\r{ \"a\" : 1 , \"b\" : [ 1 , 2 ] } \r\n", "{a=int:1,b=[int:1,int:2]}")]
    [InlineData("[1.5,\"x\",true]", "[float:1.5,str:x,true]")]
    public void DecodesWithTheFrameworkTyping(string text, string expected)
    {
        Assert.True(JsonSerializer.TryDecode(text, out object? value));
        Assert.Equal(expected, JsonValues.Describe(value));
    }

    /// <summary>
    /// Some rows are stricter than they look: an exponent needs a "." before it, so "1e5" fails; a
    /// whole number beyond the long range fails instead of becoming a float; and only space, tab,
    /// line feed and carriage return count as whitespace.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("}")]
    [InlineData("[")]
    [InlineData("[1,]")]
    [InlineData("[,1]")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{a:1}")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":}")]
    [InlineData("[1 2]")]
    [InlineData("1 2")]
    [InlineData("tru")]
    [InlineData("nul")]
    [InlineData("True")]
    [InlineData("\"abc")]
    [InlineData("\"\\u12\"")]
    [InlineData("\"\\u12g4\"")]
    [InlineData("\"\\")]
    [InlineData("-")]
    [InlineData("--1")]
    [InlineData("1.2.3")]
    [InlineData("1e5")]
    [InlineData("1E+20")]
    [InlineData("9223372036854775808")]
    [InlineData("99999999999999999999999999")]
    [InlineData("+1")]
    [InlineData(".5")]
    [InlineData("NaN")]
    [InlineData("\u00a01")]
    [InlineData("\f1")]
    [InlineData("'a'")]
    public void SyntaxErrorsGiveNone(string text)
    {
        // JsonDecode also returns null for the valid text "null", so only the result of TryDecode
        // tells an error from a null value.
        Assert.False(JsonSerializer.TryDecode(text, out object? value));
        Assert.Null(value);
        Assert.Null(JsonSerializer.JsonDecode(text));
    }

    [Theory]
    [InlineData('[', ']')]
    [InlineData('{', '}')]
    public void NestingIsLimitedToAThousandLevels(char open, char close)
    {
        // The innermost "{}" counts as a level, hence depth - 1 wrappers: depth 3 gives
        // {"a":{"a":{}}}.
        string Nest(int depth) => open == '['
            ? new string('[', depth) + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{\"a\":", depth - 1)) + "{}" + new string('}', depth - 1);

        // The limit is inclusive: MAX_DEPTH levels decode and one more is refused.
        Assert.True(JsonSerializer.TryDecode(Nest(JsonSerializer.MAX_DEPTH), out _));
        Assert.False(JsonSerializer.TryDecode(Nest(JsonSerializer.MAX_DEPTH + 1), out _));
        // A decoder that recursed without a limit could exhaust the stack here, which ends the
        // whole test process instead of failing one test.
        Assert.Null(JsonSerializer.JsonDecode(new string(open, 100_000)));
        Assert.Null(JsonSerializer.JsonDecode(new string(open, 100_000) + new string(close, 100_000)));
    }

    [Fact]
    public void EncoderRefusesNestingTheDecoderWouldReject()
    {
        object? deep = null;
        // Each pass wraps the previous value in one more list, so the result is five levels beyond
        // the limit.
        for (int i = 0; i < JsonSerializer.MAX_DEPTH + 5; i++)
        {
            deep = new List<object?> { deep };
        }
        Assert.Null(JsonSerializer.JsonEncode(deep));
    }

    [Fact]
    public void GeneratedTablesSurviveEncodeAndDecode()
    {
        Generators.Table.Sample(table =>
        {
            string? text = JsonSerializer.JsonEncode(table);
            Assert.NotNull(text);
            // The encoded text is passed as the assertion message, so a failing sample shows the
            // JSON that was refused.
            Assert.True(JsonSerializer.TryDecode(text, out object? decoded), text);
            Generators.AssertEquivalent(table, decoded);
        }, iter: 300);
    }

    [Fact]
    public void MutatedOrTruncatedTextGivesAValueOrNoneNeverAnException()
    {
        // The tuple holds the table, a raw position, the kind of damage and a character. The
        // characters are ones JSON gives a meaning to, so that many mutations stay close to valid
        // text.
        Gen<(Dictionary<string, object?>, int, int, char)> gen =
            Generators.Table.Select(Gen.Int[0, 10_000], Gen.Int[0, 3], Gen.Char["{}[]\",:\\u0123456789.eE-+ tfn"]);
        gen.Sample((table, at, kind, c) =>
        {
            string text = JsonSerializer.JsonEncode(table)!;
            // The extra 1 allows a position just past the end: "{}" can be hit at 0, 1 or 2. There
            // is nothing to remove or replace at 2, so those kinds fall through to the last arm
            // and append.
            int i = at % (text.Length + 1);
            string mutated = kind switch
            {
                0 => text[..i],
                1 => text.Insert(i, c.ToString()),
                2 when i < text.Length => text.Remove(i, 1),
                _ when i < text.Length => text[..i] + c + text[(i + 1)..],
                _ => text + c,
            };
            // The result is ignored on purpose, since damaged text may still be valid; only an
            // exception fails the sample.
            JsonSerializer.TryDecode(mutated, out _);
        }, iter: 1000);
    }
}
