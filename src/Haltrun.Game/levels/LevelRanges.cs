/*
 * Maps each numeric field of a level, written as a path with empty brackets for array positions,
 * to the limits its value must keep. A caller passes such a path to For and tests the value with
 * the Contains of the range it gets; null means the path is not in the table. Fields lists the
 * same paths, so both answers come from one dictionary, which is filled once when the class
 * initialises and only read afterwards. Each range judges one number alone, while the two
 * constants are ceilings for totals over a whole level.
 */
namespace Haltrun.Game;

/// <summary>
/// The range of every number a level file may hold, by field (array positions left out:
/// "rivals[].x"). A number outside its range would overflow a timer, hang a build step, blow up
/// a mesh or give the physics a non-finite value long after loading, so it is refused up front.
/// The ranges leave the shipped levels ample room.
/// </summary>
public static class LevelRanges
{
    public static readonly NumberRange Across = new("position across", -100, 100, "units");
    /// <summary>
    /// Ends 100 units beyond the longest FieldLength (1000), so raising that maximum uses up this
    /// margin unless this one rises too. Also bounds startZ and finishZ.
    /// </summary>
    public static readonly NumberRange Along = new("position along", -100, 1100, "units");
    /// <summary>
    /// One full turn either way. Pendulum startRot shares it, so a change here reaches beyond
    /// facing angles.
    /// </summary>
    public static readonly NumberRange Yaw = new("angle", -360, 360, "degrees");
    /// <summary>
    /// The minimum is above zero, unlike Height. Wall heights use this range, so a wall of height 0
    /// is refused while a side wall of height 0 passes.
    /// </summary>
    public static readonly NumberRange Size = new("size", 0.01, 200, "units");
    public static readonly NumberRange Height = new("height", 0, 50, "units");
    public static readonly NumberRange Speed = new("speed multiple", 0.01, 50);
    public static readonly NumberRange TurnSpeed = new("turn speed multiple", 0, 100);
    public static readonly NumberRange Seconds = new("duration", 0, 60, "s");
    /// <summary>
    /// Negative values are allowed for stopTimeMinMax only; the other durations use ranges that
    /// start at zero or above.
    /// </summary>
    public static readonly NumberRange SignedSeconds = new("time offset", -60, 60, "s");
    public static readonly NumberRange Multiple = new("speed factor", 0, 10);
    public static readonly NumberRange Force = new("force", 0, 1000);
    /// <summary>
    /// One range serves every number inside a curve key, whatever its position, so it has to be
    /// wide enough for all of them.
    /// </summary>
    public static readonly NumberRange CurvePart = new("curve key", -1000, 1000);
    public static readonly NumberRange TimeLimit = new("time limit", 1, 3600, "s");
    public static readonly NumberRange FieldWidth = new("field width", 2, 200, "units");
    public static readonly NumberRange FieldLength = new("field length", 10, 1000, "units");
    public static readonly NumberRange CameraPoint = new("camera offset", -200, 200, "units");
    public static readonly NumberRange FieldOfView = new("field of view", 10, 170, "degrees");
    /// <summary>
    /// Limits a single group. Three groups of 100 each pass here, yet LevelSummary.RivalCount gives
    /// 300, above MaxRivals. The bounds are doubles, so Contains(2.5) is true: being whole is not
    /// part of this test.
    /// </summary>
    public static readonly NumberRange GroupCount = new("group size", 1, 100, "rivals");
    /// <summary>
    /// RivalLayout divides by the column count, so zero has no meaning here; it also raises
    /// anything lower to 1 itself. Seven rivals in 3 columns stand in rows of 3, 3 and 1.
    /// </summary>
    public static readonly NumberRange GroupColumns = new("columns", 1, 50);
    /// <summary>
    /// RivalLayout multiplies both the sideways and the backward step by this, so at zero a whole
    /// group would stand on one point.
    /// </summary>
    public static readonly NumberRange Spacing = new("spacing", 0.1, 20, "units");
    public static readonly NumberRange PatternIndex = new("pattern index", 0, 100);
    /// <summary>
    /// Unlike Seconds, this excludes zero: a watcher pattern may have a duration of 0 but not an
    /// interval of 0.
    /// </summary>
    public static readonly NumberRange GoPhase = new("go phase", 0.05, 60, "s");
    public static readonly NumberRange ViewRadius = new("view radius", 0.1, 1000, "units");
    public static readonly NumberRange ViewAngle = new("view angle", 0, 360, "degrees");
    /// <summary>
    /// Multiplied by the view angle this gives a ray count: 2 rays per degree over the full 360
    /// degrees is 720. Raising either maximum raises that product.
    /// </summary>
    public static readonly NumberRange MeshResolution = new("ray density", 0.001, 2, "rays per degree");
    public static readonly NumberRange EdgeIterations = new("edge-resolve iterations", 0, 16);
    public static readonly NumberRange EdgeThreshold = new("edge distance", 0, 100, "units");
    /// <summary>
    /// Both ends of a range are included, so the maximum sits just under 90 to keep 90 itself out:
    /// 89.999 passes, 90 does not.
    /// </summary>
    public static readonly NumberRange SwingAngle = new("swing angle", 0, 89.999, "degrees");
    public static readonly NumberRange SwingSpeed = new("swing speed", 0, 20);
    public static readonly NumberRange PendulumLength = new("pendulum length", 0.1, 50, "units");
    public static readonly NumberRange BobRadius = new("bob radius", 0.05, 10, "units");
    /// <summary>
    /// The sign is allowed to differ, so zero and negative speeds pass. The texture speed has the
    /// same limits but is checked as its own field.
    /// </summary>
    public static readonly NumberRange WalkwaySpeed = new("walkway speed", -50, 50, "units/s");
    /// <summary>
    /// Limits one gold entry; eleven entries of 100 each pass here but add up to 1100, above
    /// MaxLevelGold.
    /// </summary>
    public static readonly NumberRange GoldAmount = new("gold amount", 0, 100);
    public static readonly NumberRange UpwardForce = new("upward share", 0, 100);
    public static readonly NumberRange PoolSize = new("pool size", 1, 100, "objects");
    public static readonly NumberRange PanelDelay = new("panel delay", 0, 30, "s");

