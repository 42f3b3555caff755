namespace Handheld.Engine.Animation;

/// <summary>What a layer of an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float time, float speedMultiplier)
    {
        fullPathHash = state?.fullPathHash ?? 0;
        shortNameHash = state?.nameHash ?? 0;
        tagHash = state is null ? 0 : Animator.StringToHash(state.tag);
        length = state?.Length ?? 0f;
        normalizedTime = state is null ? 0f : time / state.Length;
        speed = state?.speed ?? 0f;
        this.speedMultiplier = speedMultiplier;
        loop = state?.loop ?? false;
    }

    public int fullPathHash { get; }
    public int shortNameHash { get; }
    /// <summary>Same as <see cref="shortNameHash"/>.</summary>
    public int nameHash => shortNameHash;
    public int tagHash { get; }
    /// <summary>Seconds of one pass of the state's clip.</summary>
    public float length { get; }
    /// <summary>Passes played: the whole part counts loops, the fraction is the progress in the current one.</summary>
    public float normalizedTime { get; }
    public float speed { get; }
    public float speedMultiplier { get; }
    public bool loop { get; }

    /// <summary>True for the state's short name ("Idle") or its full path ("Base Layer.Idle").</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == fullPathHash || h == shortNameHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}

/// <summary>Progress of a layer's transition.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(float normalizedTime, float duration)
    {
        this.normalizedTime = normalizedTime;
        this.duration = duration;
    }

    /// <summary>0 at the start of the cross-fade, 1 at its end.</summary>
    public float normalizedTime { get; }
    /// <summary>Seconds.</summary>
    public float duration { get; }
}
