/*
 * Shows the loaded game and the player's presses on the console model. Bind supplies the rig,
 * without which LateUpdate does nothing, and captures the authored caps and touch rectangles; both
 * button layouts are computed from those captures. LateUpdate checks for a changed game, then
 * places the caps from the flags SetPressed writes and the direction the rig's controls hold. The
 * thumb methods read the same flags and the caps' transforms as they stand at the call.
 * UpdateFraming is driven from outside and moves only this object's own transform, about the pivot
 * Awake measured.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The console model's presentation: its 3D caps (pressed, tilted, one- or two-button layout), the touch
/// rectangles the rig lays the touch controls over, the framing between the idle pose and the gameplay close-up,
/// and the thumb contact points on the caps.
/// </summary>
[ExecutionOrder(100)]
public class ConsolePresentation : OVBehaviour
{
    public RectTransform? directionTarget;
    public RectTransform? primaryTarget;
    public RectTransform? secondaryTarget;
    public Transform? crossCap;
    public Transform? primaryCap;
    public Transform? secondaryCap;

    /// <summary>The B cap's object, shown only in the two-button layout.</summary>
    public SceneObject? secondaryVisual;

    /// <summary>The model's default visual (skins may replace it).</summary>
    public SceneObject? defaultVisual;

    public Vector3 leftHandOffset = new(0.3f, 0.05f, -0.35f);
    public Vector3 rightHandOffset = new(-0.3f, 0.05f, -0.35f);
    public float handScale = 0.65f;
    /// <summary>
    /// The idle place of the model's origin as it would be at the resting rotation; UpdateFraming
    /// adds the shift that turning about the screen causes.
    /// </summary>
    public Vector3 rigPosition = new(0f, 0.035f, -0.061f);
    public float rigScale = 0.65f;
    public bool focusWhilePlaying;
    public Vector3 gameplayRigPosition = new(0f, 0.071f, -0.121f);
    public float gameplayRigScale = 0.82f;
    public float gameplayFacingTilt = 12f;
    /// <summary>
    /// Time constant of the easing, not its full length: after 0.18 s about 63% of the way is
    /// covered. UpdateFraming treats values below 0.02 as 0.02.
    /// </summary>
    public float framingSeconds = 0.18f;
    public float fightCameraPitch = 27f;
    public float hiddenHandsY = -1.9f;
    /// <summary>
    /// Travel along +z of the cap's parent, away from the thumb, which approaches from the -z side.
    /// </summary>
    public float pressedTravel = 0.035f;
    public Vector2 dualPrimaryPosition = new(0.3f, -1.13f);
    public Vector2 dualSecondaryPosition = new(0.78f, -0.77f);
    public float dualButtonDiameter = 0.45f;
    public Vector2 dualTouchSize = new(50f, 50f);
    /// <summary>
    /// Shortest time the right thumb stays down after a press, in unscaled seconds, so that a very
    /// quick tap still shows.
    /// </summary>
    public float thumbTapSeconds = 0.11f;
    public float thumbPressClearance = 0.065f;
    /// <summary>
    /// Distance from the cross cap's origin toward the held direction, in the cap's own units
    /// before its scale is applied.
    /// </summary>
    public float directionThumbTravel = 0.19f;
    public Vector3 raisedLeftThumbRest = new(-0.63f, -0.57f, -0.38f);
    public Vector3 raisedRightThumbRest = new(0.63f, -0.57f, -0.38f);

    [NonSerialized] public ConsoleRigLayout? rig;
    [NonSerialized] public Vector3 crossRest;
    /// <summary>
    /// The unpressed cap positions of the current layout, renewed by RefreshControls; LateUpdate
    /// adds the press travel to them.
    /// </summary>
    [NonSerialized] public Vector3 primaryRest, secondaryRest;
    /// <summary>
    /// The authored cap positions, from which both layouts start. They must be captured while the
    /// caps are neither pressed nor in the two-button layout.
    /// </summary>
    [NonSerialized] public Vector3 primaryOriginal, secondaryOriginal;
    [NonSerialized] public Vector3 primaryScale = Vector3.One, secondaryScale = Vector3.One;
    [NonSerialized] public Vector3 primaryTargetOriginal, secondaryTargetOriginal;
    [NonSerialized] public Vector2 primaryTargetSize, secondaryTargetSize;
    [NonSerialized] public bool visualCaptured, targetsCaptured;
    [NonSerialized] public Quaternion crossRotation = Quaternion.Identity;
    [NonSerialized] public bool primaryPressed, secondaryPressed;
    /// <summary>
    /// The cap pressed last, 1 for A and 2 for B. It outlives the release, so the right thumb can
    /// finish a tap on the correct cap.
    /// </summary>
    [NonSerialized] public int lastAction = 1;
    [NonSerialized] public float actionPulseUntil;
    [NonSerialized] public Quaternion restingRotation = Quaternion.Identity;
    [NonSerialized] public Vector3 framingPivot;
    [NonSerialized] public ConsoleCartridgeInsertion? insertion;
    [NonSerialized] public MiniGame? observedGame;

    /// <summary>B's cap is shown: the two-button layout.</summary>
    public bool HasSecondary => secondaryVisual && secondaryVisual!.activeSelf;

    /// <summary>The frame the caps and thumb targets are given in: the cross cap's parent.</summary>
    public Transform? ModelFrame => crossCap ? crossCap!.parent : null;

    /// <summary>
    /// Gives plain null when either object fails its truth test, so callers can rely on "is not
    /// null".
    /// </summary>
    private static MiniGame? CurrentMiniGame => GAME && GAME.miniGame ? GAME.miniGame : null;

    public override void Awake()
    {
        base.Awake();
        restingRotation = Quaternion.Identity;
        var screen = sceneObject.GetComponentInChildren<ConsoleGameScreen>(true);
        // Kept in the model's local space, so UpdateFraming must multiply it by the current scale.
        // Without a screen the model turns about its own origin.
        framingPivot = screen ? transform.InverseTransformPoint(screen!.transform.position) : Vector3.Zero;
        insertion = GetComponent<ConsoleCartridgeInsertion>();
    }

    public override void OnDisable() => ReleaseHands();

    /// <summary>(position.x, position.y, original.z).</summary>
    public static Vector3 At(Vector3 original, Vector2 position) => new(position.X, position.Y, original.Z);

    /// <summary>Binds the rig: captures the caps and the touch rectangles once, then lays the controls out.</summary>
    public void Bind(ConsoleRigLayout? layout)
    {
        rig = layout;
        if (!visualCaptured) CaptureVisual();
        // Captured only once because RefreshControls overwrites these rectangles; capturing again
        // on a later Bind could take the two-button layout for the authored one.
        if (!targetsCaptured)
        {
            if (primaryTarget)
            {
                primaryTargetOriginal = primaryTarget!.localPosition;
                primaryTargetSize = primaryTarget.sizeDelta;
            }
            if (secondaryTarget)
            {
                secondaryTargetOriginal = secondaryTarget!.localPosition;
                secondaryTargetSize = secondaryTarget.sizeDelta;
            }
            targetsCaptured = true;
        }
        // With nothing observed, a loaded game counts as new, so the refresh also clears any press
        // left from before.
        observedGame = null;
        RefreshControls(force: true);
    }

    private void CaptureVisual()
    {
        if (crossCap)
        {
            crossRest = crossCap!.localPosition;
            crossRotation = crossCap.localRotation;
        }
        if (primaryCap)
        {
            primaryRest = primaryOriginal = primaryCap!.localPosition;
            primaryScale = primaryCap.localScale;
        }
        if (secondaryCap)
        {
            secondaryRest = secondaryOriginal = secondaryCap!.localPosition;
            secondaryScale = secondaryCap.localScale;
        }
        visualCaptured = true;
    }

    /// <summary>Makes <paramref name="visual"/> the console's model: its caps "Cross", "Button1" and "Button2" take over.</summary>
    public void UseVisual(SceneObject? visual)
    {
        // The old caps go back to their authored pose first: a cap the new visual doesn't replace
        // is captured again below, and would otherwise keep its pressed or two-button position and
        // scale as its original.
        if (visualCaptured)
        {
            if (primaryCap)
            {
                primaryCap!.localPosition = primaryOriginal;
                primaryCap.localScale = primaryScale;
            }
            if (secondaryCap)
            {
                secondaryCap!.localPosition = secondaryOriginal;
                secondaryCap.localScale = secondaryScale;
            }
        }
        if (crossCap) crossCap!.localRotation = crossRotation;
        if (visual)
        {
            var cross = FindChild(visual!.transform, "Cross");
            var a = FindChild(visual.transform, "Button1");
            var b = FindChild(visual.transform, "Button2");
            // A cap whose name isn't found stays as it was, so a visual may replace only some of
            // them.
            if (cross) crossCap = cross;
            if (a) primaryCap = a;
            if (b)
            {
                secondaryCap = b;
                secondaryVisual = b!.sceneObject;
            }
        }
        CaptureVisual();
        observedGame = null;
        if (rig) RefreshControls(force: true);
    }

    /// <summary>
    /// Searches depth first, the root included, and returns the first exact name match, or null.
    /// </summary>
    private static Transform? FindChild(Transform root, string name)
    {
        if (root.name == name) return root;
        for (int i = 0; i < root.childCount; i++)
        {
            var found = FindChild(root.GetChild(i), name);
            if (found) return found;
        }
        return null;
    }

    /// <summary>The one- or two-button layout of the loaded game: two caps when its <c>Two</c> has a template binding.</summary>
    public void RefreshControls() => RefreshControls(force: false);

    private void RefreshControls(bool force)
    {
        var game = CurrentMiniGame;
        // The same game needs no new layout. With no game loaded this test fails, so the
        // one-button layout is written again on each call.
        if (!force && game is not null && ReferenceEquals(game, observedGame)) return;
        // A press held in the previous game must not carry over to the next one.
        if (!ReferenceEquals(game, observedGame)) ClearPress();
        observedGame = game;
        bool dual = game is not null && game.Two.PersistentCount > 0;
        LayoutButton(primaryCap, primaryOriginal, primaryScale, dualPrimaryPosition, dual);
        LayoutButton(secondaryCap, secondaryOriginal, secondaryScale, dualSecondaryPosition, dual);
        // Read straight after LayoutButton has written the unpressed position; reading it at
        // another time could take in the press travel, which would then add up frame by frame.
        if (primaryCap) primaryRest = primaryCap!.localPosition;
        if (secondaryCap) secondaryRest = secondaryCap!.localPosition;
        if (primaryTarget)
        {
            primaryTarget!.localPosition = dual ? At(primaryTargetOriginal, dualPrimaryPosition) : primaryTargetOriginal;
            primaryTarget.sizeDelta = dual ? dualTouchSize : primaryTargetSize;
        }
        if (secondaryTarget)
        {
            secondaryTarget!.localPosition = dual ? At(secondaryTargetOriginal, dualSecondaryPosition) : secondaryTargetOriginal;
            secondaryTarget.sizeDelta = dual ? dualTouchSize : secondaryTargetSize;
        }
        if (secondaryVisual) secondaryVisual!.SetActive(dual);
        var controls = rig ? rig!.Controls : null;
        if (controls && controls!.two) controls.two!.sceneObject.SetActive(dual);
    }

    /// <summary>
    /// Sets one cap's position and scale from its authored values. In the two-button layout the
    /// mesh is scaled to the wanted diameter: a mesh 0.9 wide gets 0.45 / 0.9 = 0.5 in x. Depth
    /// keeps its authored position and scale, and a zero mesh size leaves that axis's scale alone.
    /// </summary>
    private void LayoutButton(Transform? cap, Vector3 original, Vector3 scale, Vector2 dualPosition, bool dual)
    {
        if (!cap) return;
        cap!.localPosition = dual ? At(original, dualPosition) : original;
        var s = scale;
        if (dual)
        {
            var size = MeshSize(cap);
            if (size.X > 0f) s.X = dualButtonDiameter / size.X;
            if (size.Y > 0f) s.Y = dualButtonDiameter / size.Y;
        }
        cap.localScale = s;
    }

    /// <summary>
    /// The mesh's size in its own units, before the cap's scale, as LayoutButton's division needs;
    /// zero when there is no mesh.
    /// </summary>
    private static Vector3 MeshSize(Transform cap)
    {
        var filter = cap.GetComponent<MeshFilter>();
        var mesh = filter ? filter!.sharedMesh : null;
        return mesh is null ? Vector3.Zero : mesh.bounds.size;
    }

    private static Bounds MeshBounds(Transform cap)
    {
        var filter = cap.GetComponent<MeshFilter>();
        var mesh = filter ? filter!.sharedMesh : null;
        return mesh is null ? default : mesh.bounds;
    }

    public override void LateUpdate()
    {
        if (!rig) return;
        // Goes first, because it may move the touch rectangles and renew the rest positions used
        // below.
        RefreshControls();
        rig!.AlignTargets();
        if (primaryCap) primaryCap!.localPosition = primaryRest + (primaryPressed ? new Vector3(0f, 0f, pressedTravel) : Vector3.Zero);
        if (secondaryCap) secondaryCap!.localPosition = secondaryRest + (secondaryPressed ? new Vector3(0f, 0f, pressedTravel) : Vector3.Zero);
        if (crossCap)
        {
            int dir = rig.Controls ? rig.Controls!.dir : ButtonManager.NoDirection;
            // Built from the captured rotation each frame, so tilts never accumulate and the cap
            // returns to rest when no direction is held.
            crossCap!.localRotation = crossRotation * CrossTilt(dir);
        }
    }

    /// <summary>The cross cap's 5 degree tilt toward the held direction, applied in its rest frame.</summary>
    public static Quaternion CrossTilt(int dir) => dir switch
    {
        ButtonManager.Up => Rotation.Euler(-5f, 0f, 0f),
        ButtonManager.Down => Rotation.Euler(5f, 0f, 0f),
        ButtonManager.Right => Rotation.Euler(0f, 5f, 0f),
        ButtonManager.Left => Rotation.Euler(0f, -5f, 0f),
        _ => Quaternion.Identity,
    };

    // ---- press state ----

    /// <summary>A or B held (from the press feedback).</summary>
    public bool ActionHeld(int action) => action == 1 ? primaryPressed : secondaryPressed;

    /// <summary>Presses or lifts a cap, without the rig's checks.</summary>
    public void SetPressed(int action, bool pressed)
    {
        // Any action other than 1 counts as B.
        if (action == 1) primaryPressed = pressed;
        else secondaryPressed = pressed;
        // A release leaves the last action and the pulse alone. A cap pressed at 10.00 s and let
        // go at 10.03 s keeps the thumb down until 10.11 s.
        if (!pressed) return;
        lastAction = action;
        actionPulseUntil = Time.unscaledTime + thumbTapSeconds;
    }

    /// <summary>Clears the press state.</summary>
    public void ReleaseHands() => ClearPress();

    private void ClearPress()
    {
        primaryPressed = secondaryPressed = false;
        lastAction = 1;
        // Zero ends a running tap pulse at once, so the thumb lifts without waiting.
        actionPulseUntil = 0f;
    }

    // ---- framing ----

    /// <summary>
    /// Eases the model toward the idle or the gameplay pose, turning it about its screen centre. Held still
    /// while a cartridge insertion runs.
    /// </summary>
    public void UpdateFraming(bool playing, float deltaTime)
    {
        if (!focusWhilePlaying) return;
        if (insertion && insertion!.IsInserting) return;
        // The share of the distance left after this step. Being exponential, it makes the easing
        // independent of frame rate: 0.018 s at 0.18 gives exp(-0.1), about 0.905, so some 9.5% is
        // covered.
        float a = MathF.Exp(-deltaTime / MathF.Max(framingSeconds, 0.02f));
        float g = 1f - a;
        float gc = Math.Clamp(g, 0f, 1f);
        var p = framingPivot;
        var t = transform;
        var s = t.localScale;
        var r = t.localRotation;
        var r0 = restingRotation;
        var position = t.localPosition;
        // The origin's position if the model had its resting rotation with the screen centre where
        // it is now. Easing this value instead of the real position keeps the turn from dragging
        // the screen sideways.
        var u = position - Vector3.Transform(p * s, r0) + Vector3.Transform(p * s, r);
        var targetRotation = playing ? r0 * Rotation.Euler(gameplayFacingTilt, 0f, 0f) : r0;
        var r1 = Rotation.Slerp(r, targetRotation, g);
        float targetScale = playing ? gameplayRigScale : rigScale;
        var s1 = s + (new Vector3(targetScale) - s) * gc;
        var target = playing ? gameplayRigPosition : rigPosition;
        var u1 = u + (target - u) * gc;
        t.localRotation = r1;
        t.localScale = s1;
        // Reverses the step above with the new scale and rotation: the screen centre lands at u1
        // plus the pivot turned by r0, whatever the tilt r1 is.
        t.localPosition = u1 + Vector3.Transform(p * s1, r0) - Vector3.Transform(p * s1, r1);
    }

    // ---- thumbs ----

    /// <summary>The action the right thumb goes to: 1 = A, 2 = B.</summary>
    public int ThumbAction
    {
        get
        {
            // With both caps held, the one pressed last wins.
            if (primaryPressed && secondaryPressed) return lastAction == 2 ? 2 : 1;
            if (secondaryPressed) return 2;
            if (primaryPressed) return 1;
            // With neither held, the thumb stays with the last cap used, provided B is shown.
            return HasSecondary ? lastAction : 1;
        }
    }

    /// <summary>The thumb presses a cap: the left one while a direction is held, the right one while its cap is held or just tapped.</summary>
    public bool ThumbDown(bool right, int direction, bool allowInput)
    {
        if (!allowInput) return false;
        if (!right) return direction >= 0;
        // ThumbAction picks a held cap whenever there is one, so the pulse below matters only
        // after both are released.
        if (ActionHeld(ThumbAction)) return true;
        return Time.unscaledTime < actionPulseUntil;
    }

    /// <summary>Where the thumb goes, in the model frame: on its cap while down, else at its raised rest.</summary>
    public Vector3 ThumbContact(bool right, int direction, bool allowInput)
    {
        if (!ThumbDown(right, direction, allowInput)) return right ? raisedRightThumbRest : raisedLeftThumbRest;
        // B's cap is used only while it is shown; otherwise the thumb goes to A's.
        var cap = right ? (ThumbAction == 2 && HasSecondary ? secondaryCap : primaryCap) : crossCap;
        var frame = ModelFrame;
        if (!cap || !frame) return right ? raisedRightThumbRest : raisedLeftThumbRest;
        var b = MeshBounds(cap!);
        var c = b.center;
        var e = b.extents;
        Vector3 local;
        // A point on the cap's front face, right of its origin by 15% of the mesh's width and
        // below it by 20% of its height. With extents of 0.5 that is (0.15, -0.2).
        if (right) local = new Vector3(0.15f * 2f * e.X, -0.2f * 2f * e.Y, c.Z - e.Z);
        else
        {
            var d = DirectionVector(direction);
            local = new Vector3(d.X * directionThumbTravel, d.Y * directionThumbTravel, c.Z - e.Z);
        }
        // Passing through the cap's transform takes in its scale, press travel and tilt, so the
        // contact follows the moving cap.
        var point = frame!.InverseTransformPoint(cap.TransformPoint(local));
        // Subtracted in the model frame, so the gap in front of the cap doesn't change with the
        // cap's scale.
        point.Z -= thumbPressClearance;
        return point;
    }

    private static Vector2 DirectionVector(int direction) => direction switch
    {
        ButtonManager.Up => new Vector2(0f, 1f),
        ButtonManager.Down => new Vector2(0f, -1f),
        ButtonManager.Right => new Vector2(1f, 0f),
        ButtonManager.Left => new Vector2(-1f, 0f),
        _ => Vector2.Zero,
    };
}
