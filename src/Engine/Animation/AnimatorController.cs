namespace Handheld.Engine.Animation;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    /// <summary>A bool that a transition resets when it uses it.</summary>
    Trigger = 9,
}

public enum AnimatorConditionMode
{
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

public enum AnimatorLayerBlendingMode
{
    /// <summary>The layer's pose replaces the layers below by its weight (only on the values its clips animate).</summary>
    Override,
    /// <summary>The layer adds its clips' change from their first frame, scaled by its weight.</summary>
    Additive,
}

public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    internal float DefaultValue => type switch
    {
        AnimatorControllerParameterType.Float => defaultFloat,
        AnimatorControllerParameterType.Int => defaultInt,
        _ => defaultBool ? 1f : 0f,
    };
}

public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;
}

/// <summary>A move from one state to another, when all conditions hold (and, with an exit time, once that time is reached).</summary>
public sealed class AnimatorStateTransition
{
    private readonly AnimatorController owner;
    internal readonly List<AnimatorCondition> conditionList = new();
    internal int[] parameterIndex = [];

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState destination)
    {
        this.owner = owner;
        destinationState = destination;
    }

    public AnimatorState destinationState { get; }

    /// <summary>Waits until the source state reaches <see cref="exitTime"/> (normalized). Ignored on AnyState transitions.</summary>
    public bool hasExitTime;

    /// <summary>Normalized time of the source state. Below 1 on a looping state it is checked on every loop.</summary>
    public float exitTime = 0.75f;

    /// <summary>True: <see cref="duration"/> is in seconds; false: in units of the source state's length.</summary>
    public bool hasFixedDuration = true;

    public float duration = 0.25f;

    /// <summary>Normalized time the destination starts at.</summary>
    public float offset;

    /// <summary>An AnyState transition may restart the state it leads to.</summary>
    public bool canTransitionToSelf;

    public AnimatorCondition[] conditions => conditionList.ToArray();

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        conditionList.Add(new AnimatorCondition { mode = mode, threshold = threshold, parameter = parameter });
        owner.Changed();
        return this;
    }
}

public sealed class AnimatorState
{
    private readonly AnimatorController owner;
    private AnimationClip? clip;
    internal readonly List<AnimatorStateTransition> transitionList = new();
    internal int speedParameterIndex = -1;

    internal AnimatorState(AnimatorController owner, AnimatorControllerLayer layer, string name, AnimationClip? clip)
    {
        this.owner = owner;
        this.layer = layer;
        this.name = name;
        this.clip = clip;
        loop = clip?.isLooping ?? false;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(layer.name + "." + name);
    }

    public AnimatorControllerLayer layer { get; }
    public string name { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }

    public AnimationClip? motion
    {
        get => clip;
        set { clip = value; owner.Changed(); }
    }

    /// <summary>Playback rate of the state (times the animator's speed and the speed parameter).</summary>
    public float speed = 1f;

    /// <summary>A float parameter multiplying <see cref="speed"/> (when <see cref="speedParameterActive"/>).</summary>
    public string speedParameter
    {
        get => speedParam;
        set { speedParam = value ?? ""; owner.Changed(); }
    }

    private string speedParam = "";

    public bool speedParameterActive;

    /// <summary>Whether the state's clip repeats (starts from the clip's own looping).</summary>
    public bool loop;

    public string tag = "";

    public AnimatorStateTransition[] transitions => transitionList.ToArray();

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool defaultExitTime = false)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(owner, destination) { hasExitTime = defaultExitTime };
        transitionList.Add(t);
        owner.Changed();
        return t;
    }

    /// <summary>Seconds of one pass (1 for a state without a clip).</summary>
    internal float Length
    {
        get
        {
            float l = clip?.length ?? 0f;
            return l > 1e-6f ? l : 1f;
        }
    }

    public override string ToString() => layer.name + "." + name;
}

public sealed class AnimatorStateMachine
{
    private readonly AnimatorController owner;
    private readonly AnimatorControllerLayer layer;
    internal readonly List<AnimatorState> stateList = new();
    internal readonly List<AnimatorStateTransition> anyList = new();
    private AnimatorState? defaultStateValue;

    internal AnimatorStateMachine(AnimatorController owner, AnimatorControllerLayer layer)
    {
        this.owner = owner;
        this.layer = layer;
    }

    public AnimatorState[] states => stateList.ToArray();

    public AnimatorStateTransition[] anyStateTransitions => anyList.ToArray();

