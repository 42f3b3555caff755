using Handheld.Content.Pixel;
using Handheld.Content.Play;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Consoles;

/// <summary>
/// The pictures of the games that are built: a still of the game itself, so the card, the records row and the
/// collection show what the game is. The arcade games are shot from their own template's sprites through its
/// camera; the pixel games paint a frame on their own canvas after a short scripted play, scaled point by
/// point and kept point-filtered, crisp at any size. Every other number keeps the generic picture
/// (<see cref="Paint"/> gives null).
/// </summary>
public static class GamePictures
{
    public const int Width = 256, Height = 192;

    private static readonly HashSet<string> arcade = new(StringComparer.Ordinal) { "WeightLifting", "CowboyJump", "EmeraldCatch" };

    /// <summary>The picture of game <paramref name="n"/> (named <paramref name="key"/>), or null for a stand-in.</summary>
    public static Texture2D? Paint(int n, string key)
    {
        bool drawn = arcade.Contains(key);
        Color32[]? pixels = drawn ? Arcade(n, key) : Pixel(key);
        if (pixels == null) return null;
        var t = new Texture2D(Width, Height) { name = "Mini-game picture " + n };
        t.SetPixels32(pixels);
        t.filterMode = drawn ? FilterMode.Bilinear : FilterMode.Point;
        t.Apply();
        return t;
    }

    // ---- arcade: the template's sprites through its camera ----

    private readonly struct Layer(SpriteRenderer renderer, Matrix4x4 world, int order, int index)
    {
        public readonly SpriteRenderer renderer = renderer;
        public readonly Matrix4x4 world = world;
        public readonly int order = order, index = index;
    }

    /// <summary>
    /// Where the still shows what the game's spawners drop, one place per spawner in the template's order: the
    /// cactus on its way to the cowboy, a gem falling into the held hoop and one still high.
    /// </summary>
    private static Vector3[] Spawned(string key) => key switch
    {
        "CowboyJump" => [new(MiniGames.CowboyJump.CowboyPosition.X + 0.6f, MiniGames.CowboyJump.SpawnerPosition.Y, 0f)],
        "EmeraldCatch" =>
        [
            new(-MiniGames.EmeraldCatch.SideX, MiniGames.EmeraldCatch.WizardY + MiniGames.EmeraldCatch.HoopY + 0.3f, 0f),
            new(MiniGames.EmeraldCatch.SideX, 0.45f, 0f),
        ],
        _ => [],
    };

