using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public class SceneController
{
    public void NextScene() => SceneManager.LoadScene(SaveManager.Instance!.loadSceneNum);
}
