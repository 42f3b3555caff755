using Handheld.Engine.Physics2D;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>The monster of the monster shooter: roams between its spots; every shot that reaches it is a point and shrinks it a little, down to a fifth.</summary>
public class Monster : OVBehaviour, ITriggerHandler2D
{
    public List<SceneObject?> poses = new();
    public SceneObject? fxExplose;

    [NonSerialized] private bool reported;

    public override void Start() => Move();

    public void Move()
    {
        int count = 0;
        for (int i = 0; i < poses.Count; i++) if (poses[i]) count++;
        if (count == 0)
        {
            // A template fault: the monster stands still and the round goes on.
            if (!reported) Log.Error($"{ArcadeHost.TemplateName(this)}: Monster.poses is empty; the monster stays where it is.", this);
            reported = true;
            return;
        }
        var spot = poses[Random.Range(0, poses.Count)];
        if (!spot)
        {
            Move();
            return;
        }
        var to = spot!.transform.position;
        var d = to - transform.position;
        float duration = 7.5f * new Vector2(d.X, d.Y).Length();
        transform.TweenMove(to, duration).SetLink(sceneObject).OnComplete(Move);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var body = other.attachedRigidbody;
        var shot = body ? body!.sceneObject : other.sceneObject;
        if (fxExplose) Instantiate(fxExplose!, other.transform.position, fxExplose!.transform.rotation, ArcadeHost.Root(this));
        if (CAM) CAM.CamShakeNano();
        Destroy(shot);
        float s = Math.Clamp(transform.localScale.X - 0.015f, 0.2f, 1f);
        transform.localScale = new Vector3(s, s, s);
        ArcadeHost.AddPoint();
    }
}
