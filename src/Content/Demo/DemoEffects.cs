/*
 * Fills a scene with sprites, text, particles, a trail and lines at fixed world positions that
 * match the geometry DemoTown builds, such as the fountain at x 0, z 3 and the lamps at x ±3.4, z
 * 8.5. Build does the whole setup in one pass, taking its textures from three private methods that
 * compute or paint the pixels in code. It reads the camera just for its rotation, so the camera
 * must be aimed before the call. Afterwards the engine runs the renderers and particle systems,
 * while Orbit moves the orb on each update and so feeds its trail and dust.
 */
using System.Numerics;
using Handheld.Content.Toolkit;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Color = Handheld.Engine.Color;
using Material = Handheld.Engine.Rendering.Material;
using Shader = Handheld.Engine.Rendering.Shader;
using Camera = Handheld.Engine.Rendering.Camera;
using Texture2D = Handheld.Engine.Rendering.Texture2D;

namespace Handheld.Content.Demo;

/// <summary>
/// The effect renderers in the demo town: a speech-bubble sprite, sparkle bursts and soft spray from the
/// fountain, a flying orb with a trail, a garland, a dashed ring and a 3D label.
/// </summary>
public static class DemoEffects
{
    /// <summary>
    /// Text that does not parse gives white instead of an error, so a mistyped colour shows up as a
    /// white object.
    /// </summary>
    private static Color Hex(string h) => Color.TryParseHtml(h, out var c) ? c : Color.white;

