using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The console rig on the avatar. Minimal for now: the calls of the round flow; the console rig builds it.</summary>
[ExecutionOrder(200)]
public class ConsoleRigLayout : OVBehaviour
{
    /// <summary>The console's touch controls.</summary>
    public ButtonManager? buttonManager;

    /// <summary>The camera that renders the console and its touch controls.</summary>
    public virtual Camera? ConsoleCamera => null;

    /// <summary>The bound console model's presentation, or none (the camera rig reads its duel pitch).</summary>
    public virtual ConsolePresentation? Presentation => null;

    /// <summary>The procedural hand pose drives the hands, not their animators.</summary>
    public virtual bool OwnsHandPose => false;

    /// <summary>Puts the rig back before the console model is replaced.</summary>
    public virtual void Restore() { }

    /// <summary>Lays the rig out on a new console model.</summary>
    public virtual void Apply(ConsolePresentation presentation) { }

    public virtual void SetConsoleVisible(bool visible) { }
}
