/*
 * Runs the skin counter's shop from walking up to it through to winning a skin. Start loads the
 * catalogue, instantiates the view and wires its buttons; without a view the shop stays inert.
 * Update shows the prompt and closes the shop when play stops, while Open saves the player's
 * control flags and hides the scene's canvases, which ForceClose puts back. Selecting, equipping
 * and rewards change a few fields or the saved collection and then call Refresh, which redraws
 * everything from them. A reward request can outlive the open shop, so its state is kept apart
 * from the open flag.
 */
using Handheld.Engine.Assets;
using Handheld.Engine.Input;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The skin counter in the neighbourhood: a prompt near it opens a full-screen shop of its own where the player
/// browses the skins, wears an owned one and watches a rewarded ad to win a random one not owned yet. While a
/// reward is pending the shop's actions are frozen; only the first call of the ad's callback counts.
/// </summary>
public class ConsoleSkinShop : OVBehaviour
{
    public const float EquipVolume = 0.45f, UnlockVolume = 0.55f, SoundInterval = 0.03f;

    [NonSerialized] public CasualSecondarySkinShopView? view;
    [NonSerialized] public ConsoleSkinCatalog? catalog;
    /// <summary>
    /// The skin being browsed, not the worn one, which Refresh reads from the saved collection as
    /// equipped.
    /// </summary>
    [NonSerialized] public string selected = ConsoleSkinCatalog.Original;
    /// <summary>
    /// Key of the status message, kept in a field so that each Refresh shows the same message
    /// again.
    /// </summary>
    [NonSerialized] public string statusKey = "Skin.Guaranteed";
    [NonSerialized] public bool open, pending;
    /// <summary>
    /// The player's flags as Open found them; they mean something only while the shop is open.
    /// </summary>
    [NonSerialized] public bool oldControl, oldMovement, oldFight, oldButtons;
    /// <summary>
    /// Holds just the canvases this shop turned off, so closing does not enable one that was
    /// already off.
    /// </summary>
    [NonSerialized] public readonly List<Canvas> hidden = new();
    [NonSerialized] public readonly List<CasualSecondarySkinCardView> cards = new();
    /// <summary>
    /// The latest request; OnReward drops a callback that belongs to another one.
    /// </summary>
    [NonSerialized] private ConsoleSkinCollection.Reward? reward;
    [NonSerialized] private ConsoleSkinCatalog? rewardCatalog;
    /// <summary>
    /// False only between a request and its first answer. It guards the payout, while pending
    /// freezes the buttons.
    /// </summary>
    [NonSerialized] private bool settled = true;
    [NonSerialized] private LanguageSubscription language;
    [NonSerialized] private Action? layout;
    [NonSerialized] private bool destroyed;

    public ConsoleSkinPreview? Preview => view ? view!.preview : null;
    public bool IsOpen => open;
    public bool RewardPending => pending;
    public string Selected => selected;
    public ScrollRect? CollectionScroll => view ? view!.scroll : null;

    public override void Start()
    {
        catalog = ConsoleSkinCatalog.Load();
        var template = Resources.Load<SceneObject>(CasualSecondarySkinShopView.Path);
        var copy = template ? Instantiate(template!) : null;
        view = copy ? copy!.GetComponent<CasualSecondarySkinShopView>() : null;
        if (!view)
        {
            Log.Error("Missing skin shop view \"" + CasualSecondarySkinShopView.Path + "\".", this);
            return;
        }
        var v = view!;
        var viewport = v.safeArea ? v.safeArea!.sceneObject.GetComponent<CasualViewport>() : null;
        var casual = GAME && GAME.menuGame ? GAME.menuGame.casualUI : null;
        // The view copies the menu's banner and refreshes at once, so its safe area clears the
        // banner without waiting for the next update.
        if (viewport && casual)
        {
            viewport!.banner = casual!.banner;
            viewport.Refresh();
        }
        if (v.prompt) v.prompt!.onClick.AddListener(Open);
        if (v.close) v.close!.onClick.AddListener(Close);
        if (v.equip) v.equip!.onClick.AddListener(EquipSelected);
        if (v.unlock) v.unlock!.onClick.AddListener(WatchReward);
        if (v.panel) v.panel!.SetActive(false);
        if (v.prompt) v.prompt!.sceneObject.SetActive(false);
        if (v.cardTemplate) v.cardTemplate!.sceneObject.SetActive(false);
        language.Subscribe(() => Refresh);
        // The delegate is kept so that OnDestroy removes the same one; it stays null when Start
        // returned early and nothing was subscribed.
        layout ??= UpdateLayout;
        Canvas.willRenderCanvases += layout;
        // The view is instantiated without a parent, so its active state has to be matched by hand
        // here and in OnEnable and OnDisable.
        v.sceneObject.SetActive(isActiveAndEnabled);
    }

