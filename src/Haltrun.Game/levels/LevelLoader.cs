/*
 * Turns level JSON into a LevelData or throws a LevelDataException carrying the errors found. Load
 * reads the file and hands its text to Parse, which runs three stages: a walk over the raw JSON
 * tree, the typed read, and Validate for the rules that tie fields together. A stage that finds
 * errors throws before the next one starts, so each stage may rely on what the earlier ones
 * refused. Within the tree walk and within Validate, errors are collected in one list, so an
 * author sees them together.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Haltrun.Game;

/// <summary>
/// Reads and checks level files. A level is refused whole, before anything is built, with every
/// error named by file and field.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// Names must match in exact camelCase and an unknown name is an error; otherwise a misspelt
    /// field would be skipped and its default used unnoticed. Comments and trailing commas are
    /// accepted, and numbers in quotes are not.
    /// </summary>
    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>
    /// Parse reads the same text twice, so this must accept the same comments and trailing commas
    /// as the serializer options, or one pass would refuse what the other takes.
    /// </summary>
    private static readonly JsonDocumentOptions documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Largest level file read; the shipped ones are a few kilobytes.</summary>
    public const int MaxFileBytes = 4 << 20;

    public static LevelData Load(string path)
    {
        string json;
        try
        {
            // The length is tested before the text is read into memory; the limit is 4 x 1,048,576
            // = 4,194,304 bytes. A missing file makes Length throw a FileNotFoundException, which
            // is an IOException and so becomes a LevelError below. The exception thrown here is
            // neither of the filtered types and passes through the catch unchanged.
            if (new FileInfo(path).Length > MaxFileBytes)
                throw new LevelDataException(new[] { new LevelError(Path.GetFileName(path), "(file)", $"larger than {MaxFileBytes} bytes") });
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(new[] { new LevelError(Path.GetFileName(path), "(file)", e.Message) });
        }
        return Parse(json, Path.GetFileName(path));
    }

    /// <summary>
    /// Takes the text directly, so a level can be checked without a file; source is just the name
    /// put in front of each error.
    /// </summary>
    public static LevelData Parse(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json, documentOptions);
            var treeErrors = CheckTree(document.RootElement, source);
            // LevelDataException derives directly from Exception, so neither catch below
            // intercepts this throw.
            if (treeErrors.Count > 0) throw new LevelDataException(treeErrors);
        }
        catch (JsonException e)
        {
            throw new LevelDataException(new[] { new LevelError(source, Position(e), FirstSentence(e.Message)) });
        }
        catch (InvalidOperationException e)
        {
            // A lone surrogate escape ("\ud800") in a name or text is not an error of the JSON syntax.
            throw new LevelDataException(new[] { new LevelError(source, "(text)", "holds a text that is not valid Unicode: " + e.Message) });
        }
        LevelData? level;
        try
        {
            // Still fails on what the tree walk does not look at, such as an unknown name or a
            // text where a number belongs. The serializer stops at the first such problem, so this
            // stage reports a single error.
            level = JsonSerializer.Deserialize<LevelData>(json, options);
        }
        catch (JsonException e)
        {
            // The serializer's path "$.rivals[0].x" becomes "rivals[0].x", the form used by the
            // other errors. A bare "$" names no field, so the position stands in for it.
            string field = e.Path is null or "$" ? Position(e) : e.Path.TrimStart('$', '.');
            string where = e.LineNumber is long line ? $" (line {line + 1})" : "";
            throw new LevelDataException(new[] { new LevelError(source, field, FirstSentence(e.Message) + where) });
        }
        if (level is null) throw new LevelDataException(new[] { new LevelError(source, "(document)", "the file holds no level object") });
        var errors = Validate(level, source);
        if (errors.Count > 0) throw new LevelDataException(errors);
        return level;
    }

    private static string Position(JsonException e)
        => e.LineNumber is long line ? $"(line {line + 1}, position {e.BytePositionInLine + 1 ?? 1})" : "(document)";

    /// <summary>
    /// What the typed reader cannot see: a null anywhere, a number that is not finite or lies
    /// outside its field's range (<see cref="LevelRanges"/>).
    /// </summary>
    private static List<LevelError> CheckTree(JsonElement root, string source)
    {
        var errors = new List<LevelError>();
        // Member names exist only on an object, so any other root ends the check with this one
        // error.
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new LevelError(source, "(document)", "the file holds no level object"));
            return errors;
        }
        Walk(root, "", "", source, errors);
        return errors;
    }

    /// <summary>
    /// Carries two paths down the tree. The field path keeps the indexes for the message, while the
    /// pattern drops them so that one range serves all elements:
    /// rivals[2].pattens[0].speedMinMax[1] is looked up as rivals[].pattens[].speedMinMax[]. Both
    /// use the names as written in the file, because this runs before the typed read. Texts and
    /// booleans match no case and are left to that read.
    /// </summary>
    private static void Walk(JsonElement e, string field, string pattern, string source, List<LevelError> errors)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in e.EnumerateObject())
                {
                    string name = field.Length == 0 ? member.Name : field + "." + member.Name;
                    Walk(member.Value, name, pattern.Length == 0 ? member.Name : pattern + "." + member.Name, source, errors);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) Walk(item, $"{field}[{i++}]", pattern + "[]", source, errors);
                break;
            // The serializer would store a null over the default of a list or object property, and
            // Validate would then fail on the null reference instead of naming the field.
            case JsonValueKind.Null:
                errors.Add(new LevelError(source, field, "null is not a value here: give one, or leave the field out for its default"));
                break;
            case JsonValueKind.Number:
                string text = e.GetRawText();
                // A literal such as 1e999 is valid JSON but overflows a double to infinity, hence
                // the finite test. A pattern for which LevelRanges gives no range is accepted with
                // any finite value.
                if (!e.TryGetDouble(out double v) || !double.IsFinite(v))
                    errors.Add(new LevelError(source, field, $"{text} is not a finite number"));
                else if (LevelRanges.For(pattern) is { } range && !range.Contains(v))
                    errors.Add(new LevelError(source, field, $"{text} is outside the {range}"));
                break;
        }
    }

    /// <summary>
    /// Cuts the " Path: ..." tail that the serializer adds to its messages, since the callers
    /// report the place themselves. A message without that marker comes back whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>Every authoring error of a parsed level; empty when it can be played.</summary>
    public static List<LevelError> Validate(LevelData level, string source)
    {
        var errors = new List<LevelError>();
        // Binds the source name and the list, so the helpers below and LevelHazardCheck can add to
        // the same result through a plain (field, message) callback. Reporting does not stop the
        // checks, so later ones still run on values already found bad.
        void Error(string field, string message) => errors.Add(new LevelError(source, field, message));

        if (level.Field.Width <= 0) Error("field.width", "must be greater than 0");
        if (level.Field.Length <= 0) Error("field.length", "must be greater than 0");
        // Written as a negated comparison so that a NaN, which compares false with everything, is
        // refused too; Validate is public and can be given a level that did not come through
        // Parse.
        if (!(level.FinishZ > level.StartZ))
            Error("finishZ", $"the finish line ({level.FinishZ}) must lie beyond the start line ({level.StartZ})");
        float halfWidth = level.Field.Width / 2;
        if (level.FinishZ > level.Field.Length)
            Error("finishZ", $"the finish line ({level.FinishZ}) lies past the field's end ({level.Field.Length}): the level cannot be cleared");
        if (level.StartZ < 0) Error("startZ", $"the start line ({level.StartZ}) lies before the field's beginning (0)");
        var player = level.Player;
        // Sideways the whole body must fit: on the default width of 16, the centre may be at most
        // 8 minus the runner's radius from the middle. Along z only the centre is tested, and both
        // ends of the field are allowed.
        if (Math.Abs(player.X) > halfWidth - RunnerFactory.Radius || player.Z < 0 || player.Z > level.Field.Length)
            Error("player", $"the player at ({player.X}, {player.Z}) stands outside the field ({level.Field.Width} wide, {level.Field.Length} long)");
        else if (player.Z >= level.FinishZ)
            Error("player.z", $"the player at z {player.Z} starts on or past the finish line ({level.FinishZ})");
        if (LevelSummary.RivalCount(level) > LevelRanges.MaxRivals)
            Error("rivalGroups", $"{LevelSummary.RivalCount(level)} rivals in all; a level holds at most {LevelRanges.MaxRivals}");
        // Summed as a long because many int amounts could overflow an int and slip below the
        // limit.
        long gold = 0;
        foreach (var g in level.Gold) gold += g.Amount;
        if (gold > LevelRanges.MaxLevelGold) Error("gold", $"the pickups pay {gold} gold in all; a level pays at most {LevelRanges.MaxLevelGold}");
        LevelHazardCheck.CheckStarts(level, Error);
        // The typed read accepts an array of any length, so the number of coordinates has to be
        // checked here.
        if (level.Camera.Offset.Length != 3) Error("camera.offset", "needs three numbers (x, y, z)");
        if (level.Camera.LookAt.Length != 3) Error("camera.lookAt", "needs three numbers (x, y, z)");
        if (level.Player.SpeedMultiple <= 0) Error("player.speedMultiple", "must be greater than 0");
        if (!Haltrun.Engine.Color.TryParseHtml(level.Field.Color, out _)) Error("field.color", $"\"{level.Field.Color}\" is not a colour of the form #rrggbb");
        for (int i = 0; i < level.Walls.Count; i++)
        {
            var wall = level.Walls[i];
            if (!Haltrun.Engine.Color.TryParseHtml(wall.Color, out _)) Error($"walls[{i}].color", $"\"{wall.Color}\" is not a colour of the form #rrggbb");
            if (wall.Width <= 0 || wall.Depth <= 0 || wall.Height <= 0) Error($"walls[{i}]", "width, depth and height must be greater than 0");
        }
        if (level.TimeLimit <= 0) Error("timeLimit", "must be greater than 0 s");
        if (level.Guns.Count == 0) Error("guns", "a level needs at least one gun to fire at the runners the watcher sees");
        if (level.Effects.PoolSize < 1) Error("effects.poolSize", "an effect pool needs at least 1 object per refill");

        // The watcher has no default, so leaving it out arrives here as null. The remaining checks
        // still run without it.
        if (level.Watcher is not { } w) Error("watcher", "missing: every level needs a watcher");
        else ValidateWatcher(w, Error);

        for (int i = 0; i < level.Rivals.Count; i++)
        {
            var r = level.Rivals[i];
            string at = $"rivals[{i}]";
            ValidatePattens(r.Pattens, at, Error);
            if (!ForwardRayReachesFinish(level, r.X, r.Z, r.Yaw))
                Error(at, $"the rival at ({r.X}, {r.Z}) facing yaw {r.Yaw} does not look at the finish line");
        }
        for (int i = 0; i < level.RivalGroups.Count; i++)
        {
            var g = level.RivalGroups[i];
            string at = $"rivalGroups[{i}]";
            if (g.Count < 1) Error(at + ".count", "a group needs at least one rival");
            if (g.Columns < 1) Error(at + ".columns", "must be at least 1");
            ValidatePattens(g.Pattens, at, Error);
            // One failing rival is enough to report the group, so a large block does not repeat
            // the same error. The yaw is 0 because a group has no yaw field.
            foreach (var (x, z) in RivalLayout.Positions(g))
                if (!ForwardRayReachesFinish(level, x, z, 0))
                {
                    Error(at, $"the rival at ({x}, {z}) does not look at the finish line");
                    break;
                }
        }
        for (int i = 0; i < level.Pendulums.Count; i++)
        {
            var p = level.Pendulums[i];
            if (p.RotateDirection is not ("X" or "Y" or "Z")) Error($"pendulums[{i}].rotateDirection", $"\"{p.RotateDirection}\" is not one of X, Y, Z");
            // The swing blends its two ends the short way round: at 90 degrees or more a side it can turn back early.
            if (!(p.Angle >= 0 && p.Angle < 90)) Error($"pendulums[{i}].angle", $"{p.Angle} must be at least 0 and below 90 degrees");
            // The weight's lowest point is length + bobRadius below the pivot. The defaults give 5
            // + 0.8 = 5.8 under a pivot at 6 and pass; a sum of exactly 6 touches the floor and is
            // refused. The comparison is skipped when either size is already bad.
            if (p.Length <= 0 || p.BobRadius <= 0) Error($"pendulums[{i}]", "length and bobRadius must be greater than 0");
            else if (p.Length + p.BobRadius >= p.PivotHeight) Error($"pendulums[{i}].length", $"the weight ({p.Length} + {p.BobRadius}) would swing through the floor below a pivot at {p.PivotHeight}");
        }
        for (int i = 0; i < level.Gold.Count; i++)
            if (level.Gold[i].Amount < 0) Error($"gold[{i}].amount", "cannot be negative");
        return errors;
    }

    private static void ValidateWatcher(WatcherData w, Action<string, string> error)
    {
        if (w.Patterns.Count == 0) error("watcher.patterns", "the pattern list is empty: the watcher needs at least one pattern");
        if (w.IntervalInfos.Count == 0) error("watcher.intervalInfos", "needs at least one gauge curve and chant");
        // The names must match exactly, including case. The pattern needs compile-time constants,
        // so the two chant names in LevelDefaults have to stay const.
        for (int i = 0; i < w.IntervalInfos.Count; i++)
            if (w.IntervalInfos[i].Chant is not (LevelDefaults.Chant or LevelDefaults.FastChant))
                error($"watcher.intervalInfos[{i}].chant", $"\"{w.IntervalInfos[i].Chant}\" is not a chant ({LevelDefaults.Chant}, {LevelDefaults.FastChant})");
        for (int i = 0; i < w.Patterns.Count; i++)
        {
            var p = w.Patterns[i];
            string at = $"watcher.patterns[{i}]";
            // The number is a zero-based index into intervalInfos: with two infos, 0 and 1 are
            // valid. When that list is empty, each pattern is reported as well as the list itself.
            if (p.IntervalInfoNum < 0 || p.IntervalInfoNum >= w.IntervalInfos.Count)
                error(at + ".intervalInfoNum", $"{p.IntervalInfoNum} is out of range: there are {w.IntervalInfos.Count} interval infos");
            if (p.Interval <= 0) error(at + ".interval", "a go phase must last more than 0 s");
            if (p.Duration < 0) error(at + ".duration", "cannot be negative");
            ValidateCurve(p.Ease, at + ".ease", error);
        }
        for (int i = 0; i < w.IntervalInfos.Count; i++) ValidateCurve(w.IntervalInfos[i].Ease, $"watcher.intervalInfos[{i}].ease", error);
        ValidateCurve(w.ReturnEase, "watcher.returnEase", error);
        if (w.ReturnDuration < 0) error("watcher.returnDuration", "cannot be negative");
        var v = w.Vision;
        if (v.ViewRadius <= 0) error("watcher.vision.viewRadius", "must be greater than 0");
        if (v.ViewAngle < 0 || v.ViewAngle > 360) error("watcher.vision.viewAngle", "must lie between 0 and 360 degrees");
        // Halves round to the even neighbour: 1 degree x 0.5 gives 0.5, which rounds to 0 and is
        // refused, while 3 x 0.5 gives 1.5, which rounds to 2 and passes.
        if (Math.Round(v.ViewAngle * v.MeshResolution, MidpointRounding.ToEven) < 1)
            error("watcher.vision.meshResolution", $"viewAngle {v.ViewAngle} x meshResolution {v.MeshResolution} rounds to 0 rays");
        if (v.EdgeResolveIterations < 0) error("watcher.vision.edgeResolveIterations", "cannot be negative");
    }

    /// <summary>
    /// Serves single rivals and groups alike; the prefix in at makes the field read as
    /// rivals[0].pattens[1] or rivalGroups[0].pattens[1].
    /// </summary>
    private static void ValidatePattens(List<PattenData> pattens, string at, Action<string, string> error)
    {
        if (pattens.Count == 0) error(at + ".pattens", "a rival needs at least one pattern");
        for (int i = 0; i < pattens.Count; i++)
        {
            var p = pattens[i];
            string pat = $"{at}.pattens[{i}]";
            CheckRange(p.IntervalMinMax, pat + ".intervalMinMax", error);
            CheckRange(p.SpeedMinMax, pat + ".speedMinMax", error);
            CheckRange(p.StopTimeMinMax, pat + ".stopTimeMinMax", error);
        }
    }

    private static void CheckRange(float[] range, string field, Action<string, string> error)
    {
        // The length test comes first because the comparison indexes both elements. Equal bounds
        // are allowed and stand for a fixed value, as in the default { 1, 1 }.
        if (range.Length != 2) error(field, "needs two numbers (minimum, maximum)");
        else if (range[0] > range[1]) error(field, $"minimum {range[0]} is above maximum {range[1]}");
    }

    private static void ValidateCurve(CurveData curve, string field, Action<string, string> error)
    {
        // Keys win over a preset, as in CurvePresets.ToCurve, so a preset given beside keys is not
        // checked. An ease written as an empty object is refused: the serializer builds a new
        // CurveData for it, and the default preset of the property is lost.
        if (curve.Keys is { } keys)
        {
            if (keys.Length == 0) error(field + ".keys", "a curve needs at least one key");
            // ToCurve treats a key that does not have four numbers as having two, so a shorter one
            // would be indexed past its end.
            for (int i = 0; i < keys.Length; i++)
                if (keys[i].Length is not (2 or 4)) error($"{field}.keys[{i}]", "a key is [time, value] or [time, value, inTangent, outTangent]");
        }
        else if (curve.Preset is null || !CurvePresets.IsKnown(curve.Preset))
            error(field + ".preset", $"\"{curve.Preset}\" is not a known curve ({string.Join(", ", CurvePresets.Names)})");
    }

    /// <summary>Whether a ray from the rival along its facing meets the finish line's volume across the field.</summary>
    public static bool ForwardRayReachesFinish(LevelData level, float x, float z, float yawDegrees)
    {
        // Yaw 0 looks along +z, so x takes the sine and z the cosine.
        double yaw = yawDegrees * Math.PI / 180.0;
        double dx = Math.Sin(yaw), dz = Math.Cos(yaw);
        // Facing sideways or backwards never meets a line further up the field, and refusing a
        // tiny dz also keeps the division below from blowing up. A rival on or past the line fails
        // too.
        if (dz <= 1e-6 || z >= level.FinishZ) return false;
        // The direction has length 1, so t is the distance travelled along the ray; beyond 1000
        // units it counts as a miss.
        double t = (level.FinishZ - z) / dz;
        if (t > 1000) return false;
        double hitX = x + dx * t;
        return Math.Abs(hitX) <= level.Field.Width / 2;
    }
}
