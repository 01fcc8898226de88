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
    public static readonly Color Pink = Color.Html("#f5518f");
    public static readonly Color Navy = Color.Html("#2b2d42");
    public static readonly Color Green = Color.Html("#2fbf71");
    public static readonly Color Gold = Color.Html("#ffc83d");
    public static readonly Color GoldDark = Color.Html("#d99a00");
    public static readonly Color Cream = Color.Html("#fff8ef");
    public static readonly Color Dim = new(0.08f, 0.09f, 0.14f, 0.72f);

    /// <param name="catalogue">The skin catalogue; the save keeper's when it exists, else the default one.</param>
    /// <param name="shopPreview">The shop's 3D preview model, if the scene has one (it shows through the shop's window).</param>
    /// <param name="adMediator">Adds the rewarded-ad mediator to a video button's object; by default one that is never ready.</param>
    /// <param name="thumbnails">Rendered skin pictures for the shop (its preview model is the shop's preview unless one is given); none paints them.</param>
    public static LevelCanvas Create(ShopToggleInfo? catalogue = null, SkinController? shopPreview = null, int sortOrder = 10,
        Func<GameObject, IRewardedAdMediator>? adMediator = null, SkinThumbnailStage? thumbnails = null)
    {
        shopPreview ??= thumbnails?.preview;
        adMediator ??= static go => go.AddComponent<NoAdRewardedAdMediator>();
        catalogue ??= SaveManager.Exists() ? SaveManager.Instance!.shopToggleInfo : ShopToggleInfo.CreateDefault();
        var canvas = Canvas.Create("LevelCanvas", sortOrder);
        var root = canvas.Transform;

        var common = UiBuilder.Stretch(root, "CommonPanel").GameObject;
        var brand = UiBuilder.Label(common.Transform, "Title", "<b>HALT<color=#f5518f>RUN</color></b>", 64, new(600, 90), new(0, 840), Color.White);
        brand.RichText = true;

        var reviewLabels = new List<GameObject>();
        var lobby = BuildLobby(root);
        var ingame = BuildIngame(root, common, out var ingameLayer);
        var shop = BuildShop(root, catalogue, shopPreview, thumbnails);
        var clear = BuildClear(root, reviewLabels, adMediator);
        var fail = BuildFail(root, reviewLabels, adMediator);

        var controller = canvas.GameObject.AddComponent<PanelController>();
        controller.lobbyPanel = lobby;
        controller.ingamePanel = ingame;
        controller.clearPanel = clear;
        controller.failPanel = fail;
        controller.shopPanel = shop;
        controller.panelOnDelay = 1f;
        controller.reveiwModeText = reviewLabels.ToArray();
        return new LevelCanvas(canvas, controller, lobby, ingame, clear, fail, shop, common, ingameLayer);
    }

    // ---- panels ----

    private static LobbyPanel BuildLobby(Transform root)
    {
        var panel = UiBuilder.Stretch(root, "LobbyPanel");
        var level = Pill(panel.Transform, "LevelPill", new(520, 120), new(0, 690), Color.White);
        var levelText = UiBuilder.Label(level.Transform, "LevelText", "LEVEL <color=#f5518f>1</color=#f5518f>", 64, new(500, 110), Vector2.Zero, Navy);
        levelText.RichText = true;
        var gold = GoldPill(panel.Transform, "GoldPill", new(370, 560));
        var hint = UiBuilder.Label(panel.Transform, "Hint", "<b>HOLD</b> TO RUN  -  <b>RELEASE</b> TO STOP", 48, new(1000, 80), new(0, -520), Color.White);
        hint.RichText = true;
        var hand = UiBuilder.Image(panel.Transform, "HandRing", new(150, 150), new(0, -380), Color.White.WithAlpha(0.85f), ImageShape.Ring);
        hand.RingThickness = 12f;
        hand.RaycastTarget = false;
        UiBuilder.Image(hand.Transform, "Dot", new(54, 54), Vector2.Zero, Pink, ImageShape.Circle).RaycastTarget = false;
        var shopButton = Button(panel.Transform, "ShopButton", new(300, 130), new(-330, -760), Pink, "SKINS", 54);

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
        var pill = Pill(panel.Transform, "RunnersPill", new(250, 100), new(-370, 650), Navy.WithAlpha(0.85f));
        var icon = UiBuilder.Image(pill.Transform, "RunnerIcon", new(44, 44), new(-70, 14), Pink, ImageShape.Circle);
        icon.RaycastTarget = false;
        var torso = UiBuilder.Image(pill.Transform, "RunnerBody", new(40, 30), new(-70, -24), Pink, ImageShape.RoundedRect);
        torso.RaycastTarget = false;
        var count = UiBuilder.Label(pill.Transform, "RemainingUsers", "0", 60, new(150, 90), new(40, 0), Color.White);

        var ingame = panel.GameObject.AddComponent<IngamePanel>();
        ingame.remainingUsersText = count;
        ingame.commonPanel = common;
        return ingame;
    }

    private static ClearPanel BuildClear(Transform root, List<GameObject> reviewLabels, Func<GameObject, IRewardedAdMediator> adMediator)
    {
        var panel = UiBuilder.Stretch(root, "ClearPanel");
        UiBuilder.Image(panel.Transform, "Dim", new(4000, 4000), Vector2.Zero, Dim);
        var title = UiBuilder.Label(panel.Transform, "Title", "<b>LEVEL CLEAR!</b>", 110, new(1000, 150), new(0, 600), Gold);
        title.RichText = true;
        var total = GoldPill(panel.Transform, "TotalGold", new(0, 430));

        var reward = UiBuilder.Rect(panel.Transform, "RewardUI", new(900, 760), new(0, -60));
        var card = UiBuilder.Image(reward.Transform, "Card", new(900, 760), Vector2.Zero, Cream, ImageShape.RoundedRect);
        card.CornerRadius = 48f;
        var gauge = BuildGauge(reward.Transform, new(0, 90));
        var getGold = Counter(reward.Transform, "RewardGold", 96, new(600, 120), new(0, -120), GoldDark);
        getGold.Prefix = "+";
        var coin = Coin(reward.Transform, "RewardCoin", 74, new(-250, -120));
        var rv = RewardedButton(reward.Transform, "ExtraGoldButton", "CLAIM", new(0, -280), reviewLabels, adMediator);

        var next = Button(panel.Transform, "NextButton", new(420, 120), new(0, -560), Navy, "NEXT", 56);

        var flight = UiBuilder.Rect(panel.Transform, "MoneyFlight", Vector2.Zero, Vector2.Zero);
        var icons = new List<GameObject>();
        for (int i = 0; i < 10; i++) icons.Add(Coin(flight.Transform, "MoneyIcon", 64, Vector2.Zero).GameObject);
        var conveyor = flight.GameObject.AddComponent<MoneyConveyor>();
        conveyor.sourceTransform = coin.Transform;
        conveyor.destinationTransform = total.Transform.Parent!.Find("Coin")!;
        conveyor.moneyIcons = icons;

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

    private static FailPanel BuildFail(Transform root, List<GameObject> reviewLabels, Func<GameObject, IRewardedAdMediator> adMediator)
    {
        var panel = UiBuilder.Stretch(root, "FailPanel");
        UiBuilder.Image(panel.Transform, "Dim", new(4000, 4000), Vector2.Zero, Dim);
        var title = UiBuilder.Label(panel.Transform, "Title", "<b>YOU GOT CAUGHT</b>", 96, new(1000, 150), new(0, 600), Pink);
        title.RichText = true;
        var total = GoldPill(panel.Transform, "TotalGold", new(0, 430));
        var card = UiBuilder.Image(panel.Transform, "Card", new(860, 520), new(0, -20), Cream, ImageShape.RoundedRect);
        card.CornerRadius = 48f;
        var skull = UiBuilder.Image(card.Transform, "Mark", new(160, 160), new(0, 120), Pink, ImageShape.Circle);
        skull.RaycastTarget = false;
        UiBuilder.Label(skull.Transform, "X", "<b>X</b>", 110, new(160, 160), Vector2.Zero, Color.White).RichText = true;
        UiBuilder.Label(card.Transform, "Offer", "Skip this level?", 56, new(800, 80), new(0, -20), Navy);
        var rv = RewardedButton(card.Transform, "SkipButton", "SKIP", new(0, -150), reviewLabels, adMediator);
        var retry = Button(panel.Transform, "NextButton", new(420, 120), new(0, -420), Navy, "RETRY", 56);

        var fail = panel.GameObject.AddComponent<FailPanel>();
        fail.nextButton = retry;
        fail.rvButton = rv;
        fail.goldTextCounter = total;
        return fail;
    }

    private static ShopPanel BuildShop(Transform root, ShopToggleInfo catalogue, SkinController? preview, SkinThumbnailStage? thumbnails)
    {
        var panel = UiBuilder.Stretch(root, "ShopPanel");
        UiBuilder.Image(panel.Transform, "Backdrop", new(4000, 4000), Vector2.Zero, Navy.WithAlpha(0.94f));
        var header = UiBuilder.Label(panel.Transform, "Header", "<b>SKINS</b>", 96, new(600, 130), new(0, 800), Color.White);
        header.RichText = true;
        var gold = GoldPill(panel.Transform, "Gold", new(0, 660));
        var exit = Button(panel.Transform, "Exit", new(120, 120), new(440, 800), Pink, "X", 64);

        var stage = UiBuilder.Image(panel.Transform, "PreviewStage", new(520, 520), new(0, 300), Color.White.WithAlpha(0.08f), ImageShape.Circle);
        stage.RaycastTarget = false;
        var previewCard = SkinThumbnailView.Create(stage.Transform, "PreviewCard", 380, Vector2.Zero);
        previewCard.card.RaycastTarget = false;
        var follower = previewCard.GameObject.AddComponent<EquippedSkinPreview>();
        follower.view = previewCard;
        follower.catalogue = catalogue;
        follower.stage = thumbnails;

        var gridRect = UiBuilder.Rect(panel.Transform, "ShopGrid", new(960, 640), new(0, -250));
        var group = gridRect.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = false;
        int n = catalogue.skinInfos.Length;
        const int columns = 3;
        const float cell = 280f, gap = 30f;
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

        var buy = Button(panel.Transform, "PurchaseButton", new(560, 150), new(0, -720), Green, "", 0);
        UiBuilder.Label(buy.Transform, "Caption", "<b>UNLOCK</b>", 50, new(260, 100), new(-110, 0), Color.White).RichText = true;
        Coin(buy.Transform, "Coin", 60, new(60, 0));
        var price = UiBuilder.Label(buy.Transform, "Price", "300", 54, new(200, 100), new(170, 0), Color.White);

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

    // ---- widgets ----

    private static ShopToggle Cell(Transform parent, int index, float size, Vector2 position, ToggleGroup group)
    {
        var view = SkinThumbnailView.Create(parent, "Cell" + index, size, position);
        var tick = UiBuilder.Image(view.Transform, "Selected", new(76, 76), new(size / 2 - 44, -size / 2 + 44), Pink, ImageShape.Circle);
        tick.RaycastTarget = false;
        var toggle = view.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = view.card;
        toggle.Checkmark = tick;
        toggle.Group = group;
        var locked = UiBuilder.Image(view.Transform, "Lock", new(72, 72), new(size / 2 - 44, size / 2 - 44), Navy.WithAlpha(0.85f), ImageShape.Circle);
        locked.RaycastTarget = false;
        UiBuilder.Label(locked.Transform, "Q", "<b>?</b>", 50, new(72, 72), Vector2.Zero, Color.White).RichText = true;
        view.lockOverlay = locked.GameObject;
        view.owner = toggle;
        view.GameObject.AddComponent<ElasticButton>();
        var cellToggle = view.GameObject.AddComponent<ShopToggle>();
        cellToggle.image = view;
        cellToggle.toggle = toggle;
        return cellToggle;
    }

    private static ExtraGoldGauge BuildGauge(Transform parent, Vector2 position)
    {
        var gaugeRect = UiBuilder.Rect(parent, "ExtraGoldGauge", new(700, 380), position);
        var pivot = new Vector2(0, -150);
        const float inner = 170f, outer = 290f, limit = 53f;
        for (float a = -limit + 2.5f; a < limit; a += 5f)
        {
            float abs = MathF.Abs(a);
            var color = abs < 23f ? Pink : abs < 38f ? Gold : Green;
            var spoke = UiBuilder.Image(gaugeRect.Transform, "Zone", new(34, outer - inner), Vector2.Zero, color, ImageShape.RoundedRect);
            spoke.CornerRadius = 10f;
            spoke.RaycastTarget = false;
            float rad = a * MathF.PI / 180f, mid = (inner + outer) / 2f;
            // Positive angles turn counter-clockwise, as the needle does.
            spoke.RectTransform.AnchoredPosition = pivot + new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * mid;
            spoke.Transform.LocalRotation = Quat.Euler(0, 0, a);
        }
        foreach (var (angle, text) in new[] { (45.5f, "x2"), (30.5f, "x4"), (0f, "x8"), (-30.5f, "x4"), (-45.5f, "x2") })
        {
            float rad = angle * MathF.PI / 180f;
            var pos = pivot + new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * 340f;
            UiBuilder.Label(gaugeRect.Transform, "Zone" + text, "<b>" + text + "</b>", 44, new(110, 60), pos, Navy).RichText = true;
        }
        var needle = UiBuilder.Rect(gaugeRect.Transform, "Needle", new(22, 280), pivot, pivot: new Vector2(0.5f, 0f));
        var needleImg = needle.GameObject.AddComponent<Image>();
        needleImg.Shape = ImageShape.RoundedRect;
        needleImg.CornerRadius = 11f;
        needleImg.Color = Navy;
        needleImg.RaycastTarget = false;
        var hub = UiBuilder.Image(gaugeRect.Transform, "Hub", new(60, 60), pivot, Navy, ImageShape.Circle);
        hub.RaycastTarget = false;

        var gauge = gaugeRect.GameObject.AddComponent<ExtraGoldGauge>();
        gauge.needle = needle.Transform;
        return gauge;
    }

    private static RewardedAdButton RewardedButton(Transform parent, string name, string caption, Vector2 position, List<GameObject> reviewLabels,
        Func<GameObject, IRewardedAdMediator> adMediator)
    {
        var button = Button(parent, name, new(520, 140), position, Green, "", 0);
        var play = UiBuilder.Image(button.Transform, "VideoIcon", new(74, 74), new(-170, 0), Color.White, ImageShape.Circle);
        play.RaycastTarget = false;
        UiBuilder.Image(play.Transform, "Play", new(30, 30), Vector2.Zero, Green, ImageShape.Circle).RaycastTarget = false;
        UiBuilder.Label(button.Transform, "Caption", "<b>" + caption + "</b>", 58, new(340, 110), new(50, 0), Color.White).RichText = true;
        var free = Pill(button.Transform, "ReviewFree", new(150, 60), new(220, 70), Pink);
        UiBuilder.Label(free.Transform, "Text", "<b>FREE</b>", 36, new(150, 60), Vector2.Zero, Color.White).RichText = true;
        reviewLabels.Add(free.GameObject);
        adMediator(button.GameObject);
        return button.GameObject.AddComponent<RewardedAdButton>();
    }

    private static Button Button(Transform parent, string name, Vector2 size, Vector2 position, Color color, string caption, float fontSize)
    {
        var button = UiBuilder.Button(parent, name, size, position, color, caption.Length > 0 ? "<b>" + caption + "</b>" : "", fontSize, Color.White);
        var img = button.GetComponent<Image>()!;
        img.CornerRadius = size.Y / 2f;
        button.TargetGraphic = img;
        if (button.Transform.Find("Caption")?.GetComponent<Label>() is { } label) label.RichText = true;
        button.GameObject.AddComponent<ElasticButton>();
        return button;
    }

    private static Image Pill(Transform parent, string name, Vector2 size, Vector2 position, Color color)
    {
        var img = UiBuilder.Image(parent, name, size, position, color, ImageShape.RoundedRect);
        img.CornerRadius = size.Y / 2f;
        img.RaycastTarget = false;
        return img;
    }

    private static Image Coin(Transform parent, string name, float size, Vector2 position)
    {
        var coin = UiBuilder.Image(parent, name, new(size, size), position, Gold, ImageShape.Circle);
        coin.RaycastTarget = false;
        var rim = UiBuilder.Image(coin.Transform, "Rim", new(size * 0.7f, size * 0.7f), Vector2.Zero, GoldDark, ImageShape.Ring);
        rim.RingThickness = size * 0.08f;
        rim.RaycastTarget = false;
        return coin;
    }

    /// <summary>A white pill with a coin and a counting gold label; returns the label's counter.</summary>
    private static CounterText GoldPill(Transform parent, string name, Vector2 position)
    {
        var pill = Pill(parent, name, new(300, 100), position, Color.White);
        Coin(pill.Transform, "Coin", 70, new(-105, 0));
        return Counter(pill.Transform, "Gold", 56, new(200, 90), new(30, 0), Navy);
    }

    private static CounterText Counter(Transform parent, string name, float fontSize, Vector2 size, Vector2 position, Color color)
    {
        var label = UiBuilder.Label(parent, name, "0", fontSize, size, position, color);
        return label.GameObject.AddComponent<CounterText>();
    }
}
