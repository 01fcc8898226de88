namespace Haltrun.Game;

/// <summary>The Euler angle of a pendulum's world orientation that its swing changes.</summary>
public enum PeudulumRotateDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}
