using System.Collections;
using Handheld.Engine.Animation;
using Handheld.Engine.Assets;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The cartridge part of one duel, on the avatar: it draws one of the rival's three cartridges in a short
/// spinning presentation, hands it to the console, awards it on the first win with that game and shows the
/// cartridge reward before the candy. <see cref="End"/> is safe in every state and readies the rival at once.
/// </summary>
public class CartridgeDuel : OVBehaviour
{
    public const string StagePath = "CartridgeDuels/CartridgeDrawStage";
    public const string MysteryTemplatePath = "Cartidges/CartBase";
    public const string MysteryName = "Mystery cartridge";

    /// <summary>From <see cref="Begin"/> to <see cref="End"/>.</summary>
    public bool Active { get; private set; }

    /// <summary>The draw presentation runs.</summary>
    public bool Drawing { get; private set; }

    public bool SelectionSettled { get; private set; }
    public bool SelectionRevealed { get; private set; }

    /// <summary>The drawn mini-game number; -1 when no duel runs.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>The three cartridge copies on the stage.</summary>
    [NonSerialized] public readonly List<SceneObject> orbit = new();

    [NonSerialized] public CartridgeDrawStage? stage;

    /// <summary>The overlay view currently shown.</summary>
    [NonSerialized] public CasualSecondaryCartridgeView? ui;

    /// <summary>The world camera's local rotation before the draw turned it.</summary>
    [NonSerialized] public Quaternion cameraRotation;
    [NonSerialized] public bool cameraChanged;

    /// <summary>The rival's rank badge, hidden during the draw.</summary>
    [NonSerialized] public Canvas? rivalBadge;
    [NonSerialized] public bool badgeEnabled;

    public const string OverlayPath = "GameUI/Views/CartridgeOverlay";
    public const string RewardPath = "GameUI/Views/CartridgeReward";

    [NonSerialized] private GameLocalizedLabel? titleLabel;

    /// <summary>The one-shot guard of <see cref="RecordVictory"/> within one duel.</summary>
    [NonSerialized] public bool awarded;

    /// <summary>The award gave the player a new cartridge.</summary>
    [NonSerialized] public bool newCartridge;

    [NonSerialized] public Challenger? rival;

    /// <summary>The character's duel component, added when it has none.</summary>
    public static CartridgeDuel For(Character character) =>
        character.sceneObject.GetComponent<CartridgeDuel>() ?? character.sceneObject.AddComponent<CartridgeDuel>();

    private static int GameCount => RESOURCESMANAGER ? RESOURCESMANAGER.numberMiniGames : 0;

    private Character? Owner => sceneObject.GetComponent<Character>();

    /// <summary>Starts the duel against the character's targeted rival.</summary>
    public void Begin()
    {
        var character = Owner;
        var target = character ? character!.challengerTargeted : null;
        if (Active || !target) return;
        awarded = false;
        rival = target;
        Active = Drawing = true;
        SelectionSettled = SelectionRevealed = false;
        if (rival!.title)
        {
            rivalBadge = rival.title!.sceneObject.GetComponentInParent<Canvas>(true);
            if (rivalBadge)
            {
                badgeEnabled = rivalBadge!.enabled;
                rivalBadge.enabled = false;
            }
        }

        // A deck that cannot be dealt must not leave the player waiting on a draw that never comes.
        try
        {
            RivalCartridgeDeck.Read(rival!, GameCount);
            Selected = RivalCartridgeDeck.Draw(rival!, GameCount);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("The cartridge duel against " + RivalCartridgeDeck.Identity(rival!) + " cannot start: " + e.Message, this);
            End();
            character!.CancelDuelStart();
            return;
        }
        StartRoutine(DrawRoutine());
    }

