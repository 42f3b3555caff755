using System.Numerics;
using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Town;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A first-person stroll: from the home screen into the town, where the walk rig ("Neighborhood/WalkRig") is set
/// down in front of the avatar, looking up the avenue with the console in its hands. Then the keys walk it
/// (W and D together, the diagonal) and a finger on the right half of the screen turns the view. Apart from
/// placing the rig, it drives the host's scripted input only and reads the game to know where it is.
/// </summary>
[WindowScript("walk", "home, Play, the first-person walk rig with the console in view, a diagonal walk, a look round")]
internal sealed class WalkScript : ScriptBase<WalkScript.Stage>
{
    public enum Stage { Home, Entering, Standing, Walking, Looking, Done, Failed }

    public static readonly string[] ShotNames = ["view", "walked", "turned"];

    public const string FinalShot = "turned";
    public const float StageTimeout = 25f;
    public const float WalkSeconds = 1.6f;

    protected override IReadOnlyList<string> Shots => ShotNames;
    protected override string Final => FinalShot;

    private readonly HomeToTown entry;
    private ArcadeDistrictWalk? rig;
    private Vector3 start;
    private bool dragging;
    private Vector2 finger;
    private float startYaw;
    private float liftedAt = -1f;

    public WalkScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Home, Stage.Done, Stage.Failed, "first-person walk")
    {
        entry = new HomeToTown(input, Tap);
    }

    protected override bool FingerBusy => dragging;

    protected override void LetGo()
    {
        input.Release(Key.W).Release(Key.D);
        if (dragging) input.PointerUp();
        dragging = false;
    }

    protected override void Step()
    {
        var game = OVBehaviour.GAME;
        var player = OVBehaviour.PLAYER;
        if (!game || !player || !player.character)
        {
            if (stageTime > StageTimeout) Fail("the game scene never came up");
            return;
        }
        switch (stage)
        {
            case Stage.Home:
                if (entry.PressPlay(game, stageTime)) Enter(Stage.Entering);
                break;
            case Stage.Entering:
                if (entry.Entered(game, player, stageTime) && Place(game, player.character)) Enter(Stage.Standing);
                break;
            case Stage.Standing:
                if (stageTime >= 1f)
                {
                    Shot("view");
                    start = rig!.transform.position;
                    input.Press(Key.W).Press(Key.D);
                    Enter(Stage.Walking);
                }
                break;
            case Stage.Walking:
                if (stageTime >= WalkSeconds)
                {
                    input.Release(Key.W).Release(Key.D);
                    float walked = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(rig!.transform.position.X, rig.transform.position.Z));
                    if (walked < 0.5f * rig.speed * WalkSeconds)
                    {
                        Fail($"the rig walked only {walked:0.0} m in {WalkSeconds} s");
                        return;
                    }
                    Shot("walked");
                    startYaw = rig.transform.eulerAngles.Y;
                    Enter(Stage.Looking);
                }
                break;
            case Stage.Looking:
                Look();
                break;
        }
        if (!Over && stageTime > StageTimeout)
            Fail($"the {stage} stage lasted more than {StageTimeout} s");
    }

    // Sets the rig down a step ahead of the avatar, looking the way the game's camera looks, so the avatar
    // stays behind the view.
    private bool Place(Game game, Character character)
    {
        if (rig) return true;
        var template = Resources.Load<SceneObject>(TownWalk.TemplatePath);
        if (template is null || !game.map)
        {
            Fail("the walk rig template is missing");
            return false;
        }
        var view = OVBehaviour.CAM && OVBehaviour.CAM.ovCamera ? OVBehaviour.CAM.ovCamera!.transform.forward : character.transform.forward;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(view.X, view.Z));
        var at = character.transform.position + Vector3.Transform(new Vector3(0f, 0f, 1.2f), facing);
        var o = EngineObject.Instantiate(template, at, facing, game.map!.transform);
        o.SetActive(true);
        rig = o.GetComponent<ArcadeDistrictWalk>();
        return rig is not null;
    }

    // A finger on the right half drags left to turn the view; the picture comes a moment after it lifts.
    private void Look()
    {
        float w = Screen.width, h = Screen.height;
        if (liftedAt >= 0f)
        {
            if (stageTime < liftedAt + 0.5f) return;
            float turned = MathF.Abs(DuelScript.DeltaAngle(startYaw, rig!.transform.eulerAngles.Y));
            if (turned < 20f)
            {
                Fail($"the view turned only {turned:0} degrees");
                return;
            }
            Shot(FinalShot);
            Finish();
            return;
        }
        if (!dragging)
        {
            finger = new Vector2(w * 0.95f, h * 0.45f);
            input.PointerDown(finger);
            dragging = true;
            return;
        }
        if (finger.X > w * 0.52f)
        {
            finger.X -= 0.016f * w;
            input.PointerMove(finger);
            return;
        }
        input.PointerUp();
        dragging = false;
        liftedAt = stageTime;
    }
}
