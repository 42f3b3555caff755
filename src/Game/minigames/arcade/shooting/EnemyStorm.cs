using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>An enemy of the lane shooter: comes down its lane for 12 s and goes; one that gets through costs nothing.</summary>
public class EnemyStorm : Behaviour
{
    /// <summary>A shot has already taken it (it goes at the end of the frame).</summary>
    [NonSerialized] public bool hit;

    /// <summary>Where an enemy that got through leaves, from the game's own origin.</summary>
    public const float GoneZ = -20f;

    public override void Start() =>
        transform.TweenMoveZ(ArcadeHost.OriginZ(this) + GoneZ, 12f).SetLink(sceneObject).OnComplete(() => Destroy(sceneObject));
}
