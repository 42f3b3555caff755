/*
 * Places, fades and redraws a rival's badge each frame, with `LateUpdate` driving the rest. Events
 * and outside callers only leave marks (`friendshipDirty`, `displayedRank` = -1, `pulseExpiresAt`,
 * `profileSuppressed`), which the next `LateUpdate` reads. It then picks the form, projects the
 * head and silhouette into viewport space, calls `RefreshBadge` if something displayed has
 * changed, and eases alpha toward its target. Sizes are worked out as fractions of the view height
 * and turned into a world scale last. `Awake` must run first, because it records the owner, the
 * normal height and the background look that `RefreshBadge` later restores.
 */
using Handheld.Engine.Assets;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The world-space badge over a rival's head: rank title in the rank's colour, the rival's name once met (else
/// "???"), and the friendship row of won-game icons with a count out of three. It faces the camera, keeps a
/// constant size on screen, fades out with distance and hides while the player is not exploring; beyond the fade a
/// never-played rival shows a large exclamation mark instead, so it can be spotted from afar.
/// </summary>
public sealed class RivalRankBadge : Behaviour
{
    public const string DiscoverySpritePath = "GameUI/RivalDiscoveryExclamation";

    /// <summary>Drawing order steps per world unit of distance to the camera.</summary>
    public const float DistanceSortSteps = 4f;

    /// <summary>The view height the pixel fields are measured in.</summary>
    public const float ReferenceViewHeight = 1560f;

    /// <summary>One discovery mark for every badge, loaded by the first one.</summary>
    public static Sprite? discoverySprite;

    public Canvas? badgeCanvas;
    public CanvasGroup? visibility;
    public Text? label;
    public Text? nameLabel;
    public Image? marker;
    public Renderer? head;
    /// <summary>
    /// Together with `winCounter` this selects the layout: with both set the friendship row is laid
    /// out and the discovery form is possible; with either missing the badge uses the compact
    /// layout and never turns into the mark.
    /// </summary>
    public RectTransform? friendshipIcons;
    public SceneObject? unknownIcon;
    public SceneObject? palIcon;
    /// <summary>
    /// Icon i is active while i is below the won count. Index 1 is the one the second-win pulse
    /// scales, so the order matters.
    /// </summary>
    public Image[] winIcons = [];
    public Text? winCounter;
    public float secondWinPulseSeconds = 0.28f;
    public float secondWinPulseLifetime = 0.9f;
    public SilhouetteSource[] silhouetteSources = [];
    public float minPixelHeight = 56f;
    public float maxPixelHeight = 72f;
    public float viewportHeight = 0.0436f;
    public float discoveryPixelHeight = 96f;
    public float headGapPixels = 18f;
    public float fadeStartDistance = 28f;
    public float hideDistance = 40f;
    /// <summary>
    /// Alpha change per unscaled second: at 8, a full fade from 0 to 1 takes 0.125 seconds.
    /// </summary>
    public float fadeSpeed = 8f;

    public Color[] rankColors =
    [
        Color.FromBytes(0x63, 0xB8, 0xFF),
        Color.FromBytes(0x26, 0xD3, 0xC1),
        Color.FromBytes(0xFF, 0xBA, 0x34),
        Color.FromBytes(0xAD, 0x77, 0xFF),
        Color.FromBytes(0xFF, 0x7C, 0x88),
        Color.FromBytes(0xF3, 0x79, 0xD0),
        Color.FromBytes(0xFF, 0xDB, 0x71),
    ];

