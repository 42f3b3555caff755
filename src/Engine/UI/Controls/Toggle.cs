namespace Handheld.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/> (in a group that does not allow switching off, a
/// click on the toggle that is on does nothing), <see cref="graphic"/> shows while on, and
/// <see cref="onValueChanged"/> reports every change.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None, Fade }

    public ToggleTransition toggleTransition = ToggleTransition.Fade;

    /// <summary>The check mark, visible while on.</summary>
    public Graphic? graphic;

    public PersistentEvent<bool> onValueChanged = new();

    private bool isOnValue;
    private ToggleGroup? groupValue;

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue = value;
            if (isActiveAndEnabled) SetGroup(value);
            PlayEffect(true);
        }
    }

    [NonSerialized] private ToggleGroup? registeredGroup;

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void SetGroup(ToggleGroup? g)
    {
        if (ReferenceEquals(registeredGroup, g)) return;
        registeredGroup?.UnregisterToggle(this);
        registeredGroup = g;
        if (g is not null && isActiveAndEnabled) g.RegisterToggle(this);
        // Joining a group whose toggles are already on: this one gives way.
        if (g is not null && isOnValue && isActiveAndEnabled) g.NotifyToggleOn(this);
    }

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        bool before = isOnValue;
        isOnValue = value;
        if (registeredGroup is not null && isActiveAndEnabled)
        {
            if (isOnValue || (!registeredGroup.AnyTogglesOn() && !registeredGroup.allowSwitchOff))
            {
                isOnValue = true;
                registeredGroup.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        // A group that keeps one toggle on may have refused the change: then nothing changed to report.
        if (notify && isOnValue != before) onValueChanged.Invoke(isOnValue);
    }

    protected virtual void PlayEffect(bool instant)
    {
        if (graphic is null || !graphic.IsAlive) return;
        graphic.CrossFadeAlpha(isOnValue ? 1f : 0f, instant || !isActiveAndEnabled ? 0f : 0.1f, true);
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    public override void OnEnable()
    {
        base.OnEnable();
        SetGroup(groupValue);
        PlayEffect(true);
    }

    public override void OnDisable()
    {
        SetGroup(null);
        base.OnDisable();
    }
}

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off. Unless
/// <see cref="allowSwitchOff"/>, one stays on (the first to register is turned on when none is).
/// </summary>
public class ToggleGroup : UIBehaviour
{
    public bool allowSwitchOff;

    [NonSerialized] private readonly List<Toggle> toggles = new();

    internal void RegisterToggle(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    /// <summary>Turns every other toggle off because <paramref name="toggle"/> is on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) yield return toggles[i];
    }

    /// <summary>The toggle that is on (null when none).</summary>
    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) return toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        for (int i = 0; i < toggles.Count; i++)
        {
            if (sendCallback) toggles[i].isOn = false;
            else toggles[i].SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }

    /// <summary>When switching off is not allowed and none is on, turns the first toggle on.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0) toggles[0].isOn = true;
        // More than one on (set without notifying): keep the first.
        Toggle? first = null;
        for (int i = 0; i < toggles.Count; i++)
        {
            if (!toggles[i].isOn) continue;
            if (first is null) first = toggles[i];
            else toggles[i].isOn = false;
        }
    }

    public override void Start() => EnsureValidState();

    public override void OnEnable() => EnsureValidState();
}
