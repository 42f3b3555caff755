using Handheld.Engine.Tweening;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// A rival standing in the neighbourhood: it wanders, can be targeted and challenged, and during a duel scores
/// one point every random interval of the mini-game's (rank-scaled) bounds until it reaches the score to beat.
/// </summary>
public class Challenger : OVBehaviour
{
    public const float WinDelay = 0.2f;
    public const float DanceSeconds = 4f;
    public const float DefeatSeconds = 60f;
    public const float SpellPauseSeconds = 5f;

    /// <summary>0 to 6: scoring pace, title, colours and minimap pin.</summary>
    public int rank;

    /// <summary>A game this rival's deck must hold.</summary>
    public MiniGame? forceMiniGame;

    public bool isMan = true;
    public bool isChampion;

    internal bool _isPlaying;

    /// <summary>Beaten or winning, not yet readied: the rival cannot be targeted or challenged.</summary>
    public bool isDefeat;

    public bool canMove = true;
    public bool canMoveInitialy = true;
    public bool isSeated;

    /// <summary>The rank as authored.</summary>
    public int dayRank;

    /// <summary>The scoring clock is running.</summary>
    public bool IsScoring => _isPlaying;

    public override void Awake()
    {
        base.Awake();
        dayRank = rank;
    }

    /// <summary>The player challenged the rival: it stops and turns in 0.5 s to face the avatar.</summary>
    public void WaitFight()
    {
        if (canMove) StopAgent(true);
        var character = PLAYER ? PLAYER.character : null;
        if (!character) return;
        var p = character!.transform.position;
        transform.TweenLookAt(new Vector3(p.X, 0f, p.Z), 0.5f);
    }

    /// <summary>Stops (or restarts) the rival's walk.</summary>
    public void StopAgent(bool stop) { }

    /// <summary>Starts the scoring clock; the first interval is drawn from the mini-game's bounds as they are now.</summary>
    public void Challenged()
    {
        _isPlaying = true;
        ScheduleTick();
    }

    private void ScheduleTick()
    {
        var mini = GAME ? GAME.miniGame : null;
        if (!mini) return;
        Invoke(nameof(Playing), Random.Range(mini!.minTime, mini.maxTime));
    }

    /// <summary>One tick of the clock, scheduled by name: a point, the pending win at the score to beat, the next tick.</summary>
    public void Playing()
    {
        if (!_isPlaying) return;
        var character = PLAYER ? PLAYER.character : null;
        if (!character || !character!.isPlaying) return;
        var mini = GAME ? GAME.miniGame : null;
        if (!mini) return;
        if (GAME.challengerScore < mini!.scoreToBeat) GAME.AddChallengerPoint(1);
        if (GAME.challengerScore == mini.scoreToBeat) InvokeCallback(WinDelay, Win);
        ScheduleTick();
    }

    /// <summary>The rival reached the score to beat: it dances, then the player loses.</summary>
    public void Win()
    {
        var character = PLAYER ? PLAYER.character : null;
        if (!character || !character!.isPlaying) return;
        VoiceSound(true);
        isDefeat = true;
        InvokeCallback(DanceSeconds, () =>
        {
            _isPlaying = false;
            ResetDefeat();
        });
        PLAYER.Loose();
    }

    /// <summary>The player won the duel.</summary>
    public virtual void Lose()
    {
        VoiceSound(false);
        _isPlaying = false;
        isDefeat = true;
        ResetDefeat();
    }

    /// <summary>The rival becomes challengeable again 60 s of game time later.</summary>
    public void ResetDefeat() => InvokeCallback(DefeatSeconds, () => isDefeat = false);

    /// <summary>Makes the rival available again at once: every pending tick, win, reset and spell pause is dropped.</summary>
    public void ReadyForCartridgeRematch()
    {
        CancelInvoke();
        StopAllRoutines();
        _isPlaying = false;
        isDefeat = false;
    }

    /// <summary>A spell cast at the rival: spell 2 takes two points, any other pauses its clock for 5 s.</summary>
    public void AttackId(int id)
    {
        if (id == 2)
        {
            GAME.AddChallengerPoint(-2);
            return;
        }
        _isPlaying = false;
        // The pending tick would otherwise run beside the chain restarted after the pause.
        CancelInvoke(nameof(Playing));
        InvokeCallback(SpellPauseSeconds, () =>
        {
            _isPlaying = true;
            Playing();
        });
    }

    public void VoiceSound(bool isWin)
    {
        PlaySound((isWin ? "Victory" : "Defeat") + Voice + Random.Range(1, 5), 1f, Random.Range(1f, 1.4f));
    }

    private string Voice => isMan ? "Man" : "Woman";

    private static void PlaySound(string name, float volume, float pitch)
    {
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect(name, volume, pitch);
    }
}
