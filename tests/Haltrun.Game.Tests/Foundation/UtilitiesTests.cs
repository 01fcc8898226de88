/*
 * Pins the exact behaviour of the general helpers in Utilities: text output and parsing, small
 * maths, list operations, and helpers that work on the engine. The first groups are pure calls
 * with fixed expected values. The later ones need a HeadlessHost, since they read the screen,
 * camera, input or scene objects, and input and destruction take effect only when the host steps.
 */
using System.Globalization;
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Foundation;

public class UtilitiesTests
{
    private static Dictionary<string, object> KeyWithMixedList() => new() { ["k"] = new List<object> { 1, true, "s" } };

    /// <summary>
    /// The flag changes nothing but the quotes, each of which gets a backslash so the result can
    /// sit inside another quoted string.
    /// </summary>
    [Theory]
    [InlineData(false, "{\"k\":[1,true,\"s\"]}")]
    [InlineData(true, "{\\\"k\\\":[1,true,\\\"s\\\"]}")]
    public void JsonOfADictionaryHoldingAList(bool escapes, string expected)
        => Assert.Equal(expected, Utilities.ConvertToJsonString(KeyWithMixedList(), escapes));

    [Fact]
    public void JsonKeepsInsertionOrderNestsAndWritesEmptyContainers()
    {
        var data = new Dictionary<string, object>
        {
            ["z"] = new Dictionary<string, object>(),
            ["a"] = new int[0],
            ["m"] = new Dictionary<string, object> { ["x"] = false },
        };
        // The keys come out as z, a, m, in the order they were added, not sorted.
        Assert.Equal("{\"z\":{},\"a\":[],\"m\":{\"x\":false}}", Utilities.ConvertToJsonString(data, false));
    }

