using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The shop's big preview card. With a <see cref="SkinThumbnailStage"/> it shows the live render
/// of the stage's turning preview model (the shop's preview <see cref="SkinController"/>, equipped
/// through the shop's equip callback) and keeps the stand running only while the card is on the
/// screen; without one it paints the stored equipped skin from the catalogue.
/// </summary>
public class EquippedSkinPreview : Behaviour
{
    public SkinThumbnailView view = null!;
    public ShopToggleInfo catalogue = null!;
    public SkinThumbnailStage? stage;

    private string? _shown;

    /// <summary>True when the card shows the live render rather than the painted figure.</summary>
    public bool IsLive => stage != null && stage.previewTexture is { IsDestroyed: false } && view.render is not null;

    protected override void OnEnable()
    {
        if (!IsLive) return;
        stage!.SetPreviewLive(true);
        view.ShowTexture(stage.previewTexture!);
    }

    protected override void OnDisable()
    {
        if (stage != null) stage.SetPreviewLive(false);
    }

    protected override void Update()
    {
        if (!SaveManager.Exists()) return;
        string skin = SaveManager.Instance!.playerData.skin;
        if (ReferenceEquals(skin, _shown)) return;
        _shown = skin;
        var infos = catalogue.skinInfos;
        for (int i = 0; i < infos.Length; i++)
        {
            if (infos[i].skinName != skin) continue;
            // The card keeps the equipped outfit's tint behind the live render too.
            if (IsLive) view.card.Color = view.CardColor(infos[i].thumbnail);
            else view.Show(infos[i].thumbnail);
            return;
        }
    }
}
