using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Shrinks a one-line label's font, never below <see cref="minFontSize"/>, when its text would
/// run out of its box: the lobby's hint changes with the device used last, and the keyboard's
/// is the longest. Widths are judged from the letter count, at the widest capitals of the bold
/// font, so the text always fits; it is re-judged only when the text changes.
/// </summary>
public sealed class FitTextWidth : Behaviour
{
    /// <summary>Advance of one capital letter of the game's bold font, in ems, rounded up.</summary>
    public const float CapitalEms = 0.7f;

    public Label label = null!;
    public float fontSize = 44f;
    public float minFontSize = 28f;
    private string? judged;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (ReferenceEquals(label.Text, judged)) return;
        judged = label.Text;
        int letters = label.DisplayText.Length;
        float width = label.RectTransform.Size.X;
        float fitting = letters == 0 ? fontSize : width / (letters * CapitalEms);
        label.FontSize = Math.Clamp(fitting, minFontSize, fontSize);
    }
}
