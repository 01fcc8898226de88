/*
 * Frames the player's runner: the rig comes from RunnerFactory, then takes the level's offset,
 * look-at point and field of view.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The camera rig following the player's runner, with the level's framing.</summary>
public static class CameraRigBuilder
{
    public static CameraController Build(LevelData level, Transform player)
    {
        var controller = RunnerFactory.CreateCameraRig(player);
        var rig = controller.GetComponent<CameraRig>()!;
        var c = level.Camera;
        rig.followOffset = new Vector3(c.Offset[0], c.Offset[1], c.Offset[2]);
        rig.followLookAt = new Vector3(c.LookAt[0], c.LookAt[1], c.LookAt[2]);
        rig.view.FieldOfView = c.FieldOfView;
        rig.view.BackgroundColor = Color.Html(LevelDefaults.SkyColor);
        rig.view.FarClipPlane = 400f;
        // Snapping comes after the follow fields are set, so it never runs on the values the rig
        // was created with.
        rig.Snap();
        return controller;
    }
}
