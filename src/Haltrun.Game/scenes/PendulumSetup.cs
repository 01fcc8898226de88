namespace Haltrun.Game;

/// <summary>A pendulum's authored swing from the level file.</summary>
public static class PendulumSetup
{
    public static void Apply(Peudulum pendulum, PendulumData d)
    {
        pendulum.speed = d.Speed;
        pendulum.startRot = d.StartRot;
    }
}
