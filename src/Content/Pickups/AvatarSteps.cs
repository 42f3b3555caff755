using Handheld.Content.Characters;
using Handheld.Engine.Animation;
using Orvane;

namespace Handheld.Content.Pickups;

/// <summary>
/// The avatar's footsteps: its own copy of the character controller whose walk raises a footstep event at each
/// heel strike (the rivals keep the shared controller, whose walk raises none), and the footstep player.
/// </summary>
public static class AvatarSteps
{
    /// <summary>Heel strikes within the 0.8 s walk cycle: one stride each side.</summary>
    public static readonly float[] StrikeTimes = [0.05f, 0.45f];

    private static readonly Lazy<AnimatorController> controller = new(Build);

    public static AnimatorController Controller => controller.Value;

    /// <summary>Gives the avatar its footsteps.</summary>
    public static void AddTo(Character character)
    {
        var o = character.sceneObject;
        if (o.GetComponent<CharacterSounds>() is null) o.AddComponent<CharacterSounds>();
        var animator = o.GetComponent<Animator>();
        if (animator is not null) animator.runtimeAnimatorController = Controller;
    }

    private static AnimatorController Build()
    {
        var c = CharacterAnimatorFactory.Create();
        var walk = c.layers[0].stateMachine.FindState("Walk");
        if (walk?.motion is { } clip) walk.motion = WithSteps(clip);
        return c;
    }

    private static AnimationClip WithSteps(AnimationClip source)
    {
        var clip = new AnimationClip(source.name + " (footsteps)") { isLooping = source.isLooping, frameRate = source.frameRate };
        foreach (var curve in source.Curves) clip.SetCurve(curve.path, curve.type, curve.propertyName, curve.curve);
        foreach (var e in source.events) clip.AddEvent(e);
        foreach (float t in StrikeTimes) clip.AddEvent(new AnimationEvent(t, nameof(CharacterSounds.FootstepSound)));
        return clip;
    }
}
