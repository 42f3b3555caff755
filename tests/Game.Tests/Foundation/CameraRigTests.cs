/*
 * Checks the camera rig: its turns between the exploring and the duel view, and its shakes. The
 * constructor starts a game and keeps the rig and its main camera's transform for each test.
 * FightCam, ExploCam and the shakes run over time, so a test calls one, steps past its end and
 * compares pitch or position. GivePlayerAConsole adds a player with a console rig for the tests in
 * which the duel pitch depends on it.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Foundation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.Foundation;

public sealed class CameraRigTests : GameTest
{
    private readonly GameSceneObjects scene;
    private readonly Cam cam;
    private readonly Transform main;

    public CameraRigTests()
    {
        scene = StartGame();
        cam = scene.cam;
        main = cam.ovCamera!.transform;
        Step();
    }

    /// <summary>
    /// Euler angles may be read as 0 to 360, so DeltaAngle brings them to a signed value: 354
    /// becomes -6.
    /// </summary>
    private static float Pitch(Transform t) => Mathf.DeltaAngle(0f, t.localEulerAngles.X);

    /// <summary>A player whose character carries a console rig with its own camera (and a presentation when given).</summary>
    private sealed class FixedRig : ConsoleRigLayout
    {
        public Camera? consoleCamera;
        public ConsolePresentation? presentation;
        public override Camera? ConsoleCamera => consoleCamera;
        public override ConsolePresentation? Presentation => presentation;
    }

    /// <summary>
    /// Builds player, character and console camera as parent and child. With null the rig has no
    /// presentation at all, which is a different case from a presentation with a pitch of its own.
    /// </summary>
    private Camera GivePlayerAConsole(float? presentationPitch)
    {
        var player = new SceneObject("Player", typeof(Player)).GetComponent<Player>()!;
        var character = new SceneObject("Character", player.transform, typeof(Character), typeof(FixedRig));
        player.character = character.GetComponent<Character>()!;
        var rig = character.GetComponent<FixedRig>()!;
        var consoleCamera = new SceneObject("ConsoleCamera", character.transform, typeof(Camera)).GetComponent<Camera>()!;
        rig.consoleCamera = consoleCamera;
        if (presentationPitch is float p)
        {
            rig.presentation = new SceneObject("Console", character.transform).AddComponent<ConsolePresentation>();
            rig.presentation.fightCameraPitch = p;
        }
        return consoleCamera;
    }

    [Fact]
    public void The_scene_camera_is_the_main_camera_and_the_rig_keeps_its_rest_position()
    {
        Assert.Same(cam.ovCamera, Camera.main);
        Assert.Equal(main.localPosition, cam.basePosition);
    }

    [Fact]
    public void The_duel_view_without_a_console_rig_turns_the_main_camera_to_15_degrees()
    {
        cam.FightCam();
        StepSeconds(0.5f);
        // Halfway through, the pitch must have left the exploring angle without having reached 15,
        // which rules out a jump.
        Assert.InRange(Pitch(main), Cam.ExploringPitch + 0.5f, 14.9f); // on its way, eased
        StepSeconds(0.6f);
        Assert.Equal(15f, Pitch(main), 2);
    }

    [Fact]
    public void The_duel_view_takes_the_console_pitch_and_keeps_the_console_framed()
    {
        var consoleCamera = GivePlayerAConsole(27f);
        cam.FightCam();
        StepSeconds(1.1f);
        Assert.Equal(27f, Pitch(main), 2);
        // The console camera turns against the main one by what exceeds the usual 15 degrees: 15 -
        // 27 = -12.
        Assert.Equal(-12f, Pitch(consoleCamera.transform), 2);

        cam.ExploCam();
        StepSeconds(1.1f);
        Assert.Equal(3f, Pitch(main), 2);
        Assert.Equal(0f, Pitch(consoleCamera.transform), 2);
    }

    [Fact]
    public void A_rig_without_a_presentation_uses_15_degrees_and_leaves_the_console_camera_level()
    {
        var consoleCamera = GivePlayerAConsole(null);
        // Starting from a tilt of 8 shows that the duel view actively levels this camera; from 0
        // the check would pass without any turn.
        consoleCamera.transform.localEulerAngles = new Vector3(8f, 0f, 0f);
        cam.FightCam();
        StepSeconds(1.1f);
        Assert.Equal(15f, Pitch(main), 2);
        Assert.Equal(0f, Pitch(consoleCamera.transform), 2);
    }

    [Fact]
    public void Exploring_over_a_neighbourhood_map_looks_6_degrees_up()
    {
        scene.game.map!.sceneObject.AddComponent<NeighborhoodWorld>();
        // Going to the duel view first gives ExploCam a real turn to make back to -6.
        cam.FightCam();
        StepSeconds(1.1f);
        cam.ExploCam();
        StepSeconds(1.1f);
        Assert.Equal(-6f, Pitch(main), 2);
    }

    [Fact]
    public void Overlapping_shakes_both_run_and_the_camera_comes_back_to_rest()
    {
        cam.CamShakeHeavy();
        StepSeconds(0.2f);
        Assert.NotEqual(cam.basePosition, main.localPosition);
        // The second shake starts while the first has the camera displaced. Had it taken that
        // position as its rest, the camera would end away from basePosition.
        cam.CamShakeLight();
        StepSeconds(0.25f);
        StepSeconds(0.2f);
        Assert.Equal(cam.basePosition, main.localPosition);
        cam.CamShake(0.4f, 0.2f);
        StepSeconds(0.5f);
        Assert.Equal(cam.basePosition, main.localPosition);
    }

    [Fact]
    public void Turning_during_a_shake_puts_the_camera_back_at_rest_first()
    {
        cam.CamShake(1f, 0.5f);
        StepSeconds(0.3f);
        cam.FightCam();
        // Checked without a step, so FightCam itself must restore the position. The check after
        // 1.1 s shows that the interrupted shake does not go on.
        Assert.Equal(cam.basePosition, main.localPosition);
        StepSeconds(1.1f);
        Assert.Equal(cam.basePosition, main.localPosition);
        Assert.Equal(15f, Pitch(main), 2);
    }
}