    [NonSerialized] public Challenger? owner;
    public Camera? worldCamera;
    [NonSerialized] public RectTransform? rect;
    /// <summary>
    /// Rank the texts were last built for; -1 forces a rebuild, since `LateUpdate` compares it with
    /// the owner's rank.
    /// </summary>
    [NonSerialized] public int displayedRank = -1;
    [NonSerialized] public string identity = "";
    [NonSerialized] public string nameKey = "";
    [NonSerialized] public RivalFriendshipSnapshot friendship;
    [NonSerialized] public bool friendshipDirty;
    [NonSerialized] public bool displayingDiscovery;
    [NonSerialized] public float rankBadgeHeight;
    [NonSerialized] public Image? badgeBackground;
    [NonSerialized] public Color badgeBackgroundColor;
    [NonSerialized] public Image.Type badgeBackgroundType;
    [NonSerialized] public bool profileSuppressed;
    /// <summary>
    /// Unscaled time until which a requested pulse may still start; a negative value means no
    /// request is waiting.
    /// </summary>
    [NonSerialized] public float pulseExpiresAt = -1f;
    [NonSerialized] public Tween? pulseTween;

    /// <summary>
    /// The normal background picture, kept while the discovery sprite occupies the same image.
    /// </summary>
    [NonSerialized] private Sprite? badgeBackgroundSprite;
    [NonSerialized] private Action? invalidateLabels;
    [NonSerialized] private Action<string>? friendshipChanged;
    [NonSerialized] private Action? pulseDone;

    /// <summary>
    /// Points that outline the rival's silhouette, in the space of <see cref="anchor"/>; they count only while
    /// <see cref="renderer"/> is drawn. A class, not a struct, so that copying a template remaps its references.
    /// </summary>
    [Serializable]
    public sealed class SilhouetteSource
    {
        public Renderer? renderer;
        public Transform? anchor;
        public Vector3[] points = [];

        public SilhouetteSource() { }

        public SilhouetteSource(Renderer? renderer, Transform? anchor, Vector3[] points)
        {
            this.renderer = renderer;
            this.anchor = anchor;
            this.points = points;
        }
    }

    public override void Awake()
    {
        owner = sceneObject.GetComponentInParent<Challenger>(true);
        identity = owner ? RivalCartridgeDeck.Identity(owner!) : "";
        nameKey = "Rival.Name." + identity;
        rect = transform as RectTransform;
        // The height has to be read before the first discovery switch overwrites it;
        // `RefreshBadge` puts this value back when the normal form returns.
        rankBadgeHeight = rect is not null ? rect.sizeDelta.Y : 0f;
        var background = transform.Find("RankBackground");
        badgeBackground = background ? background!.sceneObject.GetComponent<Image>() : null;
        if (badgeBackground)
        {
            badgeBackgroundColor = badgeBackground!.color;
            badgeBackgroundType = badgeBackground.type;
        }
        // The sprite is shared by the badges, so it is loaded again only when none is held or the
        // held one is no longer alive.
        if (discoverySprite is not { IsAlive: true }) discoverySprite = Resources.Load<Sprite>(DiscoverySpritePath);
        Hide();
    }

    public override void OnEnable()
    {
        // The delegates are kept in fields so that `OnDisable` removes the very same instances,
        // and enabling again creates no new ones.
        invalidateLabels ??= InvalidateLabels;
        friendshipChanged ??= OnFriendshipChanged;
        GameLocalization.Changed += invalidateLabels;
        RivalFriendshipProgress.Changed += friendshipChanged;
        // Events raised while the badge was disabled were not heard, so both the labels and the
        // friendship are marked stale here.
        displayedRank = -1;
        friendshipDirty = true;
    }

    public override void OnDisable()
    {
        if (invalidateLabels is not null) GameLocalization.Changed -= invalidateLabels;
        if (friendshipChanged is not null) RivalFriendshipProgress.Changed -= friendshipChanged;
        // The waiting request is cleared separately because `StopSecondWinPulse` ends only a
        // running tween. Profile suppression is dropped too, so it has to be set again after the
        // badge is enabled.
        pulseExpiresAt = -1f;
        StopSecondWinPulse();
        profileSuppressed = false;
        Hide();
    }

