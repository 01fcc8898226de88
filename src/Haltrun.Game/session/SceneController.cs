using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Loads the level scene of the stage stored now.</summary>
public sealed class SceneController
{
    /// <remarks>A level opened without the start-up scene has no save keeper; it is played again.</remarks>
    public void NextScene()
    {
        var save = SaveManager.Instance;
        SceneManager.LoadScene(save != null ? save.loadSceneNum : SceneManager.GetActiveScene().BuildIndex);
    }
}
