namespace Haltrun.Game;

public partial class Zorlet
{
    /// <summary>The facade if it has started; unlike <see cref="Instance"/>, never starts it (the debug overlay only looks).</summary>
    public static Zorlet? Running => instance != null && !wasDestroyed ? instance : null;
}
