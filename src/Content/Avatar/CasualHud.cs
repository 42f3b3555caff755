/*
 * Builds the buttons, panels and labels of the casual interface and hands references to them to
 * the controller, the bindings and the HUD and home menus, so several owners share the same
 * objects. Build makes the root and its safe area, then runs the section builders in an order that
 * matters, since some steps read fields that earlier ones filled. It ends by copying the HUD's own
 * references into the bindings and adding the objective line. ControlHints is a separate entry
 * point: it fills a tutorial card from the Hints table. The class keeps no state between calls, so
 * a second Build makes a second tree.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.UI;
using Orvane;
using static Handheld.Content.Avatar.HudViews;

namespace Handheld.Content.Avatar;

/// <summary>
/// The casual interface over the game scene, inside the safe area and above the ad banner: the header (settings,
/// candy), the home group (Play), the exploring dock (collection, map, shop, friend book) with the guide button,
/// the bag's tools, the pause button and panel, the guide's lock marker, the rival card and the friend book's
/// host. One set of buttons serves the exploration HUD, the home screen and the casual bindings.
/// </summary>
public static class CasualHud
{
    /// <summary>
    /// Name of the root object that Build creates, public so that other code can refer to it
    /// without repeating the text.
    /// </summary>
    public const string Name = "CasualUI";

    /// <summary>The pictures of the tutorial card's console controls, with the control ids each stands for.</summary>
    public static readonly (string name, string ids)[] Hints =
    [
        ("DPad", "DPad"), ("One", "One"), ("Two", "Two"), ("BStart", "BStart"), ("BSelect", "BSelect"),
    ];

    /// <summary>
    /// The hud must arrive with its menuCoin and its fight, collect, score and timer fields already
    /// filled, because they are read here and not created. A missing challenge is allowed: the
    /// legacy scoreboard and the objective are then null. The returned controller is a component on
    /// the new root object.
    /// </summary>
    public static CasualUIController Build(Transform root, MenuGame hud, MenuHome home)
    {
        var casual = HudKit.Stretch(Name, root);
        var ui = casual.sceneObject.AddComponent<CasualUIController>();
        var b = casual.sceneObject.AddComponent<CasualMainBindings>();
        ui.mainBindings = b;
        // The section builders parent their groups to this rectangle, so they follow whatever area
        // its viewport component gives it. The album is added to the outer root instead.
        var safe = HudKit.Stretch("SafeArea", casual, typeof(CasualViewport));
        ui.viewport = safe.sceneObject.GetComponent<CasualViewport>();

        // The header goes first because BuildHome passes ui.settings on to the home menu. Run the
        // other way round, the home menu would receive a settings button that does not exist yet.
        BuildHeader(safe, ui, b, hud);
        BuildHome(safe, ui, b, home);
        BuildExploration(safe, ui, b, hud);
        var album = Interface.CollectionViews.AddTo(casual, hud);
        BuildCollectionTools(safe, ui, b, hud);
        // These two buttons are made by BuildCollectionTools, so the assignments must stay below
        // that call. The album reuses them rather than having its own, and they are in place
        // before its detail view is added.
        album.close = hud.bCloseBag;
        album.records = hud.bHighscore;
        Interface.CollectionViews.AddDetail(safe, album);
        ui.collectionView = album;
        BuildMarker(safe, b);
        BuildRivalCard(safe, ui, b);
        BuildPause(safe, ui);

        // From here the bindings receive the same objects the HUD menu holds, not copies, so a
        // change made through one is seen through the other. The references are taken once:
        // replacing a field of hud later does not update b. The block must follow
        // BuildExploration, which creates hud.notif.
        b.fight = hud.bFight;
        b.collect = hud.bCollectible;
        b.collectVideo = hud.bCollectibleReward;
        b.notification = hud.notif;
        b.challenge = hud.challenge;
        b.playerScore = hud.playerScore;
        b.rivalScore = hud.challengerScore;
        b.countdown = hud.textChrono;
        b.best = hud.tHighscore;
        b.timer = hud.tTimeMinigame;
        b.rivalContainer = hud.enemyScore;
        b.timerContainer = hud.timerContainer;
        b.screenHost = safe;
        // Null both when there is no challenge and when the challenge has no direct child called
        // Bubbles, so users of the field must check it.
        ui.legacyScoreboard = hud.challenge ? hud.challenge!.transform.Find("Bubbles")?.sceneObject : null;
        // This also moves the high score label that b.best already points to. Both names mean one
        // object, so the move holds for the bindings too.
        ui.objective = Objective(hud);

        return ui;
    }

    private static void BuildHeader(RectTransform safe, CasualUIController ui, CasualMainBindings b, MenuGame hud)
    {
        var header = HudKit.Stretch("Header", safe);
        ui.header = header.sceneObject;
        // One settings button serves three owners: the controller, the HUD menu and, through
        // BuildHome, the home menu. It belongs to the header, so hiding the home or exploration
        // group leaves it visible.
        ui.settings = HudKit.Button("Settings", header, TopLeft, new Vector2(66f, -74f), new Vector2(92f, 92f), Palette.Cream, null, Icon.Gear);
        hud.bSetting = ui.settings;
        // The pill leaves its left end free for the candy shop's button.
        var pill = HudKit.Rect("Currency", header, TopRight, new Vector2(-130f, -74f), new Vector2(232f, 84f), typeof(Image));
        HudKit.PanelImage(pill, Look(Palette.Cream, 30f, 8f));
        var icon = HudKit.Rect("Icon", pill, new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(58f, 58f), typeof(Image));
        HudKit.SetIcon(icon.sceneObject.GetComponent<Image>()!, Icon.Candy, Palette.Rose);
        b.currencyContainer = pill;
        b.currency = HudKit.Text("Candy", pill, Middle, new Vector2(40f, 0f), new Vector2(128f, 64f), 40);
        // The coin menu and the bindings share one label and one pill, so the candy count has a
        // single place on screen whichever of them writes it.
        hud.menuCoin.baCandy = b.currency;
        hud.menuCoin.candyDisplay = pill;
    }

    private static void BuildHome(RectTransform safe, CasualUIController ui, CasualMainBindings b, MenuHome home)
    {
        var group = HudKit.Stretch("Home", safe);
        ui.home = group.sceneObject;
        // The play button is shared by the bindings and the home menu. It is a child of the home
        // group, so switching ui.home off removes it from view without touching the settings
        // button.
        b.play = HudKit.Button("Play", group, Bottom, new Vector2(0f, 330f), new Vector2(380f, 140f), Palette.Apricot, "Home.Play", Icon.Console, 56, cue: true);
        home.bPlay = b.play;
        home.bSetting = ui.settings;
    }

    private static void BuildExploration(RectTransform safe, CasualUIController ui, CasualMainBindings b, MenuGame hud)
    {
        var group = HudKit.Stretch("Exploration", safe);
        ui.exploration = group.sceneObject;
        // The HUD menu and the controller hold the same group object. Either can switch it, and
        // the back button, dock and guide button inside it go with it.
        hud.explorationButtons = group.sceneObject;
        hud.bBack = HudKit.Button("Back", group, TopLeft, new Vector2(66f, -180f), new Vector2(92f, 92f), Palette.Cream, null, Icon.Home);
        b.home = hud.bBack;

        // The dock along the bottom: its row slides in, then each button pops in turn.
        var dock = HudKit.Rect("Dock", group, Bottom, new Vector2(0f, 120f), new Vector2(660f, 190f), typeof(Image));
        HudKit.PanelImage(dock, Look(Palette.Cream.WithAlpha(0.92f), 44f, 14f));
        // The four centres are 162 units apart and the buttons are 124 wide, which leaves 38
        // between neighbours. Adding a fifth button means spacing the row again and widening the
        // dock.
        b.collection = DockButton(dock, "Collection", -243f, Palette.Mint, Icon.Cartridge, "Hud.Bag");
        b.map = DockButton(dock, "Map", -81f, Palette.Mint, Icon.Map, "Hud.Map");
        b.shop = DockButton(dock, "Shop", 81f, Palette.Rose, Icon.Candy, "Hud.Shop");
        var friends = DockButton(dock, "FriendBook", 243f, Palette.Apricot, Icon.Book, "Hud.Friends");
        hud.bBag = b.collection;
        hud.bMinimap = b.map;
        hud.bShopRaccourci = b.shop;
        hud.notif = Dot(b.collection.transform);

        // The friend book's host is a sibling of the exploration group, not its child, so hiding
        // the dock does not hide an open book. Its entry button stays in the dock and is handed
        // over through the coordinator.
        var book = HudKit.Stretch("FriendBook", safe);
        var coordinator = book.sceneObject.AddComponent<FriendBookCoordinator>();
        coordinator.entry = friends;
        ui.friendBook = coordinator;
        // The controller is only partly wired at this point: header, home and dock are set, while
        // the collection tools, rival card and pause fields are still to come. Code called from
        // here must not read those yet.
        Rivals.FriendBook.FriendBookScreenContent.Dress(coordinator, ui, safe.parent!);

        // Starts hidden inside the exploration group, so it appears only when both the group and
        // the button itself are active.
        b.matchmaking = HudKit.Button("Guide", group, Bottom, new Vector2(0f, 300f), new Vector2(380f, 96f), Palette.Apricot, "Hud.Guide", Icon.Target, 36);
        b.matchmaking.sceneObject.SetActive(false);
    }

    private static Button DockButton(RectTransform dock, string name, float x, Color fill, Icon icon, string caption)
    {
        // The button gets no caption of its own (null); the text is added separately below. It
        // sits 18 units above the dock's middle.
        var button = HudKit.Button(name, dock, Middle, new Vector2(x, 18f), new Vector2(124f, 124f), fill, null, icon);
        Caption(button.transform, caption);
        return button;
    }

    private static void BuildCollectionTools(RectTransform safe, CasualUIController ui, CasualMainBindings b, MenuGame hud)
    {
        var tools = HudKit.Stretch("CollectionTools", safe);
        ui.collectionTools = tools.sceneObject;
        hud.bCloseBag = HudKit.Button("CloseBag", tools, BottomLeft, new Vector2(104f, 200f), new Vector2(140f, 140f), Palette.Cream, null, Icon.Cross);
        // The HUD's names differ from the direction shown: bTurnPage is the previous button and
        // bTurnDownPage the next one, as the bindings' fields confirm. Both use the same arrow
        // picture, and this one is turned 180 degrees to point the other way.
        hud.bTurnPage = HudKit.Button("PagePrevious", tools, Bottom, new Vector2(-150f, 200f), new Vector2(110f, 110f), Palette.Mint, null, Icon.Arrow);
        HudKit.FaceIcon(hud.bTurnPage)!.localEulerAngles = new Vector3(0f, 0f, 180f);
        hud.bTurnDownPage = HudKit.Button("PageNext", tools, Bottom, new Vector2(150f, 200f), new Vector2(110f, 110f), Palette.Mint, null, Icon.Arrow);
        hud.bHighscore = HudKit.Button("Records", tools, BottomRight, new Vector2(-104f, 200f), new Vector2(140f, 140f), Palette.Apricot, null, Icon.Star);
        Caption(hud.bHighscore.transform, "Hud.Records");
        hud.bEquip = HudKit.Button("Equip", tools, Bottom, new Vector2(0f, 340f), new Vector2(260f, 96f), Palette.Apricot, "Hud.Equip", Icon.Check, 34);
        // The lock has the same anchor and position as the equip button, so the two are
        // alternatives: show one and hide the other.
        var locked = HudKit.Rect("Locked", tools, Bottom, new Vector2(0f, 340f), new Vector2(96f, 96f), typeof(Image));
        HudKit.SetIcon(locked.sceneObject.GetComponent<Image>()!, Icon.Lock, Palette.Ink);
        hud.locked = locked.sceneObject;
        // The buttons are hidden one by one while their group stays active. Activating the group
        // alone therefore shows nothing; the button wanted must be activated as well.
        foreach (var button in new Button[] { hud.bCloseBag, hud.bTurnPage, hud.bTurnDownPage, hud.bHighscore, hud.bEquip }) button.sceneObject.SetActive(false);
        hud.locked.SetActive(false);
        b.closeCollection = hud.bCloseBag;
        b.previous = hud.bTurnPage;
        b.next = hud.bTurnDownPage;
        b.records = hud.bHighscore;
        b.equip = hud.bEquip;
    }

    private static void BuildMarker(RectTransform safe, CasualMainBindings b)
    {
        var layer = HudKit.Stretch("GuideMarker", safe);
        var marker = HudKit.Rect("Marker", layer, Middle, Vector2.Zero, new Vector2(112f, 112f), typeof(Image));
        var image = marker.sceneObject.GetComponent<Image>()!;
        HudKit.SetIcon(image, Icon.Target, Palette.Apricot);
        // The marker is a picture over the scene, so it must not catch touches meant for what lies
        // beneath it.
        image.raycastTarget = false;
        // The view sits on the very object that is switched off below, so other code reaches it
        // through this reference to turn it on.
        b.matchmakingTarget = marker.sceneObject.AddComponent<MatchmakingTargetView>();
        marker.sceneObject.SetActive(false);
    }

    private static void BuildRivalCard(RectTransform safe, CasualUIController ui, CasualMainBindings b)
    {
        var holder = HudKit.Stretch("RivalCard", safe);
        // The view sits on the holder and the canvas group on the panel inside it, so the panel
        // can be moved, faded or hidden while the view's own object stays active.
        var view = holder.sceneObject.AddComponent<CasualRivalProfileView>();
        view.ui = ui;
        view.bindings = b;
        var panel = HudKit.Rect("Panel", holder, Top, new Vector2(0f, -320f), new Vector2(600f, 236f), typeof(Image), typeof(CanvasGroup));
        HudKit.PanelImage(panel, Look(Palette.Cream, 40f, 16f));
        panel.sceneObject.GetComponent<Image>()!.raycastTarget = false;
        view.panel = panel;
        view.visibility = panel.sceneObject.GetComponent<CanvasGroup>();
        // The portrait's frame shows a question mark until friendship reveals the face.
        var frame = HudKit.Rect("PortraitFrame", panel, new Vector2(0f, 0.5f), new Vector2(104f, 0f), new Vector2(164f, 164f), typeof(Image));
        HudKit.PanelImage(frame, Look(Palette.Rose, 74f, 0f));
        var unknown = HudKit.Text("Unknown", frame, Middle, Vector2.Zero, new Vector2(120f, 120f), 96);
        unknown.text = "?";
        // The portrait is 144 wide in a frame of 164, which leaves a 10 unit border around it. It
        // and the question mark are given to the view separately, so the view can switch between
        // them.
        var portrait = HudKit.Rect("Portrait", frame, Middle, Vector2.Zero, new Vector2(144f, 144f), typeof(Image));
        view.portrait = portrait.sceneObject.GetComponent<Image>();
        view.portrait!.raycastTarget = false;
        view.portrait.preserveAspect = true;
        view.unknownMark = unknown.sceneObject;
        view.nameLabel = HudKit.Text("Name", panel, new Vector2(0f, 1f), new Vector2(330f, -50f), new Vector2(300f, 60f), 46);
        view.nameLabel.alignment = TextAnchor.MiddleLeft;
        var rank = HudKit.Rect("RankPill", panel, new Vector2(1f, 1f), new Vector2(-86f, -50f), new Vector2(140f, 48f), typeof(Image));
        HudKit.PanelImage(rank, Look(Palette.Mint, 22f, 0f));
        view.rankLabel = HudKit.Text("Rank", rank, Middle, Vector2.Zero, new Vector2(128f, 40f), 26);
        var facts = new Text[3];
        for (int i = 0; i < facts.Length; i++)
        {
            // The rows step down by 40 units and are 36 high: their offsets are -112, -152 and
            // -192, with 4 between them. Inside a row, the heart (28), the spacing (10) and the
            // text (360) take 398 of the 400 units.
            var row = HudKit.Rect("Fact " + (i + 1), panel, new Vector2(0f, 1f), new Vector2(400f, -112f - 40f * i), new Vector2(400f, 36f), typeof(HorizontalLayoutGroup));
            var layout = row.sceneObject.GetComponent<HorizontalLayoutGroup>()!;
            layout.spacing = 10f;
            layout.childAlignment = TextAnchor.MiddleLeft;
            // The layout group only places the children. With size control and forced expansion
            // off, the heart and the text keep the sizes given below.
            layout.childControlWidth = layout.childControlHeight = false;
            layout.childForceExpandWidth = layout.childForceExpandHeight = false;
            var mark = HudKit.Rect("Heart", row, Middle, Vector2.Zero, new Vector2(28f, 28f), typeof(Image));
            HudKit.SetIcon(mark.sceneObject.GetComponent<Image>()!, Icon.Heart, Palette.Rose);
            facts[i] = HudKit.Text("Text", row, Middle, Vector2.Zero, new Vector2(360f, 36f), 24, FontStyle.Normal);
            facts[i].alignment = TextAnchor.MiddleLeft;
        }
        view.factLabels = facts;
    }

    private static void BuildPause(RectTransform safe, CasualUIController ui)
    {
        // Takes exactly the place and size of the header's settings button, so the two must not
        // show together. It is parented to the safe area rather than the header, so it can stay
        // visible when the header is hidden.
        ui.pause = HudKit.Button("Pause", safe, TopLeft, new Vector2(66f, -74f), new Vector2(92f, 92f), Palette.Cream, null, Icon.Pause);
        ui.pause.sceneObject.SetActive(false);
        // The stretched image dims the scene behind the card. The whole panel starts inactive, so
        // activating ui.pausePanel brings up the shade, the card and both buttons at once.
        var panel = HudKit.Stretch("PausePanel", safe, typeof(Image), typeof(AlbumReveal));
        panel.sceneObject.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.45f);
        ui.pausePanel = panel.sceneObject;
        var card = HudKit.Rect("Card", panel, Middle, new Vector2(0f, 40f), new Vector2(580f, 540f), typeof(Image));
        HudKit.PanelImage(card, Look(Palette.Cream, 40f, 18f));
        var badge = HudKit.Rect("Badge", card, Top, new Vector2(0f, -70f), new Vector2(96f, 96f), typeof(Image));
        HudKit.SetIcon(badge.sceneObject.GetComponent<Image>()!, Icon.Pause, Palette.Apricot);
        HudKit.Label("Title", card, Top, new Vector2(0f, -160f), new Vector2(500f, 72f), 54, "UI.Paused");
        ui.resume = HudKit.Button("Resume", card, Bottom, new Vector2(0f, 218f), new Vector2(420f, 100f), Palette.Mint, "UI.Resume", Icon.Arrow, 40);
        ui.quit = HudKit.Button("Quit", card, Bottom, new Vector2(0f, 96f), new Vector2(460f, 88f), Palette.Rose, "UI.QuitDuel", Icon.Cross, 30);
        panel.sceneObject.SetActive(false);
    }

    // The round's objective sits under the score bubbles.
    private static Text? Objective(MenuGame hud)
    {
        // Without a challenge there is nothing to hang the pill on, so the result is null and the
        // high score label keeps its place.
        if (!hud.challenge) return null;
        var pill = HudKit.Rect("ObjectivePill", hud.challenge!.transform, Bottom, new Vector2(0f, -34f), new Vector2(380f, 52f), typeof(Image));
        HudKit.PanelImage(pill, Look(Palette.Apricot, 24f, 6f));
        var text = HudKit.Text("Objective", pill, Middle, Vector2.Zero, new Vector2(360f, 44f), 28);
        // The high score label is set to a fixed position to make room for the pill. It is not an
        // added offset, so running this again gives the same place.
        if (hud.tHighscore) ((RectTransform)hud.tHighscore!.transform).anchoredPosition = new Vector2(0f, -92f);
        return text;
    }

    /// <summary>The tutorial card's row of control pictures; the card shows those its game uses.</summary>
    public static void ControlHints(RectTransform card, CasualTutorialView view)
    {
        // The width fits the full set exactly: three chips of 76 and two of 128 make 484, and four
        // gaps of 14 add 56, giving 540. Another chip needs a wider row or smaller gaps.
        var row = HudKit.Rect("Controls", card, Top, new Vector2(0f, -340f), new Vector2(540f, 76f), typeof(HorizontalLayoutGroup));
        var layout = row.sceneObject.GetComponent<HorizontalLayoutGroup>()!;
        layout.spacing = 14f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var hints = new SceneObject?[Hints.Length];
        var ids = new string[Hints.Length];
        for (int i = 0; i < Hints.Length; i++)
        {
            var (name, id) = Hints[i];
            hints[i] = Hint(row, name);
            ids[i] = id;
        }
        // The two arrays run in parallel: the picture at index i stands for the id at index i.
        // Both follow the order of Hints, so keep them the same length and order.
        view.controlHints = hints;
        view.controlIds = ids;
    }

    private static SceneObject Hint(RectTransform row, string name)
    {
        // A name from Hints picks the chip's width, colour and label here. A new name needs its
        // own handling: an unknown one would get a narrow cream chip reading SELECT, since the
        // default case tells BStart from everything else.
        bool wide = name is "BStart" or "BSelect";
        var chip = HudKit.Rect(name, row, Middle, Vector2.Zero, new Vector2(wide ? 128f : 76f, 68f), typeof(Image));
        HudKit.PanelImage(chip, Look(name == "DPad" ? Palette.Mint : name == "One" ? Palette.Rose : name == "Two" ? Palette.Apricot : Palette.Cream, 30f, 6f));
        switch (name)
        {
            case "DPad":
                // A cross of two rounded bars, the console's pad.
                var bar = HudKit.Rect("Horizontal", chip, Middle, Vector2.Zero, new Vector2(46f, 16f), typeof(Image));
                HudKit.PanelImage(bar, Look(Palette.Ink, 6f, 0f));
                var upright = HudKit.Rect("Vertical", chip, Middle, Vector2.Zero, new Vector2(16f, 46f), typeof(Image));
                HudKit.PanelImage(upright, Look(Palette.Ink, 6f, 0f));
                break;
            case "One":
                // The printed letter differs from the control's name: One shows A and Two shows B.
                HudKit.Text("Label", chip, Middle, Vector2.Zero, new Vector2(60f, 56f), 38).text = "A";
                break;
            case "Two":
                HudKit.Text("Label", chip, Middle, Vector2.Zero, new Vector2(60f, 56f), 38).text = "B";
                break;
            default:
                HudKit.Text("Label", chip, Middle, Vector2.Zero, new Vector2(116f, 50f), 24).text = name == "BStart" ? "START" : "SELECT";
                break;
        }
        // Chips start hidden, so a control the card does not turn on never appears.
        chip.sceneObject.SetActive(false);
        return chip.sceneObject;
    }
}
