using System.Collections;
using Handheld.Engine.Animation;
using Handheld.Engine.Tweening;

namespace Orvane;

// The spells the player casts at the rival of a duel, the boulder one of them throws, and the scripted walk.
public partial class Character
{
    public const float SpellRaiseSeconds = 1f;
    public const float SpellStrikeDelay = 0.5f;
    public const float SpellLowerSeconds = 1f;
    public const float SpellButtonsBackDelay = 2f;
    public const float SpellRaisedZ = -0.08f;
    public const float SpellRestZ = 0.0145f;
    public const float BoulderSeconds = 0.6f;
    public const float BoulderHeight = 1f;

    /// <summary>One spell visual per spell id, each with an animator playing "Attack" + id.</summary>
    public List<SceneObject?> powers = new();

    /// <summary>Carries the spell visuals; it rises while a spell is cast.</summary>
    public Transform? powerBase;

    /// <summary>The boulder thrown by the catapult spell.</summary>
    public SceneObject? bouler;

    [NonSerialized] private readonly List<BSpell> spellButtons = new();
    [NonSerialized] private readonly List<BSpell> hiddenSpellButtons = new();
    [NonSerialized] private readonly List<SceneObject> castingVisuals = new();
    [NonSerialized] private int spellsUnderWay;

    /// <summary>Casts spell <paramref name="id"/> at the targeted rival (a HUD spell button).</summary>
    public void UseSpell(int id)
    {
        var visual = id >= 0 && id < powers.Count ? powers[id] : null;
        if (visual)
        {
            visual!.SetActive(true);
            castingVisuals.Add(visual);
        }
        // Only the buttons shown now come back after the spell: one hidden on purpose stays hidden.
        var hud = Hud;
        if (hud)
        {
            spellButtons.Clear();
            hud!.sceneObject.GetComponentsInChildren(spellButtons);
            foreach (var button in spellButtons)
            {
                if (!button.sceneObject.activeSelf) continue;
                button.sceneObject.SetActive(false);
                hiddenSpellButtons.Add(button);
            }
        }
        spellsUnderWay++;
        StartRoutine(CastSpell(id, visual, consoleRoundVersion, _challengerTargeted));
    }

    private IEnumerator CastSpell(int id, SceneObject? visual, int version, Challenger? rival)
    {
        if (powerBase) powerBase!.TweenLocalMoveZ(SpellRaisedZ, SpellRaiseSeconds).SetEase(Ease.Linear);
        yield return new WaitForSeconds(SpellRaiseSeconds);
        var animator = visual ? visual!.GetComponentInChildren<Animator>(true) : null;
        if (animator) animator!.SetTrigger("Attack" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return new WaitForSeconds(SpellStrikeDelay);
        LandSpell(id, version, rival);
        if (powerBase) powerBase!.TweenLocalMoveZ(SpellRestZ, SpellLowerSeconds).SetEase(Ease.Linear);
        yield return new WaitForSeconds(SpellLowerSeconds);
        if (visual)
        {
            visual!.SetActive(false);
            castingVisuals.Remove(visual);
        }
        yield return new WaitForSeconds(SpellButtonsBackDelay);
        // Overlapping casts give the buttons back once, when the last one ends.
        if (--spellsUnderWay == 0) RestoreSpellButtons();
    }

    /// <summary>
    /// The spell reaches the rival it was cast at, only while that duel still runs: a spell landing after the
    /// round ended, in a later round or with no rival would otherwise score outside any duel.
    /// </summary>
    private void LandSpell(int id, int version, Challenger? rival)
    {
        if (!rival || rival != _challengerTargeted || !isPlaying || version != consoleRoundVersion) return;
        rival!.AttackId(id);
    }

    private void RestoreSpellButtons()
    {
        foreach (var button in hiddenSpellButtons)
            if (button) button.sceneObject.SetActive(true);
        hiddenSpellButtons.Clear();
    }

    // A spell cut short (its routine ends with the avatar disabled) still puts its visual away and gives the buttons back.
    public override void OnDisable()
    {
        base.OnDisable();
        spellsUnderWay = 0;
        if (Runtime.IsQuitting)
        {
            hiddenSpellButtons.Clear();
            castingVisuals.Clear();
            return;
        }
        foreach (var visual in castingVisuals)
            if (visual) visual.SetActive(false);
        castingVisuals.Clear();
        if (powerBase)
        {
            powerBase!.KillTweens();
            var p = powerBase.localPosition;
            powerBase.localPosition = new Vector3(p.X, p.Y, SpellRestZ);
        }
        RestoreSpellButtons();
    }

    /// <summary>Throws a boulder from <paramref name="startPoint"/> at the targeted rival; it vanishes where it lands.</summary>
    public void SpawnBoulet(Transform? startPoint)
    {
        var rival = _challengerTargeted;
        if (!bouler || !startPoint || !rival || !GAME) return;
        var boulder = Instantiate(bouler!, GAME.transform);
        boulder.transform.position = startPoint!.position;
        boulder.transform.TweenJump(rival!.transform.position + Vector3.UnitY * 3f, BoulderHeight, 1, BoulderSeconds)
            .SetEase(Ease.OutExpo)
            .OnComplete(() => { if (boulder) Destroy(boulder); });
    }

    /// <summary>A scripted walk: the player loses control while the avatar turns and moves, then gets it back.</summary>
    public void MoveTo(Vector3 worldPos, Vector3 rotation, float moveTime, Action? onComplete)
    {
        if (PLAYER) PLAYER.IsControllable = false;
        transform.TweenRotate(new Vector3(transform.eulerAngles.X, rotation.Y, rotation.Z), moveTime);
        transform.TweenMove(worldPos, moveTime).OnComplete(() =>
        {
            if (PLAYER) PLAYER.IsControllable = true;
            var hud = Hud;
            if (hud && hud!.bBag) ShowHud(hud.bBag!.sceneObject, true);
            onComplete?.Invoke();
        });
    }
}