    private void Hide()
    {
        // Alpha is zeroed along with the canvas so that the next appearance fades in from nothing.
        if (visibility) visibility!.alpha = 0f;
        if (badgeCanvas) badgeCanvas!.enabled = false;
    }

    /// <summary>The normal badge height as a fraction of the view height, inside the pixel clamps.</summary>
    public float NormalHeight => Mathf.Clamp(viewportHeight * ReferenceViewHeight, minPixelHeight, maxPixelHeight) / ReferenceViewHeight;

    /// <summary>
    /// The wanted alpha of a met rival's badge at <paramref name="distance"/>: 1 up to the fade start, then a
    /// smooth step down to 0 at the hide distance.
    /// </summary>
    public float FadeAlpha(float distance)
    {
        // k is the progress through the fade band. With 28 and 40, a distance of 34 gives k = 0.5
        // and alpha 1 - (0.75 - 0.25) = 0.5. Equal distances leave k at 0, so alpha stays 1; a
        // hide distance below the start gives a band 0.01 wide, which avoids a negative divisor.
        float k = 0f;
        if (hideDistance != fadeStartDistance)
        {
            float far = MathF.Max(hideDistance, fadeStartDistance + 0.01f);
            k = Mathf.Clamp((distance - fadeStartDistance) / (far - fadeStartDistance), 0f, 1f);
        }
        return 1f - (3f * k * k - 2f * k * k * k);
    }

    private bool PulseRunning => pulseTween is not null && pulseTween.IsActive();

