using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>What <see cref="LevelCanvasFactory.Create"/> built: the canvas, its controller and the widgets others wire to.</summary>
public sealed record LevelCanvas(
    Canvas Canvas,
    PanelController PanelController,
    LobbyPanel LobbyPanel,
    IngamePanel IngamePanel,
    ClearPanel ClearPanel,
    FailPanel FailPanel,
    ShopPanel ShopPanel,
    GameObject CommonPanel,
    /// <summary>Full-screen layer inside the in-game panel where the session's top bar and joystick go.</summary>
    RectTransform IngameLayer);
