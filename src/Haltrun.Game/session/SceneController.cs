using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Loads the level scene of the stage stored now.</summary>
public sealed class SceneController
{
    public void NextScene() => SceneManager.LoadScene(SaveManager.Instance.loadSceneNum);
}
