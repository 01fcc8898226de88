using System.Numerics;
using Haltrun.Engine;
using Color = Haltrun.Engine.Color;

namespace Haltrun.Game;

/// <summary>
/// Turns a checked <see cref="LevelData"/> into a level scene. Call inside a build scope (a scene
/// load does this), so every object wakes with its fields already set.
/// </summary>
public static class LevelSceneBuilder
{
    public static LevelInfo Build(LevelData level, string source, int buildIndex)
    {
        var field = FieldBuilder.Build(level);

        var info = new GameObject("Level").AddComponent<LevelInfo>();
        info.level = level;
        info.source = source;
        info.buildIndex = buildIndex;
        info.startPoint = field.StartPoint;
        info.goalInPoint = field.GoalInPoint;
        info.finishVolume = field.FinishVolume;
        return info;
    }
}
