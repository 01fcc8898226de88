/*
 * Awake hides the icons already in the list, and Play then launches one per requested piece and
 * returns their sequences, one per icon, for the caller to follow.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Flies gold icons from a source to the total-gold label; the icon pool grows by cloning its first icon.</summary>
public class MoneyConveyor : Behaviour
{
    public Transform sourceTransform = null!;
    public Transform destinationTransform = null!;
    public List<GameObject> moneyIcons = [];

    protected override void Awake()
    {
        for (int i = 0; i < moneyIcons.Count; i++) moneyIcons[i].SetActive(false);
    }

    public List<Tween> Play(int count)
    {
        var tweens = new List<Tween>();
        if (count <= 0) return tweens;
        for (int i = 0; i < count; i++)
        {
            // Icon 0 is the template, so a positive count needs at least one entry; with 3 icons
            // and a count of 5, two clones join the list and serve later calls too.
            while (moneyIcons.Count <= i)
                moneyIcons.Add(Instantiate(moneyIcons[0], moneyIcons[0].Transform.Parent));
            var icon = moneyIcons[i].Transform;
            var offset = new Vector3(Rng.Range(-100f, 100f), Rng.Range(-100f, 100f), 0f);
            icon.Position = sourceTransform.Position + offset;
            icon.GameObject.SetActive(true);
            icon.LocalScale = Vector3.Zero;
            // Grow, fly and shrink take 0.3 + 1.0 + 0.2 = 1.5 seconds after the random delay,
            // which staggers the icons.
            var flight = Tween.CreateSequence()
                .Append(icon.TweenScale(1f, 0.3f).SetEase(Ease.OutBack))
                .Append(icon.TweenPosition(destinationTransform.Position, 1.0f).SetEase(Ease.InBack))
                .Append(icon.TweenScale(0f, 0.2f).SetEase(Ease.InBack))
                .SetDelay(Rng.Range(0f, 0.2f));
            tweens.Add(flight);
        }
        return tweens;
    }
}
