/*
 * Copies a rival's movement patterns from the level data and sets the layer masks for the finish
 * volume and obstacles.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>A rival's authored values from the level file: its patterns and layer masks.</summary>
public static class RivalSetup
{
    public static void Apply(CharacterController rival, List<PattenData> pattens)
    {
        rival.goalInLayer = LayerMask.FromLayer(FieldBuilder.GoalInLayer);
        rival.obstacleLayer = LayerMask.FromLayer(Layers.Obstacle);
        // Replaces the whole array, keeping file order; an empty list gives an empty array. Every
        // range needs two entries, minimum first.
        rival.pattens = new CharacterController.Patten[pattens.Count];
        for (int i = 0; i < pattens.Count; i++)
        {
            var p = pattens[i];
            rival.pattens[i] = new CharacterController.Patten
            {
                intervalMinMax = new Vector2(p.IntervalMinMax[0], p.IntervalMinMax[1]),
                speedMinMax = new Vector2(p.SpeedMinMax[0], p.SpeedMinMax[1]),
                stopTimeMinMax = new Vector2(p.StopTimeMinMax[0], p.StopTimeMinMax[1]),
            };
        }
    }
}
