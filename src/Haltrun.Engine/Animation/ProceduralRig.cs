using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Poses a <see cref="HumanoidModel"/> from its animator each frame (after the animators have
/// updated): a run cycle whose pace and swing grow with "Speed", one of five standing poses
/// picked by "StopAnimation", a fall for "Death" and a cheer for "GoalIn", blended across the
/// animator's transitions. With the animator switched off it leaves the limbs alone, so a
/// ragdoll (or whatever the game does) can take over.
/// </summary>
public sealed class ProceduralRig : Behaviour
{
    /// <summary>Run cycles per second at "Speed" 0 and 1.</summary>
    public float MinStrideRate { get; set; } = 1.2f;
    public float MaxStrideRate { get; set; } = 2.6f;

    /// <summary>0 open, 1 closed; the game's blink drives it.</summary>
    public float EyelidClosure { get; set; }

    // Joint references; found by name on first use, remapped when the runner is cloned.
    private RigJoint hips, neck, shoulderL, shoulderR, hipL, hipR, eyelidL, eyelidR;
    private MeshRenderer? lidRendererL, lidRendererR;
    private Animator? animator;
    private float stridePhase;
    private bool bound;

    public Animator? Animator => animator ??= GetComponent<Animator>();

    /// <summary>Finds the joints under this object; false when the model is missing a joint.</summary>
    public bool Bind()
    {
        var root = Transform;
        hips.Bind(HumanoidModel.FindPart(root, HumanoidModel.Hips));
        neck.Bind(HumanoidModel.FindPart(root, HumanoidModel.Neck));
        shoulderL.Bind(HumanoidModel.FindPart(root, HumanoidModel.ShoulderL));
        shoulderR.Bind(HumanoidModel.FindPart(root, HumanoidModel.ShoulderR));
        hipL.Bind(HumanoidModel.FindPart(root, HumanoidModel.HipL));
        hipR.Bind(HumanoidModel.FindPart(root, HumanoidModel.HipR));
        eyelidL.Bind(HumanoidModel.FindPart(root, HumanoidModel.EyelidL));
        eyelidR.Bind(HumanoidModel.FindPart(root, HumanoidModel.EyelidR));
        lidRendererL = eyelidL.Transform?.GetComponent<MeshRenderer>();
        lidRendererR = eyelidR.Transform?.GetComponent<MeshRenderer>();
        bound = hips.Transform is not null && neck.Transform is not null && shoulderL.Transform is not null && shoulderR.Transform is not null
                && hipL.Transform is not null && hipR.Transform is not null;
        if (!bound) Debug.LogWarning($"ProceduralRig on '{Name}': the model lacks a joint ({HumanoidModel.Hips}, {HumanoidModel.Neck}, shoulders, hips); nothing will be posed.", this);
        return bound;
    }

    internal override void OnCloned() => bound = false;

    protected override void LateUpdate()
    {
        var anim = Animator;
        if (anim is null || !anim.IsActiveAndEnabled || !anim.HasController) return;
        if (!bound && !Bind()) { Enabled = false; return; }

        float speed = anim.HasParameter(RunnerAnimator.Speed) ? Math.Clamp(anim.GetFloat(RunnerAnimator.Speed), 0f, 1f) : 0f;
        stridePhase += Time.DeltaTime * anim.Speed * (MinStrideRate + (MaxStrideRate - MinStrideRate) * speed) * MathF.Tau;
        if (stridePhase > MathF.Tau * 1000f) stridePhase -= MathF.Tau * 1000f;

        var pose = PoseOf(anim, anim.GetCurrentAnimatorStateInfo(), speed);
        if (anim.IsInTransition)
        {
            float t = anim.TransitionProgress;
            t = t * t * (3f - 2f * t);
            pose = RigPose.Lerp(pose, PoseOf(anim, anim.GetNextAnimatorStateInfo(), speed), t);
        }
        Apply(pose);
    }

    private RigPose PoseOf(Animator anim, in AnimatorStateInfo state, float speed)
    {
        if (state.IsName(RunnerAnimator.RunState)) return Run(speed);
        if (state.IsName(RunnerAnimator.DeathState)) return Fall(state.Time);
        if (state.IsName(RunnerAnimator.GoalInState)) return Cheer(state.Time);
        int pose = anim.HasParameter(RunnerAnimator.StopAnimation) ? anim.GetInteger(RunnerAnimator.StopAnimation) : -1;
        return StandingPose(pose, state.Time);
    }

    private RigPose Run(float speed)
    {
        float s = MathF.Sin(stridePhase);
        var p = RigPose.Standing;
        p.HipsHeight += MathF.Abs(MathF.Cos(stridePhase)) * 0.06f * speed;
        p.HipsPitch = 12f * speed;
        p.LegLPitch = -45f * speed * s;
        p.LegRPitch = 45f * speed * s;
        p.ArmLPitch = 50f * speed * s;
        p.ArmRPitch = -50f * speed * s;
        p.ArmLRoll = -10f;
        p.ArmRRoll = 10f;
        return p;
    }

    /// <summary>The five standing poses (0..4); anything else stands plainly.</summary>
    internal static RigPose StandingPose(int index, float time)
    {
        var p = RigPose.Standing;
        float sway = MathF.Sin(time * 2f) * 2f;
        switch (index)
        {
            case 0: // to attention
                p.ArmLRoll = -3f; p.ArmRRoll = 3f; p.HipsRoll = sway * 0.5f;
                break;
            case 1: // hands up
                p.ArmLRoll = -160f; p.ArmRRoll = 160f; p.NeckPitch = -10f;
                break;
            case 2: // leaning forward, arms reaching out for balance
                p.HipsPitch = 28f; p.ArmLPitch = -70f; p.ArmRPitch = -70f; p.LegLPitch = -20f; p.LegRPitch = -20f; p.NeckPitch = -20f;
                break;
            case 3: // on one leg, arms out
                p.LegLPitch = -75f; p.ArmLRoll = -85f + sway; p.ArmRRoll = 85f - sway; p.HipsRoll = -6f;
                break;
            case 4: // arms spread like wings, tipping sideways
                p.ArmLRoll = -90f; p.ArmRRoll = 90f; p.HipsRoll = 10f + sway; p.HipsYaw = 15f;
                break;
        }
        return p;
    }

    /// <summary>Falls onto its back over the length of the death blend.</summary>
    internal static RigPose Fall(float time)
    {
        float t = Math.Clamp(time / RunnerAnimator.DeathBlend, 0f, 1f);
        t = t * t;
        var p = RigPose.Standing;
        p.HipsHeight = HumanoidModel.HipHeight + (0.22f - HumanoidModel.HipHeight) * t;
        p.HipsPitch = -85f * t;
        p.NeckPitch = -20f * t;
        p.ArmLRoll = -(30f + 100f * t); p.ArmRRoll = 30f + 100f * t;
        p.ArmLPitch = -30f * t; p.ArmRPitch = -30f * t;
        p.LegLPitch = -15f * t; p.LegRPitch = 10f * t;
        return p;
    }

    /// <summary>Arms up, hopping twice a second.</summary>
    internal static RigPose Cheer(float time)
    {
        var p = RigPose.Standing;
        float hop = MathF.Abs(MathF.Sin(time * MathF.PI * 2f));
        float wave = MathF.Sin(time * MathF.PI * 4f) * 15f;
        p.HipsHeight += hop * 0.18f;
        p.ArmLRoll = -150f - wave; p.ArmRRoll = 150f + wave;
        p.NeckPitch = -15f;
        p.LegLPitch = -10f * hop; p.LegRPitch = -10f * hop;
        return p;
    }

    private void Apply(in RigPose p)
    {
        hips.Place(new Vector3(0, p.HipsHeight, 0));
        hips.Rotate(p.HipsPitch, p.HipsYaw, p.HipsRoll);
        neck.Rotate(p.NeckPitch, 0, 0);
        shoulderL.Rotate(p.ArmLPitch, 0, p.ArmLRoll);
        shoulderR.Rotate(p.ArmRPitch, 0, p.ArmRRoll);
        hipL.Rotate(p.LegLPitch, 0, 0);
        hipR.Rotate(p.LegRPitch, 0, 0);
        float lid = Math.Clamp(EyelidClosure, 0f, 1f);
        SetLid(ref eyelidL, lidRendererL, lid);
        SetLid(ref eyelidR, lidRendererR, lid);
    }

    private static void SetLid(ref RigJoint lid, MeshRenderer? renderer, float closure)
    {
        if (lid.Transform is null) return;
        lid.Scale(new Vector3(1.2f, MathF.Max(0.001f, 1.2f * closure), 1.2f));
        if (renderer is not null) renderer.Enabled = closure > 0.01f;
    }
}
