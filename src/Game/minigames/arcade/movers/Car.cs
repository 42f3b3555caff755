using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The car of the car fighter: each stance wears down a part (the roof from above, the bonnet then the body in
/// the middle, the wheels low); a part breaks once, at exactly 0: the roof and the bonnet fly off, the body
/// smokes and bursts, the wheels change their picture. The body takes strikes for ever.
/// </summary>
public class Car : OVBehaviour
{
    public const string HitSound = "8bit_HitBaseball";
    public const string BreakSound = "8bit_Slam";

    public Transform? roof;
    public Transform? body;
    public Transform? capot;
    public Transform? wheels;
    public List<Transform?> brokenSpots = new();
    public ParticleSystem? smoke;
    public ParticleSystem? explosion;
    public List<Sprite?> spriteParts = new();
    [NonSerialized] public int[] healths = [5, 15, 5, 5];

    public override void Awake()
    {
        base.Awake();
        healths = [5, 15, 5, 5];
    }

    /// <summary>The part a strike in <paramref name="direction"/> meets now, or -1 for none.</summary>
    public int PartFor(Direction direction)
    {
        switch (direction)
        {
            case Direction.Up:
                if (healths[0] > 0) return 0;
                goto case Direction.Middle;
            case Direction.Middle:
                return healths[2] >= 0 ? 2 : 1;
            case Direction.Down:
                return healths[3] >= 0 ? 3 : -1;
            default:
                return -1;
        }
    }

    public void Hit(Direction direction)
    {
        // A low blow once the wheels are gone meets nothing: no point, no shake, no sound.
        int part = PartFor(direction);
        if (part < 0) return;
        var node = Node(part);
        if (node)
        {
            node!.CompleteTweens();
            node.KillTweens();
            if (part == 3) node.TweenShakePosition(0.16f, 0.015f, 10, 90f, fadeOut: false).SetLink(node.sceneObject);
            else node.TweenShakePosition(0.18f, 0.025f, 10, 90f, fadeOut: true).SetLink(node.sceneObject);
        }
        ArcadeHost.Sound(HitSound, 1f, ArcadeHost.RandomPitch());
        ArcadeHost.AddPoint();
        healths[part]--;
        var layer = ArcadeHost.Layer<TrioPresentation>(this);
        if (layer) layer!.Impact(node ? node!.GetComponent<SpriteRenderer>() : null);
        if (healths[part] == 0) BreakPart((Direction)part);
    }

    public void BreakPart(Direction direction)
    {
        var node = Node((int)direction);
        switch (direction)
        {
            case Direction.Up:
            case Direction.Down:
                int spot = direction == Direction.Up ? 0 : 2;
                if (node)
                {
                    node!.CompleteTweens();
                    node.KillTweens();
                    if (spot < brokenSpots.Count && brokenSpots[spot]) node.TweenJump(brokenSpots[spot]!.position, 0.5f, 1, 1f).SetLink(node.sceneObject);
                }
                SetBrokenSprite(direction, node, true);
                break;
            case Direction.Middle:
                SetBrokenSprite(direction, node, false);
                Play(smoke);
                Play(explosion);
                if (CAM) CAM.CamShake(0.4f, 0.2f);
                break;
            case Direction.Floor:
                SetBrokenSprite(direction, node, false);
                break;
        }
    }

    public void SetBrokenSprite(Direction direction, Transform? part, bool fade)
    {
        ArcadeHost.Sound(BreakSound, 1f, ArcadeHost.RandomPitch());
        var r = part ? part!.GetComponent<SpriteRenderer>() : null;
        if (!r) return;
        int i = (int)direction;
        if (i < spriteParts.Count && spriteParts[i]) r!.sprite = spriteParts[i];
        if (fade) Tween.ToAlpha(() => r!.color, c => r!.color = c, 0f, 1f).SetLink(r!.sceneObject);
    }

    // Parts by the car's indices: 0 roof, 1 body, 2 bonnet, 3 wheels.
    private Transform? Node(int part) => part switch { 0 => roof, 1 => body, 2 => capot, 3 => wheels, _ => null };

    private static void Play(ParticleSystem? system)
    {
        if (!system) return;
        system!.sceneObject.SetActive(true);
        system.Play();
    }
}