    // After every per-frame update: the friendship, visibility, place, texts, fade and size of this frame.
    public override void LateUpdate()
    {
        // Without an owner nothing below runs, and the badge stays as `Awake` left it: hidden.
        if (!owner) return;
        if (!worldCamera && OVBehaviour.CAM) worldCamera = OVBehaviour.CAM.ovCamera;
        var camera = worldCamera ? worldCamera : null;
        if (camera is not null && badgeCanvas && badgeCanvas!.worldCamera is null) badgeCanvas.worldCamera = camera;

        bool rebuild = false;
        var resources = OVBehaviour.RESOURCESMANAGER;
        // The mark stays set until the resources and their ranks are available, the same condition
        // `RefreshBadge` needs, so an early change is not lost.
        if (friendshipDirty && resources && resources.ranks.Length > 0)
        {
            friendship = RivalFriendshipProgress.Get(owner!, resources.numberMiniGames);
            friendshipDirty = false;
            rebuild = true;
        }

        float now = Time.unscaledTime;
        // A request that could not be shown in time lapses here rather than playing much later.
        if (pulseExpiresAt >= 0f && now > pulseExpiresAt) pulseExpiresAt = -1f;

        bool exploring = IsExploring(camera);
        if (!exploring && PulseRunning) StopSecondWinPulse();
        // A waiting or running pulse overrides the profile's suppression, so the badge comes back
        // for the pulse and steps aside again afterwards. Not exploring has no such exception.
        bool suppressed = !exploring || (profileSuppressed && pulseExpiresAt < 0f && !PulseRunning);

        // With the defaults, 0.0436 * 1560 is about 68 pixels, inside 56 to 72, so h stays 0.0436
        // of the view height.
        float h = NormalHeight;
        float target = 0f;
        // z doubles as the placed flag: 0 means no valid spot this frame, which switches the
        // canvas off at once below, while alpha keeps easing toward 0.
        float z = 0f;
        bool discovery = false;
        if (!suppressed && head)
        {
            var centre = head!.bounds.center;
            var cameraPosition = camera!.transform.position;
            float d2 = Vector3.DistanceSquared(centre, cameraPosition);
            bool near = d2 < hideDistance * hideDistance;
            // A discovery mark needs the friendship layout as well as the sprite, and starts
            // exactly where the normal badge ends, at `hideDistance`.
            discovery = !near && discoverySprite is { IsAlive: true } && friendshipIcons && winCounter
                && friendship.Stage == RivalFriendshipStage.Unknown;
            if (near || discovery)
            {
                var p = camera.WorldToViewportPoint(centre);
                z = p.Z;
                // The head must lie between the clip planes; the margin of 0.1 on each side keeps
                // the badge while the head is slightly off screen.
                if (z > camera.nearClipPlane && z < camera.farClipPlane && p.X > -0.1f && p.X < 1.1f)
                {
                    // With no usable silhouette point this is minus infinity, so v fails the test
                    // below and the badge is not placed.
                    float top = SilhouetteTop(camera);
                    float u = discovery ? discoveryPixelHeight / ReferenceViewHeight : h;
                    // v is the badge's centre: half its height plus the gap above the silhouette.
                    // For a top of 0.5 and the normal height, 0.0218 + 0.5 + 18 / 1560 is about
                    // 0.533.
                    float v = u * 0.5f + top + headGapPixels / ReferenceViewHeight;
                    if (v > 0f && v < 1.05f)
                    {
                        // The badge keeps the head's depth z, which the scale computed further
                        // down relies on.
                        transform.position = camera.ViewportToWorldPoint(new Vector3(p.X, v, z));
                        h = u;
                        float distance = MathF.Sqrt(d2);
                        // The mark ignores distance, since `FadeAlpha` would give 0 out there.
                        target = discovery ? 1f : FadeAlpha(distance);
                        SortByDistance(distance);
                    }
                    else z = 0f;
                }
                else z = 0f;
            }
        }

        // Runs before the scaling below, because changing form also changes the rectangle height
        // that the scale divides by. If `RefreshBadge` returns early, `displayedRank` remains
        // unequal and the call is repeated next frame.
        if (rebuild || displayedRank != owner!.rank || displayingDiscovery != discovery) RefreshBadge(discovery);

        float alpha = visibility ? visibility!.alpha : 0f;
        // Unscaled time keeps the fade going when the game's time scale is changed or zero.
        alpha = Mathf.MoveTowards(alpha, target, fadeSpeed * Time.unscaledDeltaTime);
        if (visibility) visibility!.alpha = alpha;

        bool shown = z > 0f && alpha > 0.001f;
        if (badgeCanvas && badgeCanvas!.enabled != shown) badgeCanvas.enabled = shown;
        if (!shown) return;

        // The request is used up once the badge is clearly visible, even if the won count is not
        // 2. With the default fade, alpha 0.7 is reached only within about 32 units, so farther
        // away the request just expires.
        if (alpha >= 0.7f && pulseExpiresAt >= 0f)
        {
            pulseExpiresAt = -1f;
            if (friendship.WonCount == 2 && winIcons.Length >= 2 && winIcons[1]) PlayPulse();
        }

        // The camera cannot be null here: a positive z requires `IsExploring` to have accepted it.
        transform.rotation = camera!.transform.rotation;
        // World height the camera sees at depth z; 0.017453292 turns degrees into radians. At z =
        // 10 and a 60 degree field of view this is 2 * 10 * 0.577, about 11.5 units, so a normal
        // badge is about 0.5 units tall.
        float viewHeight = camera.orthographic
            ? 2f * camera.orthographicSize
            : 2f * z * MathF.Tan(camera.fieldOfView * 0.5f * 0.017453292f);
        float rectHeight = rect is not null ? rect.rect.height : 0f;
        // A rectangle without height would divide by zero; the previous scale is kept instead.
        if (rectHeight <= 0f) return;
        float s = h * viewHeight / rectHeight;
        var parent = transform.parent;
        var parentScale = parent is not null ? parent.lossyScale : Vector3.One;
        // Dividing by the parent's world scale cancels it, so a scaled rival does not enlarge its
        // badge; the floor of 0.001 guards against a zero scale.
        transform.localScale = new Vector3(
            s / MathF.Max(MathF.Abs(parentScale.X), 0.001f),
            s / MathF.Max(MathF.Abs(parentScale.Y), 0.001f),
            s / MathF.Max(MathF.Abs(parentScale.Z), 0.001f));
    }

