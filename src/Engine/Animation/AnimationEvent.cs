namespace Handheld.Engine.Animation;

/// <summary>
/// A call by name at a time of a clip. It goes to every behaviour on the animator's object that has a method
/// of that name taking nothing, this event, or one parameter matching <see cref="intParameter"/> (int, bool or
/// enum), <see cref="floatParameter"/>, <see cref="stringParameter"/> or <see cref="objectReferenceParameter"/>
/// (any other type). A clip's event fires once each time playback passes its time: once per loop, and once per
/// loop even when one frame jumps over several.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public int intParameter;
    public float floatParameter;
    public string stringParameter = "";
    public object? objectReferenceParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    public override string ToString() => $"{functionName} at {time}s";
}

/// <summary>Something a sprite flip-book drives: a sprite renderer shows frame <c>frame</c> of its frame list.</summary>
public interface ISpriteFrameTarget
{
    void SetFrame(int frame);
}
