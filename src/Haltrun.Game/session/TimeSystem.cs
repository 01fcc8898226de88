using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The level's countdown; its authored <see cref="time"/> is the level's time limit.</summary>
[Serializable]
public sealed class TimeSystem
{
    public float time;
    public Action? Fail;
    public Action<float>? ApplyText;

    public void Initialize(Action Fail, Action<float> ApplyText)
    {
        this.Fail = Fail;
        this.ApplyText = ApplyText;
    }

    public void CountDown()
    {
        time -= Time.DeltaTime;
        ApplyText?.Invoke(time);
        if (time <= 0f) Fail?.Invoke();
    }
}
