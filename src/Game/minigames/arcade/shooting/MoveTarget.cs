using Handheld.Engine.Physics;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The zombie gallery's crosshair: the pad moves it within its frame, A fires. Only the zombie inside the
/// crosshair can be hit; one that walked out of it is forgotten, so a shot at nothing scores nothing.
/// </summary>
public class MoveTarget : OVBehaviour, ITriggerHandler
{
    public const float Speed = 0.5f;
    public const float Bound = 0.35f;
    public const string ShotSound = "8bit_Slam";

    public SceneObject? bang;

    [NonSerialized] public Zombie? _zombie;

    public void MoveLeft()
    {
        if (transform.localPosition.X > -Bound) transform.position += new Vector3(-Speed * Time.deltaTime, 0f, 0f);
    }

    public void MoveRight()
    {
        if (transform.localPosition.X < Bound) transform.position += new Vector3(Speed * Time.deltaTime, 0f, 0f);
    }

    public void MoveUp()
    {
        if (transform.localPosition.Y < Bound) transform.position += new Vector3(0f, Speed * Time.deltaTime, 0f);
    }

    public void MoveDown()
    {
        if (transform.localPosition.Y > -Bound) transform.position += new Vector3(0f, -Speed * Time.deltaTime, 0f);
    }

    public void OnTriggerStay(Collider other) => _zombie = other.GetComponentInParent<Zombie>();

    public void OnTriggerExit(Collider other)
    {
        var z = other.GetComponentInParent<Zombie>();
        if (z && ReferenceEquals(z, _zombie)) _zombie = null;
    }

    public void Shoot()
    {
        Tweens.Kill(transform);
        transform.TweenScale(2f, 0.15f).SetLoops(2, LoopType.Yoyo).SetLink(sceneObject).OnComplete(() => transform.localScale = new Vector3(1.5f));
        var target = _zombie;
        if (!target || target!.shot) return;
        target.shot = true;
        if (bang) Instantiate(bang!, target.transform.position, target.transform.rotation, ArcadeHost.Root(this));
        ArcadeHost.Sound(ShotSound, 1f, ArcadeHost.RandomPitch());
        Destroy(target.sceneObject);
        _zombie = null;
        ArcadeHost.AddPoint();
    }
}