    private IEnumerator DrawRoutine()
    {
        var deck = RivalCartridgeDeck.Read(rival!, GameCount).games;
        TurnCamera();
        titleLabel = Overlay("Album.Draw", "", reward: false);
        var template = Resources.Load<SceneObject>(StagePath);
        var stageObject = template ? Instantiate(template!) : new SceneObject("Cartridge draw stage", typeof(CartridgeDrawStage));
        stage = stageObject.GetComponent<CartridgeDrawStage>() ?? stageObject.AddComponent<CartridgeDrawStage>();
        var character = Owner;
        var rig = character ? character!.sceneObject.GetComponent<ConsoleRigLayout>() : null;
        stage.Begin(CAM ? CAM.ovCamera : null, rig ? rig!.ConsoleCamera : null, ui ? ui!.safeArea : null);
        PlayEffect("Duel_DrawStart", 0.4f, 1f, 0.03f);
        foreach (int id in deck)
        {
            var card = CreateCartridge(id, mystery: !IsCollected(id), stage.orbitScale);
            orbit.Add(card);
            stage.Add(card);
        }

        int index = deck.IndexOf(Selected);
        var spin = Spin.Plan(index, orbit.Count);
        float t = 0f;
        int lastSector = spin.SectorAt(spin.start);
        while (t < spin.duration)
        {
            float angle = spin.AngleAt(t);
            stage.Orbit(orbit, angle);
            int s = spin.SectorAt(angle);
            if (s != lastSector)
            {
                lastSector = s;
                PlayEffect("Duel_DrawTick", 0.22f, 1f, 0.075f);
                if (OVMANAGER && OVMANAGER.vibrationManager) OVMANAGER.vibrationManager.SoftImpact(0.03f, "CartridgeDrawTick");
            }
            yield return null;
            t += Time.deltaTime;
        }

        stage.Orbit(orbit, spin.final);
        SelectionSettled = true;
        PlayEffect("Duel_DrawStop", 0.5f, 1f, 0.03f);
        if (OVMANAGER && OVMANAGER.vibrationManager) OVMANAGER.vibrationManager.MediumImpact(0.03f, "CartridgeDrawSelected");
        var selectedCard = orbit[index];
        bool mystery = selectedCard.GetComponent<MysteryCartridgeVisual>() is not null;
        ShowTitle(mystery ? "Album.Mystery" : "Album.Selected");
        stage.Settle(orbit, index);
        yield return new WaitForSeconds(0.45f);

        if (mystery)
        {
            yield return StartRoutine(stage.Anticipate(selectedCard));
            stage.RevealCartridge(selectedCard, RESOURCESMANAGER ? RESOURCESMANAGER.GetCartObj(Selected) : null);
            PlayEffect("Duel_MysteryReveal", 0.55f, 1f, 0.03f);
        }
        SelectionRevealed = true;
        stage.Reveal(selectedCard, mystery);
        ShowTitle(MiniGamePresentationCatalog.Get(Selected).nameKey);
        if (mystery) yield return new WaitForSeconds(stage.celebrationDuration);

        foreach (var card in orbit)
            if (!ReferenceEquals(card, selectedCard)) Destroy(card);
        orbit.Clear();
        stage.Release(selectedCard);
        if (character && character!.plugCart) character.plugCart!.SetDrawnCartridge(selectedCard, stage.presentationCamera);
        stage.retainConsolePose = true;
        ClearStage();
        ClearUI();
        RestoreCamera(retainPose: true);
        RestoreBadge();
        Drawing = false;
        if (CAM) CAM.FightCam();
        if (character) character!.PlugCart(Selected);
    }

