using Handheld.Content.Play;
using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Engine.Services;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A tour of the arcade cartridges: from the home screen's Play into the town, then every arcade game with a
/// template of its own (the table's order) is plugged as a record run, played a few seconds with the console
/// keys and pictured on the console, and left again. The pictures are named for the games ("01-WeightLifting").
/// To keep the tour short it opens each run with the round flow's own record-run calls, the ones the record
/// screen ends in, without the tutorial card and the insertion that the duel script already shows; everything
/// else (the keys, what the screen shows) goes through the window as a player sees it.
/// </summary>
[WindowScript("arcade", "every built arcade game plugged in turn, a few seconds of play and a picture each")]
internal sealed class ArcadeScript : IWindowScript
{
    public enum Stage { Home, Entering, Next, Raising, Playing, Leaving, Done, Failed }

    /// <summary>Seconds of play before each game's picture.</summary>
    public const float PlaySeconds = 1.5f;

    /// <summary>Seconds the console takes to come up before the first game.</summary>
    public const float RaiseSeconds = 0.7f;

    public const float StageTimeout = 20f;

    private readonly ScriptedInput input;
    private readonly Action<string>? capture;
    private readonly Action finish;
    private readonly HashSet<string> taken = new(StringComparer.Ordinal);
    private List<(int number, string name)>? games;
    private string[]? shotNames;

    private Stage stage = Stage.Home;
    private float stageTime;
    private int frame;
    private int fingerUpAt = -1;
    private float nextRetry;
    private int index = -1;
    private readonly ConsoleKeyPattern keys;
    private readonly HomeToTown entry;
    private int generation;

    public ArcadeScript(ScriptedInput input, Action<string>? capture, Action finish)
    {
        this.input = input ?? throw new ArgumentNullException(nameof(input));
        this.capture = capture;
        this.finish = finish ?? throw new ArgumentNullException(nameof(finish));
        keys = new ConsoleKeyPattern(input);
        entry = new HomeToTown(input, Tap);
    }

    /// <summary>The built arcade games, by number and table key.</summary>
    private List<(int number, string name)> Games
    {
        get
        {
            if (games is not null) return games;
            var table = MiniGameTable.Load();
            games = MiniGameTemplates.BuiltArcadeNumbers(table).Select(n => (n, table[n].key)).ToList();
            return games;
        }
    }

    public IReadOnlyList<string> ShotNames => shotNames ??= Games.Select(g => g.name).ToArray();

    public string FinalShot => ShotNames.Count > 0 ? ShotNames[^1] : "";

    public bool Succeeded => stage == Stage.Done;

    public string? FailureReason { get; private set; }

    public void Attach() =>
        Runtime.EnsureSystem(ref generation, () => Runtime.AddPhaseHandler(FramePhase.AfterLateUpdate, 1000, Tick));

    public void Stopped(string why)
    {
        if (stage is Stage.Done or Stage.Failed) return;
        Fail($"{why}, at the {stage} stage of game {index}");
    }

    private void Tick()
    {
        frame++;
        if (stage is Stage.Done or Stage.Failed) return;
        stageTime += Time.unscaledDeltaTime;
        if (fingerUpAt >= 0 && frame >= fingerUpAt)
        {
            input.PointerUp();
            fingerUpAt = -1;
        }
        var game = OVBehaviour.GAME;
        var player = OVBehaviour.PLAYER;
        var character = player ? player.character : null;
        if (!game || !player || !character)
        {
            if (stageTime > StageTimeout) Fail("the game scene never came up");
            return;
        }
        switch (stage)
        {
            case Stage.Home: Home(game); break;
            case Stage.Entering: Entering(game, player); break;
            case Stage.Next: Next(game, player, character!); break;
            case Stage.Raising: Raising(player, character!); break;
            case Stage.Playing: Playing(character!); break;
            case Stage.Leaving: Leaving(game, character!); break;
        }
        if (stage is not (Stage.Done or Stage.Failed) && stageTime > StageTimeout)
            Fail($"the {stage} stage lasted more than {StageTimeout} s");
    }

    private void Home(Game game)
    {
        if (entry.PressPlay(game, stageTime)) Enter(Stage.Entering);
    }

    private void Entering(Game game, Player player)
    {
        if (entry.Entered(game, player, stageTime)) Enter(Stage.Next);
    }

    // The next game: a record run plugged the way the record screen's start ends.
    private void Next(Game game, Player player, Character character)
    {
        if (stageTime < 0.15f || game.miniGame || character.isPlaying || !MenuHighscore.CanStartSession()) return;
        if (++index >= Games.Count)
        {
            Enter(Stage.Done);
            finish();
            return;
        }
        var (number, name) = Games[index];
        Log.Info($"Script: game {number} ({name})");
        character.StopMoving();
        character.isHighscoring = true;
        character.EnableAnimChallenge(true);
        player.IsControllable = false;
        character.HideController(false, null);
        character.PlugCart(number);
        var popup = game.menuGame ? game.menuGame!.menuPopup : null;
        if (popup && popup!.sceneObject.activeSelf) popup.Hide();
        Enter(Stage.Raising);
    }

    private void Raising(Player player, Character character)
    {
        if (stageTime < (index == 0 ? RaiseSeconds : 0.1f)) return;
        player.StartHighscore();
        keys.Restart();
        Enter(character.isPlaying ? Stage.Playing : Stage.Leaving);
    }

    private void Playing(Character character)
    {
        string name = Games[index].name;
        if (taken.Contains(name) || !character.isPlaying)
        {
            // Pictured (or the run ended by itself, a fatal miss): leave it.
            if (!taken.Contains(name)) Shot(name);
            keys.Release();
            Enter(Stage.Leaving);
            return;
        }
        keys.Play(stageTime);
        if (stageTime >= PlaySeconds) Shot(name);
    }

    private void Leaving(Game game, Character character)
    {
        if (stageTime < 0.1f) return;
        var banner = character.GetComponentInChildren<ConsoleResultBanner>(true);
        if (!character.isPlaying && banner && banner!.awaitingContinue)
        {
            // The run ended by itself (a fatal miss): its record card's Continue, as a player would.
            var view = banner.view;
            if (view is not null && stageTime >= nextRetry && ScreenPoints.TryButton(view.victoryButton, out var next))
            {
                Tap(next);
                nextRetry = stageTime + 1f;
            }
            return;
        }
        if (game.miniGame)
        {
            character.isHighscoring = false;
            character.StopChallenging();
        }
        var hud = game.menuGame;
        if (hud && hud!.menuPopup) hud.menuPopup!.Hide();
        if (hud && hud!.menuHighscore && hud.menuHighscore!.sceneObject.activeSelf) hud.menuHighscore.Hide();
        Enter(Stage.Next);
    }

    private void Enter(Stage next)
    {
        if (next == stage) return;
        stage = next;
        stageTime = 0f;
        nextRetry = 0f;
    }

    private void Fail(string reason)
    {
        keys.Release();
        FailureReason = reason;
        Log.Error("Scripted arcade tour failed: " + reason);
        stage = Stage.Failed;
        capture?.Invoke(DuelScript.FailedShot);
        finish();
    }

    private void Shot(string name)
    {
        if (!taken.Add(name)) return;
        capture?.Invoke(name);
    }

    private bool Tap(System.Numerics.Vector2 topLeft)
    {
        if (fingerUpAt >= 0) return false;
        input.PointerDown(topLeft);
        fingerUpAt = frame + DuelScript.TapFrames;
        return true;
    }
}
