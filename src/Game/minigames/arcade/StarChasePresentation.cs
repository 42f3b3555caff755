/*
 * Animates the scenery and aiming aid around the ship, all from Update. The first Update builds
 * the property block and caches the gates' line renderers; each frame then moves and tints the
 * gates, scales the flames and evaluates IsAligned. That one result picks the aim lines' material
 * and the reticle's size. IsAligned reads the list filled through Register and Unregister, so a
 * ring that was never registered cannot light the aim.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The star chase's overlay: gates streaming towards the camera and brightening as they come, flickering engine
/// flames, and an aim that lights up when the nearest ring ahead lines up with the ship.
/// </summary>
public class StarChasePresentation : Behaviour
{
    public const float GateSpeed = 15f;
    public const float GateNear = 16f;
    public const float GateSpan = 96f;
    public const float AlignedDistance = 2.2f;

    public List<SceneObject?> gates = new();
    public List<SceneObject?> flames = new();
    public List<LineRenderer?> aim = new();
    public Material? alignedMaterial;
    public Material? normalMaterial;
    public Starship? ship;

    [NonSerialized] public readonly List<WallStarship> rings = new();
    [NonSerialized] public MaterialPropertyBlock? tint;
    [NonSerialized] private LineRenderer?[] gateLines = [];

    public static readonly int ColorId = Shader.PropertyToID("_Color");

    /// <summary>The aim lined up in the last frame.</summary>
    public bool Aligned { get; private set; }

    public void Register(WallStarship ring)
    {
        if (ring && !rings.Contains(ring)) rings.Add(ring);
    }

    public void Unregister(WallStarship ring) => rings.Remove(ring);

    public override void Update()
    {
        // The cache pairs with the gates by index and is built once, so a gate added to the list
        // later still moves but gets no tint.
        if (tint is null)
        {
            tint = new MaterialPropertyBlock();
            gateLines = new LineRenderer?[gates.Count];
            for (int i = 0; i < gates.Count; i++) gateLines[i] = gates[i] ? gates[i]!.GetComponent<LineRenderer>() : null;
        }
        float dt = Time.deltaTime, now = Time.time;
        for (int i = 0; i < gates.Count; i++)
        {
            var gate = gates[i];
            if (!gate) continue;
            var p = gate!.transform.localPosition;
            p.Z -= GateSpeed * dt;
            // Adding the whole span, not resetting to the far end, keeps the overshoot and so the
            // gates' spacing: 15.8 becomes 111.8.
            if (p.Z < GateNear) p.Z += GateSpan;
            gate.transform.localPosition = p;
            var line = i < gateLines.Length ? gateLines[i] : null;
            if (!line) continue;
            // Brightness runs from 0 at Z 112 to 1 at Z 16; halfway, at Z 64, green is 0.1 + 0.17
            // * 0.5 = 0.185.
            float b = 1f - Mathf.Clamp01((p.Z - GateNear) / GateSpan);
            // Reading the renderer's block first replaces the previous gate's values in the shared
            // block and keeps this line's other properties.
            line!.GetPropertyBlock(tint);
            tint.SetColor(ColorId, new Color(0.025f + 0.01f * b, 0.1f + 0.17f * b, 0.18f + 0.22f * b, 1f));
            line.SetPropertyBlock(tint);
        }
        // The 2 * i phase keeps neighbouring flames out of step; the length swings between 0.67
        // and 1.03.
        for (int i = 0; i < flames.Count; i++)
            if (flames[i]) flames[i]!.transform.localScale = new Vector3(1f, 0.85f + 0.18f * MathF.Sin(35f * now + 2f * i), 1f);

        Aligned = IsAligned();
        for (int i = 0; i < aim.Count; i++)
        {
            var line = aim[i];
            var material = Aligned ? alignedMaterial : normalMaterial;
            if (line && material && !ReferenceEquals(line!.sharedMaterial, material)) line.sharedMaterial = material;
        }
        if (ship && ship!.reticle)
        {
            float s = Aligned ? 1.4f : 1f;
            ship.reticle!.localScale = new Vector3(s, s, s);
        }
    }

    /// <summary>The nearest unresolved ring ahead of the ship lies within reach in x and y.</summary>
    public bool IsAligned()
    {
        if (!ship) return false;
        var at = ship!.transform.position;
        Transform? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < rings.Count; i++)
        {
            var wall = rings[i];
            if (!wall || wall.resolved || !wall.shipCircle) continue;
            var ring = wall.shipCircle!.transform;
            float dz = ring.position.Z - at.Z;
            // Only depth picks the ring, so a nearer ring 3 units aside gives false even if a
            // farther one is dead ahead.
            if (dz > 0f && dz < best)
            {
                best = dz;
                nearest = ring;
            }
        }
        if (nearest is null) return false;
        var d = nearest.position - at;
        // The reach is a square, not a circle: offsets of 2.1 in both x and y still count.
        return MathF.Abs(d.X) < AlignedDistance && MathF.Abs(d.Y) < AlignedDistance;
    }
}
