using Handheld.Engine.Animation;

namespace Orvane;

/// <summary>
/// The car fighter: the stance follows the pad (up or down while held, the middle once it is let go) and A
/// strikes the car in that stance: a kick high, a punch in the middle, a low blow. The stance changes only by
/// the pad, so A always strikes in the stance being held.
/// </summary>
public class Fighter : OVBehaviour
{
    public Car? car;
    [NonSerialized] public Animator? _animator;
    [NonSerialized] public Direction _direction = Direction.Up;

    public Direction Stance => _direction;

    public override void Awake()
    {
        base.Awake();
        _animator = GetComponent<Animator>();
    }

    public void Up()
    {
        _direction = Direction.Up;
        SetFloat("IdleIndex", 0f);
    }

    public void Down()
    {
        _direction = Direction.Down;
        SetFloat("IdleIndex", 1f);
    }

    public void Release()
    {
        _direction = Direction.Middle;
        SetFloat("IdleIndex", 0f);
    }

    public void Attack()
    {
        switch (_direction)
        {
            case Direction.Up: Kick(); break;
            case Direction.Down: HitDown(); break;
            default: Punch(); break;
        }
        if (car) car!.Hit(_direction);
    }

    public void Kick() => Strike("KickIndex", "Kick");

    public void Punch() => Strike("PunchIndex", "Punch");

    public void HitDown() => Strike("HitDownIndex", "HitDown");

    private void Strike(string index, string trigger)
    {
        SetFloat(index, Random.Range(0, 2));
        if (_animator) _animator!.SetTrigger(trigger);
    }

    private void SetFloat(string name, float value)
    {
        if (_animator) _animator!.SetFloat(name, value);
    }
}
