using Handheld.Engine.Rendering;

namespace Orvane.Hearthkit;

public static class OvRendererExtensions
{
    /// <summary>Every material slot holds <paramref name="material"/> (the number of slots stays).</summary>
    public static void ChangeAllMaterial(this Renderer renderer, Material material)
    {
        var slots = new Material?[Math.Max(1, renderer.sharedMaterials.Length)];
        Array.Fill(slots, material);
        renderer.sharedMaterials = slots;
    }

    /// <summary>The opacity of the first material's colour, 0 without a material.</summary>
    public static float GetOpacity(this Renderer renderer) =>
        renderer.sharedMaterial is { } m ? m.color.a : 0f;

    /// <summary>The opacity of every material's colour (this renderer's own copies), the colour otherwise unchanged.</summary>
    public static void SetOpacity(this Renderer renderer, float a)
    {
        foreach (var m in renderer.materials)
        {
            if (m is null) continue;
            var c = m.color;
            c.a = a;
            m.color = c;
        }
    }

    /// <summary>Every material's colour (this renderer's own copies).</summary>
    public static void SetColor(this Renderer renderer, Color color)
    {
        foreach (var m in renderer.materials)
            if (m is not null) m.color = color;
    }
}
