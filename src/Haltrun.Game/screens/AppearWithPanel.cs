using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Fades a layer in and out with a result panel's grow-in. The icon flight lives outside the
/// panel because its icons are placed by world position when the panel is still at scale zero;
/// this keeps them out of sight until the panel they belong to shows.
/// </summary>
public class AppearWithPanel : Behaviour
{
    public Transform panel = null!;
    public CanvasGroup group = null!;

    protected override void LateUpdate()
        => group.Alpha = panel.GameObject.ActiveInHierarchy ? panel.LocalScale.X : 0f;
}
