using System.Numerics;
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for the town, through the host's scripted input only: from the home screen into the town,
/// a walk to the bench until its context button offers "Sit", a sit and a stand, a walk to the vending machine
/// and a soda (the camera looks down at the can), then the minimap opened from the HUD and closed again. It reads
/// the game to know where it is and where the buttons are, never to change it.
/// </summary>
[WindowScript("town", "home, Play, sit on the bench, get a soda, open the minimap, close it")]
internal sealed class TownScript : PropWalkScript<TownScript.Stage>
{
    public enum Stage { Home, Entering, ToBench, Sitting, ToVending, Soda, Minimap, Closing, Done, Failed }

    public static readonly string[] ShotNames = ["town", "sit", "soda", "minimap", "closed"];

    public const string FinalShot = "closed";
    public const float StageTimeout = 25f;

    protected override IReadOnlyList<string> Shots => ShotNames;
    protected override string Final => FinalShot;

    private readonly HomeToTown entry;

    public TownScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Home, Stage.Done, Stage.Failed, "town walk")
    {
        entry = new HomeToTown(input, Tap);
    }

    protected override void Step()
    {
        if (!SceneUp(StageTimeout, out var game, out var player, out var character)) return;
        var command = game.map ? game.map!.GetComponentInChildren<NeighborhoodInteractionCommand>() : null;
        switch (stage)
        {
            case Stage.Home:
                if (entry.PressPlay(game, stageTime)) Enter(Stage.Entering);
                break;
            case Stage.Entering:
                if (entry.Entered(game, player, stageTime)) Enter(Stage.ToBench);
                break;
            case Stage.ToBench:
                if (stageTime >= 0.6f) Shot("town");
                if (WalkTo<NeighborhoodBenchInteraction>(command, player, character!) is { } seat && Use(command!, seat))
                    Enter(Stage.Sitting);
                break;
            case Stage.Sitting:
            {
                var bench = command!.targets.OfType<NeighborhoodBenchInteraction>().FirstOrDefault();
                if (bench is { IsSeated: true } && stageTime >= 1.2f) Shot("sit");
                // Up again, for the walk on.
                if (Taken.Contains("sit") && stageTime >= 1.6f && bench is { IsSeated: true } && stageTime >= nextRetry && Use(command, bench)) nextRetry = stageTime + 1f;
                if (Taken.Contains("sit") && bench is { IsSeated: false }) Enter(Stage.ToVending);
                break;
            }
            case Stage.ToVending:
                if (stageTime < 0.5f) break;
                if (WalkTo<NeighborhoodVendingInteraction>(command, player, character!) is { } machine && Use(command!, machine))
                    Enter(Stage.Soda);
                break;
            case Stage.Soda:
                // The can has dropped and the camera looks down at it.
                if (stageTime >= 0.9f) Shot("soda");
                if (Taken.Contains("soda") && stageTime >= 3.2f) Enter(Stage.Minimap);
                break;
            case Stage.Minimap:
            {
                var hud = game.menuGame;
                var map = hud ? hud!.menuMinimap : null;
                if (map && map!.sceneObject.activeInHierarchy)
                {
                    if (stageTime >= nextRetry + 1.5f) Shot("minimap");
                    if (Taken.Contains("minimap")) Enter(Stage.Closing);
                }
                else if (stageTime >= nextRetry && hud && ScreenPoints.TryButton(hud!.bMinimap, out var at) && Tap(at))
                    nextRetry = stageTime + 1.5f;
                break;
            }
            case Stage.Closing:
            {
                var map = game.menuGame ? game.menuGame!.menuMinimap : null;
                if (map && !map!.sceneObject.activeInHierarchy)
                {
                    if (stageTime >= nextRetry + 0.6f)
                    {
                        Shot(FinalShot);
                        Finish();
                    }
                }
                else if (stageTime >= nextRetry && map && ScreenPoints.TryButton(map!.bClose, out var at) && Tap(at))
                    nextRetry = stageTime + 1.5f;
                break;
            }
        }
        if (!Over && stageTime > StageTimeout)
            Fail($"the {stage} stage lasted more than {StageTimeout} s");
    }
}
