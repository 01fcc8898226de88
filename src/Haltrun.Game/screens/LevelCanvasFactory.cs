using System.Numerics;
using Haltrun.Engine;
using Color = Haltrun.Engine.Color;

namespace Haltrun.Game;

/// <summary>
/// Builds a level's screen-space interface (lobby, in-game, clear, fail and shop panels) on a
/// 1080x1920 reference canvas, wired as the panels expect. Scene builders call it inside their
/// build scope and hand <see cref="LevelCanvas.PanelController"/> to the session.
/// </summary>
public static class LevelCanvasFactory
{
    public static readonly Color Pink = ScreenWidgets.Pink;
    public static readonly Color Navy = ScreenWidgets.Navy;
    public static readonly Color Green = ScreenWidgets.Green;
    public static readonly Color Gold = ScreenWidgets.Gold;
    public static readonly Color GoldDark = ScreenWidgets.GoldDark;
    public static readonly Color Cream = ScreenWidgets.Cream;
    public static readonly Color Dim = ScreenWidgets.Dim;

    private static readonly Color ShopBackdrop = Color.Html("#24263b");

    /// <param name="catalogue">The skin catalogue; the save keeper's when it exists, else the default one.</param>
    /// <param name="shopPreview">The shop's 3D preview model, if the scene has one: it receives every equip (the opaque shop shows the 2D figure).</param>
    /// <param name="adMediator">Adds the rewarded-ad mediator to a video button's object; by default the one over the services facade.</param>
    /// <param name="thumbnails">Rendered skin pictures for the shop (its preview model is the shop's preview unless one is given); none paints them.</param>
    public static LevelCanvas Create(ShopToggleInfo? catalogue = null, SkinController? shopPreview = null, int sortOrder = 10,
        Func<GameObject, IRewardedAdMediator>? adMediator = null, SkinThumbnailStage? thumbnails = null)
    {
        shopPreview ??= thumbnails?.preview;
        adMediator ??= static go => go.AddComponent<ZorletRewardedAdMediator>();
        catalogue ??= SaveManager.Exists() ? SaveManager.Instance!.shopToggleInfo : ShopToggleInfo.CreateDefault();
        var canvas = Canvas.Create("LevelCanvas", sortOrder);
        var layout = CanvasShapeLayout.AddTo(canvas);
        var root = canvas.Transform;

        // Shown whenever the in-game panel is not; it holds nothing, so the brand stays in the lobby
        // and never comes back behind a result.
        var common = UiBuilder.Stretch(root, "CommonPanel").GameObject;

        var reviewLabels = new List<GameObject>();
        var lobby = BuildLobby(root, layout, canvas);
        var ingame = BuildIngame(root, common, out var ingameLayer);
        var shop = BuildShop(root, layout, canvas, catalogue, shopPreview, thumbnails);
        var clear = BuildClear(root, layout, canvas, reviewLabels, adMediator);
        var fail = BuildFail(root, layout, canvas, reviewLabels, adMediator);

        var controller = canvas.GameObject.AddComponent<PanelController>();
        controller.lobbyPanel = lobby;
        controller.ingamePanel = ingame;
        controller.clearPanel = clear;
        controller.failPanel = fail;
        controller.shopPanel = shop;
        controller.panelOnDelay = 1f;
        controller.reveiwModeText = reviewLabels.ToArray();
        layout.Apply();
        return new LevelCanvas(canvas, controller, lobby, ingame, clear, fail, shop, common, ingameLayer);
    }

    /// <summary>Result screens are laid out in this box and shrink to fit a short window.</summary>
    public static readonly Vector2 ResultBox = new(1080, 1560);
    /// <summary>The shop in one column (tall windows) and in two (wide ones).</summary>
    public static readonly Vector2 ShopBox = new(1080, 1840);
    public static readonly Vector2 ShopWideBox = new(1800, 1080);

    // ---- panels ----

