/*
 * Plays the controller's states on each layer and turns them into a pose. Evaluate brings bindings
 * and parameters up to date, Advance moves each layer's time, queues passed events and takes
 * transitions, and ComputePose samples the layers from the bottom up and writes the channels. A
 * layer holds a current slot and, during a fade, a next slot that becomes current when the fade
 * ends. Play and CrossFade change the same slots between passes. While inTransition is true
 * transitionDuration is above zero, which the divisions by it depend on.
 */
using System.Numerics;

namespace Handheld.Engine.Animation;

public sealed partial class Animator
{
    private struct Slot
    {
        public AnimatorState? state;
        public ClipBinding? binding;
        /// <summary>Seconds played in the state (times its speed); grows past the clip's length.</summary>
        public float time;
        /// <summary>
        /// Time before the latest Step. Event collection and exit times test the span from here to
        /// time; new slots start with both equal, so nothing before the start point counts as
        /// passed.
        /// </summary>
        public float prevTime;
    }

    private sealed class LayerState
    {
        public Slot current;
        /// <summary>
        /// Meaningful during a fade; otherwise reset to default.
        /// </summary>
        public Slot next;
        public bool inTransition;
        /// <summary>
        /// Seconds of fade done so far, from 0 to transitionDuration.
        /// </summary>
        public float transitionTime;
        public float transitionDuration;
        public float weight;
    }

    [NonSerialized] private LayerState[] layerStates = [];

    public int layerCount => controller?.LayerList.Count ?? 0;

    public string GetLayerName(int layerIndex) => controller!.LayerList[layerIndex].name;

    public int GetLayerIndex(string layerName)
    {
        if (controller is null) return -1;
        var layers = controller.LayerList;
        for (int i = 0; i < layers.Count; i++) if (layers[i].name == layerName) return i;
        return -1;
    }

    /// <summary>The base layer always weighs 1.</summary>
    public float GetLayerWeight(int layerIndex)
    {
        if (layerIndex == 0) return 1f;
        return Layer(layerIndex)?.weight ?? 0f;
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (layerIndex == 0) return;
        if (Layer(layerIndex) is { } l) l.weight = Math.Clamp(weight, 0f, 1f);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l is null ? default : Info(l.current);
    }

