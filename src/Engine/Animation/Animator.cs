namespace Handheld.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time (stops while the time scale is 0).</summary>
    Normal,
    /// <summary>Real time.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the children its clips name.
/// <para>Evaluation runs once a frame in the engine's animation phase, after Update, routines and tweens and
/// before LateUpdate, so LateUpdate code can pose bones on top of the animated pose. Each pass advances every
/// layer's states, takes at most one transition per layer, blends the layers, writes the pose, then calls the
/// animation events it passed. A layer in a cross-fade takes no state transition until the fade ends, except
/// from AnyState, whose transitions may cut in (so a trigger is never held back by a fade).</para>
/// <para>Values the controller's clips animate are written every frame: a value no playing state animates goes
/// back to what it was when the animator bound (so nothing stays stuck after a state ends); values no clip of
/// the controller animates are never touched. Flip-book frames and active flags are only written while animated.</para>
/// <para>Disabling the animator freezes the pose. Unless <see cref="keepAnimatorStateOnDisable"/>, it also
/// returns every layer to its default state and every parameter to its default at that moment (values set while
/// it is disabled are kept for when it comes back). Bound children are cached; the cache is rebuilt when one of
/// them is destroyed or moved to another parent, when the controller or a clip changes, and on <see cref="Rebind"/>.</para>
/// </summary>
public sealed partial class Animator : Behaviour
{
    private AnimatorController? controller;

    /// <summary>Playback speed of every layer (1 = normal). Read by code as the animation's pace.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode;

    /// <summary>Keep states and parameters when disabled (default: reset them).</summary>
    public bool keepAnimatorStateOnDisable;

    /// <summary>Call animation events (off: clips play silently).</summary>
    public bool fireEvents = true;

    [NonSerialized] internal int systemIndex = -1;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            Unbind();
            parameterValues = [];
            layerStates = [];
        }
    }

    public bool isInitialized => controller is not null && layerStates.Length > 0;

    public bool hasBoundPlayables => controller is not null;

    public override void OnEnable()
    {
        AnimationSystem.Add(this);
    }

    public override void OnDisable()
    {
        AnimationSystem.Remove(this);
        if (!keepAnimatorStateOnDisable)
        {
            ResetParameters();
            ResetLayers();
        }
    }

    /// <summary>Advances and applies the animator now by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>).</summary>
    public void Update(float deltaTime)
    {
        Evaluate(deltaTime);
        AnimationSystem.DispatchEvents();
    }

    /// <summary>Puts every bound value back to its rest value, binds again and restarts states and parameters.</summary>
    public void Rebind()
    {
        if (channels.Length > 0) WriteDefaults();
        Unbind();
        defaultsByTarget?.Clear();
        ResetParameters();
        ResetLayers();
        if (controller is not null) Bind();
    }

    /// <summary>A stable hash of a parameter or state name (also of a full path "Layer.State").</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }
}
