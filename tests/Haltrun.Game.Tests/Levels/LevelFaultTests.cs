/*
 * Feeds damaged level text to LevelLoader.Parse and checks which field the resulting
 * LevelDataException names. Most cases take the real level 1, change one value through With, and
 * pass the result to Refused, which returns the exception for inspection. Two tests work
 * differently: one walks the level types by reflection to prove that LevelRanges covers their
 * numbers, and one builds and runs a scene with hazards the checker has not seen. The indexed
 * paths rely on level 1 having those array elements, so shortening its lists can break cases here.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests;

/// <summary>Level files that used to load and then crash or hang the game: each is refused, naming file and field.</summary>
public class LevelFaultTests
{
    /// <summary>
    /// Read once, when the class is first used. A missing file therefore surfaces as a type
    /// initializer failure rather than as a failed assertion.
    /// </summary>
    private static readonly string Level01 = File.ReadAllText(Path.Combine(RepoPaths.Levels, "level01.json"));

    /// <summary>Level 1 with the value at <paramref name="path"/> ("a.b[2].c") replaced by <paramref name="value"/>.</summary>
    private static string With(string path, JsonNode? value)
    {
        // Parsed afresh on each call, so a change made for one case cannot leak into the next.
        var root = JsonNode.Parse(Level01)!;
        JsonNode parent = root;
        // A dot is put before each bracket so that an index becomes a part of its own: "a.b[2].c"
        // splits into "a", "b", "[2]" and "c".
        var parts = path.Replace("[", ".[").Split('.');
        // Walks down one part at a time and writes only at the last. A missing or null object on
        // the way is created, so "effects.poolSize" works even if the level has no effects; an
        // array index must already exist, or the indexer throws.
        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i];
            bool last = i == parts.Length - 1;
            if (part.StartsWith('['))
            {
                int index = int.Parse(part[1..^1]);
                if (last) parent.AsArray()[index] = value;
                else parent = parent.AsArray()[index]!;
            }
            else if (last) parent.AsObject()[part] = value;
            else parent = parent[part] ?? (parent.AsObject()[part] = new JsonObject());
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Assert.Throws accepts exactly LevelDataException, so a crash with another exception type
    /// inside the loader fails the test too.
    /// </summary>
    private static LevelDataException Refused(string json)
        => Assert.Throws<LevelDataException>(() => LevelLoader.Parse(json, "level01.json"));

    [Theory]
    [InlineData("name")]
    [InlineData("field")]
    [InlineData("field.color")]
    [InlineData("camera.offset")]
    [InlineData("player")]
    [InlineData("watcher.returnEase")]
    [InlineData("watcher.intervalInfos[0].ease")]
    [InlineData("watcher.intervalInfos[1].chant")]
    [InlineData("watcher.patterns")]
    [InlineData("watcher.patterns[0]")]
    [InlineData("watcher.vision")]
    [InlineData("guns[1]")]
    [InlineData("walls")]
    [InlineData("walls[0].color")]
    [InlineData("rivalGroups[0].pattens[0].speedMinMax")]
    [InlineData("rivalGroups[2].pattens[1].stopTimeMinMax[0]")]
    [InlineData("timeLimit")]
    [InlineData("death")]
    public void A_null_anywhere_is_refused_naming_the_field(string field)
    {
        // The error must sit on the null field itself, not on its parent. Other errors may
        // accompany it, since Contains needs only one match.
        var e = Refused(With(field, null));
        Assert.Contains(e.Errors, err => err.Field == field && err.Message.Contains("null"));
    }

    [Theory]
    [InlineData("timeLimit", "1e39")]
    [InlineData("timeLimit", "3e38")]
    [InlineData("field.length", "1e39")]
    [InlineData("player.speedMultiple", "1e39")]
    [InlineData("player.x", "-1e30")]
    [InlineData("camera.fieldOfView", "1e39")]
    [InlineData("guns[0].y", "1e30")]
    [InlineData("watcher.vision.meshResolution", "1000000")]
    [InlineData("watcher.vision.edgeResolveIterations", "100000000")]
    [InlineData("watcher.vision.viewRadius", "1e-30")]
    [InlineData("watcher.patterns[0].interval", "1e-30")]
    [InlineData("watcher.patterns[0].stopDuration_AfterRotation", "1e20")]
    [InlineData("gold[0].amount", "100000000")]
    [InlineData("rivalGroups[0].pattens[0].speedMinMax[1]", "1e39")]
    [InlineData("rivalGroups[0].spacing", "0")]
    [InlineData("rivalGroups[0].count", "100000")]
    [InlineData("effects.poolSize", "1000000")]
    [InlineData("walls[0].width", "1e39")]
    public void A_number_outside_its_range_is_refused_naming_field_and_range(string field, string number)
    {
        // Values such as 1e39 overflow a float, whose largest value is about 3.4e38, while 3e38
        // still fits and must be refused by the range alone.
        var e = Refused(With(field, JsonNode.Parse(number)));
        // Single allows one error for this field, so a number must not be reported twice, though
        // other fields may have errors as well.
        var error = Assert.Single(e.Errors, err => err.Field == field);
        Assert.Contains(" range ", error.Message);
        // The message must quote the number as the file wrote it: "1e39", not infinity.
        Assert.Contains(number, error.Message);
    }

    [Fact]
    public void Every_number_a_level_type_holds_has_a_range()
    {
        // Gathers the uncovered paths instead of stopping at the first, so a failure lists them
        // together.
        var missing = new List<string>();
        // Recurses through the public properties and builds the path pattern a range is looked up
        // by. It keeps no list of visited types, so it ends only while no level type contains
        // itself.
        void Visit(Type type, string pattern)
        {
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // The name must be the one used in the JSON: the attribute's name if there is one,
                // otherwise the property name with its first letter lowered, as TimeLimit gives
                // timeLimit.
                string name = p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? char.ToLowerInvariant(p.Name[0]) + p.Name[1..];
                string at = pattern.Length == 0 ? name : pattern + "." + name;
                var t = p.PropertyType;
                // Arrays and lists are replaced by their element type and marked "[]" without an
                // index, so one pattern serves all elements, as in
                // "rivalGroups[].pattens[].speedMinMax[]".
                while (t.IsArray) { t = t.GetElementType()!; at += "[]"; }
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) { t = t.GetGenericArguments()[0]; at += "[]"; }
                if (t == typeof(float) || t == typeof(int) || t == typeof(double))
                {
                    if (LevelRanges.For(at) is null) missing.Add(at);
                }
                else if (t.IsClass && t != typeof(string)) Visit(t, at);
            }
        }
        Visit(typeof(LevelData), "");
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("finishZ", "100", "finishZ")]
    [InlineData("player.x", "9", "player")]
    [InlineData("player.z", "-1", "player")]
    [InlineData("player.z", "85", "player.z")]
    [InlineData("startZ", "-2", "startZ")]
    public void Geometry_that_cannot_be_won_is_refused(string field, string number, string named)
    {
        // The changed field and the named one can differ: moving player.x to 9 is reported on
        // "player" as a whole, but player.z at 85 on "player.z".
        var e = Refused(With(field, JsonNode.Parse(number)));
        Assert.Contains(e.Errors, err => err.Field == named);
    }

    [Theory]
    [InlineData("pendulums", "[{\"x\":0,\"z\":3}]", "pendulums[0]")]
    [InlineData("deathZones", "[{\"z\":1.5}]", "deathZones[0]")]
    [InlineData("walkways", "[{\"x\":0,\"z\":5,\"width\":3,\"length\":8}]", "walkways[0]")]
    [InlineData("walkways", "[{\"x\":2,\"z\":2,\"yaw\":90,\"width\":1,\"length\":8}]", "walkways[0]")]
    [InlineData("deathZones", "[{\"x\":-4.1,\"z\":2.3,\"width\":0.5,\"length\":0.5}]", "deathZones[0]")]
    public void A_hazard_that_reaches_a_runner_before_the_start_is_refused(string field, string list, string named)
    {
        // The whole list is replaced, so the hazard under test is element 0 whatever level 1
        // holds.
        var e = Refused(With(field, JsonNode.Parse(list)));
        Assert.Contains(e.Errors, err => err.Field == named && err.Message.Contains("before the level starts"));
    }

    [Fact]
    public void A_hazard_touching_an_unstarted_runner_waits_instead_of_throwing()
    {
        // Level 1 is parsed unchanged, and the hazards are added to the finished object
        // afterwards.
        var level = LevelLoader.Parse(Level01, "level01.json");
        // Past the checker, as a scene built in code could be: a death zone over the first rival's feet.
        level.DeathZones.Add(new DeathZoneData { X = -4.1f, Z = 3.6f });
        level.Pendulums.Add(new PendulumData { X = 0, Z = 2 });
        level.Walkways.Add(new WalkwayData { X = 4.1f, Z = 2.3f, Width = 2, Length = 4 });
        using var host = new HeadlessHost();
        host.Build(() => LevelSceneBuilder.Build(level, "level01.json", 1));
        // The level is stepped for 120 frames without any input; an exception caught by the engine
        // would show up only in the log, hence the check below.
        host.Step(120);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type == LogType.Error);
    }

    /// <summary>
    /// The doubled backslashes leave the escape in the JSON text, so the loader has to decode it.
    /// The cases are a lone high surrogate, a lone low surrogate, and a high one followed by "A". A
    /// bad property name cannot be quoted as a field, so "(text)" stands in its place.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"\\ud800\"}", "name")]
    [InlineData("{\"\\udc00\": 1}", "(text)")]
    [InlineData("{\"field\": {\"color\": \"#\\ud800\\u0041\"}}", "field.color")]
    public void A_text_that_is_not_valid_unicode_is_refused(string json, string field)
        => Assert.Contains(Refused(json).Errors, e => e.Field == field);

    /// <summary>
    /// Lines and positions count from 1. In the first case the second comma is character 17; "[1,
    /// 2" has five characters, so its error lies just past the end, at 6.
    /// </summary>
    [Theory]
    [InlineData("{\"timeLimit\": 5,, }", "(line 1, position 17)")]
    [InlineData("{\n  \"a\": 1\n  \"b\": 2\n}", "(line 3, position 3)")]
    [InlineData("[1, 2", "(line 1, position 6)")]
    [InlineData("", "(line 1, position 1)")]
    public void A_syntax_error_names_its_position(string json, string position)
    {
        var e = Refused(json);
        // A syntax error is reported alone, with its position in place of a field name.
        var error = Assert.Single(e.Errors);
        Assert.Equal(position, error.Field);
        Assert.StartsWith("level01.json: (line ", e.Message);
    }
}
