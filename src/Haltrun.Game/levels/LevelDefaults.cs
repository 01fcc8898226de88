/*
 * Supplies the starting values of properties in the level data classes: a field missing from the
 * JSON leaves its property as initialised from here. Such a value bypasses the number check on the
 * JSON tree, which sees written fields, but LevelLoader.Validate still tests it. A changed default
 * therefore has to pass those rules together with the other defaults.
 */
namespace Haltrun.Game;

/// <summary>Every value a level may leave out, written once.</summary>
public static class LevelDefaults
{
    public const float TimeLimit = 60f;
    public const float FieldWidth = 16f;
    public const float FieldLength = 120f;
    public const string FieldColor = "#e9d3a6";
    public const float SideWallHeight = 1.2f;
    public const float WallHeight = 2f;
    public const string WallColor = "#d96d5b";
    public const string PendulumFrameColor = "#5b6472";
    public const string HazardColor = "#c0392b";
    public const string WalkwayColor = "#3f7fbf";
    public const string GoldColor = "#ffc83d";
    public const string SkyColor = "#8cc8f0";
    public const string SideWallColor = "#c9b48a";
    /// <summary>The ground round the field, drawn but never touched.</summary>
    public const string GroundColor = "#9ccf8a";
    public const string StartLineColor = "#ffffff";
    /// <summary>
    /// A CameraData without its own offset holds this very array, not a copy, so writing to an
    /// element would change the default for other levels too.
    /// </summary>
    public static readonly float[] CameraOffset = { 0f, 12f, -12f };
    public static readonly float[] CameraLookAt = { 0f, 0f, 10f };
    public const float CameraFieldOfView = 60f;
    public const float PlayerZ = 2f;
    public const float PlayerSpeed = 5f;
    public const float RivalSpeed = 5f;
    public const float TurnSpeedMultiplier = 10f;
    public const int GroupColumns = 6;
    public const float GroupSpacing = 1.6f;
    public const float ReturnDuration = 0.6f;
    public const string Chant = "haltrun";
    public const string FastChant = "haltrun-fast";
    public const float ViewRadius = 140f;
    public const float ViewAngle = 100f;
    /// <summary>
    /// With the default ViewAngle, 100 x 0.5 gives 50 rays; the loader refuses a product that
    /// rounds to 0.
    /// </summary>
    public const float MeshResolution = 0.5f;
    public const int EdgeResolveIterations = 4;
    public const float EdgeDstThreshold = 0.5f;
    public const float VisionHeight = 1f;
    public const float GunHeight = 1.7f;
    public const float PendulumLength = 5f;
    /// <summary>
    /// Must stay above PendulumLength + PendulumBobRadius, here 5 + 0.8 = 5.8, or a pendulum using
    /// the three defaults is refused.
    /// </summary>
    public const float PendulumPivotHeight = 6f;
    public const float PendulumBobRadius = 0.8f;
    public const float PendulumAngle = 60f;
    public const float GoldHeight = 0.9f;
    public const float HazardForce = 12f;
    public const float ShotForce = 40f;
    public const float UpwardForce = 0.5f;
    public const int PoolSize = 5;
    public const float PanelOnDelay = 1f;
}
