using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The panel shown while the runners run: how many are still alive.</summary>
public class IngamePanel : Behaviour
{
    public Label remainingUsersText = null!;
    public GameObject commonPanel = null!;
    public int totalUser;

    /// <summary>Every count the text can show, made at the start so a death makes no string.</summary>
    private string[] countTexts = Array.Empty<string>();

    public void Initialize(int totalUser)
    {
        Off();
        this.totalUser = totalUser;
        countTexts = new string[Math.Max(totalUser, 0) + 1];
        for (int i = 0; i < countTexts.Length; i++) countTexts[i] = i.ToString(CultureInfo.InvariantCulture);
        ShowCount();
    }

    public void On()
    {
        commonPanel.SetActive(false);
        GameObject.SetActive(true);
    }

    public void Off()
    {
        commonPanel.SetActive(true);
        GameObject.SetActive(false);
    }

    /// <summary>A runner died (shot or by a hazard); finishes are not counted.</summary>
    public void InitUserText()
    {
        totalUser -= 1;
        ShowCount();
    }

    private void ShowCount()
        => remainingUsersText.Text = (uint)totalUser < (uint)countTexts.Length
            ? countTexts[totalUser]
            : totalUser.ToString(CultureInfo.InvariantCulture);
}