    /// <summary>The state being faded to (default when the layer is not in a transition).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l is null || !l.inTransition ? default : Info(l.next);
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.inTransition ?? false;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l is null || !l.inTransition) return default;
        return new AnimatorTransitionInfo(l.transitionTime / l.transitionDuration, l.transitionDuration);
    }

    public bool HasState(int layerIndex, int stateId) =>
        controller is not null && controller.FindState(stateId, layerIndex, out _, out _);

    /// <summary>
    /// Passes the speed parameter's current value as multiplier, or 1 when the state doesn't use
    /// one.
    /// </summary>
    private AnimatorStateInfo Info(in Slot s) =>
        new(s.state, s.time, s.state is { speedParameterActive: true, speedParameterIndex: >= 0 } st ? ParameterValue(st.speedParameterIndex) : 1f);

    private LayerState? Layer(int index)
    {
        if (controller is null) return null;
        // Covers calls made before the first pass or after the layer count changed, so the queries
        // and Play find layer states to work on.
        if (layerStates.Length != controller.LayerList.Count) ResetLayers();
        return (uint)index < (uint)layerStates.Length ? layerStates[index] : null;
    }

    /// <summary>
    /// Puts every layer at the start of its default state with its default weight. Running states
    /// and fades are lost, so callers do this when the layer count has changed.
    /// </summary>
    private void ResetLayers()
    {
        if (controller is null) { layerStates = []; return; }
        controller.Prepare();
        var layers = controller.LayerList;
        if (layerStates.Length != layers.Count) layerStates = new LayerState[layers.Count];
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layerStates[i] ??= new LayerState();
            l.current = new Slot { state = layers[i].stateMachine.defaultState };
            l.current.binding = BindingOf(l.current.state);
            l.next = default;
            l.inTransition = false;
            l.transitionTime = 0f;
            l.weight = i == 0 ? 1f : Math.Clamp(layers[i].defaultWeight, 0f, 1f);
        }
    }

    private void RefreshSlotBindings()
    {
        foreach (var l in layerStates)
        {
            if (l is null) continue;
            l.current.binding = BindingOf(l.current.state);
            l.next.binding = BindingOf(l.next.state);
        }
    }

    // ---- playing states by name ----

    /// <summary>
    /// Switches <paramref name="layer"/> (or the layer holding the state, with -1) to a state by short name or
    /// full path ("Layer.State"), at <paramref name="normalizedTime"/>. Without a time, a state already playing
    /// goes on and another starts from its beginning. Takes effect at once; the pose follows in the next pass.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>As <see cref="Play(string, int, float)"/> with the start time in seconds.</summary>
    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity)
    {
        if (!Find(StringToHash(stateName), layer, stateName, out var l, out var state)) return;
        // Start multiplies by the length again, so seconds are divided by it here. Negative
        // infinity means no time was given and must pass through unchanged.
        float nt = float.IsNegativeInfinity(fixedTime) ? fixedTime : fixedTime / state!.Length;
        Start(l!, state!, nt);
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!Find(hash, layer, name, out var l, out var state)) return;
        Start(l!, state!, normalizedTime);
    }

    private void Start(LayerState l, AnimatorState state, float normalizedTime)
    {
        // Read before the fade is cancelled below: playing the current state in the middle of a
        // fade counts as a new start and goes back to 0.
        bool same = ReferenceEquals(l.current.state, state) && !l.inTransition;
        l.inTransition = false;
        l.next = default;
        if (same && float.IsNegativeInfinity(normalizedTime)) return;
        // From lengths to seconds: 0.5 in a state of 2 s starts at 1 s.
        float t = (float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime) * state.Length;
        l.current = new Slot { state = state, binding = BindingOf(state), time = t, prevTime = t };
    }

    /// <summary>Fades to a state over <paramref name="normalizedTransitionDuration"/> lengths of the current state.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f)
    {
        if (!Find(StringToHash(stateName), layer, stateName, out var l, out var state)) return;
        // Read before Fade can replace the current slot. A duration of 0.25 from a 2 s state gives
        // a fade of 0.5 s; without a current state the length counts as 1 s.
        float from = l!.current.state?.Length ?? 1f;
        float offset = float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset * state!.Length;
        Fade(l, state!, normalizedTransitionDuration * from, offset, normalizedTransitionTime);
    }

    /// <summary>Fades to a state over <paramref name="fixedTransitionDuration"/> seconds, starting it at <paramref name="fixedTimeOffset"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1,
        float fixedTimeOffset = 0f, float normalizedTransitionTime = 0f)
    {
        if (!Find(StringToHash(stateName), layer, stateName, out var l, out var state)) return;
        Fade(l!, state!, fixedTransitionDuration, fixedTimeOffset, normalizedTransitionTime);
    }

    private void Fade(LayerState l, AnimatorState state, float duration, float offsetSeconds, float normalizedTransitionTime)
    {
        // Asking again for the state already being faded to changes nothing, so a caller may
        // repeat the request every frame without restarting the fade.
        if (l.inTransition && ReferenceEquals(l.next.state, state)) return;
        // A zero or negative duration is a direct cut; it must not reach transitionDuration, which
        // is used as a divisor.
        if (duration <= 0f)
        {
            l.inTransition = false;
            l.next = default;
            l.current = new Slot { state = state, binding = BindingOf(state), time = offsetSeconds, prevTime = offsetSeconds };
            return;
        }
        // Interrupting a fade: the state that dominates the blend so far is the one faded from.
        if (l.inTransition && l.transitionTime / l.transitionDuration > 0.5f) l.current = l.next;
        l.next = new Slot { state = state, binding = BindingOf(state), time = offsetSeconds, prevTime = offsetSeconds };
        l.inTransition = true;
        l.transitionDuration = duration;
        // A starting share above 0 begins partway through the blend; with 1 the next pass
        // completes it.
        l.transitionTime = Math.Clamp(normalizedTransitionTime, 0f, 1f) * duration;
    }

    /// <summary>
    /// Layer(index) is asked last because it may have to create the layer states. On failure a
    /// warning is logged and both results must be ignored.
    /// </summary>
    private bool Find(int hash, int layer, string? name, out LayerState? l, out AnimatorState? state)
    {
        l = null; state = null;
        if (controller is null || !controller.FindState(hash, layer, out int index, out state) || Layer(index) is not { } ls)
        {
            Log.Warning($"Animator on '{(owner is null ? "?" : owner.name)}': state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' could not be found.", this);
            return false;
        }
        l = ls;
        return true;
    }

    // ---- the pass ----

    internal void Evaluate(float deltaTime)
    {
        if (controller is null || owner is null) return;
        // Binding comes first because slots sample through it, and parameters come before Advance
        // because Conditions indexes parameterValues directly.
        EnsureBound();
        EnsureParameters();
        if (layerStates.Length != controller.LayerList.Count) ResetLayers();
        float dt = deltaTime * speed;
        var layers = controller.LayerList;
        // All layers advance before any is sampled, so the pose shows the states chosen in this
        // pass.
        for (int i = 0; i < layerStates.Length; i++) Advance(layers[i], layerStates[i], dt);
        ComputePose(layers);
    }

    /// <summary>
    /// Without a state the speed is 0, which stops time; an active speed parameter multiplies the
    /// state's own speed.
    /// </summary>
    private float StateSpeed(AnimatorState? s)
    {
        if (s is null) return 0f;
        float m = s.speedParameterActive && s.speedParameterIndex >= 0 ? ParameterValue(s.speedParameterIndex) : 1f;
        return s.speed * m;
    }

    /// <summary>
    /// Time moves first, then transitions are looked for, so exit times see the span just played.
    /// At most one transition is taken per layer and pass, though it may follow straight after a
    /// fade that has just ended.
    /// </summary>
    private void Advance(AnimatorControllerLayer def, LayerState l, float dt)
    {
        Step(ref l.current, dt);
        if (l.inTransition)
        {
            Step(ref l.next, dt);
            // The absolute value lets a fade finish even when the animator plays backwards.
            l.transitionTime += MathF.Abs(dt);
            if (l.transitionTime >= l.transitionDuration)
            {
                // The incoming slot moves over with its time intact, so the clip goes on without a
                // jump.
                l.current = l.next;
                l.next = default;
                l.inTransition = false;
            }
        }
        if (!l.inTransition)
        {
            if (FindTransition(def, l) is { } t) Take(l, t);
        }
        else if (FindAnyStateTransition(def, l) is { } any)
        {
            // AnyState transitions may cut into a cross-fade; the state dominating it so far is the one left.
            if (l.transitionTime / l.transitionDuration > 0.5f) l.current = l.next;
            l.inTransition = false;
            l.next = default;
            Take(l, any);
        }
    }

    /// <summary>
    /// The first match in list order wins. Conditions are required here, since a transition without
    /// them would hold in every pass.
    /// </summary>
    private AnimatorStateTransition? FindAnyStateTransition(AnimatorControllerLayer def, LayerState l)
    {
        foreach (var t in def.stateMachine.anyList)
        {
            if (t.conditionList.Count == 0) continue;
            // The destination is already being faded to; taking it again would restart that fade
            // each pass while the condition holds.
            if (ReferenceEquals(t.destinationState, l.next.state)) continue;
            if (ReferenceEquals(t.destinationState, l.current.state) && !t.canTransitionToSelf) continue;
            if (Conditions(t)) return t;
        }
        return null;
    }

    private void Step(ref Slot s, float dt)
    {
        s.prevTime = s.time;
        if (s.state is null) return;
        s.time += dt * StateSpeed(s.state);
        // During a fade both slots are stepped, so both states' events are queued.
        if (fireEvents && s.state.motion is { } clip && clip.EventsNoCopy.Length > 0) CollectEvents(clip, s.state, s.prevTime, s.time);
    }

    private void CollectEvents(AnimationClip clip, AnimatorState state, float prev, float cur)
    {
        // Standing still or playing backwards passes no events.
        if (cur <= prev) return;
        var events = clip.EventsNoCopy;
        if (!state.loop)
        {
            foreach (var e in events)
                if (prev <= e.time && e.time < cur) AnimationSystem.QueueEvent(this, e);
            return;
        }
        float len = state.Length;
        int k0 = (int)MathF.Floor(prev / len);
        // Limits one step to 17 loops, so a huge time step on a very short clip can't flood the
        // queue.
        int k1 = Math.Min((int)MathF.Floor(cur / len), k0 + 16);
        for (int k = k0; k <= k1; k++)
        {
            float start = k * len;
            foreach (var e in events)
            {
                // With a length of 1, an event at 0.1 and a step from 0.9 to 2.2, the loops give
                // 0.1, 1.1 and 2.1; the last two lie in the span, so it is queued twice.
                float at = start + e.time;
                if (prev <= at && at < cur) AnimationSystem.QueueEvent(this, e);
            }
        }
    }

    private AnimatorStateTransition? FindTransition(AnimatorControllerLayer def, LayerState l)
    {
        // AnyState transitions take precedence over the state's own.
        if (FindAnyStateTransition(def, l) is { } any) return any;
        if (l.current.state is not { } state) return null;
        foreach (var t in state.transitionList)
        {
            // With an exit time, conditions are optional, as an empty list passes Conditions. With
            // neither, the transition is ignored.
            if (t.hasExitTime) { if (!ExitReached(l.current, t.exitTime)) continue; }
            else if (t.conditionList.Count == 0) continue;
            if (Conditions(t)) return t;
        }
        return null;
    }

    private static bool ExitReached(in Slot s, float exitTime)
    {
        float len = s.state!.Length;
        float prev = s.prevTime / len, cur = s.time / len;
        // In a loop an exit time below 1 comes round once per lap. For 0.75, going from 0.7 to 0.8
        // raises the floor from -1 to 0 and passes; from 0.8 to 0.9 it stays 0 until 1.75.
        if (s.state.loop && exitTime < 1f) return MathF.Floor(cur - exitTime) > MathF.Floor(prev - exitTime);
        // In the other cases the test stays true once reached, so a condition may be met later.
        return cur >= exitTime;
    }

    /// <summary>
    /// All conditions must hold. A parameter index below 0, or an index table that doesn't match
    /// the condition list, makes the transition fail instead of reading a wrong slot.
    /// </summary>
    private bool Conditions(AnimatorStateTransition t)
    {
        var conds = t.conditionList;
        var index = t.parameterIndex;
        if (index.Length != conds.Count) return false;
        for (int i = 0; i < conds.Count; i++)
        {
            if (index[i] < 0) return false;
            float v = parameterValues[index[i]];
            var c = conds[i];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v > 0.5f,
                AnimatorConditionMode.IfNot => v <= 0.5f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - c.threshold) < 1e-4f,
                AnimatorConditionMode.NotEqual => MathF.Abs(v - c.threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(LayerState l, AnimatorStateTransition t)
    {
        // Triggers are used up by the transition that reads them.
        var conds = t.conditionList;
        var ps = controller!.ParameterList;
        // Runs after the choice is made, so a trigger stays set while another condition of its
        // transition still fails.
        for (int i = 0; i < conds.Count; i++)
        {
            int p = t.parameterIndex[i];
            if (p >= 0 && ps[p].type == AnimatorControllerParameterType.Trigger) parameterValues[p] = 0f;
        }
        var dest = t.destinationState;
        float from = l.current.state?.Length ?? 1f;
        // A relative duration counts lengths of the state being left, while the offset below
        // counts lengths of the destination.
        float duration = t.hasFixedDuration ? t.duration : t.duration * from;
        float start = t.offset * dest.Length;
        var slot = new Slot { state = dest, binding = BindingOf(dest), time = start, prevTime = start };
        if (duration <= 0f)
        {
            // The next slot needs no reset here, because both calls in Advance arrive with it
            // already empty.
            l.current = slot;
            l.inTransition = false;
            return;
        }
        l.next = slot;
        l.inTransition = true;
        l.transitionTime = 0f;
        l.transitionDuration = duration;
    }

    private void ComputePose(List<AnimatorControllerLayer> layers)
    {
        int n = channels.Length;
        if (n == 0) return;
        // Starts the stamps over well before int overflows. The arrays must be cleared with it, or
        // old entries could equal new stamps.
        if (stamp > 2_000_000_000)
        {
            stamp = 0;
            Array.Clear(cover); Array.Clear(coverNext); Array.Clear(written);
        }
        // Starting from rest makes channels that no layer covers return to their rest value.
        for (int c = 0; c < n; c++) pose[c] = channels[c].rest;
        int frame = ++stamp;
        for (int li = 0; li < layerStates.Length; li++)
        {
            // Layers apply in order, and pose holds the result of those below while the next one
            // is sampled, so the order changes the outcome.
            var l = layerStates[li];
            float w = li == 0 ? 1f : l.weight;
            if (w <= 0f) continue;
            bool additive = li > 0 && layers[li].blendingMode == AnimatorLayerBlendingMode.Additive;
            int count = SampleLayer(l, additive);
            for (int k = 0; k < count; k++)
            {
                int c = coveredList[k];
                var kind = channels[c].kind;
                // An additive layer adds its weighted offset to the pose; an override layer
                // replaces it, or mixes with it below full weight. At weight 0.25 a pose of 2 and
                // a layer value of 6 give 3.
                if (additive) pose[c] = AddDelta(kind, pose[c], layerPose[c], w);
                else pose[c] = w >= 1f ? layerPose[c] : Blend(kind, pose[c], layerPose[c], w);
                written[c] = frame;
            }
        }
        for (int c = 0; c < n; c++)
        {
            var ch = channels[c];
            // Written once after all layers, so targets don't see intermediate values. Sprite
            // frames and active flags are written if a layer covered them in this pass.
            if (ch.writeRest || written[c] == frame) Apply(ch, pose[c]);
        }
    }

    /// <summary>The layer's own pose (current state faded into the next) on the values its states animate.</summary>
    private int SampleLayer(LayerState l, bool additive)
    {
        int count = 0;
        // A fresh stamp marks the channels this layer covers, making the marks of the layers below
        // invalid without clearing cover.
        int mine = ++stamp;
        if (l.current.binding is { } a)
            count = SampleSlot(a, l.current, additive, mine, 0, count, 0f, false);
        // A next state without a clip has no binding but still fades: the loop below then takes
        // all the outgoing values toward what lies beneath.
        if (!l.inTransition || l.next.binding is null && l.next.state is null) return count;
        float tw = Math.Clamp(l.transitionTime / l.transitionDuration, 0f, 1f);
        int theirs = ++stamp;
        if (l.next.binding is { } b)
            count = SampleSlot(b, l.next, additive, mine, theirs, count, tw, true);
        // Values only the outgoing state animates fade toward what lies under the layer (the rest value on the base layer).
        for (int k = 0; k < count; k++)
        {
            int c = coveredList[k];
            // Channels the incoming state also animates were blended in SampleSlot; fading them
            // again would apply tw twice.
            if (coverNext[c] == theirs) continue;
            var kind = channels[c].kind;
            layerPose[c] = Blend(kind, layerPose[c], additive ? Identity(kind) : pose[c], tw);
        }
        return count;
    }

    /// <summary>
    /// Samples one slot into layerPose, lists newly covered channels in coveredList and returns the
    /// new count. The current slot stores its values as they are; the incoming one is blended over
    /// them by tw.
    /// </summary>
    private int SampleSlot(ClipBinding b, in Slot s, bool additive, int mine, int theirs, int count, float tw, bool incoming)
    {
        var state = s.state!;
        float len = state.Length;
        float t = s.time;
        if (state.loop)
        {
            if (b.clip.wrapMode == Mathematics.WrapMode.PingPong)
            {
                // Folds time into a there-and-back lap of twice the length. With a length of 2,
                // time 3 gives r = 3 and plays at 1, and time 5 gives r = 1 on the way out again.
                float r = t - MathF.Floor(t / (2f * len)) * 2f * len;
                t = r > len ? 2f * len - r : r;
            }
            else t -= MathF.Floor(t / len) * len;
        }
        else t = Math.Clamp(t, 0f, len);
        var groups = b.layout.groups;
        for (int g = 0; g < groups.Length; g++)
        {
            int c = b.channel[g];
            if (c < 0) continue;
            var ch = channels[c];
            // An axis the clip leaves alone keeps what the layers below made of it.
            var fallback = !additive && ch.kind is (ChannelKind.Position or ChannelKind.Scale) ? pose[c] : ch.rest;
            var v = ClipLayout.Sample(groups[g], t, fallback, ch.restEuler);
            // Taken before any fading, so two additive states blend their offsets and not their
            // absolute values.
            if (additive) v = Delta(ch.kind, v, b.reference[g]);
            if (!incoming)
            {
                layerPose[c] = v;
                cover[c] = mine;
                coveredList[count++] = c;
                continue;
            }
            coverNext[c] = theirs;
            // Both states animate this channel, so the fade runs between their values.
            if (cover[c] == mine) layerPose[c] = Blend(ch.kind, layerPose[c], v, tw);
            else
            {
                // Only the incoming state animates it, so it fades in from the pose below, or from
                // no offset on an additive layer. It also has to join coveredList, or ComputePose
                // would pass over it.
                layerPose[c] = Blend(ch.kind, additive ? Identity(ch.kind) : pose[c], v, tw);
                cover[c] = mine;
                coveredList[count++] = c;
            }
        }
        return count;
    }
}
