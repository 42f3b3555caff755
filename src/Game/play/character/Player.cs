using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The avatar's root singleton. This half is the score hub of a console round (<see cref="AddPoint"/>,
/// <see cref="StopHighscore"/>), the record-mode timer and the control flags the rest of the game reads; the
/// steering half and the rival auto-guide are in Player.Steering.cs.
/// </summary>
[ExecutionOrder(-1)]
public partial class Player : OVBehaviour
{
    /// <summary>The player may act in the world (steer, target, fight).</summary>
    public bool IsControllable { get; set; } = true;

    /// <summary>The avatar may not walk.</summary>
    public bool movementLocked { get; set; }

    /// <summary>The console buttons do not reach the mini-game; true while exploring.</summary>
    public bool consolebuttonLocked;

    /// <summary>The player's points in the current console round.</summary>
    public int score { get; set; }

    /// <summary>The avatar holding the console, taken among the children before the first frame.</summary>
    public Character character { get; set; } = null!;

    /// <summary>Time left in a time-based record run.</summary>
    internal float _timerHighScore;

    /// <summary>False while the bag or a modal screen has taken over.</summary>
    public bool canFight;

    public MeshRenderer? controllerMesh;

    public override void Awake()
    {
        base.Awake();
        PLAYER = this;
    }

    public override void Start()
    {
        character = sceneObject.GetComponentInChildren<Character>(true)!;
        StartExploration();
        canFight = true;
        consolebuttonLocked = true;
    }

    public override void Update()
    {
        UpdateExploration();
        UpdateRecordTimer();
    }

    private void UpdateRecordTimer()
    {
        if (!GAME || GAME.state != Game.States.Playing || !character) return;
        if (!character.isPlaying || !character.isHighscoring) return;
        var mini = GAME.miniGame;
        if (!mini || !mini!.isTimeBased) return;
        _timerHighScore -= Time.deltaTime;
        if (_timerHighScore <= 0f)
        {
            _timerHighScore = 0f;
            StopHighscore();
        }
        if (GAME.menuGame) GAME.menuGame.UpdateTimer(_timerHighScore);
    }

    /// <summary>
    /// One point for the player. Outside a running round, while the buttons are locked or without a mini-game it
    /// is ignored. In a duel the point that brings the score exactly to the score to beat wins, and only while the
    /// rival is strictly lower: ties go to the rival.
    /// </summary>
    public void AddPoint()
    {
        if (SalonRoom.Active)
        {
            SalonRoom.Active!.AddPoint();
            return;
        }
        if (!character || !character.isPlaying || consolebuttonLocked) return;
        var mini = GAME ? GAME.miniGame : null;
        if (!mini) return;
        score += 1;
        if (GAME.menuGame) GAME.menuGame.UpdateScore();
        if (character.isHighscoring) return;
        if (score == mini!.scoreToBeat && GAME.challengerScore < score) WinCandy();
    }

    /// <summary>Ends the record run (a fatal miss, the timer, the quit).</summary>
    public void StopHighscore()
    {
        if (SalonRoom.Active)
        {
            SalonRoom.Active!.Finish(false);
            return;
        }
        if (character) character.StopHighscore();
    }

    /// <summary>The record run's countdown ended: the run starts and its timer is set.</summary>
    public void StartHighscore()
    {
        if (!character) return;
        character.StartHighscore();
        var mini = GAME ? GAME.miniGame : null;
        if (mini) _timerHighScore = mini!.timeBeforeEnd;
    }

    public void WinCandy() => character.WinBattle();

    public void Loose() => character.LooseBattle();

    /// <summary>The post-win candy was claimed: the avatar leaves the round and explores again.</summary>
    public void ResetCharacterBattle()
    {
        character.ResetBattle();
        character.StopChallenging();
    }

    public void OpenBag()
    {
        if (character && character.bag) character.bag!.OpenBag();
    }

    public void CloseBag()
    {
        if (character && character.bag) character.bag!.CloseBag();
    }

    public void CloseBag(Action? onComplete)
    {
        if (character && character.bag) character.bag!.CloseBag(onComplete);
        else onComplete?.Invoke();
    }
}
