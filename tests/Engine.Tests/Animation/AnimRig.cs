using System.Numerics;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Tests.Animation;

/// <summary>A root with an "arm" child and clips that are easy to reason about.</summary>
internal sealed class AnimRig
{
    public readonly SceneObject root;
    public readonly Transform arm;
    public readonly AnimatorController controller = new("test");
    public Animator animator = null!;

    public AnimRig()
    {
        root = new SceneObject("root");
        arm = new SceneObject("arm", root.transform).transform;
        arm.localPosition = new Vector3(0, 5, 0); // the rest pose
    }

    public AnimatorStateMachine Base => controller.LayerList[0].stateMachine;

    /// <summary>Adds the animator (do it after building the controller, like a template would).</summary>
    public Animator Start()
    {
        animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    public float X => arm.localPosition.X;

    /// <summary>arm.x held at <paramref name="x"/> for <paramref name="length"/> seconds.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true)
    {
        var c = new AnimationClip(name) { isLooping = loop };
        c.SetCurve("arm", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, x, length, x));
        return c;
    }

    /// <summary>arm.x going from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Ramp(string name, float from, float to, float length = 1f, bool loop = true)
    {
        var c = new AnimationClip(name) { isLooping = loop };
        c.SetCurve("arm", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, from, length, to));
        return c;
    }

    public static AnimationClip Yaw(string name, float degrees)
    {
        var c = new AnimationClip(name) { isLooping = true };
        c.SetCurve("arm", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, degrees, 1, degrees));
        return c;
    }
}