    private static LobbyPanel BuildLobby(Transform root, CanvasShapeLayout layout, Canvas canvas)
    {
        var panel = UiBuilder.Stretch(root, "LobbyPanel");
        // The hint and SKINS stand on the banner, never under it.
        var bottom = BannerInset.Create(panel.Transform, "AboveBanner", canvas).Transform;
        // Over the far end on a tall window; from a squarer one on, the watcher stands that high, so the brand goes to the corner.
        var brand = UiBuilder.Rect(panel.Transform, "Brand", new(420, 108));
        layout.Place(brand, ScreenWidgets.Top, new(0, -100), ScreenWidgets.TopLeft, new(250, -95), wideFrom: 0.7f);
        ScreenWidgets.Title(brand.Transform, "Title", "HALT<color=#f5518f>RUN</color>", 72, Vector2.Zero, Color.White, 420);

        // The stage and the gold sit in the top corners, clear of the far end and the watcher.
        var level = ScreenWidgets.At(ScreenWidgets.Pill(panel.Transform, "LevelPill", new(360, 110), Vector2.Zero, Color.White),
            ScreenWidgets.TopLeft, new(220, -235));
        var levelText = ScreenWidgets.Text(level.Transform, "LevelText", "LEVEL <color=#f5518f>1</color=#f5518f>", 60, new(340, 100), Vector2.Zero, Navy);
        var gold = ScreenWidgets.GoldPill(panel.Transform, "GoldPill", Vector2.Zero, out _);
        ScreenWidgets.At(gold.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, ScreenWidgets.TopRight, new(-205, -235));
        gold.GameObject.AddComponent<LobbyGold>().counter = gold;

        // Below the runner on a tall window; in the bottom-right corner on a wide one, beside SKINS.
        var hintBack = ScreenWidgets.Pill(bottom, "HintBack", new(980, 110), Vector2.Zero, ScreenWidgets.Dim);
        layout.Place(hintBack.RectTransform, ScreenWidgets.Bottom, new(0, 300), ScreenWidgets.BottomRight, new(-530, 120));
        var hint = ScreenWidgets.Text(hintBack.Transform, "Hint", ControlsHint.Mouse, 44, new(860, 90), new(50, 0), Color.White);
        hint.GameObject.AddComponent<ControlsHint>().label = hint;
        var fit = hint.GameObject.AddComponent<FitTextWidth>();
        fit.label = hint;
        fit.fontSize = 44f;
        // The touch mark rides in the hint, off the runner.
        var hand = UiBuilder.Image(hintBack.Transform, "TouchRing", new(80, 80), new(-430, 0), Color.White.WithAlpha(0.9f), ImageShape.Ring);
        hand.RingThickness = 8f;
        hand.RaycastTarget = false;
        UiBuilder.Image(hand.Transform, "Dot", new(34, 34), Vector2.Zero, Pink, ImageShape.Circle).RaycastTarget = false;

        var shopButton = ScreenWidgets.At(ScreenWidgets.Button(bottom, "ShopButton", new(320, 136), Vector2.Zero, Pink, ScreenWidgets.PinkDark, "", 0),
            ScreenWidgets.BottomLeft, new(200, 120));
        ScreenWidgets.RunnerIcon(shopButton.Transform, "Icon", 84, new(-95, 0), Color.White);
        ScreenWidgets.Text(shopButton.Transform, "Caption", "SKINS", 56, new(200, 120), new(40, 0), Color.White);

        var lobby = panel.GameObject.AddComponent<LobbyPanel>();
        lobby.goldTextCounter = gold;
        lobby.levelText = levelText;
        lobby.ShopButton = shopButton;
        return lobby;
    }

    private static IngamePanel BuildIngame(Transform root, GameObject common, out RectTransform layer)
    {
        var panel = UiBuilder.Stretch(root, "IngamePanel");
        layer = UiBuilder.Stretch(panel.Transform, "SessionLayer");
        // Under the time, in the top-left corner; the top centre is the watcher's.
        var pill = ScreenWidgets.At(ScreenWidgets.Pill(panel.Transform, "RunnersPill", new(250, 104), Vector2.Zero, Navy.WithAlpha(0.85f)),
            ScreenWidgets.TopLeft, new(165, -305));
        ScreenWidgets.RunnerIcon(pill.Transform, "RunnerIcon", 72, new(-65, 0), Pink);
        var count = ScreenWidgets.Text(pill.Transform, "RemainingUsers", "0", 60, new(150, 90), new(40, 0), Color.White);

        var ingame = panel.GameObject.AddComponent<IngamePanel>();
        ingame.remainingUsersText = count;
        ingame.commonPanel = common;
        return ingame;
    }

