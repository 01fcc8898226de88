using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The screen before the first touch: total gold, the stage and the way into the shop.</summary>
public class LobbyPanel : Behaviour
{
    public const string LevelFormat = "LEVEL <color=#f5518f>{0}</color=#f5518f>";

    public CounterText goldTextCounter = null!;
    public Label levelText = null!;
    public Button ShopButton = null!;

    public void Initilize(Action shopOn)
    {
        if (SaveManager.Exists())
        {
            var data = SaveManager.Instance!.playerData;
            goldTextCounter.SetCounterImmediately(data.gold);
            levelText.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, data.stage);
        }
        ShopButton.OnClick.AddListener(() => shopOn());
    }

    public void Off() => GameObject.SetActive(false);
}
