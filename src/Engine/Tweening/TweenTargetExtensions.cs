namespace Handheld.Engine.Tweening;

/// <summary>By-target controls on components and scene objects ("kill the tweens of the camera's transform").</summary>
public static class TweenTargetExtensions
{
    /// <summary>Kills the tweens whose target is this component (see <see cref="Tweens.Kill(object, bool)"/>).</summary>
    public static int KillTweens(this Component component, bool complete = false) => Tweens.Kill(component, complete);

    /// <summary>Completes the running tweens whose target is this component.</summary>
    public static int CompleteTweens(this Component component, bool withCallbacks = false) => Tweens.Complete(component, withCallbacks);

    public static bool IsTweening(this Component component, bool alsoCheckIfPlaying = false) => Tweens.IsTweening(component, alsoCheckIfPlaying);

    /// <summary>Kills the tweens of this object, of its transform and of its other components.</summary>
    public static int KillTweens(this SceneObject obj, bool complete = false) => Tweens.Kill(obj, complete);

    /// <summary>Kills the tweens of this object and of every descendant, inactive ones included.</summary>
    public static int KillTweensInChildren(this SceneObject obj, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        int n = Tweens.Kill(obj, complete);
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) n += t.GetChild(i).sceneObject.KillTweensInChildren(complete);
        return n;
    }
}