    private static ClearPanel BuildClear(Transform root, CanvasShapeLayout layout, Canvas canvas, List<GameObject> reviewLabels,
        Func<GameObject, IRewardedAdMediator> adMediator)
    {
        var dim = UiBuilder.Stretch(root, "ClearDim");
        var frame = ResultFrame(BannerInset.Create(root, "ClearArea", canvas).Transform, layout, "ClearFrame");
        var panel = UiBuilder.Stretch(frame, "ClearPanel");
        AppearWith(panel, dim, blocks: true).GameObject.AddComponent<Image>().Color = Dim;
        ScreenWidgets.Title(panel.Transform, "Title", "LEVEL CLEAR!", 120, new(0, 670), Gold);
        var total = ScreenWidgets.GoldPill(panel.Transform, "TotalGold", new(0, 505), out var totalCoin);

        var reward = UiBuilder.Rect(panel.Transform, "RewardUI", new(900, 860), new(0, -45));
        ScreenWidgets.Card(reward.Transform, "Card", new(900, 860), Vector2.Zero, Cream);
        ScreenWidgets.Text(reward.Transform, "Offer", "MULTIPLY YOUR GOLD", 46, new(820, 70), new(0, 370), Navy.WithAlpha(0.7f));
        var gauge = ExtraGoldGaugeBuilder.Build(reward.Transform, new(0, -85));
        var coin = ScreenWidgets.Coin(reward.Transform, "RewardCoin", 96, new(-125, -205));
        var getGold = ScreenWidgets.Counter(reward.Transform, "RewardGold", 104, new(440, 130), new(150, -205), GoldDark, TextAlignment.MiddleLeft);
        getGold.Prefix = "+";
        var rv = ScreenWidgets.VideoButton(reward.Transform, "ExtraGoldButton", "CLAIM", new(560, 150), new(0, -335), reviewLabels, adMediator);

        var next = ScreenWidgets.Button(panel.Transform, "NextButton", new(400, 124), new(0, -590), Color.White, Color.Html("#b8bccf"), "NEXT", 58, Navy);
        next.FocusFirst = true;

        // The flight sits outside the panel: icons are placed by world position while the panel is
        // still at scale zero, so their ends are fixed points of the grown-in layout.
        var flight = UiBuilder.Stretch(frame, "MoneyFlight");
        var source = UiBuilder.Rect(flight.Transform, "Source", Vector2.Zero, ScreenWidgets.PanelPoint(coin.Transform, panel.Transform));
        var destination = UiBuilder.Rect(flight.Transform, "Destination", Vector2.Zero, ScreenWidgets.PanelPoint(totalCoin.Transform, panel.Transform));
        var icons = new List<GameObject>();
        for (int i = 0; i < 10; i++) icons.Add(ScreenWidgets.Coin(flight.Transform, "MoneyIcon", 76, Vector2.Zero).GameObject);
        var conveyor = flight.GameObject.AddComponent<MoneyConveyor>();
        conveyor.sourceTransform = source.Transform;
        conveyor.destinationTransform = destination.Transform;
        conveyor.moneyIcons = icons;
        AppearWith(panel, flight);

        var clear = panel.GameObject.AddComponent<ClearPanel>();
        clear.nextButton = next;
        clear.extraGoldGauge = gauge;
        clear.moneyConveyor = conveyor;
        clear.goldTextCounter = total;
        clear.getGoldText = getGold;
        clear.rewardUI = reward.GameObject;
        clear.rvButton = rv;
        return clear;
    }

