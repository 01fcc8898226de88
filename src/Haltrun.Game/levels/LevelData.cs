using System.Text.Json.Serialization;

namespace Haltrun.Game;

/// <summary>
/// One level as authored in assets/levels/*.json. Distances are world units; the field runs from
/// z = 0 towards +z, centred on x = 0. Anything left out takes the named default in
/// <see cref="LevelDefaults"/>.
/// </summary>
public sealed class LevelData
{
    public string Name { get; set; } = "";
    /// <summary>The countdown's starting time, seconds.</summary>
    public float TimeLimit { get; set; } = LevelDefaults.TimeLimit;
    public FieldData Field { get; set; } = new();
    /// <summary>World z of the start line (the run gauge's empty end).</summary>
    public float StartZ { get; set; }
    /// <summary>World z of the finish line (the run gauge's full end); must lie beyond <see cref="StartZ"/>.</summary>
    public float FinishZ { get; set; }
    public CameraData Camera { get; set; } = new();
    public RunnerData Player { get; set; } = new();
    public WatcherData? Watcher { get; set; }
    public List<GunData> Guns { get; set; } = new();
    public List<RivalData> Rivals { get; set; } = new();
    public List<RivalGroupData> RivalGroups { get; set; } = new();
    public List<BoxData> Walls { get; set; } = new();
    public List<PendulumData> Pendulums { get; set; } = new();
    public List<WalkwayData> Walkways { get; set; } = new();
    public List<DeathZoneData> DeathZones { get; set; } = new();
    public List<GoldData> Gold { get; set; } = new();
    public DeathData Death { get; set; } = new();
    public EffectsData Effects { get; set; } = new();
    public float PanelOnDelay { get; set; } = LevelDefaults.PanelOnDelay;
}

public sealed class FieldData
{
    public float Width { get; set; } = LevelDefaults.FieldWidth;
    public float Length { get; set; } = LevelDefaults.FieldLength;
    public string Color { get; set; } = LevelDefaults.FieldColor;
    /// <summary>Height of the side walls that keep runners on the field.</summary>
    public float SideWallHeight { get; set; } = LevelDefaults.SideWallHeight;
}

public sealed class CameraData
{
    /// <summary>Camera position relative to the player's runner.</summary>
    public float[] Offset { get; set; } = LevelDefaults.CameraOffset;
    /// <summary>The point the camera looks at, relative to the player's runner.</summary>
    public float[] LookAt { get; set; } = LevelDefaults.CameraLookAt;
    public float FieldOfView { get; set; } = LevelDefaults.CameraFieldOfView;
}

public sealed class RunnerData
{
    public float X { get; set; }
    public float Z { get; set; } = LevelDefaults.PlayerZ;
    /// <summary>Facing in degrees of yaw; 0 looks up the field (+z).</summary>
    public float Yaw { get; set; }
    public float SpeedMultiple { get; set; } = LevelDefaults.PlayerSpeed;
    public float TurnSpeedMultiplier { get; set; } = LevelDefaults.TurnSpeedMultiplier;
}

public sealed class RivalData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
    public float SpeedMultiple { get; set; } = LevelDefaults.RivalSpeed;
    public float TurnSpeedMultiplier { get; set; } = LevelDefaults.TurnSpeedMultiplier;
    public string Skin { get; set; } = "";
    /// <summary>The rival's patterns, used in order and repeated; at least one.</summary>
    public List<PattenData> Pattens { get; set; } = new();
}

/// <summary>A block of rivals laid out in rows, sharing their patterns.</summary>
public sealed class RivalGroupData
{
    public int Count { get; set; }
    public int Columns { get; set; } = LevelDefaults.GroupColumns;
    public float X { get; set; }
    public float Z { get; set; }
    public float Spacing { get; set; } = LevelDefaults.GroupSpacing;
    public float SpeedMultiple { get; set; } = LevelDefaults.RivalSpeed;
    public List<PattenData> Pattens { get; set; } = new();
}

public sealed class PattenData
{
    public float[] IntervalMinMax { get; set; } = { 0, 0 };
    public float[] SpeedMinMax { get; set; } = { 1, 1 };
    public float[] StopTimeMinMax { get; set; } = { 0, 0 };
}

