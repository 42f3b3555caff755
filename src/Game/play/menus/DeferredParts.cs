namespace Orvane;

/// <summary>
/// Parts of a screen that its content builds only once the game is home, a piece in a frame with time to spare,
/// instead of before the first picture. Whoever needs one before then asks for it through <see cref="Complete"/>,
/// which builds whatever is still missing at once.
/// </summary>
public abstract class DeferredParts : OVBehaviour
{
    /// <summary>True once every part is built.</summary>
    public abstract bool IsComplete { get; }

    /// <summary>Builds every part not built yet.</summary>
    public abstract void Complete();

    /// <summary>Completes the deferred parts above <paramref name="screen"/>, if it has any.</summary>
    public static void CompleteFor(Component screen)
    {
        var parts = screen.sceneObject.GetComponentInParent<DeferredParts>(true);
        if (parts && !parts!.IsComplete) parts.Complete();
    }
}