    /// <summary>
    /// The bubble and label copy the camera's rotation once. If the camera turns later they keep
    /// the old angle, because nothing here updates them.
    /// </summary>
    public static void Build(Camera cam)
    {
        var cream = Hex("#F2FAFF");
        var rose = Hex("#FFB9A3");
        var apricot = Hex("#FFD645");

        // A speech bubble with a heart over one of the friends, turned to the camera.
        var bubble = new SceneObject("Bubble", typeof(SpriteRenderer));
        // DemoTown's Friend1 stands near (-3.2, 0, 6.8). The bubble hangs a little to its right
        // because the painted tail points down and to the left.
        bubble.transform.position = new Vector3(-2.45f, 3.35f, 6.9f);
        bubble.transform.rotation = cam.transform.rotation;
        var sr = bubble.GetComponent<SpriteRenderer>()!;
        sr.sprite = Sprite.Create(BubbleTexture(cream, Hex("#FF6F91")), 80f);
        sr.sortingOrder = 5;

        // A 3D label over the plaza, turned to the camera.
        var label = new SceneObject("Label", typeof(TextMeshRenderer));
        label.transform.position = new Vector3(0, 6.4f, 6f);
        label.transform.rotation = cam.transform.rotation;
        var text = label.GetComponent<TextMeshRenderer>()!;
        text.text = "Sparkle Square";
        text.fontSize = 64;
        text.characterSize = 0.11f;
        text.anchor = Handheld.Engine.UI.TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        text.color = Hex("#363069");
        // The shadow is a second copy of the text, parented to the label so it shares its
        // rotation. Its settings are read from the label here, after those are set; a later change
        // to the label's text has to be made on both.
        var shadow = new SceneObject("Label shadow", label.transform, typeof(TextMeshRenderer)).GetComponent<TextMeshRenderer>()!;
        // Local z points away from the camera, as the label has the camera's rotation, so 0.01
        // puts the copy just behind the label. The order of -1 below also has it sorted before the
        // label.
        shadow.transform.localPosition = new Vector3(0.04f, -0.05f, 0.01f);
        shadow.text = text.text;
        shadow.fontSize = text.fontSize;
        shadow.characterSize = text.characterSize;
        shadow.anchor = text.anchor;
        shadow.alignment = text.alignment;
        shadow.color = new Color(1f, 1f, 1f, 0.9f);
        shadow.sortingOrder = -1;

        // Sparkle bursts from the fountain's top: additive stars that fade and shrink.
        var sparkles = new SceneObject("Sparkles", typeof(ParticleSystem));
        sparkles.transform.position = new Vector3(0, 2.7f, 3);
        var ps = sparkles.GetComponent<ParticleSystem>()!;
        ps.main.duration = 1.2f;
        ps.main.startLifetime = new ParticleSystem.MinMaxCurve(0.6f, 1.1f);
        ps.main.startSpeed = new ParticleSystem.MinMaxCurve(2.5f, 5f);
        ps.main.startSize = new ParticleSystem.MinMaxCurve(0.35f, 0.8f);
        ps.main.startRotation = new ParticleSystem.MinMaxCurve(0f, MathF.PI);
        ps.main.startColor = new ParticleSystem.MinMaxGradient(apricot, Hex("#FFF6D8"));
        ps.main.gravityModifier = 0.35f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 6f;
        // Forty stars burst out at time 0, on top of the steady 6 per second, which adds only
        // about 7 over the 1.2 second duration.
        ps.emission.SetBursts([new ParticleSystem.Burst(0f, 40)]);
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.3f;
        ps.colorOverLifetime.enabled = true;
        var fade = new Gradient();
        // Keys are fractions of a particle's life: alpha climbs from 0 to 1 in the first 8%, holds
        // until half way, then falls to 0, so at 75% it is 0.5. White keys leave the start
        // colour's hue alone. The orb's dust reuses this gradient below.
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.08f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        ps.colorOverLifetime.color = fade;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.2f, 1f), new Keyframe(1f, 0.2f)));
        ps.rotationOverLifetime.enabled = true;
        ps.rotationOverLifetime.z = 1.5f;
        ps.limitVelocityOverLifetime.enabled = true;
        // Start speeds stop at 5, so a limit of 100 is out of reach and the drag on the next line
        // does the slowing.
        ps.limitVelocityOverLifetime.limit = 100f;
        ps.limitVelocityOverLifetime.drag = 1.5f;
        // Gold star shapes that cover what is behind them, with a glow that adds light around them.
        var stars = new Material(Shader.Find(EffectShaders.PremultipliedName)) { name = "Sparkle stars", mainTexture = SparkleTexture(64, premultiplied: true) };
        sparkles.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = stars;
        // Used by the orb's dust further down, not by the burst, which has the premultiplied
        // material.
        var additive = new Material(Shader.Find(EffectShaders.AdditiveName)) { name = "Sparkle glow", mainTexture = SparkleTexture(64, premultiplied: false) };

        // Soft spray: round alpha-blended droplets thrown up and falling back into the basin.
        var spray = new SceneObject("Spray", typeof(ParticleSystem));
        spray.transform.position = new Vector3(0, 2.5f, 3);
        // Tips the emitter's forward axis, along which the cone emits, to point straight up.
        spray.transform.eulerAngles = new Vector3(-90, 0, 0);
        var water = spray.GetComponent<ParticleSystem>()!;
        water.main.startLifetime = new ParticleSystem.MinMaxCurve(0.7f, 1f);
        water.main.startSpeed = new ParticleSystem.MinMaxCurve(4f, 5.5f);
        water.main.startSize = new ParticleSystem.MinMaxCurve(0.25f, 0.45f);
        water.main.startColor = new ParticleSystem.MinMaxGradient(new Color(0.9f, 0.98f, 1f, 0.95f), new Color(0.55f, 0.85f, 1f, 0.85f));
        water.main.gravityModifier = 1f;
        water.main.simulationSpace = ParticleSystemSimulationSpace.World;
        water.emission.rateOverTime = 90f;
        water.shape.shapeType = ParticleSystemShapeType.Cone;
        water.shape.angle = 22f;
        water.shape.radius = 0.15f;
        water.colorOverLifetime.enabled = true;
        water.colorOverLifetime.color = new Gradient(Color.white, new Color(1, 1, 1, 0));
        // Alpha blending depends on draw order, so the droplets are sorted by distance.
        water.GetComponent<ParticleSystemRenderer>()!.sortMode = ParticleSystemSortMode.Distance;
        // Runs the system one second ahead, the longest droplet lifetime, so the fountain starts
        // with a full spray: about 90 × 0.85, or 76 droplets. Play then carries on from that
        // state.
        water.Simulate(1f);
        water.Play();

        // A glowing orb flying round the plaza, leaving a trail and a few sparkles.
        var orb = new SceneObject("Orb", typeof(MeshFilter), typeof(MeshRenderer), typeof(TrailRenderer), typeof(Orbit));
        orb.GetComponent<MeshFilter>()!.sharedMesh = Primitives.Sphere(0.5f, 16, 10);
        var orbMat = new Material(Shader.Find("Toon/Lit")) { name = "Orb", color = Hex("#FF9BB0") };
        orbMat.SetColor("_EmissionColor", Hex("#803040"));
        orb.GetComponent<MeshRenderer>()!.sharedMaterial = orbMat;
        orb.transform.localScale = new Vector3(0.45f);
        var trail = orb.GetComponent<TrailRenderer>()!;
        // A lap of Orbit takes 2π / 1.6, about 3.9 seconds, so 0.9 seconds of trail covers a
        // little under a quarter of it.
        trail.time = 0.9f;
        trail.minVertexDistance = 0.08f;
        trail.widthMultiplier = 0.42f;
        // Full width at the orb, zero at the tail. With the 0.42 multiplier the trail starts about
        // as wide as the orb, which is 0.45 across.
        trail.widthCurve = new AnimationCurve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, -1.2f, 0f));
        trail.numCapVertices = 4;
        var trailColours = new Gradient();
        trailColours.SetKeys([new GradientColorKey(Hex("#FF8FB1"), 0f), new GradientColorKey(Hex("#FFA07A"), 0.45f), new GradientColorKey(apricot, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.85f, 0.45f), new GradientAlphaKey(0f, 1f)]);
        trail.colorGradient = trailColours;
        var dust = new SceneObject("Orb dust", orb.transform, typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
        // World space leaves the specks where they were born; in local space they would travel
        // along with the orb.
        dust.main.simulationSpace = ParticleSystemSimulationSpace.World;
        dust.main.startLifetime = 0.6f;
        dust.main.startSpeed = 0.3f;
        dust.main.startSize = new ParticleSystem.MinMaxCurve(0.12f, 0.25f);
        dust.main.startColor = new ParticleSystem.MinMaxGradient(Hex("#FFF6D8"), rose);
        dust.emission.rateOverTime = 0f;
        // Emission follows distance, not time, so specks are evenly spaced along the path at 6 per
        // unit, and an orb at rest would give off none.
        dust.emission.rateOverDistance = 6f;
        dust.shape.shapeType = ParticleSystemShapeType.Sphere;
        dust.shape.radius = 0.15f;
        dust.colorOverLifetime.enabled = true;
        dust.colorOverLifetime.color = fade;
        dust.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = additive;

        // A garland between the lamps, sagging in the middle.
        var garland = new SceneObject("Garland", typeof(LineRenderer)).GetComponent<LineRenderer>()!;
        garland.positionCount = 25;
        for (int i = 0; i < 25; i++)
        {
            // Dividing by 24, one less than the point count, puts the first and last points
            // exactly on the lamps at x ±3.4.
            float x = -3.4f + 6.8f * i / 24f;
            float u = x / 3.4f;
            // A parabola: u runs from -1 to 1, so the ends sit at 3.45, beside the bulbs at 3.5.
            // At i = 6, u is -0.5 and y is 2.85; at i = 12, u is 0 and y drops to 2.65.
            garland.SetPosition(i, new Vector3(x, 3.45f - 0.8f * (1f - u * u), 8.5f));
        }
        garland.widthMultiplier = 0.12f;
        garland.numCapVertices = 3;
        var garlandColours = new Gradient();
        garlandColours.SetKeys([new GradientColorKey(Hex("#4FCFB6"), 0f), new GradientColorKey(Hex("#FF8FA3"), 0.5f), new GradientColorKey(Hex("#FFC21A"), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        garland.colorGradient = garlandColours;

        // A dashed ring lying on the plaza round the fountain.
        var ring = new SceneObject("Ring", typeof(LineRenderer)).GetComponent<LineRenderer>()!;
        // The plaza's top is at y 0.12, so 0.14 lifts the ring just clear of it and avoids flicker
        // between the surfaces.
        ring.transform.position = new Vector3(0, 0.14f, 3);
        ring.transform.eulerAngles = new Vector3(90, 0, 0);
        // The points are laid out in the object's own XY plane, which the 90 degree tilt turns
        // flat. Aligning the ribbon to the transform's Z keeps it lying down instead of turning to
        // the camera.
        ring.useWorldSpace = false;
        ring.alignment = LineAlignment.TransformZ;
        ring.loop = true;
        ring.positionCount = 64;
        for (int i = 0; i < 64; i++)
        {
            // Divides by 64, not 63, since loop joins the last point to the first; a point at a
            // full turn would duplicate point 0.
            float a = i / 64f * MathF.Tau;
            ring.SetPosition(i, new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 3.1f);
        }
        ring.widthMultiplier = 0.16f;
        // Tiling repeats the dash texture along the line, which relies on the Repeat wrap mode set
        // in DashTexture.
        ring.textureMode = LineTextureMode.Tile;
        var dashes = new Material(Shader.Find(EffectShaders.AlphaBlendedName)) { name = "Dashes", mainTexture = DashTexture(), color = Hex("#FFFFFF") };
        dashes.mainTextureScale = new Vector2(1.6f, 1f);
        ring.sharedMaterial = dashes;
        ring.startColor = cream;
        ring.endColor = cream;
    }

    /// <summary>Flies its object round the fountain, bobbing.</summary>
    public sealed class Orbit : Behaviour
    {
        public override void Update()
        {
            // The position comes straight from the clock and nothing is accumulated, so the path
            // does not drift or depend on frame rate.
            float t = Time.time * 1.6f;
            // An ellipse centred on the fountain, 4.2 wide in x and 3.2 in z each way. The doubled
            // angle gives two bobs per lap between 1.9 and 2.9: at t = 0 the orb is at (0, 2.4,
            // 6.2), at t = π/4 near (3, 2.9, 5.3).
            transform.position = new Vector3(MathF.Sin(t) * 4.2f, 2.4f + MathF.Sin(t * 2f) * 0.5f, 3f + MathF.Cos(t) * 3.2f);
        }
    }

    private static Texture2D BubbleTexture(Color paper, Color heart)
    {
        var p = new TexturePainter(128, 128, PaintOrigin.TopLeft, "Bubble");
        // Transparent white rather than transparent black, so filtered edges do not pick up a dark
        // fringe.
        p.Clear(new Color(1, 1, 1, 0));
        // Painted first so that the paper covers its middle. With a top-left origin y grows
        // downward, so the offset of 5 drops the shadow below the bubble.
        p.DropShadowRoundedRect(10, 10, 108, 90, 34, new Vector2(0, 5), 6, new Color(0.21f, 0.19f, 0.41f, 0.25f));
        p.FillRoundedRect(10, 8, 108, 90, 34, paper);
        // The tail starts at y 92, inside the body that ends at 98, so no seam shows between them.
        p.FillPolygon([new Vector2(44, 92), new Vector2(70, 92), new Vector2(40, 120)], paper);
        // (64, 53) is the middle of the body: 10 + 108 / 2 and 8 + 90 / 2.
        p.DrawIcon(Icon.Heart, 64, 53, 56, heart);
        return p.Apply()!;
    }

    /// <summary>A four-pointed twinkle with a soft glow, white (tinted by the particles' colours).</summary>
    private static Texture2D SparkleTexture(int size, bool premultiplied)
    {
        var t = new Texture2D(size, size) { name = "Sparkle", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var px = t.Pixels;
        // The centre falls between pixels for an even size, 31.5 for 64, which keeps the star
        // symmetric. The size must be at least 2, as c is a divisor below.
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distances from the centre scaled so that 1 is the edge. In the corners r exceeds
                // 1, and the Max calls keep the squared falloffs from growing again there.
                float dx = MathF.Abs(x - c) / c, dy = MathF.Abs(y - c) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float glow = MathF.Max(0f, 1f - r) * MathF.Max(0f, 1f - r) * 0.55f;
                float core = MathF.Exp(-r * r * 60f);
                // Thin spikes along both axes, fading toward the tips.
                float spikeX = MathF.Exp(-dy * dy * 320f) * MathF.Max(0f, 1f - dx) * MathF.Max(0f, 1f - dx);
                float spikeY = MathF.Exp(-dx * dx * 320f) * MathF.Max(0f, 1f - dy) * MathF.Max(0f, 1f - dy);
                float shape = Math.Clamp(core + spikeX + spikeY, 0f, 1f);
                float light = Math.Clamp(glow + shape, 0f, 1f);
                // Premultiplied: the star covers (alpha), the glow only adds light (colour without alpha).
                byte l = (byte)MathF.Round(light * 255f);
                // Half way along a spike (dx 0.5, dy 0) shape is 0.25 and light about 0.39, giving
                // colour 99 with alpha 64. Half way along both axes shape is almost 0 and only
                // glow is left: colour 12, alpha 0. The other variant stays white and carries
                // light in its alpha.
                px[y * size + x] = premultiplied
                    ? new Color32(l, l, l, (byte)MathF.Round(shape * 255f))
                    : new Color32(255, 255, 255, l);
            }
        // The loop writes to the pixel array; Apply has to follow it for the texture to take up
        // the result.
        t.Apply();
        return t;
    }

    /// <summary>Half of it opaque with soft ends: tiled along a line it makes rounded dashes.</summary>
    private static Texture2D DashTexture()
    {
        var t = new Texture2D(64, 16) { name = "Dash", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Repeat };
        var px = t.Pixels;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 64; x++)
            {
                float u = (x + 0.5f) / 64f, v = (y + 0.5f) / 16f;
                float along = MathF.Abs(u - 0.25f) * 4f;  // 0 in the dash's middle, 1 at its ends
                float across = MathF.Abs(v - 0.5f) * 2f;
                // Distance to a capsule: up to along = 0.5 only across counts, which gives
                // straight sides, and beyond that the excess is doubled so the round end reaches 1
                // at along = 1. For u above 0.5, along is over 1 and d too, which makes the gap.
                float d = MathF.Sqrt(MathF.Max(0f, along - 0.5f) * MathF.Max(0f, along - 0.5f) * 4f + across * across);
                // Opaque until d is 5/6, then a ramp to 0 at d = 1. For x = 0, y = 8, d is about
                // 0.94 and alpha comes out at 92.
                float a = Math.Clamp((1f - d) * 6f, 0f, 1f);
                px[y * 64 + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        t.Apply();
        return t;
    }
}
