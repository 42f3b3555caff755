using Handheld.Engine.Input;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// First-person walking with a held console in view: keys (both common letter layouts) or a finger on the left
/// half of the screen walk, the right mouse button or a finger on the right half looks. Any input walks at full
/// <see cref="speed"/>; the view pitches at most 65 degrees either way.
/// </summary>
public class ArcadeDistrictWalk : Behaviour
{
    public const float PitchLimit = 65f;
    public const float Gravity = 20f;
    public const float MaxFall = 25f;
    public const float GroundedFall = -2f;
    /// <summary>Degrees a finger turns the view per screen height of motion.</summary>
    public const float TouchLook = 140f;
    /// <summary>How far a move finger travels, in screen heights, for a full step.</summary>
    public const float TouchReach = 0.12f;
    /// <summary>Mouse axis units per pixel of motion.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    public Transform? view;
    public float speed = 4f;
    public float sensitivity = 2f;
    [NonSerialized] public CharacterController? controller;
    [NonSerialized] public float pitch;
    [NonSerialized] public float fall;
    [NonSerialized] public Vector2 touchOrigin;
    [NonSerialized] public int moveFinger = -1;
    [NonSerialized] private Vector2 lastMouse;
    [NonSerialized] private bool mouseLooking;

    public override void Awake()
    {
        controller = GetComponent<CharacterController>();
        if (view is not null) pitch = Signed(view.localEulerAngles.X);
    }

    public override void OnDisable()
    {
        moveFinger = -1;
        mouseLooking = false;
    }

    public override void Update()
    {
        var move = KeyMove();
        var look = MouseLook();
        ReadTouches(Input.touches, Input.screenWidth, Input.screenHeight, ref move, ref look);
        Step(move, look, Time.deltaTime);
    }

    /// <summary>The keys' move: x sideways, y forward.</summary>
    public static Vector2 KeyMove()
    {
        float z = 0f, x = 0f;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Z) || Input.GetKey(Key.Up)) z += 1f;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) z -= 1f;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) x += 1f;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Q) || Input.GetKey(Key.Left)) x -= 1f;
        return new Vector2(x, z);
    }

    // The mouse's motion this frame while the right button is held: (yaw, pitch) in degrees.
    private Vector2 MouseLook()
    {
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        bool held = Input.GetMouseButton(1);
        var look = held && mouseLooking ? (mouse - lastMouse) * (MouseAxisPerPixel * sensitivity) : Vector2.Zero;
        mouseLooking = held;
        lastMouse = mouse;
        return look;
    }

    /// <summary>
    /// Touches in the platform's order: the first to begin on the left half while none moves becomes the move
    /// finger and replaces the keys; any other on the right half looks by its frame motion.
    /// </summary>
    public void ReadTouches(ReadOnlySpan<Touch> touches, float screenWidth, float screenHeight, ref Vector2 move, ref Vector2 look)
    {
        float height = MathF.Max(screenHeight, 1f);
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (t.phase == TouchPhase.Began && moveFinger == -1 && t.position.X < screenWidth * 0.5f)
            {
                moveFinger = t.fingerId;
                touchOrigin = t.position;
            }
            if (t.fingerId == moveFinger)
            {
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) moveFinger = -1;
                else move = (t.position - touchOrigin) / (TouchReach * height);
                continue;
            }
            if (t.position.X >= screenWidth * 0.5f) look = t.deltaPosition * (TouchLook / height);
        }
    }

    /// <summary>An angle in degrees brought into -180 to 180.</summary>
    public static float Signed(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>One frame of turning, looking, falling and walking.</summary>
    public void Step(Vector2 move, Vector2 look, float dt)
    {
        if (look.X != 0f) transform.Rotate(new Vector3(0f, look.X, 0f));
        pitch = Math.Clamp(pitch - look.Y, -PitchLimit, PitchLimit);
        if (view is not null) view.localRotation = Rotation.Euler(pitch, 0f, 0f);
        if (controller is null || !controller.IsAlive()) return;
        fall = controller.isGrounded ? GroundedFall : MathF.Max(fall - Gravity * dt, -MaxFall);
        if (move.LengthSquared() > 1e-10f) move = Vector2.Normalize(move);
        var side = transform.TransformDirection(new Vector3(move.X, 0f, move.Y));
        controller.Move(new Vector3(side.X * speed * dt, fall * dt, side.Z * speed * dt));
    }
}
