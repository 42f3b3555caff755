using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// A wall of the star chase, coming at the ship; with a ring placed at random on it, or none. The ring is
/// resolved once: collected by the ship, or missed when it passes 1.5 behind the ship.
/// </summary>
public class WallStarship : OVBehaviour, IMinigameMovingEntity
{
    public const float TravelSeconds = 12f;
    public const float MissDistance = 1.5f;

    /// <summary>The ring; its collider carries the tag "ShipCircle".</summary>
    public SceneObject? shipCircle;

    /// <summary>Travel speed factor.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The wall carries a ring.</summary>
    public bool isCircle = true;
    [NonSerialized] private Tween? travel;
    [NonSerialized] public Starship? ship;

    /// <summary>The ring was collected or missed.</summary>
    public bool resolved;
    [NonSerialized] public StarChasePresentation? presentation;

    public bool Resolved => resolved;

    /// <summary>Resolves the wall once: true the first time.</summary>
    public bool TryCollect()
    {
        if (resolved) return false;
        resolved = true;
        return true;
    }

    // Before the first frame, so after the spawner's speed-up.
    public override void Start()
    {
        var mini = GetComponentInParent<MiniGame>(true);
        ship = mini ? mini!.GetComponentInChildren<Starship>(true) : null;
        presentation = ship ? ship!.GetComponent<StarChasePresentation>() : null;
        if (presentation) presentation!.Register(this);
        if (shipCircle)
        {
            if (isCircle)
            {
                float x = Random.Range(-3.5f, 3.5f);
                float y = Random.Range(-1.5f, 5f);
                shipCircle!.transform.localPosition = new Vector3(x, y, 0f);
            }
            else shipCircle!.SetActive(false);
        }
        travel = transform.TweenLocalMoveZ(-100f, TravelSeconds / Math.Max(speed, 0.01f)).SetEase(Ease.Linear).SetLink(sceneObject)
            .OnComplete(() => Destroy(sceneObject));
    }

    public override void Update()
    {
        if (resolved || !isCircle || !ship || !shipCircle) return;
        if (shipCircle!.transform.position.Z < ship!.transform.position.Z - MissDistance)
        {
            resolved = true;
            ship.MissRing();
        }
    }

    public override void OnDestroyNotQuitting()
    {
        if (presentation) presentation!.Unregister(this);
        travel?.Kill();
        base.OnDestroyNotQuitting();
    }
}
