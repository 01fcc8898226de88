using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Fades a layer in and out with a result panel's grow-in. The icon flight lives outside the
/// panel because its icons are placed by world position when the panel is still at scale zero;
/// this keeps them out of sight until the panel they belong to shows. A dim behind the panel
/// also takes the pointer while the panel is open, and lets it through to the lobby otherwise.
/// </summary>
public class AppearWithPanel : Behaviour
{
    public Transform panel = null!;
    public CanvasGroup group = null!;
    public bool blocksWhileShown;

    protected override void LateUpdate()
    {
        bool shown = panel.GameObject.ActiveInHierarchy;
        group.Alpha = shown ? panel.LocalScale.X : 0f;
        group.BlocksRaycasts = blocksWhileShown && shown;
    }
}