    // World-space badges do not write depth: nearer ones must draw after farther ones to stay on top.
    private void SortByDistance(float distance)
    {
        if (!badgeCanvas) return;
        // Nearer means a higher order: 10 units gives -40 and 5 units gives -20. The cap holds the
        // order at -30000 from 7500 units onward.
        int order = -(int)MathF.Min(distance * DistanceSortSteps, 30000f);
        if (badgeCanvas!.sortingOrder != order) badgeCanvas.sortingOrder = order;
    }

    private static bool IsExploring(Camera? camera)
    {
        // A null camera counts as not exploring, which is what lets `LateUpdate` use the camera
        // freely once this returns true.
        if (camera is null || !OVBehaviour.GAME || OVBehaviour.GAME.state != Game.States.Playing) return false;
        var player = OVBehaviour.PLAYER;
        if (!player || !player.IsControllable) return false;
        var character = player.character;
        return character && !character.isPlaying;
    }

    /// <summary>The highest viewport y of the silhouette points seen in front of the camera; minus infinity without one.</summary>
    private float SilhouetteTop(Camera camera)
    {
        float top = float.NegativeInfinity;
        float near = camera.nearClipPlane;
        var sources = silhouetteSources;
        for (int i = 0; i < sources.Length; i++)
        {
            var source = sources[i];
            if (source is null) continue;
            var r = source.renderer;
            // Hidden or inactive parts are skipped so that the badge does not float above
            // something the player cannot see.
            if (r is null || !r || !r.enabled || !r.sceneObject.activeInHierarchy) continue;
            var anchor = source.anchor;
            var points = source.points;
            if (anchor is null || !anchor || points is null) continue;
            for (int j = 0; j < points.Length; j++)
            {
                var p = camera.WorldToViewportPoint(anchor.TransformPoint(points[j]));
                // Points at or behind the near plane are ignored, because their projected height
                // is not meaningful.
                if (p.Z > near && p.Y > top) top = p.Y;
            }
        }
        return top;
    }

    private void PlayPulse()
    {
        // Stopping first resets the icon's scale, so a punch starts from 1 and not from the middle
        // of an earlier one. The caller has already checked that `winIcons[1]` exists.
        StopSecondWinPulse();
        pulseDone ??= ResetSecondWinPulse;
        float punch = 0.26f;
        pulseTween = winIcons[1].transform.TweenPunchScale(new Vector3(punch, punch, punch), secondWinPulseSeconds, 2, 0.5f)
            .SetUpdate(true)
            .SetLink(sceneObject)
            .OnComplete(pulseDone);
    }

    /// <summary>The friend book acknowledged a second win with this rival: pulse once the badge is seen.</summary>
    public void PlaySecondWinPulse()
    {
        // Only sets a deadline; `LateUpdate` starts the tween when the badge is visible enough. A
        // request made while disabled, or without a friendship row, is dropped.
        if (isActiveAndEnabled && friendshipIcons) pulseExpiresAt = Time.unscaledTime + secondWinPulseLifetime;
    }

    /// <summary>The casual interface's rival profile shows this rival: the badge steps aside.</summary>
    public void SetSuppressedByProfile(bool suppressed) => profileSuppressed = suppressed;

    public void StopSecondWinPulse()
    {
        var tween = pulseTween;
        if (tween is not null && tween.IsActive()) tween.Kill();
        // Killing a tween can leave the icon at a scale in between, so the reset runs whether or
        // not one was active.
        ResetSecondWinPulse();
    }

    public void ResetSecondWinPulse()
    {
        pulseTween = null;
        if (winIcons.Length >= 2 && winIcons[1]) winIcons[1].transform.localScale = Vector3.One;
    }