    /// <summary>
    /// The spin of the draw: from a random start, three to five turns and an eased stop that brings the drawn
    /// cartridge to the front of the orbit (angle π).
    /// </summary>
    internal readonly struct Spin
    {
        public readonly float start;
        public readonly float final;
        public readonly float duration;
        public readonly float sector;

        public Spin(float start, float final, float duration, float sector)
        {
            this.start = start;
            this.final = final;
            this.duration = duration;
            this.sector = sector;
        }

        public static Spin Plan(int index, int count)
        {
            float start = Random.Range(0f, 2f * MathF.PI);
            int turns = Random.Range(3, 6);
            float duration = Random.Range(2.4f, 3f);
            return Make(index, count, start, turns, duration);
        }

        public static Spin Make(int index, int count, float start, int turns, float duration)
        {
            float target = Wrap(MathF.PI - index * 2f * MathF.PI / 3f);
            float final = start + turns * 2f * MathF.PI + Wrap(target - start);
            return new Spin(start, final, duration, 2f * MathF.PI / Math.Max(1, count));
        }

        /// <summary>The orbit angle <paramref name="t"/> seconds into the spin (ease-out cubic).</summary>
        public float AngleAt(float t)
        {
            float p = Math.Clamp(t / duration, 0f, 1f);
            float eased = 1f - (1f - p) * (1f - p) * (1f - p);
            return start + eased * (final - start);
        }

        public int SectorAt(float angle) => (int)MathF.Floor((angle - MathF.PI) / sector);

        public static float Wrap(float a)
        {
            float twoPi = 2f * MathF.PI;
            a %= twoPi;
            return a < 0f ? a + twoPi : a;
        }
    }

    /// <summary>The player owns the game, and not merely as a trial copy.</summary>
    public static bool IsCollected(int id) => DATAMANAGER && DATAMANAGER.HasGame(id) && !DATAMANAGER.IsGameTested(id);

    /// <summary>A cartridge copy for the stage: the generic mystery model for a game not owned, else the game's own.</summary>
    public SceneObject CreateCartridge(int id, bool mystery, float scale)
    {
        var template = mystery ? Resources.Load<SceneObject>(MysteryTemplatePath) : RESOURCESMANAGER ? RESOURCESMANAGER.GetCartObj(id) : null;
        var card = template ? Instantiate(template!) : new SceneObject("Cartridge " + id);
        MakeInert(card);
        card.transform.localScale = new Vector3(scale, scale, scale);
        if (mystery)
        {
            card.name = MysteryName;
            card.AddComponent<MysteryCartridgeVisual>().Initialize();
        }
        return card;
    }

    /// <summary>The first win with the drawn game awards its cartridge, once per duel.</summary>
    public void RecordVictory()
    {
        if (!Active || awarded) return;
        awarded = true;
        newCartridge = RivalCartridgeDeck.Award(DATAMANAGER, Selected);
    }

    /// <summary>The cartridge reward after the victory card; its Continue (once) opens the candy panel.</summary>
    public void ShowReward()
    {
        if (!Active) return;
        var character = Owner;
        if (character) character!.HideBattleResult();
        if (newCartridge) Overlay("Album.NewCartridge", "Album.Added", reward: true);
        else Overlay("Album.Won", "Album.Owned", reward: true);
        var view = ui;
        if (view is null) return;
        var presentation = view.sceneObject.GetComponent<CartridgeRewardPresentation>();
        if (presentation) presentation!.Show(RESOURCESMANAGER ? RESOURCESMANAGER.GetCartObj(Selected) : null);
        var button = view.continueButton;
        if (!button) return;
        button!.onClick.AddListener(() =>
        {
            if (!view || !button.interactable) return;
            button.interactable = false;
            ClearUI();
            var earn = GAME && GAME.menuGame && GAME.menuGame.menuCoin ? GAME.menuGame.menuCoin.earnCoin : null;
            if (earn) earn!.Display();
        });
    }

    /// <summary>Shows the overlay (or, for a reward, the reward view) and returns its title label.</summary>
    public GameLocalizedLabel? Overlay(string heading, string subtitle, bool reward)
    {
        ClearUI();
        var template = Resources.Load<SceneObject>(reward ? RewardPath : OverlayPath);
        ui = template ? Instantiate(template!).GetComponent<CasualSecondaryCartridgeView>() : null;
        if (ui is null)
        {
            Log.Error("Missing cartridge view \"" + (reward ? RewardPath : OverlayPath) + "\".", this);
            return null;
        }
        var viewport = ui.safeArea ? ui.safeArea!.sceneObject.GetComponent<CasualViewport>() : null;
        var casual = GAME && GAME.menuGame ? GAME.menuGame.casualUI : null;
        if (viewport && casual) viewport!.banner = casual!.banner;
        if (ui.backdrop) ui.backdrop!.sceneObject.SetActive(reward);
        if (ui.picture) ui.picture!.sceneObject.SetActive(false);
        if (ui.continueButton) ui.continueButton!.sceneObject.SetActive(reward);
        if (ui.title) ui.title!.Bind(heading);
        if (ui.subtitle)
        {
            ui.subtitle!.sceneObject.SetActive(!string.IsNullOrEmpty(subtitle));
            if (!string.IsNullOrEmpty(subtitle)) ui.subtitle.Bind(subtitle);
        }
        return ui.title;
    }

