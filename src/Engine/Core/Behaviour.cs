using System.Collections;

namespace Handheld.Engine;

/// <summary>
/// A scripted component with an enabled flag and the engine callbacks. Override only what you need:
/// the engine detects overridden callbacks per type and skips the rest.
/// <para>Order of callbacks: Awake (once, at first activation) → OnEnable → Start (in the next start
/// phase, before the first Update) → FixedUpdate/Update/LateUpdate each frame → OnDisable → OnDestroy.
/// At quit, OnApplicationQuit runs on every live behaviour before anything is destroyed.</para>
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] internal bool awoken;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool startQueued;
    [NonSerialized] internal bool enabledActive; // OnEnable ran and OnDisable has not
    [NonSerialized] internal CallbackInfo info = null!;
    [NonSerialized] internal byte updateState, lateState, fixedState; // membership of the per-frame lists
    [NonSerialized] internal List<Routine>? routines;

    private bool enabledFlag = true;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner is null || destroyed || !owner.activeInHierarchy) return;
            if (value) Runtime.EnableBehaviour(this);
            else Runtime.DisableBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => enabledActive && !destroyed;

    internal override void OnAttached() => info = CallbackInfo.For(GetType());

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }

    // ---- routines ----

    /// <summary>Starts a routine on this behaviour; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || !isActiveAndEnabled)
        {
            Log.Error("A routine cannot start on an inactive or destroyed behaviour.", this);
            return Routine.Finished;
        }
        return Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.owner, this)) routine.Stop();
    }

    public void StopAllRoutines() => Routines.StopAll(this);

    // ---- calls scheduled by name (game time) ----

    public void Invoke(string methodName, float delay) => Invoker.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Invoker.Schedule(this, methodName, delay, repeatRate);

    /// <summary>Cancels every scheduled call of this behaviour.</summary>
    public void CancelInvoke() => Invoker.Cancel(this, null);

    public void CancelInvoke(string methodName) => Invoker.Cancel(this, methodName);

    public bool IsInvoking() => Invoker.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => Invoker.IsInvoking(this, methodName);
}
