namespace Haltrun.Game;

public partial class SaveManager
{
    /// <summary>
    /// The player's progress. One instance lives in memory for the whole process and every reader
    /// holds it by reference; members are persisted in declaration order.
    /// </summary>
    [Serializable]
    public sealed class PlayerData
    {
        public int stage;
        public int gold;
        public string skin = "";
        public bool AllSkin;
        public Dictionary<string, bool> getedSkins = new();
        public int purchasePrice;
        public int purchaseCount;

        /// <summary>An empty record: what a stored record with no members reads as.</summary>
        public PlayerData() { }

        public PlayerData(int stage, int gold, string skin, Dictionary<string, bool> getedSkins, int purchasePrice)
        {
            this.stage = stage;
            this.gold = gold;
            this.skin = skin;
            this.getedSkins = getedSkins;
            this.purchasePrice = purchasePrice;
        }
    }
}