    public override void OnEnable()
    {
        if (view) view!.sceneObject.SetActive(true);
    }

    /// <summary>
    /// Closes even while a reward is pending, so the player is not left without controls; the
    /// request itself stays alive.
    /// </summary>
    public override void OnDisable()
    {
        ForceClose();
        if (view) view!.sceneObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        // Set first, so that a reward arriving later is still saved but no longer touches the
        // view.
        destroyed = true;
        language.Unsubscribe();
        if (layout is not null) Canvas.willRenderCanvases -= layout;
        ForceClose();
        if (view) Destroy(view!.sceneObject);
        base.OnDestroy();
    }

    private static bool Playing => GAME && GAME.state == Game.States.Playing;

    public override void Update()
    {
        if (!view || !PLAYER || !PLAYER.character || !GAME) return;
        // Uses ForceClose because Close would refuse while a reward is pending.
        if (open && (!Playing || SalonRoom.Active)) ForceClose();
        if (view!.prompt)
        {
            // The player's position is taken into the counter's local frame, so the zone turns and
            // moves with the counter.
            bool show = !open && Playing && !GAME.miniGame && !SalonRoom.Active && PLAYER.IsControllable
                && InPromptZone(transform.InverseTransformPoint(PLAYER.character.transform.position));
            if (view.prompt!.sceneObject.activeSelf != show) view.prompt.sceneObject.SetActive(show);
        }
        if (open && !pending && Input.GetKeyDown(Key.Escape)) ForceClose();
    }

    /// <summary>The player stands in front of the counter: its local frame, in front (negative z) and not too far aside.</summary>
    public static bool InPromptZone(Vector3 local) => local.Z > -4.8f && local.Z < -0.3f && MathF.Abs(local.X) < 3.3f;

    public void Open()
    {
        // Pending can be true with the shop closed, after a ForceClose during an ad; opening then
        // waits for the callback.
        if (open || pending || catalog is null || !view) return;
        if (!PLAYER || !PLAYER.character || !GAME || !Playing || GAME.miniGame || SalonRoom.Active || !PLAYER.IsControllable) return;
        var player = PLAYER;
        // The guard above let only a controllable player through, so true is the value to restore.
        oldControl = true;
        oldMovement = player.movementLocked;
        oldFight = player.canFight;
        oldButtons = player.consolebuttonLocked;
        open = true;
        player.character.StopMoving();
        player.IsControllable = false;
        player.movementLocked = true;
        player.canFight = false;
        player.consolebuttonLocked = true;
        HideSceneCanvases();
        if (view!.panel) view.panel!.SetActive(true);
        if (view.prompt) view.prompt!.sceneObject.SetActive(false);
        var equipped = ConsoleSkinCollection.Read().equipped;
        // Falls back to the original skin when the saved one is missing from the catalogue or not
        // owned; Select ignores unknown ids and would leave the previous selection standing.
        Select(catalog.Find(equipped) is not null && ConsoleSkinCollection.Owns(equipped) ? equipped! : ConsoleSkinCatalog.Original);
        // Comes after Select, whose Refresh restores the old scroll position; 1 is the top of the
        // list.
        if (view.scroll) view.scroll!.verticalNormalizedPosition = 1f;
    }

    // Only the game scene's own interface: the hub's windows and the engine's service overlay (where the rewarded
    // ad plays and its close button sits) stay on.
    private void HideSceneCanvases()
    {
        hidden.Clear();
        var scene = sceneObject.scene;
        var hub = OVManager.instance ? OVManager.instance!.transform : null;
        foreach (var c in SceneObject.FindObjectsOfType<Canvas>())
        {
            // Canvases already disabled are left out, otherwise ForceClose would switch them on.
            if (!c.enabled || !c.isRootCanvas || c.renderMode == RenderMode.WorldSpace) continue;
            if (view && ReferenceEquals(c, view!.canvas)) continue;
            if (!c.sceneObject.activeInHierarchy || c.sceneObject.scene != scene) continue;
            if (hub && c.transform.IsChildOf(hub!)) continue;
            c.enabled = false;
            hidden.Add(c);
        }
    }

    public void Close()
    {
        if (!pending) ForceClose();
    }

