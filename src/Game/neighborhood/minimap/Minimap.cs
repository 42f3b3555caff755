using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The minimap screen: the town from above with labels on five landmarks, a pin for every rival, champion and
/// collectable, and the player's arrow. Rivals and collectables register their pins at any time; the picture is
/// bound to the current map whenever the screen is shown.
/// </summary>
public class Minimap : AMenu
{
    public NeighborhoodMapRenderer? mapRenderer;
    public Color[] rivalRankColors = [];
    public Toggle? candyFilter;
    public Transform? secretsParent;
    public RectTransform? schoolLabel, basketballLabel, clubLabel, parkLabel, footballLabel;
    public RawImage? iCity;
    public Transform? indicatorsParent;
    public Transform? championsParent;
    public Transform? hintsParent;
    public SceneObject? challengerTemplate, candyTemplate, secretTemplate;
    public SceneObject? championsHiding;
    public Button? bClose;
    public RectTransform? playerMarker;

    /// <summary>Rival pins by the rival's node.</summary>
    [NonSerialized] public Dictionary<Transform, SceneObject> challengers = new();

    /// <summary>Champion pins by the rival's node.</summary>
    [NonSerialized] public Dictionary<Transform, SceneObject> champions = new();

    /// <summary>Collectable pins by the collectable's object.</summary>
    [NonSerialized] public Dictionary<SceneObject, SceneObject> hints = new();

    [NonSerialized] public Map? currentMap;
    [NonSerialized] public NeighborhoodMapLayout? layout;
    [NonSerialized] private bool reportedNoColors;
    [NonSerialized] private Action? close;
    [NonSerialized] private Action<bool>? filter;

    public override void Start()
    {
        if (bClose) bClose!.onClick.AddListener(close ??= Hide);
        if (candyFilter)
        {
            candyFilter!.onValueChanged.AddListener(filter ??= SetCandiesVisible);
            SetCandiesVisible(candyFilter.isOn);
        }
    }

    public override void OnEnable() => UpdateChampionsDisplay();

    public override void OnDisable()
    {
        currentMap = null;
        layout = null;
    }

    public void SetCandiesVisible(bool visible)
    {
        if (hintsParent is not null && hintsParent.sceneObject.activeSelf != visible) hintsParent.sceneObject.SetActive(visible);
    }

    /// <summary>Forgets every pin of the map being replaced.</summary>
    public virtual void ClearMapEntities()
    {
        Clear(challengers);
        Clear(champions);
        Clear(hints);
    }

    private static void Clear<TKey>(Dictionary<TKey, SceneObject> table) where TKey : notnull
    {
        foreach (var pin in table.Values) if (pin) Destroy(pin);
        table.Clear();
    }

    /// <summary>Adds (or replaces) the pin of a rival, coloured by its rank.</summary>
    public virtual void AddToChallengers(Transform rival, int rank, bool isChampion)
    {
        var table = isChampion ? champions : challengers;
        if (table.TryGetValue(rival, out var old) && old) Destroy(old);
        if (!challengerTemplate)
        {
            table.Remove(rival);
            return;
        }
        var pin = Instantiate(challengerTemplate!, isChampion ? championsParent : indicatorsParent);
        pin.SetActive(true);
        table[rival] = pin;
        var fill = pin.GetComponent<MinimapRivalPin>()?.fill;
        if (rivalRankColors.Length == 0)
        {
            // Nothing to colour by: the pin keeps its own colour.
            if (!reportedNoColors) Log.Error("Minimap has no rank colours: rival pins keep their own colour.", this);
            reportedNoColors = true;
            return;
        }
        if (fill) fill!.color = rivalRankColors[Math.Clamp(rank, 0, rivalRankColors.Length - 1)];
    }

    /// <summary>Adds (or replaces) the pin of a pickup: a candy pin, or a secret pin for a cartridge.</summary>
    public virtual void AddToHints(SceneObject pickup, bool isSecret)
    {
        if (hints.TryGetValue(pickup, out var old) && old) Destroy(old);
        var template = isSecret ? secretTemplate : candyTemplate;
        if (!template)
        {
            hints.Remove(pickup);
            return;
        }
        var pin = Instantiate(template!, isSecret ? secretsParent : hintsParent);
        pin.SetActive(true);
        hints[pickup] = pin;
    }