public sealed class WatcherData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float ReturnDuration { get; set; } = LevelDefaults.ReturnDuration;
    public CurveData ReturnEase { get; set; } = new() { Preset = "easeInOut" };
    public List<EaseInfoData> IntervalInfos { get; set; } = new();
    public List<PatternData> Patterns { get; set; } = new();
    public VisionData Vision { get; set; } = new();
}

public sealed class EaseInfoData
{
    public CurveData Ease { get; set; } = new() { Preset = "linear" };
    /// <summary>Name of the synthesised chant melody.</summary>
    public string Chant { get; set; } = LevelDefaults.Chant;
}

public sealed class PatternData
{
    public bool Clockwise { get; set; } = true;
    public int IntervalInfoNum { get; set; }
    public float Interval { get; set; } = 3;
    public float Duration { get; set; } = 0.5f;
    public CurveData Ease { get; set; } = new() { Preset = "easeInOut" };
    [JsonPropertyName("stopDuration_AfterRotation")]
    public float StopDurationAfterRotation { get; set; } = 2;
}

public sealed class VisionData
{
    public float ViewRadius { get; set; } = LevelDefaults.ViewRadius;
    public float ViewAngle { get; set; } = LevelDefaults.ViewAngle;
    public float MeshResolution { get; set; } = LevelDefaults.MeshResolution;
    public int EdgeResolveIterations { get; set; } = LevelDefaults.EdgeResolveIterations;
    public float EdgeDstThreshold { get; set; } = LevelDefaults.EdgeDstThreshold;
    /// <summary>Height of the cone above the watcher's feet.</summary>
    public float Height { get; set; } = LevelDefaults.VisionHeight;
}

/// <summary>An easing curve: a named preset or explicit keys [time, value, inTangent, outTangent].</summary>
public sealed class CurveData
{
    public string? Preset { get; set; }
    public float[][]? Keys { get; set; }
}

public sealed class GunData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Y { get; set; } = LevelDefaults.GunHeight;
}

/// <summary>An axis-aligned (or yawed) box obstacle standing on the floor.</summary>
public sealed class BoxData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 2;
    public float Depth { get; set; } = 1;
    public float Height { get; set; } = LevelDefaults.WallHeight;
    public float Yaw { get; set; }
    public string Color { get; set; } = LevelDefaults.WallColor;
}

public sealed class PendulumData
{
    public float X { get; set; }
    public float Z { get; set; }
    /// <summary>Which Euler angle the swing changes: "X", "Y" or "Z".</summary>
    public string RotateDirection { get; set; } = "Z";
    public float Angle { get; set; } = LevelDefaults.PendulumAngle;
    public float Speed { get; set; } = 2;
    public float StartRot { get; set; }
    public float Length { get; set; } = LevelDefaults.PendulumLength;
    public float PivotHeight { get; set; } = LevelDefaults.PendulumPivotHeight;
    public float BobRadius { get; set; } = LevelDefaults.PendulumBobRadius;
    public float Force { get; set; } = LevelDefaults.HazardForce;
}

public sealed class WalkwayData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 4;
    public float Length { get; set; } = 10;
    /// <summary>Direction of travel in degrees of yaw; 0 carries runners up the field.</summary>
    public float Yaw { get; set; }
    public float Speed { get; set; } = 3;
    public float TextureSpeed { get; set; } = 1;
}

public sealed class DeathZoneData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 2;
    public float Length { get; set; } = 2;
    public float Force { get; set; } = LevelDefaults.HazardForce;
}

public sealed class GoldData
{
    public float X { get; set; }
    public float Z { get; set; }
    public int Amount { get; set; } = 10;
}

public sealed class DeathData
{
    public float AddForce { get; set; } = LevelDefaults.ShotForce;
    public float UpwardForce { get; set; } = LevelDefaults.UpwardForce;
    public bool RandomHit { get; set; }
}

public sealed class EffectsData
{
    /// <summary>Objects each effect pool creates per refill; at least 1.</summary>
    public int PoolSize { get; set; } = LevelDefaults.PoolSize;
}
