namespace Haltrun.Game;

/// <summary>
/// Puts a stored record's members back in range after loading. A record can be valid JSON and
/// still impossible (edited by hand, written by a faulty build, or simply "{}"): a stage below 1,
/// negative gold, no equipped skin, a price index outside the price list. Each member that is
/// out of range is set to the nearest sound value and named in the returned list.
/// </summary>
public static class PlayerDataRepair
{
    /// <param name="firstRun">The first-run record; its skin map and skin stand in for missing ones.</param>
    /// <param name="prices">The price list (at least one entry).</param>
    /// <returns>One line per repaired member ("stage: -3 -> 1"); empty when the record was sound.</returns>
    public static List<string> Repair(SaveManager.PlayerData data, SaveManager.PlayerData firstRun, IReadOnlyList<int> prices)
    {
        var repairs = new List<string>();
        void Fix<T>(string field, T before, T after) => repairs.Add($"{field}: {Show(before)} -> {Show(after)}");

        if (data.stage < 1) { Fix("stage", data.stage, 1); data.stage = 1; }
        if (data.gold < 0) { Fix("gold", data.gold, 0); data.gold = 0; }
        if (data.getedSkins is null || data.getedSkins.Count == 0)
        {
            Fix("getedSkins", "{}", "the first-run skins");
            data.getedSkins = new Dictionary<string, bool>(firstRun.getedSkins);
        }
        if (data.skin is null || !data.getedSkins.TryGetValue(data.skin, out bool owned) || !owned)
        {
            string skin = FirstOwned(data.getedSkins) ?? firstRun.skin;
            Fix("skin", data.skin ?? "", skin);
            data.skin = skin;
            if (!data.getedSkins.ContainsKey(skin) || !data.getedSkins[skin])
            {
                Fix($"getedSkins.{skin}", false, true);
                data.getedSkins[skin] = true;
            }
        }
        int last = prices.Count - 1;
        if (data.purchaseCount < 0 || data.purchaseCount > last)
        {
            int count = Math.Clamp(data.purchaseCount, 0, last);
            Fix("purchaseCount", data.purchaseCount, count);
            data.purchaseCount = count;
        }
        if (data.purchasePrice < 1)
        {
            Fix("purchasePrice", data.purchasePrice, prices[data.purchaseCount]);
            data.purchasePrice = prices[data.purchaseCount];
        }
        return repairs;
    }

    private static string? FirstOwned(Dictionary<string, bool> skins)
    {
        foreach (var (name, isOwned) in skins) if (isOwned) return name;
        return null;
    }

    private static string Show<T>(T value) => value is string s ? $"\"{s}\"" : value?.ToString() ?? "null";
}
