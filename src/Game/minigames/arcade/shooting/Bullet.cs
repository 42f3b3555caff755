using Handheld.Engine.Physics;

namespace Orvane;

/// <summary>A shot of the alien invasion: flies up and removes itself after 2 s; the first live alien it touches dies for a point.</summary>
public class Bullet : OVBehaviour, ITriggerHandler
{
    public const float LifeSeconds = 2f;

    /// <summary>Units a second up.</summary>
    public float speed = 20f;

    [NonSerialized] private bool spent;

    public override void Start() => Invoke(nameof(Destroy), LifeSeconds);

    public override void Update() => transform.position += new Vector3(0f, speed * Time.deltaTime, 0f);

    public void Destroy() => Destroy(sceneObject);

    public void OnTriggerEnter(Collider other)
    {
        if (spent) return;
        var alien = other.sceneObject.GetComponent<Alien>();
        if (!alien || alien!.IsDying) return;
        spent = true;
        var box = other.sceneObject.GetComponent<BoxCollider>();
        if (box) box!.enabled = false;
        alien.Die();
        ArcadeHost.AddPoint();
        Destroy(sceneObject);
    }
}
