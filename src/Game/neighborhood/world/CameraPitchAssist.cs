using Handheld.Engine.Mathematics;

namespace Orvane;

/// <summary>
/// The one owner of the extra camera pitch that assists ask for (the vending machine's look-down, the football's
/// follow). Assists ask for a tilt during their late update; after them all the owner takes back last frame's
/// offset, unless the rig turned the camera since, and applies the largest request once. So offsets never
/// stack, and an assist that stops asking leaves the camera as the rig wants it.
/// </summary>
public static class CameraPitchAssist
{
    /// <summary>Below this the camera is left alone.</summary>
    public const float MinimumTilt = 0.01f;

    /// <summary>A camera turned by more than this since the offset was applied was turned by someone else.</summary>
    public const float MovedDegrees = 0.1f;

    private static int generation;
    private static Transform? requestedCamera, appliedCamera;
    private static float requested;
    private static Quaternion appliedOffset = Quaternion.Identity, lastRotation = Quaternion.Identity;
    private static readonly Action tick = Apply;

    static CameraPitchAssist() => Runtime.AddResetHandler(static () =>
    {
        requestedCamera = appliedCamera = null;
        requested = 0f;
    });

    /// <summary>The pitch applied to the camera this frame (0 when none).</summary>
    public static float AppliedTilt { get; private set; }

    /// <summary>
    /// The camera's local rotation as its rig left it: without the offset this owner applied last frame, when
    /// nobody turned the camera since (an assist reads the rig's own pitch from it).
    /// </summary>
    public static Quaternion RigRotation(Transform camera)
    {
        var rotation = camera.localRotation;
        if (ReferenceEquals(camera, appliedCamera) && Rotation.Angle(rotation, lastRotation) < MovedDegrees)
            return rotation * Quaternion.Inverse(appliedOffset);
        return rotation;
    }

    /// <summary>Asks for <paramref name="degrees"/> of extra pitch on <paramref name="camera"/> this frame.</summary>
    public static void Request(Transform? camera, float degrees)
    {
        Runtime.EnsureSystem(ref generation, static () => Runtime.AddPhaseHandler(FramePhase.AfterLateUpdate, -100, tick));
        if (camera is null || !camera.IsAlive() || !(degrees >= MinimumTilt)) return;
        if (requestedCamera is null || degrees > requested)
        {
            requestedCamera = camera;
            requested = degrees;
        }
    }

    private static void Apply()
    {
        if (appliedCamera is not null && appliedCamera.IsAlive())
        {
            // Nobody else turned it since: undo exactly what was added.
            if (Rotation.Angle(appliedCamera.localRotation, lastRotation) < MovedDegrees)
                appliedCamera.localRotation *= Quaternion.Inverse(appliedOffset);
        }
        appliedCamera = null;
        AppliedTilt = 0f;
        if (requestedCamera is not null && requestedCamera.IsAlive())
        {
            appliedOffset = Rotation.Euler(requested, 0f, 0f);
            requestedCamera.localRotation *= appliedOffset;
            lastRotation = requestedCamera.localRotation;
            appliedCamera = requestedCamera;
            AppliedTilt = requested;
        }
        requestedCamera = null;
        requested = 0f;
    }
}
