namespace Haltrun.Game;

/// <summary>Where the rivals of a group stand: rows of <c>columns</c>, centred on (x, z), filling backwards.</summary>
public static class RivalLayout
{
    public static IEnumerable<(float X, float Z)> Positions(RivalGroupData g)
    {
        int cols = Math.Max(1, g.Columns);
        for (int i = 0; i < g.Count; i++)
        {
            int row = i / cols, col = i % cols;
            int inRow = Math.Min(cols, g.Count - row * cols);
            float x = g.X + (col - (inRow - 1) / 2f) * g.Spacing;
            float z = g.Z - row * g.Spacing;
            yield return (x, z);
        }
    }
}