    [Fact]
    public void JsonWritesTextUnescapedAndNumbersInTheCurrentCulture()
    {
        // The culture belongs to the thread, which other tests may use next, so it is put back
        // even on failure.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var data = new Dictionary<string, object> { ["q\"k"] = "a\"b\\c\n", ["f"] = 1.5 };
            Assert.Equal("{\"q\"k\":\"a\"b\\c\n\",\"f\":1,5}", Utilities.ConvertToJsonString(data, false));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void JsonFailsOnNullAndOnDictionariesNotKeyedByText()
    {
        var withNull = new Dictionary<string, object?> { ["list"] = new List<object?> { 1, null } };
        var e = Assert.Throws<ArgumentException>(() => Utilities.ConvertToJsonString(withNull, false));
        // The message gives the path to the null: the key, then the zero-based index in the list.
        Assert.Contains("data.list[1]", e.Message);
        // The dictionary is empty and still refused, so it is the key type that is checked, not
        // the keys.
        Assert.Throws<ArgumentException>(() => Utilities.ConvertToJsonString(new Dictionary<int, object>(), false));
        Assert.Throws<ArgumentException>(() => Utilities.ConvertToJsonString(null!, false));
    }

    [Fact]
    public void CsvOfTwoLinesEndingInALineFeedGivesThreeRows()
    {
        var rows = Utilities.ParseCSVFile("a,b\nc,d\n", ',');
        Assert.Equal(3, rows.Count);
        Assert.Equal(new[] { "a", "b" }, rows[0]);
        Assert.Equal(new[] { "c", "d" }, rows[1]);
        // The final line feed opens one more row, which holds a single empty field. Callers that
        // count rows must allow for it.
        Assert.Equal(new[] { "" }, rows[2]);
    }

    [Fact]
    public void CsvKeepsCarriageReturnsEmptyFieldsAndQuotes()
    {
        var rows = Utilities.ParseCSVFile("a;;\"x;y\"\r\n\nz", ';');
        // Rows end at the line feed alone, so the carriage return stays in the last field. Quotes
        // do not group: the separator inside "x;y" splits it in two.
        Assert.Equal(new[] { "a", "", "\"x", "y\"\r" }, rows[0]);
        Assert.Equal(new[] { "" }, rows[1]);
        Assert.Equal(new[] { "z" }, rows[2]);
    }

    /// <summary>
    /// The order of the arguments does not matter. A zero or negative argument gives 1 in these
    /// cases, so (0, 5) yields 1 rather than 5.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(18, 12, 6)]
    [InlineData(0, 5, 1)]
    [InlineData(7, 13, 1)]
    [InlineData(8, 8, 8)]
    [InlineData(1, 1, 1)]
    [InlineData(-4, 8, 1)]
    public void Gcd(int a, int b, int expected) => Assert.Equal(expected, Utilities.GCD(a, b));

    /// <summary>
    /// '@' and '[' are the characters just before 'A' and just after 'Z', so they catch a range
    /// that is off by one at either end.
    /// </summary>
    [Theory]
    [InlineData('A', 'a')]
    [InlineData('Z', 'z')]
    [InlineData('q', 'q')]
    [InlineData('É', 'É')]
    [InlineData('Ä', 'Ä')]
    [InlineData('[', '[')]
    [InlineData('@', '@')]
    public void CharToLowerTouchesOnlyAsciiCapitals(char c, char expected) => Assert.Equal(expected, Utilities.CharToLower(c));

    [Fact]
    public void FilterRemovesWhatThePredicateSelects()
    {
        var list = new List<int> { 1, 2, 3, 4 };
        // Works in place, and the predicate picks what to remove, the opposite of LINQ's Where.
        Utilities.Filter(list, n => n % 2 == 0);
        Assert.Equal(new[] { 1, 3 }, list);
    }

    [Fact]
    public void MapKeepsOrderInANewList()
    {
        var source = new List<int> { 3, 1, 2 };
        var mapped = Utilities.Map(source, n => "#" + n);
        Assert.Equal(new[] { "#3", "#1", "#2" }, mapped);
        Assert.Equal(new[] { 3, 1, 2 }, source);
    }

    /// <summary>
    /// Order is ignored but repeats count. In the second case the walk starts at the end of the
    /// first list: its last 2 is matched and removed from both, the next 2 finds no partner, and
    /// the walk stops with {1, 2} and {1, 1}. Lists of different length are refused before anything
    /// is removed. Callers that still need their lists must pass copies.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 2 }, new[] { 2, 1, 2 }, true, new int[0], new int[0])]
    [InlineData(new[] { 1, 2, 2 }, new[] { 1, 1, 2 }, false, new[] { 1, 2 }, new[] { 1, 1 })]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 3 }, false, new[] { 1, 2 }, new[] { 1, 2, 3 })]
    [InlineData(new int[0], new int[0], true, new int[0], new int[0])]
    public void CompareListsConsumesWhatItMatches(int[] a, int[] b, bool expected, int[] leftA, int[] leftB)
    {
        var l1 = a.ToList();
        var l2 = b.ToList();
        Assert.Equal(expected, Utilities.CompareLists(l1, l2));
        Assert.Equal(leftA, l1);
        Assert.Equal(leftB, l2);
    }

    [Theory]
    [InlineData("hello", "5d41402abc4b2a76b9719d911017c592")]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("é", "d1457b72c3fb323a2671125aef3eab5d")] // non-ASCII hashes as '?'
    public void Md5(string input, string expected) => Assert.Equal(expected, Utilities.CalculateMD5Hash(input));

    /// <summary>
    /// A quarter turn takes (1, 0) to (0, 1). At 45 degrees (1, 1) lands on the y axis at its own
    /// length, the square root of 2. Four decimals absorb the rounding of the trigonometry.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 90, 0, 1)]
    [InlineData(1, 0, -90, 0, -1)]
    [InlineData(0, 2, 180, 0, -2)]
    [InlineData(1, 1, 45, 0, 1.4142135f)]
    public void RotateTurnsCounterClockwise(float x, float y, float degrees, float ex, float ey)
    {
        var r = Utilities.Rotate(new Vector2(x, y), degrees);
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ey, r.Y, 4);
    }

    [Fact]
    public void EasesAndSwap()
    {
        // Both are cubic: EaseIn is 0.5³ = 0.125 and EaseOut is 1 - (1 - 0.5)³ = 0.875.
        Assert.Equal(0.875f, Utilities.EaseOut(0.5f), 6);
        Assert.Equal(0.125f, Utilities.EaseIn(0.5f), 6);
        int a = 1, b = 2;
        Utilities.SwapValue(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
    }

    [Fact]
    public void WorldSizeFollowsTheMainOrthographicCameraAndScreenScalesTheReference()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        // Read before any camera exists, so the getter has to fail with a message that names what
        // is missing.
        var e = Assert.Throws<InvalidOperationException>(() => Utilities.WorldHeight);
        Assert.Contains("main camera", e.Message);

        // The tag is what makes this the main camera.
        var go = new GameObject("Cam") { Tag = Tags.MainCamera };
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        // The orthographic size is half the visible height, so 5 gives 10. The width follows from
        // the aspect ratio: 10 × 540 / 960 = 5.625.
        Assert.Equal(10f, Utilities.WorldHeight, 5);
        Assert.Equal(10f * 540f / 960f, Utilities.WorldWidth, 5);
        // A scale of 0.5 at 540 by 960 means a reference screen of 1080 by 1920.
        Assert.Equal(0.5f, Utilities.XScale, 5);
        Assert.Equal(0.5f, Utilities.YScale, 5);
    }

    [Fact]
    public void PointerHelpersReadTheFirstTouchOnly()
    {
        using var host = new HeadlessHost();
        host.Press(new Vector2(100, 200));
        host.Step();
        Assert.True(Utilities.MouseDown());
        Assert.Equal(Vector2.Zero, Utilities.MousePosition()); // a mouse, not a touch
        Assert.False(Utilities.MouseNone());
        host.Release();
        host.Step();
        Assert.True(Utilities.MouseUp());
        // The released state lasts for one step; after the next, the pointer counts as absent.
        host.Step();
        Assert.True(Utilities.MouseNone());

        // The same press now counts as a touch, so MousePosition reports it instead of zero.
        host.Runtime.Input.IsTouch = true;
        host.Press(new Vector2(30, 40));
        host.Step();
        Assert.Equal(new Vector2(30, 40), Utilities.MousePosition());
        Assert.False(Utilities.MouseNone());
    }

    [Fact]
    public void SetLayerReachesEveryDescendantOnlyWhenAsked()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandChild = new GameObject("grandChild");
        child.Transform.SetParent(root.Transform);
        grandChild.Transform.SetParent(child.Transform);

        Utilities.SetLayer(root, Layers.UI, false);
        Assert.Equal((Layers.UI, Layers.Default, Layers.Default), (root.Layer, child.Layer, grandChild.Layer));
        Utilities.SetLayer(root, Layers.Character, true);
        Assert.Equal((Layers.Character, Layers.Character, Layers.Character), (root.Layer, child.Layer, grandChild.Layer));
    }

    [Fact]
    public void DestroyAllChildrenLeavesTheParent()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var children = Enumerable.Range(0, 3).Select(i => new GameObject("c" + i)).ToList();
        foreach (var c in children) c.Transform.SetParent(parent.Transform);
        Utilities.DestroyAllChildren(parent.Transform);
        // The children are destroyed during the step, not by the call itself.
        host.Step();
        // Uses the engine's own equality, under which a destroyed object equals null. Assert.Null
        // would look at the reference, which still exists.
        Assert.All(children, c => Assert.True(c == null));
        Assert.True(parent != null);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void PrintListWritesOneInformationLine()
    {
        using var host = new HeadlessHost();
        Utilities.PrintList(new List<object?> { 1, "two", null, 3.5 });
        var entry = Assert.Single(host.Log.Entries);
        Assert.Equal(LogType.Info, entry.Type);
        // A null element leaves an empty place between the separators. The number is interpolated
        // so that the expected text follows the current culture too.
        Assert.Equal($"1, two, , {3.5}", entry.Message);
    }
}
