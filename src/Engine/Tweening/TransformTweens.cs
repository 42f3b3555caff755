using System.Numerics;

namespace Handheld.Engine.Tweening;

/// <summary>
/// Tween shortcuts on transforms. Every shortcut targets the transform (so <c>transform.KillTweens()</c>
/// and <see cref="Tweens.Kill(object, bool)"/> find it) and stops by itself once the transform is destroyed.
/// Punches and shakes work on the local values, start from the value at their first update and end
/// exactly there.
/// </summary>
public static class TransformTweens
{
    // ---- position ----

    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.position, v => t.position = v, endValue, duration).SetTarget(t);

    public static Tweener<float> TweenMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.position.X, v => { var p = t.position; p.X = v; t.position = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> TweenMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.position.Y, v => { var p = t.position; p.Y = v; t.position = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> TweenMoveZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.position.Z, v => { var p = t.position; p.Z = v; t.position = p; }, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.localPosition, v => t.localPosition = v, endValue, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localPosition.X, v => { var p = t.localPosition; p.X = v; t.localPosition = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localPosition.Y, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localPosition.Z, v => { var p = t.localPosition; p.Z = v; t.localPosition = p; }, endValue, duration).SetTarget(t);

    /// <summary>Moves to <paramref name="endValue"/> (world) in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/> along world up.</summary>
    public static Tweener TweenJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        new JumpTweener(() => t.position, v => t.position = v, endValue, jumpPower, numJumps, duration, Tweens.DefaultEase).SetTarget(t);

    /// <summary>Moves the local position to <paramref name="endValue"/> in hops along the parent's up.</summary>
    public static Tweener TweenLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        new JumpTweener(() => t.localPosition, v => t.localPosition = v, endValue, jumpPower, numJumps, duration, Tweens.DefaultEase).SetTarget(t);

    // ---- rotation ----

    /// <summary>Turns the world rotation to Euler angles (degrees).</summary>
    public static RotationTweener TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotationTweener(() => t.rotation, q => t.rotation = q, endEuler, duration, mode, Tweens.DefaultEase).SetTarget(t);

    /// <summary>Turns the local rotation to Euler angles (degrees); in <see cref="RotateMode.WorldAxisAdd"/> the axes are the parent's.</summary>
    public static RotationTweener TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotationTweener(() => t.localRotation, q => t.localRotation = q, endEuler, duration, mode, Tweens.DefaultEase).SetTarget(t);

    public static Tweener<Quaternion> TweenRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tween.To(() => t.rotation, q => t.rotation = q, endValue, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tween.To(() => t.localRotation, q => t.localRotation = q, endValue, duration).SetTarget(t);

    /// <summary>
    /// Turns to face <paramref name="towards"/> (world point), with <paramref name="up"/> (world up by default)
    /// as the up hint; with an axis constraint only that Euler angle turns.
    /// </summary>
    public static Tweener TweenLookAt(this Transform t, Vector3 towards, float duration, AxisConstraint axisConstraint = AxisConstraint.None, Vector3? up = null) =>
        new LookAtTweener(() => t.rotation, q => t.rotation = q, () => t.position, towards, up ?? Vector3.UnitY, axisConstraint, duration, Tweens.DefaultEase).SetTarget(t);

    // ---- scale ----

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.localScale, v => t.localScale = v, endValue, duration).SetTarget(t);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float endValue, float duration) =>
        t.TweenScale(new Vector3(endValue), duration);

    public static Tweener<float> TweenScaleX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localScale.X, v => { var s = t.localScale; s.X = v; t.localScale = s; }, endValue, duration).SetTarget(t);

    public static Tweener<float> TweenScaleY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localScale.Y, v => { var s = t.localScale; s.Y = v; t.localScale = s; }, endValue, duration).SetTarget(t);

    public static Tweener<float> TweenScaleZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localScale.Z, v => { var s = t.localScale; s.Z = v; t.localScale = s; }, endValue, duration).SetTarget(t);

    // ---- punches: swing toward the punch and back, ending at the start ----

    /// <param name="vibrato">How many times it swings back (0: out and back once).</param>
    /// <param name="elasticity">0 to 1: how far each swing back passes the start, as a share of the swing out.</param>
    public static Tweener TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new VectorOffsetTweener(() => t.localPosition, v => t.localPosition = v, new PunchShape(punch, vibrato, elasticity), duration).SetTarget(t);

    /// <summary>Punches the local rotation by Euler angles (degrees) about the object's own axes.</summary>
    public static Tweener TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new RotationOffsetTweener(() => t.localRotation, q => t.localRotation = q, new PunchShape(punch, vibrato, elasticity), duration).SetTarget(t);

    public static Tweener TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new VectorOffsetTweener(() => t.localScale, v => t.localScale = v, new PunchShape(punch, vibrato, elasticity), duration).SetTarget(t);

    // ---- shakes: random swings around the start, ending at the start ----

    /// <param name="strength">Largest offset on every axis.</param>
    /// <param name="vibrato">How busy the shake is: about three swings per second per unit.</param>
    /// <param name="randomness">0 to 180 degrees: how far each swing may turn away from straight back.</param>
    /// <param name="fadeOut">Whether the swings shrink toward the end.</param>
    public static Tweener TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut, randomnessMode);

    public static Tweener TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full) =>
        new VectorOffsetTweener(() => t.localPosition, v => t.localPosition = v,
            new ShakeShape(duration, strength, vibrato, randomness, fadeOut, randomnessMode), duration).SetTarget(t);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees on every axis.</summary>
    public static Tweener TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full) =>
        t.TweenShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut, randomnessMode);

    public static Tweener TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full) =>
        new RotationOffsetTweener(() => t.localRotation, q => t.localRotation = q,
            new ShakeShape(duration, strength, vibrato, randomness, fadeOut, randomnessMode), duration).SetTarget(t);

    public static Tweener TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full) =>
        t.TweenShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut, randomnessMode);

    public static Tweener TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full) =>
        new VectorOffsetTweener(() => t.localScale, v => t.localScale = v,
            new ShakeShape(duration, strength, vibrato, randomness, fadeOut, randomnessMode), duration).SetTarget(t);
}
