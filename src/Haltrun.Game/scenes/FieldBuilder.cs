using System.Numerics;
using Haltrun.Engine;
using Color = Haltrun.Engine.Color;

namespace Haltrun.Game;

/// <summary>
/// The ground of a level: floor, side walls, the level's walls, start and finish lines, and the
/// walkable area with every wall cut out of it.
/// </summary>
public static class FieldBuilder
{
    public const string GoalInLayerName = "GoalIn";
    public const float FloorThickness = 0.5f;
    public const float LineDepth = 0.6f;
    public const float FinishVolumeHeight = 4f;
    /// <summary>How far walls reach below the floor's top.</summary>
    public const float WallSink = 0.1f;
    public const float AgentRadius = 0.4f;
    /// <summary>Side of the ground round the field, in metres.</summary>
    public const float GroundSize = 400f;

    /// <summary>The layer of the finish line's trigger volume (registered on first use).</summary>
    public static int GoalInLayer => Layers.Register(GoalInLayerName);

    public readonly record struct Field(GameObject Root, Transform StartPoint, Transform GoalInPoint, Collider FinishVolume);

    public static Field Build(LevelData level)
    {
        var root = new GameObject("Field");
        float width = level.Field.Width, length = level.Field.Length;
        float minZ = Math.Min(0, level.Player.Z - 4), maxZ = Math.Max(length, level.Watcher!.Z + 6);
        float spanZ = maxZ - minZ, midZ = (minZ + maxZ) / 2;

        var floor = Box(root.Transform, "Floor", new(0, -FloorThickness / 2, midZ), new(width, FloorThickness, spanZ), Color.Html(level.Field.Color), Layers.Default);
        floor.GetComponent<MeshRenderer>()!.Material.Texture = ProceduralTexture.Grid;
        floor.GetComponent<MeshRenderer>()!.Material.TextureScale = new Vector2(width / 4, spanZ / 4);

        float h = level.Field.SideWallHeight;
        var sideColor = Color.Html(LevelDefaults.SideWallColor);
        Box(root.Transform, "SideWallLeft", new(-width / 2 - 0.25f, h / 2, midZ), new(0.5f, h, spanZ), sideColor, Layers.Obstacle);
        Box(root.Transform, "SideWallRight", new(width / 2 + 0.25f, h / 2, midZ), new(0.5f, h, spanZ), sideColor, Layers.Obstacle);
        Box(root.Transform, "BackWall", new(0, h / 2, minZ - 0.25f), new(width + 1, h, 0.5f), sideColor, Layers.Obstacle);

        for (int i = 0; i < level.Walls.Count; i++)
        {
            var w = level.Walls[i];
            // Sunk a little into the floor: a rival's obstacle ray runs along the floor at its feet and
            // would slip under a wall whose bottom face sat exactly at floor height.
            var wall = Box(root.Transform, $"Wall{i + 1}", new(w.X, (w.Height - WallSink) / 2, w.Z), new(w.Width, w.Height + WallSink, w.Depth), Color.Html(w.Color), Layers.Obstacle);
            wall.Transform.Rotation = Quat.Euler(0, w.Yaw, 0);
        }

        // Ground round the field, drawn only: the camera sees past the field's near end and its
        // sides on wide windows, where there would be sky below the horizon.
        var ground = GameObject.CreatePrimitive(PrimitiveShape.Plane, "Ground");
        ground.Transform.SetParent(root.Transform, false);
        ground.Transform.Position = new Vector3(0, -FloorThickness - 0.05f, midZ);
        ground.Transform.LocalScale = new Vector3(GroundSize / 10f, 1f, GroundSize / 10f);
        ground.GetComponent<MeshRenderer>()!.Material = new Material(Color.Html(LevelDefaults.GroundColor));

        var start = Line(root.Transform, "StartLine", level.StartZ, width, Color.Html(LevelDefaults.StartLineColor));
        var finish = Line(root.Transform, "FinishLine", level.FinishZ, width, Color.White);
        finish.GetComponent<MeshRenderer>()!.Material.Texture = ProceduralTexture.Checker;
        finish.GetComponent<MeshRenderer>()!.Material.TextureScale = new Vector2(width / 1.2f, 1);

        // The finish volume stands just beyond the line: a rival counts as finished once over it.
        var volume = new GameObject("FinishVolume") { Layer = GoalInLayer };
        volume.Transform.SetParent(root.Transform, false);
        volume.Transform.Position = new Vector3(0, FinishVolumeHeight / 2, level.FinishZ + LineDepth / 2);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(width, FinishVolumeHeight, LineDepth);
        trigger.IsTrigger = true;
        volume.AddComponent<CharacterClearCheck>();

        var input = new NavMeshBuildInput { AgentRadius = AgentRadius }.AddFloor(-width / 2, minZ, width / 2, maxZ);
        foreach (var w in level.Walls) input.AddBox(new Vector3(w.X, 0, w.Z), new Vector3(w.Width, w.Height, w.Depth), w.Yaw);
        NavMesh.Build(input);

        return new Field(root, start.Transform, finish.Transform, trigger);
    }

    private static GameObject Line(Transform parent, string name, float z, float width, Color color)
    {
        var line = GameObject.CreatePrimitive(PrimitiveShape.Box, name);
        line.Transform.SetParent(parent, false);
        line.Transform.Position = new Vector3(0, 0.01f, z);
        line.Transform.LocalScale = new Vector3(width, 0.02f, LineDepth);
        line.GetComponent<MeshRenderer>()!.Material = new Material(color) { Unlit = true };
        return line;
    }

    /// <summary>A solid box with its renderer, collider and layer.</summary>
    public static GameObject Box(Transform parent, string name, Vector3 centre, Vector3 size, Color color, int layer)
    {
        var box = GameObject.CreatePrimitive(PrimitiveShape.Box, name);
        box.Layer = layer;
        box.Transform.SetParent(parent, false);
        box.Transform.Position = centre;
        box.Transform.LocalScale = size;
        box.GetComponent<MeshRenderer>()!.Material = new Material(color);
        box.AddComponent<BoxCollider>();
        return box;
    }
}
