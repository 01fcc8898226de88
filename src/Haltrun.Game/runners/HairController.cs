using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Swaps hair and face parts for user-interface controls. <see cref="hair"/> and <see cref="face"/>
/// are templates: each call removes the copy worn now and hangs a fresh copy under <see cref="head"/>.
/// </summary>
public sealed class HairController : Behaviour
{
    public Transform head = null!;
    public GameObject hair = null!;
    public GameObject face = null!;

    private GameObject? wornHair;
    private GameObject? wornFace;

    public void ChangeHair() => wornHair = Swap(wornHair, hair);

    public void ChangeFace() => wornFace = Swap(wornFace, face);

    public GameObject? WornHair => wornHair;
    public GameObject? WornFace => wornFace;

    private GameObject? Swap(GameObject? worn, GameObject template)
    {
        if (worn != null)
        {
            worn.SetActive(false);
            Destroy(worn);
        }
        if (template == null) return null;
        var copy = Instantiate(template, head);
        copy.SetActive(true);
        return copy;
    }
}