    /// <summary>Most gold one level may pay: the clear screen flies one icon per 2 gold.</summary>
    public const int MaxLevelGold = 1000;

    /// <summary>Most rivals one level may hold.</summary>
    public const int MaxRivals = 200;

    /// <summary>
    /// Must stay below the range fields: static initialisers run in textual order, so a range
    /// declared further down would be stored here as null. Keys match by exact case, so "startz"
    /// finds nothing. A key written twice does not throw; the later entry silently replaces the
    /// earlier one.
    /// </summary>
    private static readonly Dictionary<string, NumberRange> byField = new(StringComparer.Ordinal)
    {
        ["timeLimit"] = TimeLimit,
        ["field.width"] = FieldWidth,
        ["field.length"] = FieldLength,
        ["field.sideWallHeight"] = Height,
        ["startZ"] = Along,
        ["finishZ"] = Along,
        ["camera.offset[]"] = CameraPoint,
        ["camera.lookAt[]"] = CameraPoint,
        ["camera.fieldOfView"] = FieldOfView,
        ["player.x"] = Across,
        ["player.z"] = Along,
        ["player.yaw"] = Yaw,
        ["player.speedMultiple"] = Speed,
        ["player.turnSpeedMultiplier"] = TurnSpeed,
        ["rivals[].x"] = Across,
        ["rivals[].z"] = Along,
        ["rivals[].yaw"] = Yaw,
        ["rivals[].speedMultiple"] = Speed,
        ["rivals[].turnSpeedMultiplier"] = TurnSpeed,
        ["rivals[].pattens[].intervalMinMax[]"] = Seconds,
        ["rivals[].pattens[].speedMinMax[]"] = Multiple,
        ["rivals[].pattens[].stopTimeMinMax[]"] = SignedSeconds,
        ["rivalGroups[].count"] = GroupCount,
        ["rivalGroups[].columns"] = GroupColumns,
        ["rivalGroups[].x"] = Across,
        ["rivalGroups[].z"] = Along,
        ["rivalGroups[].spacing"] = Spacing,
        ["rivalGroups[].speedMultiple"] = Speed,
        ["rivalGroups[].pattens[].intervalMinMax[]"] = Seconds,
        ["rivalGroups[].pattens[].speedMinMax[]"] = Multiple,
        ["rivalGroups[].pattens[].stopTimeMinMax[]"] = SignedSeconds,
        ["watcher.x"] = Across,
        ["watcher.z"] = Along,
        ["watcher.returnDuration"] = Seconds,
        ["watcher.returnEase.keys[][]"] = CurvePart,
        ["watcher.intervalInfos[].ease.keys[][]"] = CurvePart,
        ["watcher.patterns[].intervalInfoNum"] = PatternIndex,
        ["watcher.patterns[].interval"] = GoPhase,
        ["watcher.patterns[].duration"] = Seconds,
        ["watcher.patterns[].ease.keys[][]"] = CurvePart,
        ["watcher.patterns[].stopDuration_AfterRotation"] = Seconds,
        ["watcher.vision.viewRadius"] = ViewRadius,
        ["watcher.vision.viewAngle"] = ViewAngle,
        ["watcher.vision.meshResolution"] = MeshResolution,
        ["watcher.vision.edgeResolveIterations"] = EdgeIterations,
        ["watcher.vision.edgeDstThreshold"] = EdgeThreshold,
        ["watcher.vision.height"] = Height,
        ["guns[].x"] = Across,
        ["guns[].z"] = Along,
        ["guns[].y"] = Height,
        ["walls[].x"] = Across,
        ["walls[].z"] = Along,
        ["walls[].width"] = Size,
        ["walls[].depth"] = Size,
        ["walls[].height"] = Size,
        ["walls[].yaw"] = Yaw,
        ["pendulums[].x"] = Across,
        ["pendulums[].z"] = Along,
        ["pendulums[].angle"] = SwingAngle,
        ["pendulums[].speed"] = SwingSpeed,
        ["pendulums[].startRot"] = Yaw,
        ["pendulums[].length"] = PendulumLength,
        ["pendulums[].pivotHeight"] = Height,
        ["pendulums[].bobRadius"] = BobRadius,
        ["pendulums[].force"] = Force,
        ["walkways[].x"] = Across,
        ["walkways[].z"] = Along,
        ["walkways[].width"] = Size,
        ["walkways[].length"] = Size,
        ["walkways[].yaw"] = Yaw,
        ["walkways[].speed"] = WalkwaySpeed,
        ["walkways[].textureSpeed"] = WalkwaySpeed,
        ["deathZones[].x"] = Across,
        ["deathZones[].z"] = Along,
        ["deathZones[].width"] = Size,
        ["deathZones[].length"] = Size,
        ["deathZones[].force"] = Force,
        ["gold[].x"] = Across,
        ["gold[].z"] = Along,
        ["gold[].amount"] = GoldAmount,
        ["death.addForce"] = Force,
        ["death.upwardForce"] = UpwardForce,
        ["effects.poolSize"] = PoolSize,
        ["panelOnDelay"] = PanelDelay,
    };

    /// <summary>The range of a field given without array positions, or null for a field that holds no number.</summary>
    public static NumberRange? For(string fieldPattern) => byField.GetValueOrDefault(fieldPattern);

    /// <summary>Every field that holds a number, without array positions.</summary>
    public static IEnumerable<string> Fields => byField.Keys;
}
