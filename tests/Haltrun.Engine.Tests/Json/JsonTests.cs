/*
 * Pins down the text Json.Serialize writes and the values Json.Deserialize reads. Some tests feed
 * doubles, strings or malformed texts through one direction, so a failure points at the writer or
 * the reader. Others go there and back: a record or an awkward string is written, read, compared
 * value by value and written again, and the second text must equal the first.
 */
using Haltrun.Engine;

namespace Haltrun.Engine.Tests;

public class JsonTests
{
    [Theory]
    [InlineData(0.1, "0.10000000000000001")]
    [InlineData(0.35, "0.34999999999999998")]
    [InlineData(1.5, "1.5")]
    [InlineData(2.0, "2")]
    [InlineData(-0.000125, "-0.000125")]
    [InlineData(1e21, "1E+21")]
    [InlineData(double.NaN, "null")]
    [InlineData(double.PositiveInfinity, "null")]
    public void Doubles_are_written_with_17_significant_digits_in_the_invariant_culture(double value, string expected)
    {
        // The culture belongs to the thread, which the runner can reuse, so the finally block must
        // restore it even when the assertion throws.
        var culture = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE"); // a comma culture must not leak in
        try { Assert.Equal(expected, Json.Serialize(value)); }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
    }

    /// <summary>
    /// Non-ASCII characters become one escape per UTF-16 unit, so the emoji U+1F600 gives the pair
    /// d83d and de00. U+007F is escaped although it is ASCII, while the slash is left alone.
    /// </summary>
    [Theory]
    [InlineData("a\"b\\c", "\"a\\\"b\\\\c\"")]
    [InlineData("\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"")]
    [InlineData("\u0001\u001f\u007f", "\"\\u0001\\u001f\\u007f\"")]
    [InlineData("été ✓", "\"\\u00e9t\\u00e9 \\u2713\"")]
    [InlineData("😀", "\"\\ud83d\\ude00\"")]
    [InlineData("</script>", "\"</script>\"")]
    public void Strings_are_plain_ascii_with_lower_case_unicode_escapes(string value, string expected)
        => Assert.Equal(expected, Json.Serialize(value));

    [Fact]
    public void A_record_round_trips_with_whole_numbers_as_longs_and_fractions_as_doubles()
    {
        var record = new Dictionary<string, object?>
        {
            ["id"] = "x", ["priority"] = 3, ["big"] = 5_000_000_000L, ["revenue"] = 0.1, ["flag"] = true, ["none"] = null,
            ["list"] = new List<object?> { 1, "two", 3.25 }, ["nested"] = new Dictionary<string, object> { ["k"] = "v" },
        };
        var text = Json.Serialize(record);
        Assert.Equal("{\"id\":\"x\",\"priority\":3,\"big\":5000000000,\"revenue\":0.10000000000000001,\"flag\":true,\"none\":null,\"list\":[1,\"two\",3.25],\"nested\":{\"k\":\"v\"}}", text);

        var back = Assert.IsType<Dictionary<string, object?>>(Json.Deserialize(text));
        // A boxed int 3 went in and a boxed long comes back, so a caller can't unbox whole numbers
        // as int.
        Assert.Equal(3L, back["priority"]);
        Assert.Equal(5_000_000_000L, back["big"]);
        Assert.Equal(0.1, back["revenue"]);
        Assert.Equal(new List<object?> { 1L, "two", 3.25 }, back["list"]);
        Assert.Equal(text, Json.Serialize(back));
    }

    /// <summary>
    /// The notation decides the type: "2.0" stays a double, yet a double 2.0 is written as "2" and
    /// so reads back as a long. Twenty nines exceed long.MaxValue, about 9.22e18, and round to
    /// 1e20.
    /// </summary>
    [Theory]
    [InlineData("1e3", 1000.0)]
    [InlineData("2.0", 2.0)]
    [InlineData("99999999999999999999", 1e20)]
    public void Numbers_with_a_point_or_an_exponent_or_too_big_for_a_long_read_as_doubles(string text, double expected)
        => Assert.Equal(expected, Assert.IsType<double>(Json.Deserialize(text)));

    [Theory]
    [InlineData("")]
    [InlineData("[1,")]
    [InlineData("{\"a\":1} x")]
    [InlineData("NaN")]
    [InlineData("\"\\ud80\"")]
    public void Bad_text_throws_a_format_exception(string text)
        => Assert.Throws<FormatException>(() => Json.Deserialize(text));

    // Cases in code: a lone surrogate does not survive the test runner's own serialisation of theory data.
    [Fact]
    public void Text_with_unpaired_surrogates_reads_back_as_it_was_written()
    {
        // alone, low half inside text, every escape with a pair and then half a pair
        foreach (var value in new[] { "\ud800", "x\udc00y", "a\"\\/\b\f\n\r\t\u00e9\ud83d\ude00\ud83d" })
            RoundTrips(value);
        Assert.Equal("\ud800\u00e9/", Json.Deserialize("\"\\ud800\u00e9\\/\""));   // raw UTF-8 next to escapes
    }

    private static void RoundTrips(string value)
    {
        // The value serves as key, member and list item, so both key and value strings are tested.
        // It must differ from "list", or the second entry would replace the first.
        var record = new Dictionary<string, object?> { [value] = value, ["list"] = new List<object?> { value, "é" } };
        var text = Json.Serialize(new List<object?> { record });
        var back = Assert.IsType<Dictionary<string, object?>>(Assert.Single(Assert.IsType<List<object?>>(Json.Deserialize(text))));
        Assert.Equal(value, back[value]);
        Assert.Equal(new List<object?> { value, "é" }, back["list"]);
        Assert.Equal(text, Json.Serialize(new List<object?> { back }));
    }

    /// <summary>
    /// The brackets balance, so only their depth can cause the refusal. A real stack overflow can't
    /// be caught in .NET and would end the whole test run.
    /// </summary>
    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused_instead_of_overflowing_the_stack()
        => Assert.Throws<FormatException>(() => Json.Deserialize(new string('[', 100_000) + new string(']', 100_000)));
}
