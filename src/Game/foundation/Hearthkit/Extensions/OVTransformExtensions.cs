namespace Orvane.Hearthkit;

public static class OVTransformExtensions
{
    /// <summary>Local position zero, local rotation identity, local scale one.</summary>
    public static Transform ResetLocalTransform(this Transform t)
    {
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        return t;
    }

    /// <summary>World position zero, world rotation identity, local scale one.</summary>
    public static Transform ResetWorldTransform(this Transform t)
    {
        t.position = Vector3.Zero;
        t.rotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        return t;
    }
}
