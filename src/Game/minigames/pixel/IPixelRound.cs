namespace Orvane;

/// <summary>
/// What a pixel game needs of the console round it is played in. The game component binds it to the duel code:
/// the acceptance test over `Game`, `Player`, `Character` and the club flags, the record-run flag, the score to
/// beat of the `MiniGame` descriptor and the player's score hub.
/// </summary>
public interface IPixelRound
{
    /// <summary>
    /// The round takes input now: the game is the loaded mini-game, and either the club is playing or the console
    /// buttons are unlocked while the character plays. (The component adds its own active-and-enabled test.)
    /// </summary>
    bool AcceptingInput { get; }

    /// <summary>A record run (`Character.isHighscoring`): points are not capped.</summary>
    bool IsRecordRun { get; }

    /// <summary>`MiniGame.scoreToBeat`: in a duel no point is paid once the player's score has reached it.</summary>
    int ScoreToBeat { get; }

    /// <summary>`Player.score`, the player's score of the round.</summary>
    int PlayerScore { get; }

    /// <summary>`ConsoleScreenHUD.IsPresenting`: the console's own score strip shows the game.</summary>
    bool ConsoleHudPresenting { get; }

    /// <summary>`Player.AddPoint()`. Paying the winning point may switch the game off before it returns.</summary>
    void AddPoint();

    /// <summary>`Player.StopHighscore()`: ends a record run (may switch the game off before it returns).</summary>
    void StopHighscore();
}

/// <summary>Plays a named effect once (the hub's sound manager at pitch 1, empty key, 0.03 s repeat interval).</summary>
public interface IPixelCues
{
    void Play(string cue, float volume);
}

/// <summary>The sound names of the pixel games, as the effect table lists them.</summary>
public static class PixelCues
{
    public const string Correct = "8bit_Correct";
    public const string Incorrect = "8bit_Incorrect";

    public const string DedaleStep = "Dedale_Step";
    public const string DedaleWall = "Dedale_Wall";
    public const string DedaleRock = "Dedale_Rock";
    public const string DedaleExit = "Dedale_Exit";
    public const string DedaleSlide = "Dedale_Slide";

    public const string DragonFire = "Dragon_Fire";
    public const string DragonHit = "Dragon_Hit";
    public const string DragonPoint = "Dragon_Point";
    public const string DragonSwitch = "Dragon_Switch";

    public const string SprintTap = "Sprint_Tap";
    public const string SprintExhausted = "Sprint_Exhausted";
    public const string SprintWarning = "Sprint_Warning";
    public const string SprintStep = "Sprint_Step";
    public const string SprintPoint = "Sprint_Point";

    /// <summary>Every cue, in table order.</summary>
    public static readonly string[] All =
    {
        Correct, Incorrect,
        DedaleStep, DedaleWall, DedaleRock, DedaleExit, DedaleSlide,
        DragonFire, DragonHit, DragonPoint, DragonSwitch,
        SprintTap, SprintExhausted, SprintWarning, SprintStep, SprintPoint,
    };
}