    private static FailPanel BuildFail(Transform root, CanvasShapeLayout layout, Canvas canvas, List<GameObject> reviewLabels,
        Func<GameObject, IRewardedAdMediator> adMediator)
    {
        var dim = UiBuilder.Stretch(root, "FailDim");
        var frame = ResultFrame(BannerInset.Create(root, "FailArea", canvas).Transform, layout, "FailFrame");
        var panel = UiBuilder.Stretch(frame, "FailPanel");
        AppearWith(panel, dim, blocks: true).GameObject.AddComponent<Image>().Color = Dim;
        ScreenWidgets.Title(panel.Transform, "Title", "YOU GOT CAUGHT", 104, new(0, 670), Pink);
        var total = ScreenWidgets.GoldPill(panel.Transform, "TotalGold", new(0, 505), out _);
        var card = ScreenWidgets.Card(panel.Transform, "Card", new(860, 600), new(0, -20), Cream);
        var mark = UiBuilder.Image(card.Transform, "Mark", new(170, 170), new(0, 165), Pink, ImageShape.Circle);
        mark.RaycastTarget = false;
        ScreenWidgets.Text(mark.Transform, "Cross", "\u2715", 100, new(170, 170), new(0, 4), Color.White);
        ScreenWidgets.Text(card.Transform, "Offer", "SKIP THIS LEVEL?", 60, new(800, 90), new(0, 15), Navy);
        var rv = ScreenWidgets.VideoButton(card.Transform, "SkipButton", "SKIP", new(560, 150), new(0, -150), reviewLabels, adMediator);
        var retry = ScreenWidgets.Button(panel.Transform, "NextButton", new(520, 150), new(0, -500), Pink, ScreenWidgets.PinkDark, "RETRY", 68);
        retry.FocusFirst = true;

        var fail = panel.GameObject.AddComponent<FailPanel>();
        fail.nextButton = retry;
        fail.rvButton = rv;
        fail.goldTextCounter = total;
        return fail;
    }

    private static ShopPanel BuildShop(Transform root, CanvasShapeLayout layout, Canvas canvas, ShopToggleInfo catalogue, SkinController? preview,
        SkinThumbnailStage? thumbnails)
    {
        var panel = UiBuilder.Stretch(root, "ShopPanel");
        // Opaque and raycast: the lobby underneath neither shows nor takes touches.
        UiBuilder.Stretch(panel.Transform, "Backdrop").GameObject.AddComponent<Image>().Color = ShopBackdrop;
        // One column on a tall window; on a wide one the figure and the gold on the left, the grid on the right.
        var box = UiBuilder.Rect(BannerInset.Create(panel.Transform, "ShopArea", canvas).Transform, "ShopFrame", ShopBox);
        layout.FitInside(box, ShopBox, ShopWideBox);
        var content = box.Transform;
        var header = UiBuilder.Rect(content, "HeaderBlock", new(600, 150));
        layout.Place(header, ScreenWidgets.Centre, new(0, 830), ScreenWidgets.Centre, new(-450, 430));
        ScreenWidgets.Title(header.Transform, "Header", "SKINS", 100, Vector2.Zero, Color.White, 600);
        var gold = ScreenWidgets.GoldPill(content, "Gold", Vector2.Zero, out _);
        layout.Place(gold.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, ScreenWidgets.Centre, new(0, 690), ScreenWidgets.Centre, new(-450, 280));
        var exit = ScreenWidgets.Button(content, "Exit", new(124, 124), Vector2.Zero, Pink, ScreenWidgets.PinkDark, "\u2715", 64);
        exit.FocusFirst = true;
        exit.IsCancel = true;
        layout.Place(exit.GetComponent<RectTransform>()!, ScreenWidgets.Centre, new(420, 830), ScreenWidgets.Centre, new(810, 450));

        var podium = UiBuilder.Image(content, "Podium", new(470, 470), Vector2.Zero, Color.White.WithAlpha(0.07f), ImageShape.Circle);
        layout.Place(podium.RectTransform, ScreenWidgets.Centre, new(0, 370), ScreenWidgets.Centre, new(-450, -110));
        podium.RaycastTarget = false;
        var previewFigure = SkinThumbnailView.Create(podium.Transform, "PreviewFigure", 420, new(0, 20));
        previewFigure.cardless = true;
        previewFigure.card.RaycastTarget = false;
        var follower = previewFigure.GameObject.AddComponent<EquippedSkinPreview>();
        follower.view = previewFigure;
        follower.catalogue = catalogue;
        follower.stage = thumbnails;

        var gridRect = UiBuilder.Rect(content, "ShopGrid", new(960, 640), Vector2.Zero);
        layout.Place(gridRect, ScreenWidgets.Centre, new(0, -235), ScreenWidgets.Centre, new(330, 80));
        var group = gridRect.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = false;
        int n = catalogue.skinInfos.Length;
        const int columns = 3;
        const float cell = 284f, gap = 36f;
        int rows = (n + columns - 1) / columns;
        var cells = new ShopToggle[n];
        for (int i = 0; i < n; i++)
        {
            int r = i / columns, c = i % columns;
            var pos = new Vector2((c - (columns - 1) / 2f) * (cell + gap), ((rows - 1) / 2f - r) * (cell + gap));
            cells[i] = Cell(gridRect.Transform, i, cell, pos, group);
            cells[i].image.stage = thumbnails;
        }
        var grid = gridRect.GameObject.AddComponent<ShopGrid>();
        grid.shopToggles = cells;
        grid.shopToggleInfo = catalogue;

        var buy = ScreenWidgets.Button(content, "PurchaseButton", new(600, 160), Vector2.Zero, Green, ScreenWidgets.GreenDark, "", 0);
        layout.Place(buy.GetComponent<RectTransform>()!, ScreenWidgets.Centre, new(0, -730), ScreenWidgets.Centre, new(330, -390));
        // Room for a four-digit price on the right.
        ScreenWidgets.Text(buy.Transform, "Caption", "UNLOCK", 58, new(280, 110), new(-135, 0), Color.White);
        ScreenWidgets.Coin(buy.Transform, "Coin", 72, new(50, 0));
        var price = ScreenWidgets.Text(buy.Transform, "Price", "300", 60, new(180, 110), new(188, 0), Color.White, TextAlignment.MiddleLeft);
        price.RichText = false;

        var system = panel.GameObject.AddComponent<SkinSystem>();
        var shop = panel.GameObject.AddComponent<ShopPanel>();
        shop.goldTextCounter = gold;
        shop.shopGrid = grid;
        shop.exit = exit;
        shop.skinController = preview!;
        shop.skinSystem = system;
        shop.purchaseSkinButton = buy;
        shop.priceText = price;
        return shop;
    }

