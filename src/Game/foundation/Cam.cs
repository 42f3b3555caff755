using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The main camera rig: turns the camera between the exploring pitch and the duel pitch (and the console camera
/// with it) and shakes it in five strengths for the mini-games. Every turn takes a second with the default ease.
/// </summary>
[ExecutionOrder(-1)]
public class Cam : OVBehaviour
{
    public const float ExploringPitch = 3f;
    public const float NeighborhoodExploringPitch = -6f;
    /// <summary>The duel pitch without a console rig, and the pitch the console camera is measured against.</summary>
    public const float DefaultFightPitch = 15f;
    public const float TurnSeconds = 1f;

    /// <summary>The main camera.</summary>
    public Camera? ovCamera;

    private Vector3 _basePos;
    [NonSerialized] private int runningShakes;

    public Vector3 basePosition => _basePos;

    public override void Awake()
    {
        base.Awake();
        CAM = this;
        if (ovCamera) _basePos = ovCamera.transform.localPosition;
    }

    /// <summary>The exploring pitch of the current map: 3 degrees, or -6 over a neighbourhood map.</summary>
    public static float ExploringPitchOfMap()
    {
        bool neighborhood = GAME && GAME.map && GAME.map.GetComponent<NeighborhoodWorld>() is not null;
        return neighborhood ? NeighborhoodExploringPitch : ExploringPitch;
    }

    /// <summary>The exploring view: the map's exploring pitch; the console camera back to 0.</summary>
    public virtual void ExploCam()
    {
        TurnMainCamera(ExploringPitchOfMap());
        SetConsoleCameraOffset(0f);
    }

    /// <summary>
    /// Puts the main camera at once at the map's exploring pitch. A freshly built map is first seen from its own
    /// pitch, so the town does not tilt the first time a duel hands the view back.
    /// </summary>
    public void FaceMap()
    {
        if (!ovCamera) return;
        var t = ovCamera.transform;
        t.KillTweens();
        t.localEulerAngles = new Vector3(ExploringPitchOfMap(), 0f, 0f);
    }

    /// <summary>The duel view: the console presentation's pitch (15 degrees without one); the console camera keeps its framing.</summary>
    public virtual void FightCam()
    {
        var rig = ConsoleRig();
        float pitch = rig && rig.Presentation is { } presentation && presentation.IsAlive ? presentation.fightCameraPitch : DefaultFightPitch;
        TurnMainCamera(pitch);
        SetConsoleCameraOffset(DefaultFightPitch - pitch);
    }

    /// <summary>Turns the console camera to <paramref name="pitch"/> when the player's rig has one of its own.</summary>
    public void SetConsoleCameraOffset(float pitch)
    {
        var rig = ConsoleRig();
        var consoleCamera = rig ? rig.ConsoleCamera : null;
        if (!consoleCamera || ReferenceEquals(consoleCamera, ovCamera)) return;
        var t = consoleCamera.transform;
        t.KillTweens();
        t.TweenLocalRotate(new Vector3(pitch, 0f, 0f), TurnSeconds).SetLink(consoleCamera.sceneObject);
    }

    private static ConsoleRigLayout? ConsoleRig() =>
        PLAYER && PLAYER.character ? PLAYER.character.GetComponent<ConsoleRigLayout>() : null;

    private void TurnMainCamera(float pitch)
    {
        if (!ovCamera) return;
        var t = ovCamera.transform;
        t.KillTweens();
        // A shake stopped half-way would leave the camera off its rest position.
        if (runningShakes > 0)
        {
            runningShakes = 0;
            t.localPosition = _basePos;
        }
        t.TweenLocalRotate(new Vector3(pitch, 0f, 0f), TurnSeconds).SetLink(ovCamera.sceneObject);
    }

    /// <summary>Shakes the camera's position on every axis, fading out; it rests at its base position afterwards.</summary>
    public void CamShake(float duration, float strength)
    {
        if (!ovCamera) return;
        var t = ovCamera.transform;
        runningShakes++;
        t.TweenShakePosition(duration, strength, 10, 90f, true, ShakeRandomnessMode.Full)
            .SetLink(ovCamera.sceneObject)
            .OnComplete(() =>
            {
                if (runningShakes > 0) runningShakes--;
                if (ovCamera) ovCamera.transform.localPosition = _basePos;
            });
    }

    public void CamShakeNano() => CamShake(0.1f, 0.025f);
    public void CamShakeMicro() => CamShake(0.15f, 0.05f);
    public void CamShakeMini() => CamShake(0.2f, 0.1f);
    public void CamShakeLight() => CamShake(0.2f, 0.2f);
    public void CamShakeHeavy() => CamShake(0.5f, 0.5f);
}
