using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The camera rig: a root that follows the player's runner and the main camera under it.</summary>
public static class CameraRigBuilder
{
    public readonly record struct Rig(GameObject Root, Camera Camera, CameraFollow follow);

    public static Rig Build(LevelData level)
    {
        var root = new GameObject("CameraRig");
        var o = level.Camera.Offset;
        var follow = root.AddComponent<CameraFollow>();
        follow.offset = new Vector3(o[0], o[1], o[2]);
        root.Transform.Position = new Vector3(level.Player.X, 0, level.Player.Z) + follow.offset;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.SetParent(root.Transform, false);
        cameraObject.Transform.LocalRotation = Quat.Euler(level.Camera.Pitch, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = level.Camera.FieldOfView;
        camera.BackgroundColor = Color.Html(LevelDefaults.SkyColor);
        camera.FarClipPlane = 400f;
        return new Rig(root, camera, follow);
    }
}
