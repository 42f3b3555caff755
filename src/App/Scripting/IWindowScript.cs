namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for <c>--script NAME</c>: it drives the window through the host's scripted input only and asks
/// for a picture at each of its stages. Each script is a class marked with <see cref="WindowScriptAttribute"/> and
/// a constructor taking (ScriptedInput input, Action&lt;string&gt;? capture, Action finish), found by
/// <see cref="WindowScripts"/>, so adding a script touches no shared list.
/// </summary>
internal interface IWindowScript
{
    /// <summary>The pictures, in the order they are taken (their files are numbered in this order).</summary>
    IReadOnlyList<string> ShotNames { get; }

    /// <summary>The picture that <c>--screenshot</c> saves.</summary>
    string FinalShot { get; }

    bool Succeeded { get; }

    string? FailureReason { get; }

    /// <summary>
    /// The saved game the script plays from, written before the game starts and only where the data folder holds
    /// nothing of its own yet (a script whose flow needs a player further along than a new one).
    /// </summary>
    void PrepareSave() { }

    /// <summary>How many frames the run may last when <c>--frames</c> is not given (the loading screen's included).</summary>
    int FrameCap => AppOptions.DefaultScriptFrames;

    /// <summary>Runs the script every frame from now on. Attach after the runtime is reset and before the first frame.</summary>
    void Attach();

    /// <summary>The host stopped running frames before the script got through: give up, saying why.</summary>
    void Stopped(string why);
}

/// <summary>Names a window script and says in one line what it plays (the usage text lists it).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class WindowScriptAttribute(string name, string summary) : Attribute
{
    public string Name { get; } = name;
    public string Summary { get; } = summary;
}
