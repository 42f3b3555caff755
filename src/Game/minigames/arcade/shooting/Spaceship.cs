namespace Orvane;

/// <summary>
/// The alien invasion's ship: slides left and right along the bottom under the held pad and fires a bullet up at
/// every press. It answers only its verbs: the console input already carries the keyboard, and it stays quiet
/// while the console is locked.
/// </summary>
public class Spaceship : OVBehaviour
{
    public const string ShootSound = "8bit_Shoot";

    public Bullet? bullet;
    public SceneObject? shootPos;

    /// <summary>Units a second a held direction slides the ship.</summary>
    public float speed = 17f;

    /// <summary>How far from the middle the ship may go.</summary>
    public float bound = 17f;

    public void MoveLeft()
    {
        if (transform.localPosition.X > -bound) transform.position += new Vector3(-speed * Time.deltaTime, 0f, 0f);
    }

    public void MoveRight()
    {
        if (transform.localPosition.X < bound) transform.position += new Vector3(speed * Time.deltaTime, 0f, 0f);
    }

    public void Shoot()
    {
        var layer = ArcadeHost.Layer<FivePresentation>(this);
        if (layer) layer!.Action(false);
        ArcadeHost.Sound(ShootSound, 0.1f, ArcadeHost.RandomPitch());
        if (!bullet || !shootPos) return;
        // Under the round's copy, so a stray shot never scores in the next round.
        Instantiate(bullet!.sceneObject, shootPos!.transform.position, transform.rotation, ArcadeHost.Root(this));
    }
}
