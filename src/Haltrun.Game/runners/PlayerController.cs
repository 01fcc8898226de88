using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The player's runner: driven by touch; its finish clears the level and its death fails it.</summary>
public class PlayerController : CharacterComponent
{
    public const string GoalInEffect = "GoalIn";

    public Indicator indicator = null!;
    public GameObject pointLight = null!;
    public SkinController skinController = null!;
    public Action Clear = null!;
    public Action Fail = null!;

    public void Initialize(Action Clear, Action Fail, Action<Vector3> gunShoot, Action userCount)
    {
        Initizlie(gunShoot, userCount);
        indicator.Initialize();
        this.Clear = Clear;
        this.Fail = Fail;
        moveSystem.Initialize(animator, navMeshAgent, ChageState, null);
        var save = SaveManager.Instance;
        if (save != null) skinController.EquipSkin(save.playerData.skin);
    }

    public override void Die(Vector3 dir, bool detect)
    {
        indicator.Off();
        // A level without a camera rig still fails; the rig's move is only a look.
        var cam = CameraController.Instance;
        if (cam != null) cam.Death();
        Fail();
        base.Die(dir, detect);
    }

    public override void GoalIn()
    {
        base.GoalIn();
        if (pointLight != null) pointLight.SetActive(true);
        indicator.Off();
        Clear();
        var effects = ParticleController.Instance;
        if (effects != null) effects.PlayParticle(GoalInEffect, Transform.Position, null);
        var cam = CameraController.Instance;
        if (cam != null) cam.GoalIn();
    }
}
