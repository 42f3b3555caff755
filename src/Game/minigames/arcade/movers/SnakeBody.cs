namespace Orvane;

/// <summary>A segment of the snake: eases toward what it follows and points its up direction at it.</summary>
public class SnakeBody : OVBehaviour
{
    public Transform? target;
    public float speed = 5f;

    public override void Update()
    {
        if (!target) return;
        var to = target!.position;
        transform.position = Vector3.Lerp(transform.position, to, Math.Clamp(Time.deltaTime * speed, 0f, 1f));
        var d = to - transform.position;
        if (d.X * d.X + d.Y * d.Y > 1e-10f)
            transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-d.X, d.Y));
    }
}
