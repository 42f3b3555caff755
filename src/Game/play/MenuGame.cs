using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The exploration and duel HUD. Minimal for now: what the foundation and the round flow call and show; the
/// play screens build it.
/// </summary>
public class MenuGame : AMenu
{
    public MenuCoin menuCoin = null!;

    /// <summary>The casual interface, set by it when it is created; may be absent.</summary>
    public CasualUIController? casualUI;

    public MenuPopup? menuPopup;
    public MenuHighscore? menuHighscore;
    public Minimap? menuMinimap;

    /// <summary>The duel score group.</summary>
    public SceneObject? challenge;

    /// <summary>The rival score group: shown in duels, hidden in record runs.</summary>
    public SceneObject? enemyScore;

    /// <summary>The timer group of timed record runs.</summary>
    public SceneObject? timerContainer;

    /// <summary>The notification mark.</summary>
    public SceneObject? notif;

    /// <summary>The mini-game timer text of record runs; the console's score strip copies it.</summary>
    public Text? tTimeMinigame;

    public Button? bBag;
    public Button? bFight;
    public Button? bCollectible;
    public Button? bCollectibleReward;

    /// <summary>Rewrites the player's score of the running round.</summary>
    public virtual void UpdateScore() { }

    /// <summary>Rewrites the rival's score of the running duel.</summary>
    public virtual void UpdateChallengerScore() { }

    /// <summary>Writes the record timer.</summary>
    public virtual void UpdateTimer(float timer) { }

    /// <summary>Runs the 3-2-1-GO countdown and then starts the round.</summary>
    public virtual void StartChronoBattle() { }

    /// <summary>Hides (true) or shows (false) the exploring controls.</summary>
    public virtual void HideRaccourciShop(bool on) { }
}
