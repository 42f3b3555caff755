using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The fruit slash's ninja: one slash on A puts the blade out for 0.1 s (a dark flash and the slash picture),
/// and the next slash can come 0.3 s after the last.
/// </summary>
public class NinjaCharacter : OVBehaviour
{
    public const string SlashSound = "8bit_Slam";
    public const float SlashShows = 0.03f;
    public const float BladeOut = 0.1f;
    public const float Recovery = 0.2f;

    public SpriteRenderer? normalNinja;
    public SpriteRenderer? shadowNinja;
    public Sprite? idleSprite;
    public Sprite? attackSprite;
    public SceneObject? slashSprite;
    public SceneObject? blackBaground;
    public SceneObject? swordCollider;
    [NonSerialized] public bool _canAttack = true;

    /// <summary>Slashes made so far (tests and tools).</summary>
    public int Slashes { get; private set; }

    public void Attack()
    {
        if (!_canAttack) return;
        _canAttack = false;
        Slashes++;
        ArcadeHost.Sound(SlashSound, 1f, ArcadeHost.RandomPitch());
        Pose(attackSprite);
        Show(blackBaground, true);
        Show(swordCollider, true);
        InvokeCallback(SlashShows, () =>
        {
            Show(slashSprite, true);
            InvokeCallback(BladeOut - SlashShows, () =>
            {
                Show(blackBaground, false);
                Show(swordCollider, false);
                Show(slashSprite, false);
                Pose(idleSprite);
                InvokeCallback(Recovery, () => _canAttack = true);
            });
        });
    }

    private void Pose(Sprite? sprite)
    {
        if (normalNinja) normalNinja!.sprite = sprite;
        if (shadowNinja) shadowNinja!.sprite = sprite;
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o) o!.SetActive(on);
    }
}
