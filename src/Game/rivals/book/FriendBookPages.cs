using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The content of the friend book: an interface layout on a canvas of its own that a composition camera renders
/// into a 1200 × 900 spread texture, the left half shown on the book's left page and the right half on its right.
/// Two layouts: the index spread (up to eight rival cards and the completion gauge) and a rival's detail page.
/// Two buffers let the book keep showing one spread while the next is rendered.
/// </summary>
public class FriendBookPages : OVBehaviour
{
    public const int CardsPerSpread = 8;
    public const int CompositionLayer = 31;
    public const int AtlasSize = 1024;
    public const int SpreadWidth = 1200;
    public const int SpreadHeight = 900;
    public const int PortraitTile = 112;
    public const int PortraitPadding = 2;
    public const int PortraitColumns = 9;
    public const string EmblemPath = "FriendBook/TierEmblem";
    public const string MissingGaugeError = "The authored friend book completion gauge is missing.";

    public static readonly Color[] CardColors = [Rgb(237, 227, 248), Rgb(230, 231, 241), Rgb(212, 239, 249), Rgb(244, 228, 251)];
    public static readonly Color[] StatusColors = [Rgb(225, 219, 232), Rgb(226, 226, 231), Rgb(255, 223, 110), Rgb(226, 196, 253)];
    public static readonly Color[] TraitColors = [Rgb(100, 188, 150), Rgb(236, 128, 162), Rgb(90, 178, 222)];
    public static readonly Color LockedInk = Rgb(140, 125, 152);

    /// <summary>Text ink when the interface theme has none.</summary>
    public static readonly Color DefaultInk = Rgb(54, 48, 105);