    /// <summary>
    /// Restores controls and canvases whatever the reward's state, and leaves pending as it is. A
    /// second call, such as OnDestroy after OnDisable, returns at once and cannot write stale flags
    /// over the player's current ones.
    /// </summary>
    public void ForceClose()
    {
        if (!open) return;
        open = false;
        if (view && view!.panel) view.panel!.SetActive(false);
        if (PLAYER)
        {
            PLAYER.IsControllable = oldControl;
            PLAYER.movementLocked = oldMovement;
            PLAYER.canFight = oldFight;
            PLAYER.consolebuttonLocked = oldButtons;
        }
        // A canvas may have been destroyed while the shop was open, hence the check.
        foreach (var c in hidden) if (c) c.enabled = true;
        hidden.Clear();
    }

    /// <summary>
    /// Does nothing while a reward is pending or for an id the catalogue lacks. It overwrites
    /// statusKey, so a caller wanting another message sets it afterwards and calls Refresh again.
    /// </summary>
    public void Select(string id)
    {
        if (catalog is null || pending) return;
        var entry = catalog.Find(id);
        if (entry is null) return;
        selected = id;
        var preview = Preview;
        if (ConsoleSkinCollection.Owns(id))
        {
            var format = RESOURCESMANAGER ? RESOURCESMANAGER.consoleFormat : ConsoleFormat.Vertical;
            var model = entry.ModelFor(format);
            if (preview)
            {
                preview!.sceneObject.SetActive(model);
                // The second argument is true only when the console is vertical and the model is
                // the entry's own vertical one; another model returned for that format gives
                // false.
                if (model) preview.Show(model, format == ConsoleFormat.Vertical && ReferenceEquals(model, entry.verticalModel));
            }
            statusKey = "Skin.Guaranteed";
        }
        else
        {
            if (preview) preview!.sceneObject.SetActive(false);
            statusKey = "Skin.VideoHint";
        }
        Refresh();
    }

    /// <summary>
    /// Reads the saved collection again and rebuilds all cards, so call it after changing selected,
    /// pending or statusKey. The scroll position is taken before the rebuild and put back at the
    /// end.
    /// </summary>
    public void Refresh()
    {
        if (catalog is null || !view) return;
        var v = view!;
        float scroll = v.scroll ? v.scroll!.verticalNormalizedPosition : 1f;
        var state = ConsoleSkinCollection.Read();
        foreach (var card in cards)
            if (card)
            {
                // Hidden before Destroy, so an old card takes no room in the layout below even if
                // its removal comes later.
                card.sceneObject.SetActive(false);
                Destroy(card.sceneObject);
            }
        cards.Clear();
        var format = RESOURCESMANAGER ? RESOURCESMANAGER.consoleFormat : ConsoleFormat.Vertical;
        int owned = 0;
        foreach (var entry in catalog.entries)
        {
            string id = entry.id;
            bool has = id == ConsoleSkinCatalog.Original || state.owned!.Contains(id);
            // The original skin is left out here and in the total: with 9 entries and two won
            // skins the count reads 2 and 8.
            if (has && id != ConsoleSkinCatalog.Original) owned++;
            if (!v.cardTemplate || !v.content) continue;
            var card = Instantiate(v.cardTemplate!, v.content!, false);
            card.sceneObject.SetActive(true);
            cards.Add(card);
            if (card.button)
            {
                card.button!.onClick.AddListener(() => Select(id));
                // A skin not owned cannot be picked by tapping its card.
                card.button.interactable = has && !pending;
            }
            if (card.selected) card.selected!.sceneObject.SetActive(selected == id);
            if (card.thumbnail)
            {
                card.thumbnail!.sceneObject.SetActive(has);
                if (has) card.thumbnail.sprite = entry.ThumbnailFor(format);
            }
            if (card.mystery) card.mystery!.SetActive(!has);
            Bind(card.title, has ? "Skin.Name." + id : "Skin.Discover");
        }
        Bind(v.count, "Skin.CollectionCount", owned, Math.Max(catalog.entries.Length - 1, 0));
        bool selectedOwned = selected == ConsoleSkinCatalog.Original || state.owned!.Contains(selected);
        bool worn = selected == state.equipped;
        if (v.equip) v.equip!.interactable = selectedOwned && !worn && !pending;
        Bind(v.equipLabel, worn ? "Skin.Equipped" : selectedOwned ? "Skin.Equip" : "Skin.Discover");
        int remaining = ConsoleSkinCollection.Remaining(catalog).Count;
        if (v.videoIcon) v.videoIcon!.sceneObject.SetActive(!pending && remaining > 0);
        if (v.unlock) v.unlock!.interactable = remaining > 0 && !pending;
        Bind(v.unlockLabel, pending ? "Skin.VideoPending" : remaining > 0 ? "Skin.UnlockRandom" : "Skin.Complete");
        if (v.close) v.close!.interactable = !pending;
        Bind(v.status, statusKey);
        if (catalog.Find(selected) is not null) Bind(v.title, selectedOwned ? "Skin.Name." + selected : "Skin.Mystery");
        // The layout is rebuilt now so that the scroll position set next applies to the new
        // content's height.
        if (v.content) LayoutRebuilder.ForceRebuildLayoutImmediate(v.content!);
        if (v.scroll)
        {
            v.scroll!.StopMovement();
            v.scroll.verticalNormalizedPosition = Math.Clamp(scroll, 0f, 1f);
        }
    }