    /// <summary>Ends the duel's cartridge part; the rival can be challenged again at once.</summary>
    public void End()
    {
        StopAllRoutines();
        var character = PLAYER ? PLAYER.character : Owner;
        if (character && character!.plugCart) character.plugCart!.ClearDrawnCartridge();
        ClearStage();
        foreach (var card in orbit)
        {
            if (!card) continue;
            Tweens.Kill(card);
            Destroy(card);
        }
        orbit.Clear();
        ClearUI();
        RestoreCamera(retainPose: false);
        RestoreBadge();
        if (Active && rival) rival!.ReadyForCartridgeRematch();
        rival = null;
        Active = Drawing = SelectionSettled = SelectionRevealed = false;
        Selected = -1;
    }

    public override void OnDisable() => End();

    /// <summary>Removes the stage after restoring what it changed.</summary>
    public void ClearStage()
    {
        if (stage is null) return;
        if (stage)
        {
            stage.Restore();
            Destroy(stage.sceneObject);
        }
        stage = null;
    }

    private static void PlayEffect(string name, float volume, float pitch, float delta)
    {
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect(name, volume, pitch, "", delta);
    }

    // ---- the world camera, the overlay and the rival's badge ----

    private void TurnCamera()
    {
        var camera = CAM ? CAM.ovCamera : null;
        if (camera is null) return;
        var t = camera.transform;
        t.KillTweens();
        cameraRotation = t.localRotation;
        cameraChanged = true;
        t.TweenLookAt(AboveHead(rival!) - new Vector3(0f, 2.8f, 0f), 0.35f);
    }

    public void RestoreCamera(bool retainPose)
    {
        var camera = CAM ? CAM.ovCamera : null;
        if (cameraChanged && camera is not null)
        {
            camera.transform.KillTweens();
            if (!retainPose) camera.transform.localRotation = cameraRotation;
        }
        cameraChanged = false;
    }

    /// <summary>
    /// The point above the rival's head that the draw looks at: 1.5 above its body's top, at least 7.5 above its
    /// feet. The body is the animated character (the rival's animator and what it moves); its badge, labels and
    /// effects do not raise the camera.
    /// </summary>
    public static Vector3 AboveHead(Challenger rival)
    {
        var p = rival.transform.position;
        float top = p.Y + 6f;
        var body = rival.sceneObject.GetComponentInChildren<Animator>(true);
        if (body)
            foreach (var r in body!.sceneObject.GetComponentsInChildren<Renderer>(true)) top = MathF.Max(top, r.bounds.max.Y);
        return new Vector3(p.X, top + 1.5f, p.Z);
    }

    private void ShowTitle(string key)
    {
        if (titleLabel) titleLabel!.Bind(key);
    }

    /// <summary>Removes the overlay view and its cartridge picture.</summary>
    public void ClearUI()
    {
        if (ui)
        {
            var presentation = ui!.sceneObject.GetComponent<CartridgeRewardPresentation>();
            if (presentation) presentation!.Clear();
            Destroy(ui.sceneObject);
        }
        ui = null;
    }

    public void RestoreBadge()
    {
        if (rivalBadge) rivalBadge!.enabled = badgeEnabled;
        rivalBadge = null;
    }

    // A cartridge on the stage is a picture: nothing of it collides or falls.
    private static void MakeInert(SceneObject card)
    {
        foreach (var collider in card.GetComponentsInChildren<Collider>(true)) collider.enabled = false;
        foreach (var body in card.GetComponentsInChildren<Rigidbody>(true)) body.isKinematic = true;
    }
}