    public void InvalidateLabels() => displayedRank = -1;

    public void OnFriendshipChanged(string changedIdentity)
    {
        // Only marks the data; it is read once in `LateUpdate`, however many changes arrive within
        // a frame.
        if (changedIdentity == identity) friendshipDirty = true;
    }

    /// <summary>Rebuilds the form (normal or discovery), the texts, the rank colour and the layout.</summary>
    public void RefreshBadge(bool showDiscovery)
    {
        var resources = OVBehaviour.RESOURCESMANAGER;
        if (!owner || !resources || resources.ranks.Length == 0) return;

        // The form is swapped only on a change, so a plain text refresh leaves the background and
        // height alone.
        if (showDiscovery != displayingDiscovery)
        {
            SetShown(label, !showDiscovery);
            SetShown(nameLabel, !showDiscovery);
            SetShown(marker, !showDiscovery);
            SetShown(friendshipIcons, !showDiscovery);
            if (badgeBackground)
            {
                if (showDiscovery)
                {
                    // Taken here rather than when created: a batched build may hand the picture over after that.
                    if (!ReferenceEquals(badgeBackground!.sprite, discoverySprite)) badgeBackgroundSprite = badgeBackground.sprite;
                    badgeBackground.sprite = discoverySprite;
                    badgeBackground.type = Image.Type.Simple;
                    badgeBackground.color = Color.white;
                }
                else
                {
                    // The sprite comes from the last switch to discovery, while type and colour
                    // come from `Awake`.
                    badgeBackground!.sprite = badgeBackgroundSprite;
                    badgeBackground.type = badgeBackgroundType;
                    badgeBackground.color = badgeBackgroundColor;
                }
            }
            SetHeight(showDiscovery ? discoveryPixelHeight : rankBadgeHeight);
            displayingDiscovery = showDiscovery;
        }

        int rank = owner!.rank;
        // Recorded before the discovery branch returns, otherwise `LateUpdate` would rebuild the
        // mark each frame. Texts skipped there are caught up later, since leaving discovery
        // triggers a full refresh.
        displayedRank = rank;

        if (showDiscovery)
        {
            // `PlaceFriendship` switches the counter on again, which is why the form swap above
            // does not handle it.
            SetShown(winCounter, false);
            var sprite = discoverySprite;
            if (sprite is { IsAlive: true } && sprite.rect.height > 0f)
                SetWidth(sprite.rect.width * discoveryPixelHeight / sprite.rect.height);
            return;
        }

        var culture = GameLocalization.Culture;
        var ranks = resources.ranks;
        if (label)
        {
            string title = GameLocalization.Get(ranks[Mathf.Clamp(rank, 0, ranks.Length - 1)]);
            // Lowercased first because `ToTitleCase` leaves words written entirely in capitals
            // unchanged.
            label!.text = culture.TextInfo.ToTitleCase(title.ToLower(culture));
        }
        bool unknown = friendship.Stage == RivalFriendshipStage.Unknown;
        if (nameLabel) nameLabel!.text = unknown ? "???" : GameLocalization.Get(nameKey);
        if (marker && rankColors.Length > 0) marker!.color = rankColors[Mathf.Clamp(rank, 0, rankColors.Length - 1)];

        if (friendshipIcons && winCounter)
        {
            PlaceFriendship(unknown);
            return;
        }
        // The compact layout: title and marker centred, name alone.
        float lw = (label ? label!.preferredWidth : 0f) + 2f;
        // c is the width of marker plus title, centred on x = 0. For lw = 100, c = 116, so the
        // marker sits at -54 and the title at -42; the badge is at least 152 wide.
        float c = lw + 16f;
        float nameWidth = nameLabel ? nameLabel!.preferredWidth : 0f;
        SetWidth(Mathf.Clamp(MathF.Max(nameWidth + 36f, c + 36f), 144f, 320f));
        if (label) PlaceLabel(label!.rectTransform, 16f - c / 2f, 19f, lw);
        if (marker) marker!.rectTransform.anchoredPosition = new Vector2(4f - c / 2f, 19f);
    }