    private static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b, 255);

    /// <summary>One card slot of the index spread.</summary>
    [Serializable]
    public sealed class Card
    {
        public SceneObject? root;
        public Image? paper;
        public Image? rankMark;
        public Image? stagePaper;
        public Portrait portrait = new();
        public Text? name;
        public GameLocalizedLabel? rank;
        public GameLocalizedLabel? stage;
    }

    /// <summary>A window onto the portrait atlas with its best-friend foil and its question mark.</summary>
    [Serializable]
    public sealed class Portrait
    {
        public RawImage? image;
        public SceneObject? foil;
        public SceneObject? question;
    }

    /// <summary>One of the rival's deck cartridges on the detail page.</summary>
    [Serializable]
    public sealed class Cartridge
    {
        public Image? illustration;
        public SceneObject? hidden;
        public SceneObject? won;
    }

    // ---- authored parts ----
    public Camera? compositionCamera;
    public Canvas? canvas;
    public SceneObject? grid;
    public SceneObject? profile;
    public SceneObject? stamp;
    public Card[] cards = Array.Empty<Card>();
    public GameLocalizedLabel? pageNumber;
    public GameLocalizedLabel? stampLabel;
    public GameLocalizedLabel? winCount;
    public Text? profileName;
    public GameLocalizedLabel? profileRank;
    public Image? profileRankMark;
    public Portrait profilePortrait = new();
    public Cartridge[] cartridges = Array.Empty<Cartridge>();
    public GameLocalizedLabel[] traits = Array.Empty<GameLocalizedLabel>();
    public Image[] traitDots = Array.Empty<Image>();
    public Texture? portraitAtlas;
    public string[] portraitKeys = Array.Empty<string>();

    // ---- run-time state ----
    [NonSerialized] private readonly RenderTexture?[] buffers = new RenderTexture?[2];
    [NonSerialized] private int bufferIndex;
    [NonSerialized] internal FriendBookCompletionGauge? completionGauge;
    [NonSerialized] internal FriendBookEmblem? sealEmblem;
    [NonSerialized] internal FriendBookEmblem[]? gridEmblems;
    [NonSerialized] private Vector2[] gridLabelOrigins = Array.Empty<Vector2>();
    [NonSerialized] private bool prepared;

    /// <summary>Times a spread was rendered (benchmarks and tests read it).</summary>
    public int RenderCount { get; private set; }

    public override void Awake()
    {
        base.Awake();
        Prepare();
    }

    /// <summary>Puts the gauge and the emblems into the layout, once.</summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        var gauge = Handheld.Engine.Assets.Resources.Load<SceneObject>(FriendBookCompletionGauge.ResourcePath);
        if (gauge is null || gauge.GetComponent<FriendBookCompletionGauge>() is null) Log.Error(MissingGaugeError, this);
        else if (grid)
        {
            completionGauge = Instantiate(gauge.GetComponent<FriendBookCompletionGauge>()!, grid!.transform);
            completionGauge.sceneObject.SetActive(true);
            if (pageNumber && pageNumber!.transform is RectTransform rt)
            {
                rt.anchorMin = new Vector2(0.874f, rt.anchorMin.Y);
                rt.anchorMax = new Vector2(0.956f, rt.anchorMax.Y);
            }
        }
        var emblem = Handheld.Engine.Assets.Resources.Load<SceneObject>(EmblemPath)?.GetComponent<FriendBookEmblem>();
        if (emblem is null) return;
        if (stamp)
        {
            sealEmblem = Instantiate(emblem, stamp!.transform);
            sealEmblem.sceneObject.SetActive(true);
            if (stampLabel && stampLabel!.transform is RectTransform word)
            {
                word.anchorMin = new Vector2(0.15f, 0.105f);
                word.anchorMax = new Vector2(0.85f, 0.47f);
            }
        }
        gridEmblems = new FriendBookEmblem[cards.Length];
        gridLabelOrigins = new Vector2[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            if (card.stagePaper is null) continue;
            var e = Instantiate(emblem, card.stagePaper.transform);
            e.sceneObject.SetActive(true);
            if (e.transform is RectTransform ert)
            {
                ert.anchorMin = new Vector2(0.05f, 0.08f);
                ert.anchorMax = new Vector2(0.27f, 0.92f);
                ert.offsetMin = ert.offsetMax = Vector2.Zero;
            }
            gridEmblems[i] = e;
            if (card.stage && card.stage!.transform is RectTransform lrt) gridLabelOrigins[i] = lrt.anchorMin;
        }
    }

    public override void OnDestroy()
    {
        for (int i = 0; i < buffers.Length; i++)
        {
            if (buffers[i] is { } b)
            {
                b.Release();
                Destroy(b);
                buffers[i] = null;
            }
        }
        base.OnDestroy();
    }

    // ---- rules ----

    public static bool RankLocked(Game? game, Challenger rival) =>
        rival.isChampion && (DATAMANAGER is null || !DATAMANAGER || DATAMANAGER.GetLevel() < 50);

    public static RivalFriendshipStage DisplayedStage(Game? game, Challenger rival, RivalFriendshipSnapshot snapshot) =>
        RankLocked(game, rival) ? RivalFriendshipStage.Unknown : snapshot.Stage;

    public static string Name(Challenger rival, RivalFriendshipStage stage) =>
        stage == RivalFriendshipStage.Unknown ? "???" : GameLocalization.Get("Rival.Name." + RivalCartridgeDeck.Identity(rival));

    public static string StageKey(RivalFriendshipStage stage) => stage switch
    {
        RivalFriendshipStage.Pal => "FriendBook.Stage.Pal",
        RivalFriendshipStage.Friend => "FriendBook.Stage.Friend",
        RivalFriendshipStage.Bff => "FriendBook.Stage.Bff",
        _ => "FriendBook.Stage.Unknown",
    };

    /// <summary>The rank's title and colour; the unknown rank for a champion still a mystery and for a rank outside the tables.</summary>
    public static void BindRank(Game? game, Challenger rival, GameLocalizedLabel? label, Image? marker)
    {
        var res = RESOURCESMANAGER;
        string[] ranks = res ? res.ranks : Array.Empty<string>();
        Color[] colors = res ? res.rankColors : Array.Empty<Color>();
        int rank = rival.rank;
        bool unknown = RankLocked(game, rival) || rank < 0 || rank >= ranks.Length;
        if (label) label!.Bind(unknown ? "FriendBook.Stage.Unknown" : ranks[rank]);
        if (marker) marker!.color = unknown || rank >= colors.Length ? LockedInk : colors[rank];
    }

    public static Rect PortraitRect(int index) => new(
        (index % PortraitColumns * PortraitTile + PortraitPadding) / (float)AtlasSize,
        (index / PortraitColumns * PortraitTile + PortraitPadding) / (float)AtlasSize,
        (PortraitTile - 2 * PortraitPadding) / (float)AtlasSize,
        (PortraitTile - 2 * PortraitPadding) / (float)AtlasSize);

    private void BindPortrait(Portrait view, Challenger rival, RivalFriendshipStage stage)
    {
        var club = rival.GetComponent<SalonOpponent>();
        int k = club is null ? -1 : Array.IndexOf(portraitKeys, club.visualKey);
        if (view.question) view.question!.SetActive(stage == RivalFriendshipStage.Unknown);
        if (view.foil) view.foil!.SetActive(stage == RivalFriendshipStage.Bff);
        if (view.image is null || !view.image) return;
        view.image.enabled = k >= 0 && portraitAtlas is not null;
        view.image.texture = portraitAtlas;
        if (k >= 0)
        {
            if (stage == RivalFriendshipStage.Pal) k += portraitKeys.Length;
            view.image.uvRect = PortraitRect(k);
        }
        view.image.color = stage == RivalFriendshipStage.Unknown ? new Color(0f, 0f, 0f, 1f) : Color.white;
    }

    // ---- layouts ----

    public static Rect CardRect(int index)
    {
        int m = index % 4;
        float x = index / 4 * 0.5f + 0.042f + m % 2 * 0.216f;
        float y = m < 2 ? 0.486f : 0.104f;
        return new Rect(x, y, 0.204f, 0.352f);
    }

    /// <summary>The card slot under a spread coordinate, or -1.</summary>
    public static int PickCard(Vector2 uv)
    {
        for (int i = 0; i < CardsPerSpread; i++)
        {
            var r = CardRect(i);
            if (uv.X >= r.x && uv.X < r.x + r.width && uv.Y >= r.y && uv.Y < r.y + r.height) return i;
        }
        return -1;
    }

    public Texture Render(Game? game, IReadOnlyList<Challenger> rivals, int spreadIndex, Challenger? detail, bool showStamp, Texture? visibleSpread)
    {
        Prepare();
        if (grid) grid!.SetActive(detail is null);
        if (profile) profile!.SetActive(detail is not null);
        if (detail is not null) BindDetail(game, detail, showStamp);
        else BindGrid(game, rivals, spreadIndex);
        return RenderLayout(visibleSpread);
    }

    private static int GameCount => RESOURCESMANAGER ? RESOURCESMANAGER.numberMiniGames : 0;

    private void BindGrid(Game? game, IReadOnlyList<Challenger> rivals, int spreadIndex)
    {
        if (pageNumber) pageNumber!.Bind("FriendBook.Page", spreadIndex + 1, Math.Max(1, (rivals.Count + 7) / 8));
        if (completionGauge) completionGauge!.Bind(RivalFriendshipProgress.GetCompletion(rivals, GameCount));
        for (int i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            int index = spreadIndex * CardsPerSpread + i;
            var rival = index >= 0 && index < rivals.Count ? rivals[index] : null;
            if (card.root) card.root!.SetActive(rival is not null);
            if (rival is null) continue;
            var stage = DisplayedStage(game, rival, RivalFriendshipProgress.Get(rival, GameCount));
            BindPortrait(card.portrait, rival, stage);
            if (card.name) card.name!.text = Name(rival, stage);
            BindRank(game, rival, card.rank, card.rankMark);
            if (card.stage) card.stage!.Bind(StageKey(stage));
            if (gridEmblems is not null && i < gridEmblems.Length && gridEmblems[i] is { } emblem)
            {
                emblem.Show(stage);
                if (card.stage && card.stage!.transform is RectTransform word)
                {
                    var origin = gridLabelOrigins[i] + (stage == RivalFriendshipStage.Unknown ? Vector2.Zero : new Vector2(0.18f, 0f));
                    word.anchorMin = origin;
                }
            }
            int s = (int)stage;
            if (card.paper) card.paper!.color = CardColors[s];
            if (card.stagePaper) card.stagePaper!.color = StatusColors[s];
        }
    }

    private void BindDetail(Game? game, Challenger rival, bool showStamp)
    {
        var snapshot = RivalFriendshipProgress.Get(rival, GameCount);
        var shown = DisplayedStage(game, rival, snapshot);
        var look = shown;
        int revealed;
        if (shown == RivalFriendshipStage.Unknown) revealed = 0;
        else if (!showStamp && shown == RivalFriendshipStage.Bff) { look = RivalFriendshipStage.Friend; revealed = Math.Min(snapshot.RevealedTraits, 1); }
        else if (!showStamp && shown == RivalFriendshipStage.Friend) { look = RivalFriendshipStage.Pal; revealed = 0; }
        else revealed = snapshot.RevealedTraits;
        BindPortrait(profilePortrait, rival, look);
        if (profileName) profileName!.text = Name(rival, shown);
        BindRank(game, rival, profileRank, profileRankMark);
        var ink = Ink;
        string identity = RivalCartridgeDeck.Identity(rival);
        for (int i = 0; i < traits.Length; i++)
        {
            bool open = i < revealed;
            if (traits[i])
            {
                if (open) traits[i].Bind(FactKey(identity, i + 1));
                else traits[i].Bind("FriendBook.TraitLocked");
                if (traits[i].legacy) traits[i].legacy!.color = open ? ink : LockedInk;
            }
            if (i < traitDots.Length && traitDots[i]) traitDots[i].color = open ? TraitColors[i % TraitColors.Length] : LockedInk;
        }
        int pictures = RESOURCESMANAGER ? RESOURCESMANAGER.numberCartSprite : 0;
        for (int k = 0; k < cartridges.Length; k++)
        {
            var slot = cartridges[k];
            Sprite? picture = null;
            int id = k < snapshot.Deck.Count ? snapshot.Deck[k] : -1;
            if (shown != RivalFriendshipStage.Unknown && id >= 0 && snapshot.HasPlayed(id) && id < pictures)
                picture = RESOURCESMANAGER.GetCartSprite(id);
            if (slot.illustration)
            {
                slot.illustration!.sprite = picture;
                slot.illustration.enabled = picture is not null;
            }
            if (slot.hidden) slot.hidden!.SetActive(picture is null);
            if (slot.won) slot.won!.SetActive(picture is not null && snapshot.HasWon(id));
        }
        if (winCount) winCount!.Bind("FriendBook.Wins", shown == RivalFriendshipStage.Unknown ? 0 : snapshot.WonCount);
        bool printed = showStamp && shown != RivalFriendshipStage.Unknown;
        if (stamp) stamp!.SetActive(printed);
        if (printed && stampLabel) stampLabel!.Bind(StageKey(shown));
        if (sealEmblem) sealEmblem!.Show(shown);
    }

    /// <summary>The key of a rival's fact, counted from 1.</summary>
    public static string FactKey(string identity, int n)
    {
        string separator = ".";
        return FactPrefix + identity + separator + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public const string FactPrefix = "Rival.Fact.";

    /// <summary>The text ink of the interface's theme.</summary>
    private static Color Ink => CasualUITheme.Current is { } theme ? theme.ink : DefaultInk;

    private Texture RenderLayout(Texture? visibleSpread)
    {
        int other = bufferIndex ^ 1;
        if (visibleSpread is null || !ReferenceEquals(buffers[other], visibleSpread)) bufferIndex = other;
        var buffer = buffers[bufferIndex];
        if (buffer is null || !buffer)
        {
            buffer = new RenderTexture(SpreadWidth, SpreadHeight, 0, RenderTextureFormat.ARGB32)
            {
                name = "Friend book spread " + bufferIndex,
                filterMode = FilterMode.Bilinear,
                wrapMode = TextureWrapMode.Clamp,
                useMipMap = false,
            };
            buffers[bufferIndex] = buffer;
        }
        if (!buffer.IsCreated()) buffer.Create();
        var cam = compositionCamera;
        var formerTarget = cam ? cam!.targetTexture : null;
        var formerActive = RenderTexture.active;
        try
        {
            if (canvas) canvas!.enabled = true;
            if (cam)
            {
                cam!.targetTexture = buffer;
                Canvas.ForceUpdateCanvases();
                cam.Render();
            }
            RenderCount++;
        }
        finally
        {
            if (cam) cam!.targetTexture = formerTarget;
            RenderTexture.active = formerActive;
            if (canvas) canvas!.enabled = false;
        }
        return buffer;
    }
}
