using Handheld.Engine.Physics;

namespace Orvane;

/// <summary>The body of a fly: the frog's tongue tip touching it catches the whole fly for a point.</summary>
public class FlyCollider : OVBehaviour, ITriggerHandler
{
    public const string CatchSound = "8bit_Slam";
    public const string TongueTag = "SwordCollider";

    public SceneObject? obtainPrefab;
    [NonSerialized] private bool caught;

    public bool Caught => caught;

    public void OnTriggerEnter(Collider other)
    {
        if (caught || !other.CompareTag(TongueTag)) return;
        caught = true;
        // Under the game's root, so the catch effect leaves with the round.
        if (obtainPrefab) Instantiate(obtainPrefab!, transform.position, Quaternion.Identity, ArcadeHost.Root(this));
        ArcadeHost.Sound(CatchSound, 1f, ArcadeHost.RandomPitch());
        if (CAM) CAM.CamShakeMicro();
        ArcadeHost.AddPoint();
        var fly = transform.parent ? transform.parent!.sceneObject : sceneObject;
        Destroy(fly);
    }
}
