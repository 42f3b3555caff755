using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// Tower stacking: blocks drift down slowly from the top, one at a time; the player steers the falling one onto
/// the top of the tower. A block that sinks below the kill line is lost and the next one comes.
/// </summary>
public class TowerGame : OVBehaviour
{
    public SceneObject? blocObject;
    public Transform? spawnPos;
    public Transform? killPos;
    public List<Color> blocColors = new();

    /// <summary>The falling block the verbs steer.</summary>
    public Rigidbody2D? blocControlled { get; set; }

    /// <summary>The camera that climbs with the tower.</summary>
    public Transform? miniGameCam { get; set; }

    /// <summary>Steering step per call at 60 frames a second; scaled by the frame time.</summary>
    public float _moveSpeed = 0.01f;

    public override void Start()
    {
        var cam = GetComponentInChildren<Camera>(true);
        miniGameCam = cam ? cam!.transform : null;
        NewBloc();
    }

    public void NewBloc()
    {
        if (!blocObject || !spawnPos) return;
        var pos = spawnPos!.position + new Vector3(Random.Range(-0.17f, 0.17f), 0f, 0f);
        int colour = blocColors.Count > 0 ? Random.Range(0, blocColors.Count) : -1;
        var bloc = Instantiate(blocObject!, pos, blocObject!.transform.rotation, ArcadeHost.Root(this));
        var sprite = bloc.GetComponent<SpriteRenderer>();
        if (sprite && colour >= 0) sprite!.color = blocColors[colour];
        blocControlled = bloc.GetComponent<Rigidbody2D>();
        if (blocControlled) blocControlled!.gravityScale = Random.Range(0.0075f, 0.025f);
    }

    // Steps asked for since the last physics step; applied there, so several frames' steps add up.
    [NonSerialized] private PendingStep pendingStep;

    public override void FixedUpdate() => pendingStep.Apply(blocControlled);

    public override void Update()
    {
        if (!blocControlled || !killPos) return;
        if (blocControlled!.transform.position.Y >= killPos!.position.Y) return;
        // Lost: it stays where it is, no longer moving, and the next block comes.
        Destroy(blocControlled);
        blocControlled = null;
        pendingStep.Clear();
        NewBloc();
    }

    public void MoveLeft() => Steer(new Vector2(-_moveSpeed, 0f));

    public void MoveRight() => Steer(new Vector2(_moveSpeed, 0f));

    public void MoveDown() => Steer(new Vector2(0f, -2f * _moveSpeed));

    // A held direction steers once a frame: the step is per second, so the pace does not follow the display rate.
    private void Steer(Vector2 step)
    {
        if (!blocControlled) return;
        pendingStep.Add(step * 60f * Time.deltaTime);
    }
}
