/*
 * Initialize wires the panels, OffLobby then swaps the lobby for the in-game panel, and OnClear or
 * OnFail starts a result panel's routine. Initialize has to come first, because it hands the
 * panels their callbacks.
 */
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Switches the level's panels as the session reports its milestones.</summary>
public class PanelController : Behaviour
{
    public LobbyPanel lobbyPanel = null!;
    public IngamePanel ingamePanel = null!;
    public ClearPanel clearPanel = null!;
    public FailPanel failPanel = null!;
    public ShopPanel shopPanel = null!;
    public float panelOnDelay = 1f;
    public GameObject[] reveiwModeText = [];
    public SceneController sceneController = null!;

    public void Initialize(Action<string> EquipSkin, int userCount)
    {
        // Must exist before the result panels are set up, since both are given its NextScene
        // method.
        sceneController = new SceneController();
        shopPanel.Initialize(EquipSkin);
        lobbyPanel.Initilize(shopPanel.On);
        ingamePanel.Initialize(userCount);
        clearPanel.Initialize(sceneController.NextScene);
        failPanel.Initialize(sceneController.NextScene);
        // Read once: a later change of review mode leaves this level as it was set up.
        bool review = GameContext.IsReviewMode;
        for (int i = 0; i < reveiwModeText.Length; i++) reveiwModeText[i].SetActive(review);
    }

    public void OffLobby()
    {
        lobbyPanel.Off();
        ingamePanel.On();
    }

    public void OnClear()
    {
        clearPanel.GameObject.SetActive(true);
        // Passing ingamePanel.Off as a callback leaves it to the result panel's routine to decide
        // when the in-game panel goes.
        StartCoroutine(clearPanel.On(panelOnDelay, ingamePanel.Off));
    }

    public void OnFail()
    {
        failPanel.GameObject.SetActive(true);
        StartCoroutine(failPanel.On(panelOnDelay, ingamePanel.Off));
    }
}
