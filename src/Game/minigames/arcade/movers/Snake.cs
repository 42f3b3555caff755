using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// The snake's head: a direction press turns it and latches the direction; every apple it reaches adds a
/// segment to the tail and brings new apples. The head keeps its segments in order, and each new segment
/// follows the anchor of the one before it (the head's own anchor for the first).
/// </summary>
public class Snake : OVBehaviour, ITriggerHandler2D
{
    public const string CollectibleTag = "Collectible";
    public const string AnchorName = "Anchor";

    public ApplesManager? applesManager;
    public SceneObject? bodyPart;
    [NonSerialized] public Rigidbody2D? _rb;
    [NonSerialized] public Animator? _animator;
    [NonSerialized] public Vector2 _dir;

    /// <summary>Units per frame at 60 frames a second; scaled by the frame time.</summary>
    public float _speed = 0.015f;

    [NonSerialized] public readonly List<SnakeBody> segments = new();
    [NonSerialized] private PendingStep step;

    public override void Awake()
    {
        base.Awake();
        _rb = GetComponent<Rigidbody2D>();
        _animator = GetComponent<Animator>();
    }

    public void MoveUp() => Turn(0f, new Vector2(0f, 1f));

    public void MoveDown() => Turn(180f, new Vector2(0f, -1f));

    public void MoveRight() => Turn(-90f, new Vector2(1f, 0f));

    public void MoveLeft() => Turn(90f, new Vector2(-1f, 0f));

    private void Turn(float degrees, Vector2 dir)
    {
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        _dir = dir;
    }

    public override void Update()
    {
        if (_dir != Vector2.Zero) step.Add(_dir * _speed * 60f * Time.deltaTime);
    }

    public override void FixedUpdate() => step.Apply(_rb);

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(CollectibleTag)) return;
        if (_animator) _animator!.SetTrigger("Eat");
        CreateBodyPart();
        if (applesManager) applesManager!.EatApple();
    }

    /// <summary>A new segment at the head, following the last piece of the snake.</summary>
    public void CreateBodyPart()
    {
        if (!bodyPart) return;
        segments.RemoveAll(s => !s);
        var last = segments.Count > 0 ? segments[^1].transform : transform;
        var copy = Instantiate(bodyPart!, transform.position, Quaternion.Identity, transform.parent);
        var segment = copy.GetComponent<SnakeBody>() ?? copy.AddComponent<SnakeBody>();
        segment.target = AnchorOf(last);
        segments.Add(segment);
    }

    /// <summary>Where the next piece follows <paramref name="piece"/>: its anchor child, or the piece itself.</summary>
    public static Transform AnchorOf(Transform piece) => piece.Find(AnchorName) ?? piece;
}
