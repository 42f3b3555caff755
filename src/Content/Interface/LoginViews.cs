/*
 * Builds the daily-login panel in code and registers the builder as a template under Path. Build
 * makes the canvas, shade and card, then calls Tile once per entry of Days and gives the resulting
 * RewardDay components to the LoginPanel on the root. Tile copies the reward's data into its
 * component and wires up the texts and icons. No reward is granted and no click handler is
 * attached here; this code only prepares the fields that LoginPanel and RewardDay expose.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Interface;

/// <summary>
/// The daily-login panel "GameUI/Views/LoginPanel": seven day tiles (candy, a cartridge, a console) under a title,
/// with claim and close buttons. Nothing in the game opens it; it is there for whoever places it.
/// </summary>
public static class LoginViews
{
    public const string Path = "GameUI/Views/LoginPanel";

    /// <summary>The seven days: candy, a mini-game or console ids.</summary>
    public static readonly (RewardDay.RewardType type, int amount)[] Days =
    [
        (RewardDay.RewardType.Candy, 50), (RewardDay.RewardType.Candy, 100), (RewardDay.RewardType.MG, 2),
        (RewardDay.RewardType.Candy, 150), (RewardDay.RewardType.Candy, 200), (RewardDay.RewardType.MG, 5),
        (RewardDay.RewardType.Controller, 1),
    ];

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    private static SceneObject Build()
    {
        // Order 30 puts this canvas above the skin shop's, which uses 18.
        var root = HudKit.OverlayCanvas("LoginPanel", 30);
        var shade = HudKit.Stretch("Shade", root.transform, typeof(Image));
        shade.sceneObject.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.4f);
        var panel = root.AddComponent<LoginPanel>();
        var card = HudKit.Rect("Card", shade, HudViews.Middle, new Vector2(0f, 40f), new Vector2(640f, 900f), typeof(Image), typeof(AlbumReveal));
        HudKit.PanelImage(card, HudViews.Look(Palette.Cream, 44f, 18f));
        HudKit.Label("Title", card, HudViews.Top, new Vector2(0f, -70f), new Vector2(560f, 80f), 56, "Login.Title");
        panel.tDay = HudKit.Text("Day", card, HudViews.Top, new Vector2(0f, -140f), new Vector2(400f, 50f), 34, FontStyle.Normal);
        var tiles = new RewardDay[Days.Length];
        for (int i = 0; i < Days.Length; i++)
        {
            // Three rows of two, the seventh (the console) across the bottom.
            bool last = i == Days.Length - 1;
            // The integer division i / 2 gives the row and i % 2 the column: index 5 lands in row
            // 2, on the right, at (140, -490). Columns are 280 apart with tiles 260 wide, leaving
            // a gap of 20, so the last tile's width of 540 matches a full row (260 + 20 + 260).
            // Adding days to the table needs new positions, since the last tile stays fixed at
            // -620.
            var at = last ? new Vector2(0f, -620f) : new Vector2(i % 2 == 0 ? -140f : 140f, -250f - 120f * (i / 2));
            tiles[i] = Tile(card, i + 1, Days[i], at, last ? new Vector2(540f, 110f) : new Vector2(260f, 110f));
        }
        // Array positions start at 0 but RewardDay.day starts at 1, so rewardDays[0] is day 1.
        panel.rewardDays = tiles;
        panel.bClaim = HudKit.Button("Claim", card, HudViews.Bottom, new Vector2(0f, 100f), new Vector2(340f, 110f), Palette.Apricot, "Login.Claim", Icon.Check, 44);
        panel.bQuit = HudKit.Button("Close", card, HudViews.Bottom, new Vector2(0f, 100f), new Vector2(300f, 96f), Palette.Mint, "Login.Close", Icon.Cross, 38);
        // The root is returned inactive, so nothing shows until something activates it.
        root.SetActive(false);
        return root;
    }

    private static RewardDay Tile(RectTransform card, int day, (RewardDay.RewardType type, int amount) reward, Vector2 at, Vector2 size)
    {
        var tile = HudKit.Rect("Day " + day, card, HudViews.Top, at, size, typeof(Image));
        HudKit.PanelImage(tile, HudViews.Look(reward.type == RewardDay.RewardType.Candy ? Palette.Mint : Palette.Rose, 28f, 6f));
        var r = tile.sceneObject.AddComponent<RewardDay>();
        r.day = day;
        r.rewardType = reward.type;
        // The meaning of amount depends on the type: a candy count, a mini-game id or a console
        // id. Day 3, (MG, 2), sets mgId to 2 and leaves the other two fields at their defaults.
        if (reward.type == RewardDay.RewardType.Candy) r.candyAmount = reward.amount;
        else if (reward.type == RewardDay.RewardType.MG) r.mgId = reward.amount;
        else r.controllerIds = [reward.amount];
        r.tDay = HudKit.Text("Day", tile, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(110f, 44f), 26, FontStyle.Normal);
        var icon = HudKit.Rect("Icon", tile, HudViews.Middle, new Vector2(-6f, 0f), new Vector2(64f, 64f), typeof(Image));
        r.iIcon = icon.sceneObject.GetComponent<Image>();
        // The default arm stands for Controller here; a new reward type would also get the console
        // picture, and the chain above would store its amount as a console id.
        HudKit.SetIcon(r.iIcon!, reward.type switch { RewardDay.RewardType.Candy => Icon.Candy, RewardDay.RewardType.MG => Icon.Cartridge, _ => Icon.Console }, Palette.Ink);
        r.tInfo = HudKit.Text("Info", tile, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(110f, 50f), 30);
        // This label is 200 wide, which suits the 540-wide last tile but would crowd the icon on a
        // 260-wide one.
        if (reward.type == RewardDay.RewardType.Controller) HudKit.Label("Console", tile, new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(200f, 50f), 30, "Login.Console");
        // The tick and the padlock share the tile's top right corner and neither is hidden here,
        // so which one shows depends on toggling the unlocked and locked objects.
        var done = HudKit.Rect("Claimed", tile, new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(44f, 44f), typeof(Image));
        HudKit.SetIcon(done.sceneObject.GetComponent<Image>()!, Icon.Check, Palette.Ink);
        r.unlocked = done.sceneObject;
        var ahead = HudKit.Rect("Locked", tile, new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(40f, 40f), typeof(Image));
        HudKit.SetIcon(ahead.sceneObject.GetComponent<Image>()!, Icon.Lock, Palette.Ink.WithAlpha(0.6f));
        r.locked = ahead.sceneObject;
        return r;
    }
}
