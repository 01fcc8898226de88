namespace Haltrun.Engine;

/// <summary>
/// Joint angles (degrees) and hip height of a humanoid pose. Pitch is about X (positive swings
/// a limb backwards and leans the body forwards); roll is about Z (negative lifts the left arm
/// out to the side, positive the right).
/// </summary>
internal struct RigPose
{
    public float HipsHeight, HipsPitch, HipsRoll, HipsYaw;
    public float NeckPitch;
    public float ArmLPitch, ArmLRoll, ArmRPitch, ArmRRoll;
    public float LegLPitch, LegRPitch;

    public static RigPose Standing => new() { HipsHeight = HumanoidModel.HipHeight, ArmLRoll = -6f, ArmRRoll = 6f };

    public static RigPose Lerp(in RigPose a, in RigPose b, float t) => new()
    {
        HipsHeight = a.HipsHeight + (b.HipsHeight - a.HipsHeight) * t,
        HipsPitch = a.HipsPitch + (b.HipsPitch - a.HipsPitch) * t,
        HipsRoll = a.HipsRoll + (b.HipsRoll - a.HipsRoll) * t,
        HipsYaw = a.HipsYaw + (b.HipsYaw - a.HipsYaw) * t,
        NeckPitch = a.NeckPitch + (b.NeckPitch - a.NeckPitch) * t,
        ArmLPitch = a.ArmLPitch + (b.ArmLPitch - a.ArmLPitch) * t,
        ArmLRoll = a.ArmLRoll + (b.ArmLRoll - a.ArmLRoll) * t,
        ArmRPitch = a.ArmRPitch + (b.ArmRPitch - a.ArmRPitch) * t,
        ArmRRoll = a.ArmRRoll + (b.ArmRRoll - a.ArmRRoll) * t,
        LegLPitch = a.LegLPitch + (b.LegLPitch - a.LegLPitch) * t,
        LegRPitch = a.LegRPitch + (b.LegRPitch - a.LegRPitch) * t,
    };
}
