using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>The dinosaur sprint's finish line: shown only in duels; the runner leaving it has finished. Anything else crossing it is ignored.</summary>
public class End : OVBehaviour, ITriggerHandler2D
{
    public Dino? dino;

    public override void Start()
    {
        if (ArcadeHost.IsRecordRun) sceneObject.SetActive(false);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        var body = other.attachedRigidbody;
        var runner = (body ? body!.sceneObject : other.sceneObject).GetComponent<Dino>();
        if (runner) runner!.End();
    }
}
