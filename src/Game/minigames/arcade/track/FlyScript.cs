using System.Collections;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// One fly of the frog flies, on its pivot: the body sits at a random distance from the pivot, which turns half
/// a round at a random pace (faster with the fly's speed) and then the fly is gone; the wings flap meanwhile.
/// </summary>
public class FlyScript : OVBehaviour, IMinigameMovingEntity
{
    public SceneObject? flyObject;
    public float MAX_ANGLE;
    public float MIN_ANGLE;
    public float MAX_SPEED;
    public float MIN_SPEED;
    public float ANIM_SPEED;
    public SpriteRenderer? flySprite;
    public Sprite? sprite1;
    public Sprite? sprite2;
    public float speed { get; set; } = 1f;

    public override void Start()
    {
        MAX_SPEED = ArcadeHost.Positive(this, MAX_SPEED, nameof(MAX_SPEED), 3f);
        MIN_SPEED = Math.Clamp(MIN_SPEED, 0.01f, MAX_SPEED);
        ANIM_SPEED = ArcadeHost.Positive(this, ANIM_SPEED, nameof(ANIM_SPEED), 0.08f);
        SetRandomAngle();
        SetRandomSpeed();
        StartRoutine(FlyAnim());
    }

    public void SetRandomAngle()
    {
        if (flyObject) flyObject!.transform.localPosition = new Vector3(0f, Random.Range(MIN_ANGLE, MAX_ANGLE), 0f);
    }

    public void SetRandomSpeed()
    {
        float s = Math.Max(speed, 0.01f);
        transform.TweenLocalRotate(new Vector3(0f, 0f, 180f), Random.Range(MIN_SPEED / s, MAX_SPEED / s)).SetEase(Ease.Linear)
            .SetLink(sceneObject).OnComplete(() => Destroy(sceneObject));
    }

    public IEnumerator FlyAnim()
    {
        var wait = new WaitForSeconds(ANIM_SPEED);
        while (true)
        {
            if (flySprite) flySprite!.sprite = sprite1;
            yield return wait;
            if (flySprite) flySprite!.sprite = sprite2;
            yield return wait;
        }
    }

    // The pivot turns; the fly itself stays upright.
    public override void LateUpdate()
    {
        if (flyObject) flyObject!.transform.rotation = Quaternion.Identity;
    }
}