    /// <summary>Removes the pin of a taken pickup; a pickup without a pin is ignored.</summary>
    public virtual void RemoveFromHints(SceneObject pickup)
    {
        if (hints.Remove(pickup, out var pin) && pin) Destroy(pin);
    }

    /// <summary>Shows the champions layer once the player's level is 50 or more, else its cover.</summary>
    public virtual void UpdateChampionsDisplay()
    {
        bool show = DATAMANAGER && DATAMANAGER.GetLevel() >= 50;
        if (championsParent is not null) championsParent.sceneObject.SetActive(show);
        if (championsHiding) championsHiding!.SetActive(!show);
    }

    /// <summary>A world point as map coordinates of the layout's bounds (0..1 covers them).</summary>
    public Vector2 WorldToMap(Vector3 world)
    {
        if (!layout) return Vector2.Zero;
        var local = layout!.transform.InverseTransformPoint(world);
        var b = layout.bounds;
        return new Vector2((local.X - b.xMin) / b.width, (local.Z - b.yMin) / b.height);
    }

    /// <summary>Puts a marker at map coordinates, keeping its anchor size; untouched when already there.</summary>
    public static void Place(RectTransform? marker, Vector2 uv)
    {
        if (marker is null) return;
        var half = (marker.anchorMax - marker.anchorMin) * 0.5f;
        var min = uv - half;
        var max = uv + half;
        if (Vector2.DistanceSquared(min, marker.anchorMin) < 1e-10f && Vector2.DistanceSquared(max, marker.anchorMax) < 1e-10f) return;
        marker.anchorMin = min;
        marker.anchorMax = max;
        marker.anchoredPosition = Vector2.Zero;
    }

    public override void LateUpdate()
    {
        if (!GAME || !GAME.map) return;
        if (!ReferenceEquals(GAME.map, currentMap))
        {
            currentMap = GAME.map;
            layout = currentMap!.GetComponent<NeighborhoodMapLayout>();
            if (mapRenderer) mapRenderer!.Bind(layout);
        }
        if (!layout) return;
        var l = layout!;
        Label(schoolLabel, l.school);
        Label(basketballLabel, l.basketball);
        Label(clubLabel, l.club);
        Label(parkLabel, l.park);
        Label(footballLabel, l.football);

        bool championsShown = championsParent is not null && championsParent.sceneObject.activeSelf;
        if (championsHiding)
        {
            bool cover = !championsShown && l.champions.IsVisible;
            if (championsHiding!.activeSelf != cover) championsHiding.SetActive(cover);
            if (cover) Place(championsHiding.transform as RectTransform, WorldToMap(l.champions.WorldPosition));
        }

        PlacePins(challengers);
        if (championsShown) PlacePins(champions);
        bool candies = hintsParent is not null && hintsParent.sceneObject.activeSelf;
        if (candies || (secretsParent is not null && secretsParent.childCount > 0))
            foreach (var (node, pin) in hints)
                if (node && pin) Place(pin.transform as RectTransform, WorldToMap(node.transform.position));

        if (PLAYER && PLAYER.character && playerMarker is not null)
        {
            var t = PLAYER.character.transform;
            var p = WorldToMap(t.position);
            var f = WorldToMap(t.position + t.forward);
            Place(playerMarker, p);
            var size = iCity ? iCity!.rectTransform.rect.size : Vector2.One;
            float dx = (f.X - p.X) * size.X, dy = (f.Y - p.Y) * size.Y;
            if (dx * dx + dy * dy > 0.0001f)
                playerMarker.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(-dx, dy) * (180f / MathF.PI));
        }
    }

    private void PlacePins(Dictionary<Transform, SceneObject> table)
    {
        foreach (var (node, pin) in table)
            if (node && pin) Place(pin.transform as RectTransform, WorldToMap(node.position));
    }

    private void Label(RectTransform? label, NeighborhoodMapLayout.Landmark landmark)
    {
        if (label is null) return;
        bool visible = landmark.IsVisible;
        if (label.sceneObject.activeSelf != visible) label.sceneObject.SetActive(visible);
        if (visible) Place(label, WorldToMap(landmark.WorldPosition));
    }
}
