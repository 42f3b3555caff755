/*
 * Stores this animator's parameter values and gives access to them by name or hash. All types
 * share one float array that runs parallel to the controller's ParameterList: bools and triggers
 * are 1 or 0, integers are whole floats. Public setters and getters go through ParameterSlot,
 * which brings the array up to date before looking up the hash. Transitions and state speeds read
 * the same values by index.
 */
namespace Handheld.Engine.Animation;

public sealed partial class Animator
{
    [NonSerialized] private float[] parameterValues = [];
    [NonSerialized] private HashSet<int>? reportedMissing;

    public int parameterCount => controller?.ParameterList.Count ?? 0;

    public AnimatorControllerParameter[] parameters => controller?.parameters ?? [];

    public AnimatorControllerParameter GetParameter(int index) => controller!.ParameterList[index];

    public void SetFloat(string name, float value) => Set(StringToHash(name), name, value);
    public void SetFloat(int id, float value) => Set(id, null, value);
    public float GetFloat(string name) => Get(StringToHash(name), name);
    public float GetFloat(int id) => Get(id, null);

    public void SetInteger(string name, int value) => Set(StringToHash(name), name, value);
    public void SetInteger(int id, int value) => Set(id, null, value);
    /// <summary>
    /// Rounds rather than truncates, so a stored 2.9999 reads as 3.
    /// </summary>
    public int GetInteger(string name) => (int)MathF.Round(Get(StringToHash(name), name));
    public int GetInteger(int id) => (int)MathF.Round(Get(id, null));

    public void SetBool(string name, bool value) => Set(StringToHash(name), name, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(id, null, value ? 1f : 0f);
    /// <summary>
    /// The same 0.5 limit that transition conditions use for If and IfNot.
    /// </summary>
    public bool GetBool(string name) => Get(StringToHash(name), name) > 0.5f;
    public bool GetBool(int id) => Get(id, null) > 0.5f;

    /// <summary>Sets a trigger: it stays set until a transition uses it (or <see cref="ResetTrigger(string)"/>).</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), name, 1f);
    public void SetTrigger(int id) => Set(id, null, 1f);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, 0f);
    public void ResetTrigger(int id) => Set(id, null, 0f);

    /// <summary>
    /// Writes the number whatever type the parameter is declared with; an unknown parameter is
    /// reported and nothing is stored.
    /// </summary>
    private void Set(int hash, string? name, float value)
    {
        int i = ParameterSlot(hash, name);
        if (i >= 0) parameterValues[i] = value;
    }

    private float Get(int hash, string? name)
    {
        int i = ParameterSlot(hash, name);
        return i >= 0 ? parameterValues[i] : 0f;
    }

    /// <summary>
    /// Gives the index into parameterValues, or -1 after a report. The length check keeps the
    /// result within the array even if the controller's table holds a larger index.
    /// </summary>
    private int ParameterSlot(int hash, string? name)
    {
        if (controller is null)
        {
            Report(hash, name, "has no controller");
            return -1;
        }
        EnsureParameters();
        if (controller.parameterByHash.TryGetValue(hash, out int i) && i < parameterValues.Length) return i;
        Report(hash, name, "does not exist");
        return -1;
    }

    private void Report(int hash, string? name, string what)
    {
        // Once per name per animator: callers set parameters every frame.
        reportedMissing ??= new HashSet<int>();
        if (!reportedMissing.Add(hash)) return;
        // Callers that pass an id have no name to show, so the hash itself is printed.
        string label = name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Warning(what == "has no controller"
            ? $"Animator on '{(owner is null ? "?" : owner.name)}' has no controller (parameter '{label}')."
            : $"Parameter '{label}' does not exist.", this);
    }

    private void EnsureParameters()
    {
        if (controller is null) return;
        controller.Prepare();
        var list = controller.ParameterList;
        if (parameterValues.Length == list.Count) return;
        // The controller gained parameters: keep the values already set, default the new ones.
        var values = new float[list.Count];
        // Values carry over by position, not by name: two stored values and a list of three keep
        // slots 0 and 1, and slot 2 gets its default.
        for (int i = 0; i < list.Count; i++) values[i] = i < parameterValues.Length ? parameterValues[i] : list[i].DefaultValue;
        parameterValues = values;
    }

    /// <summary>
    /// Puts every parameter back to its default, including those set by the game, and drops the
    /// array when there is no controller.
    /// </summary>
    private void ResetParameters()
    {
        if (controller is null) { parameterValues = []; return; }
        var list = controller.ParameterList;
        if (parameterValues.Length != list.Count) parameterValues = new float[list.Count];
        for (int i = 0; i < list.Count; i++) parameterValues[i] = list[i].DefaultValue;
    }

    /// <summary>
    /// The unsigned comparison turns a negative index into a huge number, so one test covers both
    /// ends; out of range reads as 0.
    /// </summary>
    internal float ParameterValue(int index) => (uint)index < (uint)parameterValues.Length ? parameterValues[index] : 0f;
}
