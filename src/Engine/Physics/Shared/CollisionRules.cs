namespace Handheld.Engine.Physics;

/// <summary>Which layers collide and which pairs of colliders ignore each other (one set per world).</summary>
internal sealed class CollisionRules
{
    /// <summary>Per layer, the bit of every layer it collides with.</summary>
    public readonly uint[] layers = NewMatrix();
    /// <summary>Pairs of colliders told to ignore each other, by <see cref="Key"/>.</summary>
    public readonly HashSet<ulong> ignoredPairs = new();
    /// <summary>True while some pair of layers does not collide.</summary>
    public bool layerRules;

    private static uint[] NewMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    public void Reset()
    {
        Array.Fill(layers, uint.MaxValue);
        layerRules = false;
        ignoredPairs.Clear();
    }

    /// <summary>The key of a pair of instance ids, the same in either order.</summary>
    public static ulong Key(int x, int y)
    {
        uint a = (uint)x, b = (uint)y;
        return a < b ? ((ulong)a << 32) | b : ((ulong)b << 32) | a;
    }

    public bool Collides(EngineObject x, int layerX, EngineObject y, int layerY)
    {
        if ((layers[layerX] & (1u << layerY)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(Key(x.GetInstanceID(), y.GetInstanceID()));
    }

    public void IgnoreLayers(int layer1, int layer2, bool ignore)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "A layer is 0 to 31.");
        var m = layers;
        if (ignore)
        {
            m[layer1] &= ~(1u << layer2);
            m[layer2] &= ~(1u << layer1);
        }
        else
        {
            m[layer1] |= 1u << layer2;
            m[layer2] |= 1u << layer1;
        }
        layerRules = Array.Exists(m, row => row != uint.MaxValue);
    }

    public bool LayersIgnored(int layer1, int layer2) => (layers[layer1] & (1u << layer2)) == 0;
}
