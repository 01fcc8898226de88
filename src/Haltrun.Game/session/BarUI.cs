using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The run gauge: how far the player's runner has come from the start line to the finish line,
/// on the world z axis. A full gauge is what finishes the player's runner.
/// </summary>
public sealed class BarUI : Behaviour
{
    public Action<CharacterState>? GoalIn;
    public Image gauge = null!;
    public RectTransform playerIcon = null!;
    public Transform goalInPoint = null!;
    public Transform startPoint = null!;
    public Transform playerPosition = null!;
    public float startPosition;
    public float Distance;
    public float width;

    public void Initialize(Transform playerPosition, Action<CharacterState> GoalIn)
    {
        width = gauge.RectTransform.Size.X;
        this.playerPosition = playerPosition;
        this.GoalIn = GoalIn;
        startPosition = startPoint.Position.Z;
        Distance = goalInPoint.Position.Z - startPosition;
    }

    public void ChargeGauge()
    {
        float fill = Mathf.Clamp01((playerPosition.Position.Z - startPosition) / Distance);
        gauge.FillAmount = fill;
        playerIcon.AnchoredPosition = new System.Numerics.Vector2(width * fill, 0f);
        if (fill >= 1f) GoalIn?.Invoke(CharacterState.GoalIn);
    }
}