    /// <summary>The state a fresh animator starts in (the first added unless set).</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateValue ?? (stateList.Count > 0 ? stateList[0] : null);
        set { defaultStateValue = value; owner.Changed(); }
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null) throw new ArgumentException($"Layer '{layer.name}' already has a state named '{name}'.");
        var s = new AnimatorState(owner, layer, name, clip);
        stateList.Add(s);
        owner.Changed();
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(owner, destination);
        anyList.Add(t);
        owner.Changed();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in stateList) if (s.name == name) return s;
        return null;
    }
}

public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(AnimatorController owner, string name)
    {
        this.name = name;
        stateMachine = new AnimatorStateMachine(owner, this);
    }

    public string name { get; }
    public AnimatorStateMachine stateMachine { get; }
    public AnimatorLayerBlendingMode blendingMode;

    /// <summary>Weight a fresh animator gives the layer (the base layer always weighs 1).</summary>
    public float defaultWeight = 1f;
}

/// <summary>
/// The states an animator can be in, per layer, the transitions between them and the parameters that drive
/// them. Build it in code once and share it between animators (it is an asset: copies of an object share it).
/// </summary>
public sealed class AnimatorController : EngineObject
{
    private readonly List<AnimatorControllerParameter> parameterList = new();
    private readonly List<AnimatorControllerLayer> layerList = new();
    internal readonly Dictionary<int, int> parameterByHash = new();
    internal readonly Dictionary<int, (int layer, AnimatorState state)> stateByHash = new();
    private int preparedVersion = -1;

    internal int version { get; private set; } = 1;

    public AnimatorController() : this("AnimatorController") { }

    public AnimatorController(string name)
    {
        this.name = name;
        layerList.Add(new AnimatorControllerLayer(this, "Base Layer"));
    }

    public AnimatorControllerParameter[] parameters => parameterList.ToArray();

    public AnimatorControllerLayer[] layers => layerList.ToArray();

    internal List<AnimatorControllerParameter> ParameterList => parameterList;
    internal List<AnimatorControllerLayer> LayerList => layerList;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var p in parameterList)
            if (p.name == name) throw new ArgumentException($"The controller already has a parameter named '{name}'.");
        var param = new AnimatorControllerParameter(name, type);
        parameterList.Add(param);
        Changed();
        return param;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var layer = new AnimatorControllerLayer(this, name);
        layerList.Add(layer);
        Changed();
        return layer;
    }

    /// <summary>Every clip used by a state of any layer, once each.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var set = new List<AnimationClip>();
            foreach (var l in layerList)
                foreach (var s in l.stateMachine.stateList)
                    if (s.motion is { } c && !set.Contains(c)) set.Add(c);
            return set.ToArray();
        }
    }

    internal void Changed() => version++;

    /// <summary>Resolves names to indices and hashes to states (once per change).</summary>
    internal void Prepare()
    {
        if (preparedVersion == version) return;
        preparedVersion = version;
        parameterByHash.Clear();
        for (int i = 0; i < parameterList.Count; i++) parameterByHash[parameterList[i].nameHash] = i;
        stateByHash.Clear();
        for (int l = 0; l < layerList.Count; l++)
        {
            foreach (var s in layerList[l].stateMachine.stateList)
            {
                stateByHash.TryAdd(s.fullPathHash, (l, s));
                s.speedParameterIndex = s.speedParameter.Length > 0 ? ParameterIndex(s.speedParameter) : -1;
                foreach (var t in s.transitionList) Resolve(t);
            }
            foreach (var t in layerList[l].stateMachine.anyList) Resolve(t);
        }
        // Short names last, so a full path always wins over a short name that happens to collide with it.
        for (int l = 0; l < layerList.Count; l++)
            foreach (var s in layerList[l].stateMachine.stateList)
                stateByHash.TryAdd(s.nameHash, (l, s));
    }

    private void Resolve(AnimatorStateTransition t)
    {
        t.parameterIndex = new int[t.conditionList.Count];
        for (int i = 0; i < t.conditionList.Count; i++) t.parameterIndex[i] = ParameterIndex(t.conditionList[i].parameter);
    }

    internal int ParameterIndex(string name) =>
        parameterByHash.TryGetValue(Animator.StringToHash(name), out int i) ? i : -1;

    /// <summary>The state named by a hash of its short name or full path, in one layer (or any with -1).</summary>
    internal bool FindState(int hash, int layer, out int layerIndex, out AnimatorState? state)
    {
        Prepare();
        layerIndex = -1; state = null;
        if (layer < 0)
        {
            if (!stateByHash.TryGetValue(hash, out var hit)) return false;
            (layerIndex, state) = hit;
            return true;
        }
        if (layer >= layerList.Count) return false;
        foreach (var s in layerList[layer].stateMachine.stateList)
        {
            if (s.nameHash != hash && s.fullPathHash != hash) continue;
            layerIndex = layer; state = s;
            return true;
        }
        return false;
    }
}
