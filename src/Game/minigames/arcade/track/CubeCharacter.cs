/*
 * Turns presses into quarter-turn rolls and keeps the cube's board cell in step with its
 * transform. StartRotation passes a press to Rotation, or queues it while a roll runs; Rotation
 * checks the destination, hangs the cube on a pivot and tweens that pivot; Land then commits the
 * cell, reports it to the target spawner, moves the hints and starts the queued roll. Until Land
 * runs, currentLocation still holds the cell being left, which lets CancelMove undo a roll by
 * restoring the transform alone.
 */
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The cube roll's controller: the cube rolls one cell per press over its bottom edge on a 5 × 5 board; a press
/// during a roll is queued (the last one counts), B cancels the roll under way. Landing on the highlighted
/// tile scores and lights another.
/// </summary>
public class CubeCharacter : OVBehaviour
{
    public const float RollSeconds = 0.22f;
    public const float HintHeight = 0.39f;

    public enum Direction { Default = 0, Left = 1, Right = 2, Up = 3, Down = 4 }

    [Serializable]
    public struct DirectionType
    {
        public Direction direction;
        public int correspondingDirection;
    }

    public DirectionType[] directionTypeArray = [];
    [NonSerialized] public CubeLocation currentLocation;

    /// <summary>The visible cube (size 1).</summary>
    public Transform? cubeParent;
    public Transform? rotationPivot;
    public CubeTargetSpawner? cubeTargetSpawner;
    public MinigameFeedback? feedback;
    public CubePresentation? presentation;
    public Transform[] directionHints = [];

    /// <summary>A roll is under way.</summary>
    [NonSerialized] public bool rotating;
    /// <summary>
    /// True when the next press may count; a press clears it and only ReleaseRotation sets it
    /// again, so holding a button gives one roll.
    /// </summary>
    [NonSerialized] public bool released = true;
    [NonSerialized] public Direction queued = Direction.Default;
    [NonSerialized] private Tween? tween;
    [NonSerialized] public Vector3 startPosition;
    [NonSerialized] public Quaternion startRotation = Quaternion.Identity;
    /// <summary>
    /// The destination of the roll under way, copied to currentLocation only on landing.
    /// </summary>
    [NonSerialized] public CubeLocation pendingLocation;

    public bool IsRotating => rotating;

    public static Vector3 Step(Direction dir) => dir switch
    {
        Direction.Left => new Vector3(-1f, 0f, 0f),
        Direction.Right => new Vector3(1f, 0f, 0f),
        Direction.Up => new Vector3(0f, 0f, 1f),
        Direction.Down => new Vector3(0f, 0f, -1f),
        _ => Vector3.Zero,
    };

    public override void Start() => UpdateHints();

    public void StartRotation(int value)
    {
        // Values 0 to 3 map to Left, Right, Up and Down, one below their enum numbers. A press
        // refused here leaves released as it was.
        if (value < 0 || value > 3 || !released || ArcadeHost.ButtonsLocked) return;
        released = false;
        var dir = (Direction)(value + 1);
        if (!rotating) Rotation(dir);
        else queued = dir;
    }

    public void ReleaseRotation() => released = true;

    public void Rotation(Direction dir)
    {
        if (dir == Direction.Default || rotating || !cubeParent) return;
        var step = Step(dir);
        pendingLocation = new CubeLocation(currentLocation.xLocation + (int)step.X, currentLocation.zLocation + (int)step.Z);
        // A move off the board is dropped without a roll, whether it was pressed or queued.
        if (!pendingLocation.OnBoard) return;
        rotating = true;
        var cube = cubeParent!;
        startPosition = cube.position;
        startRotation = cube.rotation;
        var pivot = rotationPivot;
        if (!pivot)
        {
            Land(step);
            return;
        }
        // The pivot goes to the bottom edge on the side of the roll: for a cube centred at (0,
        // 0.5, 0) rolling right it is (0.5, 0, 0), and a quarter turn about it brings the centre
        // to (1, 0.5, 0). It must be placed and its old turn cleared before the cube is attached,
        // or the cube would be carried along.
        pivot!.position = startPosition + 0.5f * step - 0.5f * Vector3.UnitY;
        pivot.rotation = Quaternion.Identity;
        cube.SetParent(pivot, true);
        if (feedback) feedback!.Sound("Refresh_Roll", 1f);
        tween = pivot.TweenLocalRotate(new Vector3(step.Z * 90f, 0f, step.X * -90f), RollSeconds, RotateMode.FastBeyond360)
            .SetEase(Ease.InQuad).SetLink(sceneObject).OnComplete(() => Land(step));
    }

    private void Land(Vector3 step)
    {
        tween = null;
        var cube = cubeParent!;
        cube.SetParent(transform, true);
        // The end pose is computed from the start pose rather than read from the tween, so small
        // errors do not build up over many rolls.
        cube.position = startPosition + step;
        // The axis is up crossed with the step: rolling right gives -Z, matching the -90 degrees
        // about Z that the pivot turned.
        cube.rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, step)), MathF.PI / 2f) * startRotation;
        currentLocation = pendingLocation;
        rotating = false;
        if (presentation) presentation!.Land();
        if (feedback) feedback!.Sound("Refresh_Land", 1f);
        if (cubeTargetSpawner) cubeTargetSpawner!.VerifyCubePosition(currentLocation);
        UpdateHints();
        // Comes after rotating is cleared, as Rotation refuses to start during a roll; the queue
        // is emptied first so that the move runs once.
        if (queued != Direction.Default)
        {
            var next = queued;
            queued = Direction.Default;
            Rotation(next);
        }
    }

    public void CancelMove()
    {
        queued = Direction.Default;
        if (!rotating) return;
        // The tween has to stop before the cube is put back, or it would go on to land.
        tween?.Kill();
        tween = null;
        if (cubeParent)
        {
            cubeParent!.SetParent(transform, true);
            cubeParent.position = startPosition;
            cubeParent.rotation = startRotation;
        }
        rotating = false;
        UpdateHints();
    }

    public void UpdateHints()
    {
        if (directionHints.Length == 0 || !cubeParent) return;
        var at = cubeParent!.position;
        // Hint 0 is Left, then Right, Up and Down; one whose cell is off the board is hidden.
        for (int i = 0; i < directionHints.Length && i < 4; i++)
        {
            var hint = directionHints[i];
            if (!hint) continue;
            var step = Step((Direction)(i + 1));
            hint.position = new Vector3(at.X + step.X, transform.position.Y + HintHeight, at.Z + step.Z);
            var cell = new CubeLocation(currentLocation.xLocation + (int)step.X, currentLocation.zLocation + (int)step.Z);
            if (hint.sceneObject.activeSelf != cell.OnBoard) hint.sceneObject.SetActive(cell.OnBoard);
        }
    }

    public override void OnDestroyNotQuitting()
    {
        tween?.Kill();
        base.OnDestroyNotQuitting();
    }
}
