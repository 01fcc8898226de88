using Haltrun.Engine;

namespace Haltrun.Desktop;

/// <summary>Loads one scene at the end of the first frame: how <c>--level N</c> opens level N.</summary>
public sealed class SceneBoot : Behaviour
{
    public int buildIndex;

    protected override void Start() => SceneManager.LoadScene(buildIndex);
}