    /// <summary>Lays out the friendship row, the name, the count and the title, in badge units.</summary>
    public void PlaceFriendship(bool unknown)
    {
        // An unknown rival shows no wins whatever the snapshot holds, and a negative count becomes
        // 0.
        int wins = unknown ? 0 : Math.Clamp(friendship.WonCount, 0, int.MaxValue);
        if (unknownIcon) unknownIcon!.SetActive(unknown);
        if (palIcon) palIcon!.SetActive(!unknown && wins == 0);
        for (int i = 0; i < winIcons.Length; i++)
            if (winIcons[i]) winIcons[i].sceneObject.SetActive(i < wins);
        if (winCounter)
        {
            winCounter!.sceneObject.SetActive(!unknown);
            winCounter.text = unknown ? "" : wins.ToString(GameLocalization.Culture) + "/3";
        }

        float nw = (nameLabel ? nameLabel!.preferredWidth : 0f) + 3f;
        float cw = unknown || !winCounter ? 0f : winCounter!.preferredWidth + 3f;
        float lw = (label ? label!.preferredWidth : 0f) + 3f;
        // Each win takes 36 units; the minimum of 42 keeps room for the single icon shown at zero
        // wins or for an unknown rival.
        float iw = MathF.Max(36f * wins, 42f);
        // Start of the text column: a left margin of 14, the icons, then a gap of 12. Two wins
        // give 72 + 26 = 98.
        float c = iw + 14f + 12f;
        float g = unknown ? 0f : cw + 10f;

        // The wider of the name row and the title row decides. With c = 98, nw = 120, cw = 33 and
        // lw = 90, the rows need 163 and 106, so the width is 98 + 163 + 14 = 275.
        float width = Mathf.Clamp(c + MathF.Max(nw + g, lw + 16f) + 14f, 144f, 384f);
        SetWidth(width);
        if (friendshipIcons)
        {
            friendshipIcons!.anchoredPosition = new Vector2(iw / 2f + 14f, 34f);
            friendshipIcons.sizeDelta = new Vector2(iw, friendshipIcons.sizeDelta.Y);
        }
        float room = width - c - 14f;
        // When the width is capped at 384 the name gives way, not the count: with c = 98 and g =
        // 43, room is 272 and the name gets at most 229.
        float n = MathF.Min(nw, room - g);
        // Centres the active icons in their row: two wins sit at -18 and 18, three at -36, 0 and
        // 36.
        for (int i = 0; i < wins && i < winIcons.Length; i++)
            if (winIcons[i]) winIcons[i].rectTransform.anchoredPosition = new Vector2((i - (wins - 1) / 2f) * 36f, 0f);
        if (nameLabel) PlaceLabel(nameLabel!.rectTransform, c, 46f, n);
        if (winCounter) PlaceLabel(winCounter!.rectTransform, c + n + 10f, 46f, cw);
        if (marker) marker!.rectTransform.anchoredPosition = new Vector2(c + 4f, 19f);
        if (label) PlaceLabel(label!.rectTransform, c + 16f, 19f, MathF.Min(lw, room - 16f));
    }

    /// <summary>Sets a text rectangle's anchored position and width.</summary>
    public static void PlaceLabel(RectTransform text, float x, float y, float width)
    {
        text.anchoredPosition = new Vector2(x, y);
        text.sizeDelta = new Vector2(width, text.sizeDelta.Y);
    }

    private void SetWidth(float width)
    {
        if (rect is not null) rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);
    }

    private void SetHeight(float height)
    {
        if (rect is not null) rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
    }

    private static void SetShown(Component? c, bool shown)
    {
        if (c && c!.sceneObject.activeSelf != shown) c.sceneObject.SetActive(shown);
    }
}
