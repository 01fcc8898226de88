using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>A gold pickup: pays the player's runner and disappears; anything else that reaches it first takes it unpaid.</summary>
public sealed class GoldObject : Behaviour
{
    public int goldAmount;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            ParticleController.Instance.FloatingTextParticlePlay("GetGold", Transform.Position,
                string.Format(CultureInfo.InvariantCulture, "+{0}", goldAmount));
            GoldController.Instance.getedGold += goldAmount;
        }
        GameObject.SetActive(false);
    }
}
