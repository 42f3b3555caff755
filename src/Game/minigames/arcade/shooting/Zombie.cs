using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>A zombie of the gallery: walks towards the player for a few seconds; one that arrives is gone and ends a record run.</summary>
public class Zombie : OVBehaviour, IMinigameMovingEntity
{
    public float _speed = 1f;

    /// <summary>How far it walks towards the camera.</summary>
    public float walk = 10f;

    [NonSerialized] public bool shot;

    public float speed { get => _speed; set => _speed = value; }

    /// <summary>The longest walk at <paramref name="speed"/>: 8.33 s at 1, shorter as record runs speed it up.</summary>
    public static float LongestWalk(float speed) => speed < 1f ? 8.33f : 8.33f / (MathF.Min(speed - 1f, 1f) * 3f + 1f);

    public override void Start()
    {
        var p = transform.localPosition;
        float u = Random.Range(-0.25f, 0.25f);
        float duration = Random.Range(3.33f / _speed, LongestWalk(_speed));
        transform.TweenLocalMove(new Vector3(p.X + u, p.Y, p.Z - walk), duration).SetEase(Ease.Linear).SetLink(sceneObject).OnComplete(() =>
        {
            if (shot) return;
            ArcadeHost.FatalMiss();
            Destroy(sceneObject);
        });
    }
}
