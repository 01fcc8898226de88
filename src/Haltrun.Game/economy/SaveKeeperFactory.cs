using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Builds the save keeper's template and the start-up scene that creates it.</summary>
public static class SaveKeeperFactory
{
    /// <summary>
    /// An inactive object carrying <see cref="SaveManager"/> and <see cref="GoldController"/>;
    /// <see cref="SystemLoader"/> clones and activates it once the services are up.
    /// </summary>
    public static GameObject CreateTemplate(ShopToggleInfo? catalogue = null, PurchasePrice? prices = null)
    {
        var go = new GameObject("SaveManager");
        go.SetActive(false);
        var gold = go.AddComponent<GoldController>();
        var keeper = go.AddComponent<SaveManager>();
        keeper.goldController = gold;
        keeper.shopToggleInfo = catalogue ?? ShopToggleInfo.CreateDefault();
        keeper.purchasePrice = prices ?? PurchasePrice.CreateDefault();
        return go;
    }

    /// <summary>The start-up scene (build index 0): the loader and the keeper's template. Call inside a build scope.</summary>
    public static SystemLoader BuildStartupScene(ShopToggleInfo? catalogue = null, PurchasePrice? prices = null)
    {
        var template = CreateTemplate(catalogue, prices);
        var loader = new GameObject("SystemLoader").AddComponent<SystemLoader>();
        loader.saveManager = template;
        return loader;
    }
}
