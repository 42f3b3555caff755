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
internal sealed class ArcadeScript : ScriptBase<ArcadeScript.Stage>
{
    public enum Stage { Home, Entering, Next, Raising, Playing, Leaving, Done, Failed }

    /// <summary>Seconds of play before each game's picture.</summary>
    public const float PlaySeconds = 1.5f;

    /// <summary>Seconds the console takes to come up before the first game.</summary>
    public const float RaiseSeconds = 0.7f;

    public const float StageTimeout = 20f;

    private List<(int number, string name)>? games;
    private string[]? shotNames;
    private int index = -1;
    private readonly ConsoleKeyPattern keys;
    private readonly HomeToTown entry;

    public ArcadeScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Home, Stage.Done, Stage.Failed, "arcade tour")
    {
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

    protected override IReadOnlyList<string> Shots => shotNames ??= Games.Select(g => g.name).ToArray();

    protected override string Final => Shots.Count > 0 ? Shots[^1] : "";

    protected override string Where => $"{stage} stage of game {index}";

    protected override void LetGo() => keys.Release();

    protected override void Step()
    {
        if (!SceneUp(StageTimeout, out var game, out var player, out var character)) return;
        switch (stage)
        {
            case Stage.Home: Home(game); break;
            case Stage.Entering: Entering(game, player); break;
            case Stage.Next: Next(game, player, character); break;
            case Stage.Raising: Raising(player, character); break;
            case Stage.Playing: Playing(character); break;
            case Stage.Leaving: Leaving(game, character); break;
        }
        GiveUpAfter(StageTimeout);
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
            Finish();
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
        if (Taken.Contains(name) || !character.isPlaying)
        {
            // Pictured (or the run ended by itself, a fatal miss): leave it.
            if (!Taken.Contains(name)) Shot(name);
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
}
