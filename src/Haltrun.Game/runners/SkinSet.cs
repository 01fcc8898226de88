using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>One outfit: the meshes and accessories shown together.</summary>
public sealed class SkinSet : Behaviour
{
    public GameObject[] skinComponents = Array.Empty<GameObject>();

    public void On()
    {
        foreach (var part in skinComponents) part.SetActive(true);
    }

    public void Off()
    {
        foreach (var part in skinComponents) part.SetActive(false);
    }
}