    /// <summary>A centred box the result panel and its icon flight live in, shrunk to fit a short window.</summary>
    private static Transform ResultFrame(Transform area, CanvasShapeLayout layout, string name)
    {
        var frame = UiBuilder.Rect(area, name, ResultBox);
        layout.FitInside(frame, ResultBox, ResultBox);
        return frame.Transform;
    }

    /// <summary>
    /// Makes <paramref name="layer"/> (outside the scaled panel) fade in with the panel's grow-in.
    /// While the panel is hidden the layer never takes the pointer, so it cannot block the lobby;
    /// a blocking layer (the dim) keeps touches off the joystick below while the result shows.
    /// </summary>
    private static RectTransform AppearWith(RectTransform panel, RectTransform layer, bool blocks = false)
    {
        var appear = layer.GameObject.AddComponent<AppearWithPanel>();
        appear.panel = panel.Transform;
        appear.group = layer.GameObject.AddComponent<CanvasGroup>();
        appear.group.Alpha = 0f;
        appear.group.BlocksRaycasts = false;
        appear.blocksWhileShown = blocks;
        return layer;
    }

    // ---- shop cells ----

    /// <summary>
    /// A skin card that is a toggle: a pink frame behind it marks the selected skin (the toggle's
    /// checkmark), a lock badge marks an unowned one, which the card paints as a silhouette.
    /// </summary>
    private static ShopToggle Cell(Transform parent, int index, float size, Vector2 position, ToggleGroup group)
    {
        var frame = UiBuilder.Image(parent, "Frame" + index, new(size + 24, size + 24), position, Pink, ImageShape.RoundedRect);
        frame.CornerRadius = 28f * size / 200f + 12f;
        frame.RaycastTarget = false;
        var view = SkinThumbnailView.Create(parent, "Cell" + index, size, position);
        var toggle = view.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = view.card;
        // The locked look is painted by the card itself; no see-through tint on top.
        toggle.DisabledColor = Color.White;
        toggle.Checkmark = frame;
        toggle.Group = group;
        var locked = UiBuilder.Image(view.Transform, "Lock", new(84, 84), new(size / 2 - 50, size / 2 - 50), Navy, ImageShape.Circle);
        locked.RaycastTarget = false;
        var lockIcon = UiBuilder.Image(locked.Transform, "Icon", new(56, 56), new(0, 2), Color.White, ImageShape.Icon);
        lockIcon.IconName = "lock";
        lockIcon.RaycastTarget = false;
        view.lockOverlay = locked.GameObject;
        view.owner = toggle;
        view.GameObject.AddComponent<ElasticButton>();
        var cellToggle = view.GameObject.AddComponent<ShopToggle>();
        cellToggle.image = view;
        cellToggle.toggle = toggle;
        return cellToggle;
    }
}
