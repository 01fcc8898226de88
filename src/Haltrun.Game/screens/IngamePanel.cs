using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The panel shown while the runners run: how many are still alive.</summary>
public class IngamePanel : Behaviour
{
    public Label remainingUsersText = null!;
    public GameObject commonPanel = null!;
    public int totalUser;

    public void Initialize(int totalUser)
    {
        Off();
        this.totalUser = totalUser;
        remainingUsersText.Text = totalUser.ToString(CultureInfo.InvariantCulture);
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
        remainingUsersText.Text = totalUser.ToString(CultureInfo.InvariantCulture);
    }
}