    private void EquipSelected()
    {
        if (!ConsoleSkinCollection.Equip(catalog, selected)) return;
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect("Console_Equip", EquipVolume, "", SoundInterval);
        Refresh();
    }

    /// <summary>
    /// Checks that an ad is ready and none is on screen before requesting; otherwise only the
    /// status message changes and nothing becomes pending.
    /// </summary>
    public void WatchReward()
    {
        if (pending || !open || ConsoleSkinCollection.Remaining(catalog).Count == 0) return;
        var ads = OVManager.instance ? OVManager.instance!.adsManager : null;
        if (ads && ads!.IsRewardedAdReady() && !ads.IsInterstitialOrRewardedVisible())
        {
            RequestReward(callback => ads.ShowRewarded(callback));
            return;
        }
        statusKey = "Skin.VideoUnavailable";
        Bind(view ? view!.status : null, statusKey);
    }

    /// <summary>
    /// The provider receives the callback to call with whether the reward was earned. The guards of
    /// WatchReward are repeated because this can be called directly.
    /// </summary>
    public void RequestReward(Action<Action<bool>> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (pending || !open || ConsoleSkinCollection.Remaining(catalog).Count == 0) return;
        pending = true;
        Refresh();
        var request = new ConsoleSkinCollection.Reward();
        reward = request;
        // The request's fields are all set before the provider runs, since it may call back before
        // it returns.
        settled = false;
        rewardCatalog = catalog;
        try
        {
            provider(earned => OnReward(request, earned));
        }
        catch (Exception e)
        {
            // If the provider threw before answering, the request is settled here and a later
            // callback pays nothing. If it had already answered, that result stands and the
            // exception is only logged.
            if (!settled && ReferenceEquals(reward, request))
            {
                pending = false;
                settled = true;
                statusKey = "Skin.VideoUnavailableLater";
                Refresh();
            }
            Log.Exception(e, "skin reward");
        }
    }

    private void OnReward(ConsoleSkinCollection.Reward request, bool earned)
    {
        if (!ReferenceEquals(reward, request) || settled) return;
        // Set before Complete, so a repeated call cannot pay twice.
        settled = true;
        // Saved even when the shop has closed or gone.
        var id = request.Complete(earned, rewardCatalog);
        if (destroyed || !this) return;
        // Cleared before the open check, so a shop closed during the ad can open again, and before
        // Select, which ignores calls while pending.
        pending = false;
        if (!open) return;
        if (id is not null)
        {
            Select(id);
            // Set after Select, which has just replaced the message; the Refresh below then shows
            // it.
            statusKey = "Skin.Unlocked";
            if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect("Console_Unlock", UnlockVolume, "", SoundInterval);
        }
        else statusKey = "Skin.VideoIncomplete";
        Refresh();
    }

    public void UpdateLayout()
    {
        if (!view || !open || !view!.grid || !view.viewport) return;
        var grid = view.grid!;
        // Two columns share the width left after one gap, at least 80 each: a 500 wide viewport
        // with spacing 20 gives 240, and so cells 180 high.
        float w = MathF.Max((view.viewport!.rect.width - grid.spacing.X) * 0.5f, 80f);
        // This runs before every canvas render, so an unchanged width must stop here rather than
        // rebuild the layout each time.
        if (MathF.Abs(grid.cellSize.X - w) <= 0.1f) return;
        float scroll = view.scroll ? view.scroll!.verticalNormalizedPosition : 1f;
        grid.cellSize = new Vector2(w, 0.75f * w);
        if (view.content) LayoutRebuilder.ForceRebuildLayoutImmediate(view.content!);
        if (view.scroll)
        {
            view.scroll!.StopMovement();
            view.scroll.verticalNormalizedPosition = Math.Clamp(scroll, 0f, 1f);
        }
    }

    public static void Bind(GameLocalizedLabel? label, string key, params object[] values)
    {
        if (label) label!.Bind(key, values);
    }
}