    private static Color32[]? Arcade(int n, string key)
    {
        var path = MiniGameTemplates.PathOf(n);
        if (!Resources.Exists(path) || Resources.Load<SceneObject>(path) is not { } root) return null;
        var cam = root.GetComponentInChildren<Camera>(true);
        if (cam == null) return null;
        var layers = new List<Layer>();
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (ShownInTemplate(r.transform, root.transform)) layers.Add(new Layer(r, r.transform.localToWorldMatrix, r.sortingOrder, layers.Count));

        var places = Spawned(key);
        var spawners = new List<Spawner>();
        root.GetComponentsInChildren(spawners, includeInactive: true);
        for (int i = 0; i < spawners.Count && i < places.Length; i++)
        {
            if (spawners[i].objectToSpawn is not { } spawn) continue;
            var at = Matrix4x4.CreateTranslation(places[i]);
            renderers.Clear();
            spawn.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
                if (ShownInTemplate(r.transform, spawn.transform.parent)) layers.Add(new Layer(r, r.transform.localToWorldMatrix * at, r.sortingOrder, layers.Count));
        }
        layers.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));

        // The camera's view height, widened to the picture's shape: the backdrops reach past the square screen.
        float halfH = cam.orthographicSize, halfW = halfH * Width / Height;
        var centre = cam.transform.position;
        var bg = cam.backgroundColor;
        var acc = new Color[Width * Height];
        Array.Fill(acc, new Color(bg.r, bg.g, bg.b, 1f));
        foreach (var layer in layers) Stamp(layer, acc, centre, halfW, halfH);
        var pixels = new Color32[acc.Length];
        for (int i = 0; i < acc.Length; i++) pixels[i] = acc[i];
        return pixels;
    }

    // A template is never active; what the game shows at its start is what is switched on below the root.
    private static bool ShownInTemplate(Transform t, Transform? root)
    {
        for (var c = t; c != null && c != root; c = c.parent)
            if (!c.sceneObject.activeSelf) return false;
        return true;
    }

    private static void Stamp(in Layer layer, Color[] acc, Vector3 centre, float halfW, float halfH)
    {
        var r = layer.renderer;
        if (r.sprite is not { texture: Texture2D tex } s || !r.enabled || !Matrix4x4.Invert(layer.world, out var toLocal)) return;
        var rect = s.rect;
        float ppu = s.pixelsPerUnit;
        float ox = s.pivot.X * rect.width, oy = s.pivot.Y * rect.height;
        var tint = r.color;
        float unitsPerPixel = 2f * halfH / Height;
        // Only the picture pixels under the sprite's corners are visited.
        var world = layer.world;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector3(((k & 1) * rect.width - ox) / ppu, ((k >> 1) * rect.height - oy) / ppu, 0f);
            var w = Vector3.Transform(corner, world);
            minX = MathF.Min(minX, w.X); maxX = MathF.Max(maxX, w.X);
            minY = MathF.Min(minY, w.Y); maxY = MathF.Max(maxY, w.Y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor((minX - centre.X + halfW) / unitsPerPixel));
        int x1 = Math.Min(Width, (int)MathF.Ceiling((maxX - centre.X + halfW) / unitsPerPixel) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor((minY - centre.Y + halfH) / unitsPerPixel));
        int y1 = Math.Min(Height, (int)MathF.Ceiling((maxY - centre.Y + halfH) / unitsPerPixel) + 1);
        for (int y = y0; y < y1; y++)
        {
            float wy = centre.Y - halfH + (y + 0.5f) * unitsPerPixel;
            for (int x = x0; x < x1; x++)
            {
                float wx = centre.X - halfW + (x + 0.5f) * unitsPerPixel;
                var local = Vector3.Transform(new Vector3(wx, wy, 0f), toLocal);
                float px = local.X * ppu + ox, py = local.Y * ppu + oy;
                if (px < 0f || py < 0f || px >= rect.width || py >= rect.height) continue;
                if (r.flipX) px = rect.width - px;
                if (r.flipY) py = rect.height - py;
                var c = tex.GetPixelBilinear((rect.x + px) / tex.width, (rect.y + py) / tex.height) * tint;
                if (c.a <= 0f) continue;
                ref var d = ref acc[y * Width + x];
                d = new Color(d.r + (c.r - d.r) * c.a, d.g + (c.g - d.g) * c.a, d.b + (c.b - d.b) * c.a, 1f);
            }
        }
    }

    // ---- pixel games: a frame of their canvas ----

    private static int PixelKind(string key) => key switch
    {
        "Fishing" => PixelArcadeState.Fishing,
        "Burger" => PixelArcadeState.Burger,
        "Rail" => PixelArcadeState.Rail,
        "Shield" => PixelArcadeState.Shield,
        "Mirrors" => PixelArcadeState.Mirrors,
        _ => -1,
    };

    private static Color32[]? Pixel(string key)
    {
        int kind = PixelKind(key);
        if (kind >= 0)
        {
            var s = new PixelArcadeState(kind, 7);
            Play(s.Tick, 1.2f, PixelArcadeState.MaxTick);
            using var c = new PixelArcadeCanvas();
            c.Draw(s);
            // The top kept: the cut falls on the strip of the score line, not half through it.
            return Scaled(c, 0.5f, 1f);
        }
        switch (key)
        {
            case "Dedale":
            {
                var s = new DedaleState(7);
                Play(s.Tick, 0.5f, 0.05f);
                using var c = new DedaleCanvas();
                c.Draw(s);
                return Scaled(c);
            }
            case "DragonTour":
            {
                var s = new DragonTourState(7);
                Play(s.Tick, 2.5f, 0.05f);
                using var c = new DragonTourCanvas(Load(PixelContent.DragonTourBackdrop), Load(PixelContent.DragonTourTower), Load(PixelContent.DragonTourPeasant), Load(PixelContent.DragonTourArmored));
                c.Draw(s, scorePlate: false);
                // The left kept: the title and the dragon's tower.
                return Scaled(c, 0f, 0.5f);
            }
            case "Sprint":
            {
                var s = new SprintState();
                for (int i = 0; i < 12; i++)
                {
                    s.Press();
                    s.Tick(0.05f);
                    s.Release();
                    s.Tick(0.05f);
                }
                using var c = new SprintCanvas(Load(PixelContent.SprintBackdrop), Resources.Exists(PixelContent.SprintRunner(0)) ? PixelContent.LoadRunnerFrames() : null);
                c.Draw(s);
                return Scaled(c);
            }
            case "MonsterQuiz":
            {
                var s = new MonsterBattleState(7);
                Play(s.Tick, 0.5f, 0.05f);
                using var c = new MonsterBattleCanvas(Resources.Exists(PixelContent.MonsterCreature(0)) ? PixelContent.LoadCreatures() : null);
                c.Draw(s);
                return Scaled(c);
            }
            default:
                return null;
        }
    }

    private static Texture2D? Load(string path) => Resources.Exists(path) ? Resources.Load<Texture2D>(path) : null;

    private static void Play(Action<float> tick, float seconds, float step)
    {
        for (float t = 0f; t < seconds; t += step) tick(step);
    }

    /// <summary>
    /// The canvas scaled point by point to cover the picture, the overflow cut; <paramref name="keepX"/> and
    /// <paramref name="keepY"/> place the cut (0 keeps the left or bottom, 1 the right or top, 0.5 centres).
    /// </summary>
    private static Color32[] Scaled(PixelSurface c, float keepX = 0.5f, float keepY = 0.5f)
    {
        float scale = MathF.Max((float)Width / c.Width, (float)Height / c.Height);
        float x0 = (c.Width - Width / scale) * keepX, y0 = (c.Height - Height / scale) * keepY;
        var src = c.Pixels;
        var pixels = new Color32[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            // Both the canvas and the texture keep their bottom row first.
            int sy = Math.Clamp((int)(y0 + (y + 0.5f) / scale), 0, c.Height - 1);
            for (int x = 0; x < Width; x++)
            {
                int sx = Math.Clamp((int)(x0 + (x + 0.5f) / scale), 0, c.Width - 1);
                var p = src[sy * c.Width + sx];
                p.a = 255;
                pixels[y * Width + x] = p;
            }
        }
        return pixels;
    }
}
