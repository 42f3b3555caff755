using Handheld.Engine.Rendering;
using Handheld.Engine.Storage;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlShader = Raylib_cs.Shader;
using Material = Handheld.Engine.Rendering.Material;
using Texture = Handheld.Engine.Rendering.Texture;
using Texture2D = Handheld.Engine.Rendering.Texture2D;

namespace Handheld.Engine.UI;

/// <summary>
/// Draws interface batches with rlgl: one vertex array per draw entry (re-uploaded only when its batch
/// changed), positions already in clip space, our own shader (textured or signed-distance text) or a
/// material's fragment shader. Fonts become signed-distance atlases (raylib's font loader in SDF mode, the
/// glyphs of a font and its fallbacks packed in one texture). CPU textures are uploaded on first use and
/// again when their version changes.
/// <para>Custom interface shaders: GLSL 330 fragment stage receiving <c>fragTexCoord</c> (vec2),
/// <c>fragColor</c> (vec4), <c>fragUv0</c> and <c>fragUv1</c> (vec4 each, the vertex's UV sets), the main texture
/// as <c>texture0</c>, and each material property as a uniform of its name. A shader with its own vertex stage
/// must read <c>vertexPosition</c> (vec4, clip space), <c>vertexTexCoord</c> (vec4), <c>vertexColor</c> and
/// <c>vertexTangent</c> (vec4, the second UV set).</para>
/// </summary>
internal sealed unsafe class RaylibUiBackend : IUiRenderBackend, IDisposable
{
    internal const string VertexSource = """
        #version 330
        in vec4 vertexPosition;
        in vec4 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragUv0;
        out vec4 fragUv1;
        void main()
        {
            fragTexCoord = vertexTexCoord.xy;
            fragUv0 = vertexTexCoord;
            fragUv1 = vertexTangent;
            fragColor = vertexColor;
            gl_Position = vertexPosition;
        }
        """;

    internal const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragUv0;
        uniform sampler2D texture0;
        uniform int uShading;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (uShading == 1)
            {
                // Signed distance in alpha, edge at 0.5; smooth over about one screen pixel.
                float d = texel.a;
                float w = max(fwidth(d) * 0.75, 0.0001);
                float edge = 0.5 - fragUv0.z;
                finalColor = vec4(fragColor.rgb, fragColor.a * smoothstep(edge - w, edge + w, d));
            }
            else finalColor = texel * fragColor;
        }
        """;

    private sealed class Program
    {
        public RlShader shader;
        public int textureLoc, shadingLoc;
        public readonly Dictionary<int, int> propertyLocs = new();
    }

    private sealed class EntryBuffers
    {
        public uint vao, vbo, ebo;
        public int vertexCapacity, indexCapacity;
        public int uploadedVersion = -1;
        public int seenFrame;
    }

    private sealed class GpuTexture
    {
        public RlTexture texture;
        public int version;
    }

    private Program? defaultProgram;
    private readonly Dictionary<Handheld.Engine.Rendering.Shader, Program> programs = new();
    private readonly Dictionary<UiDrawEntry, EntryBuffers> buffers = new();
    private readonly List<UiDrawEntry> staleBuffers = new();
    private readonly Dictionary<Texture2D, GpuTexture> textures = new();
    private readonly Dictionary<Font, int> atlasBuiltFor = new();
    private readonly List<Font> fonts = new();
    private int frame;
    private bool disposed;

    internal RaylibUiBackend()
    {
        Texture2D.Released += OnTextureReleased;
    }

    // ---- fonts ----

    public bool FontNeedsRebuild(Font font) =>
        font.fileData is not null && (!atlasBuiltFor.TryGetValue(font, out int v) || v != font.atlasVersion);

    public void PrepareFont(Font font)
    {
        if (disposed || font.fileData is null || !FontNeedsRebuild(font)) return;
        try
        {
            // Still being made ahead on a worker: its texts wait and are drawn from the frame it lands.
            if (!BuildAtlas(font)) return;
        }
        catch (Exception e) { Log.Exception(e, font); }
        // The new atlas changes every text's coordinates: bump the version they compare with.
        font.atlasVersion++;
        atlasBuiltFor[font] = font.atlasVersion;
    }

    /// <summary>The font chain's characters an atlas must hold, and the bake's key for them.</summary>
    internal sealed record AtlasRequest(List<Font> chain, Dictionary<Font, List<int>> perFont, int total, BakeKey key);

    // Which font of the chain draws each character; null when nothing is to be drawn.
    internal static AtlasRequest? Request(Font font)
    {
        var perFont = new Dictionary<Font, List<int>>();
        void Want(int cp)
        {
            if (!font.Resolve(cp, out var f, out int g) || f.fileData is null) return;
            if (!f.face.Bounds(g, out _, out _, out _, out _)) return; // nothing to draw (spaces)
            if (!perFont.TryGetValue(f, out var list)) perFont[f] = list = new List<int>();
            list.Add(cp);
        }
        foreach (int cp in FontAtlas.StandardSet()) Want(cp);
        foreach (int cp in font.extraCharacters) Want(cp);
        foreach (var fb in font.fallbackFonts) foreach (int cp in fb.extraCharacters) Want(cp);

        int total = 0;
        foreach (var l in perFont.Values) total += l.Count;
        if (total == 0) return null;
        var chain = new List<Font>(perFont.Keys);
        var key = new BakeKey().Add("font atlas").AddCodeOf(typeof(RaylibUiBackend).Assembly).AddCodeOf(typeof(Raylib).Assembly);
        foreach (var f in chain)
        {
            key.Add(System.Security.Cryptography.SHA256.HashData(f.fileData!)).Add(f.atlasPixelSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
            key.Add(System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(perFont[f])));
        }
        return new AtlasRequest(chain, perFont, total, key);
    }

    // Rastering the signed distances is most of a cold start's first frame: the result is kept between runs.
    internal static FontAtlasData LoadAtlas(Font font, AtlasRequest r, string? bakeFolder)
    {
        // raylib warns about every glyph taller than the atlas size once padded; that is expected here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return BakeCache.Load(bakeFolder, "font-" + Sanitize(font.name), r.key,
                () => RasterAtlas(r.chain, r.perFont, r.total), (w, d) => d.Write(w), FontAtlasData.Read, out _);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    /// <summary>An atlas being read or rastered on a worker before its font's first use, with the font's version then.</summary>
    private sealed record AheadAtlas(int version, string key, Task<FontAtlasData> task);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Font, AheadAtlas> ahead = new();

    /// <summary>
    /// Reads or rasters the font's atlas on this thread (a worker), for the renderer to take at the font's first
    /// use: the window's first frame then does not wait for it. Meanwhile the font's texts are not drawn.
    /// </summary>
    internal static void MakeAtlasAhead(Font font, string? bakeFolder)
    {
        if (font.fileData is null || ahead.ContainsKey(font)) return;
        int version = font.atlasVersion;
        AtlasRequest? r;
        // Characters asked for meanwhile change the set: the first use then builds the atlas itself.
        try { r = Request(font); }
        catch (InvalidOperationException) { return; }
        if (r is null) return;
        var task = new Task<FontAtlasData>(() => LoadAtlas(font, r, bakeFolder));
        if (!ahead.TryAdd(font, new AheadAtlas(version, r.key.ToString(), task))) return;
        task.RunSynchronously();
    }

    // False while the font's atlas is still being made ahead.
    private bool BuildAtlas(Font font)
    {
        if (AheadPending(font)) return false;
        if (Request(font) is not { } r) return true;
        UseAtlas(font, r.chain, TakeAhead(font, r) ?? LoadAtlas(font, r, BakeCache.DefaultFolder));
        return true;
    }

    /// <summary>True while the font's atlas is being made ahead for the characters it asks for now.</summary>
    internal static bool AheadPending(Font font) =>
        ahead.TryGetValue(font, out var made) && made.version == font.atlasVersion && !made.task.IsCompleted;

    /// <summary>
    /// The atlas made ahead for the font, once, when it holds just the characters of <paramref name="r"/>; null
    /// when none was made, it failed, or characters were asked for since (the caller then builds it).
    /// </summary>
    internal static FontAtlasData? TakeAhead(Font font, AtlasRequest r)
    {
        if (!ahead.TryRemove(font, out var made)) return null;
        return made.version == font.atlasVersion && made.key == r.key.ToString() && made.task.IsCompletedSuccessfully ? made.task.Result : null;
    }

    internal static string Sanitize(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (!char.IsAsciiLetterOrDigit(chars[i])) chars[i] = '-';
        return new string(chars);
    }

    // The atlas's pixels and each glyph's box and texture coordinates, on the CPU (no GL).
    internal static FontAtlasData RasterAtlas(List<Font> chain, Dictionary<Font, List<int>> perFont, int total, int maxSlices = int.MaxValue)
    {
        var combined = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        var owners = new (int font, int glyph)[total];
        int at = 0;
        int maxSize = 16;
        for (int fi = 0; fi < chain.Count; fi++)
        {
            var f = chain[fi];
            var data = f.fileData!;
            var codes = perFont[f].ToArray();
            if (codes.Length == 0) continue;
            int baseSize = Math.Max(8, f.atlasPixelSize);
            maxSize = Math.Max(maxSize, baseSize);
            // Each glyph's distances are its own: the glyphs are rastered in slices on every core.
            int slices = Math.Clamp(codes.Length / 24, 1, Math.Min(Environment.ProcessorCount, maxSlices));
            int From(int k) => codes.Length * k / slices;
            var sliced = new nint[slices];
            Parallel.For(0, slices, k =>
            {
                fixed (byte* d = data)
                fixed (int* c = &codes[From(k)])
                    sliced[k] = (nint)Raylib.LoadFontData(d, data.Length, baseSize, c, From(k + 1) - From(k), FontType.Sdf);
            });
            if (Array.IndexOf(sliced, (nint)0) >= 0)
            {
                // The font did not load: none of its glyphs.
                for (int k = 0; k < slices; k++)
                    if (sliced[k] != 0) Raylib.UnloadFontData((GlyphInfo*)sliced[k], From(k + 1) - From(k));
                continue;
            }
            for (int k = 0; k < slices; k++)
            {
                var glyphs = (GlyphInfo*)sliced[k];
                int from = From(k);
                for (int i = from; i < From(k + 1); i++)
                {
                    combined[at] = glyphs[i - from];
                    f.Resolve(codes[i], out _, out int g);
                    owners[at] = (fi, g);
                    at++;
                }
                // The images now belong to the combined array.
                Raylib.MemFree(glyphs);
            }
        }
        if (at == 0) { Raylib.MemFree(combined); return new FontAtlasData(); }
        Rectangle* recs = null;
        var atlasImage = Raylib.GenImageFontAtlas(combined, &recs, at, maxSize, 2, 1);
        var result = new FontAtlasData { width = atlasImage.Width, height = atlasImage.Height, format = (int)atlasImage.Format };
        result.pixels = new byte[Raylib.GetPixelDataSize(atlasImage.Width, atlasImage.Height, atlasImage.Format)];
        new ReadOnlySpan<byte>(atlasImage.Data, result.pixels.Length).CopyTo(result.pixels);
        float aw = atlasImage.Width, ah = atlasImage.Height;
        result.entries = new FontAtlasData.Entry[at];
        for (int i = 0; i < at; i++)
        {
            var (fi, g) = owners[i];
            var f = chain[fi];
            var gi = combined[i];
            var r = recs[i];
            float scale = Math.Max(8, f.atlasPixelSize) / (float)(f.face.ascender - f.face.descender);
            // raylib measures the glyph's top from the line's top (the ascender); turn it into baseline-up units.
            float topFromBaseline = -(gi.OffsetY - (int)(f.face.ascender * scale));
            float x0 = gi.OffsetX, x1 = gi.OffsetX + r.Width;
            float y1 = topFromBaseline, y0 = topFromBaseline - r.Height;
            result.entries[i] = new FontAtlasData.Entry
            {
                font = fi, glyph = g,
                box = new System.Numerics.Vector4(x0 / scale, y0 / scale, x1 / scale, y1 / scale),
                uv = new System.Numerics.Vector4(r.X / aw, (r.Y + r.Height) / ah, (r.X + r.Width) / aw, r.Y / ah),
            };
        }
        Raylib.UnloadImage(atlasImage);
        Raylib.MemFree(recs);
        Raylib.UnloadFontData(combined, at);
        return result;
    }

    private void UseAtlas(Font font, List<Font> chain, FontAtlasData data)
    {
        if (data.width == 0) return;
        RlTexture tex;
        fixed (byte* pixels = data.pixels)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = data.width, Height = data.height, Mipmaps = 1, Format = (PixelFormat)data.format };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var atlas = new FontAtlas { texture = tex, width = data.width, height = data.height };
        foreach (var e in data.entries)
        {
            if ((uint)e.font >= (uint)chain.Count) continue;
            atlas.Add(chain[e.font], e.glyph, new FontAtlas.Glyph { box = e.box, uv = e.uv });
        }
        if (font.atlas?.texture is RlTexture old) Raylib.UnloadTexture(old);
        font.atlas = atlas;
        if (!fonts.Contains(font)) fonts.Add(font);
    }

    // ---- textures ----

    private uint TextureId(in UiDrawCommand cmd)
    {
        if (cmd.font is { atlas.texture: RlTexture at }) return at.Id;
        var t = cmd.texture;
        if (t is null || !t.IsAlive) return Rlgl.GetTextureIdDefault();
        if (t is Texture2D cpu) return Upload(cpu).Id;
        uint id = UiRenderer.foreignTexture?.Invoke(t) ?? 0;
        return id != 0 ? id : Rlgl.GetTextureIdDefault();
    }

    private RlTexture Upload(Texture2D t)
    {
        if (textures.TryGetValue(t, out var g) && g.version == t.version) return g.texture;
        var pixels = t.Pixels;
        if (g is not null && g.texture.Width == t.width && g.texture.Height == t.height)
        {
            fixed (Color32* p = pixels) Rlgl.UpdateTexture(g.texture.Id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        else
        {
            if (g is not null) Raylib.UnloadTexture(g.texture);
            uint id;
            // Rows go bottom to top, so texture coordinate v = 0 is the bottom row, as the meshes expect.
            fixed (Color32* p = pixels) id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
            g ??= new GpuTexture();
            g.texture = new RlTexture { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            textures[t] = g;
        }
        Raylib.SetTextureFilter(g.texture, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.texture, t.wrapMode switch
        {
            TextureWrapMode.Repeat => TextureWrap.Repeat,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Clamp,
        });
        g.version = t.version;
        return g.texture;
    }

    private void OnTextureReleased(Texture2D t)
    {
        if (textures.Remove(t, out var g) && !disposed) Raylib.UnloadTexture(g.texture);
    }

    // ---- shaders ----

    private Program DefaultProgram()
    {
        if (defaultProgram is not null) return defaultProgram;
        var s = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        defaultProgram = new Program
        {
            shader = s,
            textureLoc = Raylib.GetShaderLocation(s, "texture0"),
            shadingLoc = Raylib.GetShaderLocation(s, "uShading"),
        };
        return defaultProgram;
    }

    private Program ProgramFor(Material? m)
    {
        if (m is null || !m.shader.IsAlive || m.shader.passCount == 0 || !m.shader.isSupported) return DefaultProgram();
        if (programs.TryGetValue(m.shader, out var p)) return p;
        var pass = m.shader.GetPass(0);
        // A pass without a vertex stage of its own takes the interface's (clip-space positions, two UV sets).
        var vertex = pass.vertexSource is null ? VertexSource : pass.ExpandedVertex;
        var s = Raylib.LoadShaderFromMemory(vertex, pass.ExpandedFragment);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning($"Interface shader {m.shader.name} did not compile; drawing with the default one.");
            pass.compiled = false;
            return DefaultProgram();
        }
        p = new Program
        {
            shader = s,
            textureLoc = Raylib.GetShaderLocation(s, "texture0"),
            shadingLoc = Raylib.GetShaderLocation(s, "uShading"),
        };
        programs[m.shader] = p;
        return p;
    }

    private static int Location(Program p, int propertyId)
    {
        if (p.propertyLocs.TryGetValue(propertyId, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(p.shader, Handheld.Engine.Rendering.Shader.IdToName(propertyId));
        p.propertyLocs[propertyId] = loc;
        return loc;
    }

    private void Bind(Program p, in UiDrawCommand cmd)
    {
        Rlgl.EnableShader(p.shader.Id);
        int zero = 0;
        if (p.textureLoc >= 0) Rlgl.SetUniform(p.textureLoc, &zero, (int)ShaderUniformDataType.Int, 1);
        int shading = (int)cmd.shading;
        if (p.shadingLoc >= 0) Rlgl.SetUniform(p.shadingLoc, &shading, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(TextureId(cmd));
        if (cmd.material is not { } m) return;
        int slot = 1;
        var sheet = m.sheet;
        for (int i = 0; i < sheet.Count; i++)
        {
            int loc = Location(p, sheet.IdAt(i));
            if (loc < 0) continue;
            ref readonly var prop = ref sheet.ValueAt(i);
            switch (prop.type)
            {
                case ShaderPropertyType.Float:
                    float f = prop.vector.X;
                    Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1);
                    break;
                case ShaderPropertyType.Int:
                    int n = (int)prop.vector.X;
                    Rlgl.SetUniform(loc, &n, (int)ShaderUniformDataType.Int, 1);
                    break;
                case ShaderPropertyType.Color:
                case ShaderPropertyType.Vector:
                    var v = prop.vector;
                    Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
                    break;
                case ShaderPropertyType.Matrix:
                    // System.Numerics matrices are row-vector; GLSL reads the transpose as the usual column form.
                    Rlgl.SetUniformMatrix(loc, System.Numerics.Matrix4x4.Transpose(prop.matrix));
                    break;
                case ShaderPropertyType.Texture when slot < 4:
                    uint id = prop.texture is Texture2D t2 ? Upload(t2).Id : prop.texture is { } ft ? UiRenderer.foreignTexture?.Invoke(ft) ?? 0 : 0;
                    if (id == 0) id = Rlgl.GetTextureIdDefault();
                    Rlgl.ActiveTextureSlot(slot);
                    Rlgl.EnableTexture(id);
                    int unit = slot++;
                    Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
                    break;
            }
        }
        Rlgl.ActiveTextureSlot(0);
    }

    // ---- drawing ----

    public void Render(List<UiDrawEntry> entries)
    {
        if (disposed) return;
        frame++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Texture? currentTarget = null;
        bool targetOpen = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var batch = e.batch;
            if (batch.commands.Count == 0 || e.culled) continue;
            if (e.mode == RenderMode.WorldSpace && e.camera is null) continue;
            var target = e.camera?.targetTexture;
            if (!ReferenceEquals(target, currentTarget))
            {
                if (targetOpen) { Rlgl.DrawRenderBatchActive(); UiRenderer.endTarget?.Invoke(); targetOpen = false; }
                currentTarget = target;
                if (target is not null)
                {
                    targetOpen = UiRenderer.beginTarget?.Invoke(target) ?? false;
                    if (!targetOpen) continue;
                }
            }
            else if (target is not null && !targetOpen) continue;
            if (e.mode == RenderMode.WorldSpace)
            {
                Rlgl.EnableDepthTest();
                Rlgl.DisableDepthMask();
            }
            else Rlgl.DisableDepthTest();
            DrawEntry(e);
        }
        if (targetOpen) UiRenderer.endTarget?.Invoke();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        PruneBuffers();
    }

    private void DrawEntry(UiDrawEntry e)
    {
        var batch = e.batch;
        if (!buffers.TryGetValue(e, out var b)) buffers[e] = b = new EntryBuffers();
        b.seenFrame = frame;
        bool single = batch.segments.Count == 1;
        for (int s = 0; s < batch.segments.Count; s++)
        {
            var seg = batch.segments[s];
            if (!single || b.uploadedVersion != batch.version)
            {
                Upload(b, batch, seg);
                b.uploadedVersion = single ? batch.version : -1;
            }
            else Rlgl.EnableVertexArray(b.vao);
            var cmds = batch.commands.Span;
            for (int c = 0; c < cmds.Length; c++)
            {
                ref var cmd = ref cmds[c];
                if (cmd.segment != s) continue;
                // A text whose atlas is not there yet would sample the plain white texture: it waits for it.
                if (cmd.font is { atlas: null }) continue;
                Bind(ProgramFor(cmd.material), cmd);
                Rlgl.DrawVertexArrayElements(cmd.indexStart - seg.indexStart, cmd.indexCount, null);
            }
        }
    }

    private static void Upload(EntryBuffers b, UiBatch batch, UiSegment seg)
    {
        int vbytes = seg.vertexCount * UiDrawVertex.Stride;
        int ibytes = seg.indexCount * sizeof(ushort);
        if (b.vao == 0 || seg.vertexCount > b.vertexCapacity || seg.indexCount > b.indexCapacity)
        {
            Free(b);
            b.vertexCapacity = Math.Max(256, NextPow2(seg.vertexCount));
            b.indexCapacity = Math.Max(384, NextPow2(seg.indexCount));
            b.vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(b.vao);
            b.vbo = Rlgl.LoadVertexBuffer(null, b.vertexCapacity * UiDrawVertex.Stride, true);
            // Attribute slots follow raylib's default names: 0 position, 1 texcoord, 3 colour, 4 tangent.
            Rlgl.SetVertexAttribute(0, 4, Rlgl.FLOAT, false, UiDrawVertex.Stride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, UiDrawVertex.Stride, 16);
            Rlgl.EnableVertexAttribute(3);
            Rlgl.SetVertexAttribute(1, 4, Rlgl.FLOAT, false, UiDrawVertex.Stride, 20);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(4, 4, Rlgl.FLOAT, false, UiDrawVertex.Stride, 36);
            Rlgl.EnableVertexAttribute(4);
            b.ebo = Rlgl.LoadVertexBufferElement(null, b.indexCapacity * sizeof(ushort), true);
        }
        else Rlgl.EnableVertexArray(b.vao);
        fixed (UiDrawVertex* v = &batch.vertices.Array[seg.vertexStart])
            Rlgl.UpdateVertexBuffer(b.vbo, v, vbytes, 0);
        fixed (ushort* ix = &batch.indices.Array[seg.indexStart])
            Rlgl.UpdateVertexBufferElements(b.ebo, ix, ibytes, 0);
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    private static void Free(EntryBuffers b)
    {
        if (b.vao == 0) return;
        Rlgl.UnloadVertexBuffer(b.vbo);
        Rlgl.UnloadVertexBuffer(b.ebo);
        Rlgl.UnloadVertexArray(b.vao);
        b.vao = b.vbo = b.ebo = 0;
    }

    private void PruneBuffers()
    {
        if (buffers.Count == 0) return;
        staleBuffers.Clear();
        foreach (var kv in buffers) if (frame - kv.Value.seenFrame > 120) staleBuffers.Add(kv.Key);
        for (int i = 0; i < staleBuffers.Count; i++)
        {
            Free(buffers[staleBuffers[i]]);
            buffers.Remove(staleBuffers[i]);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Texture2D.Released -= OnTextureReleased;
        foreach (var b in buffers.Values) Free(b);
        buffers.Clear();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.texture);
        textures.Clear();
        foreach (var p in programs.Values) Raylib.UnloadShader(p.shader);
        programs.Clear();
        if (defaultProgram is not null) Raylib.UnloadShader(defaultProgram.shader);
        defaultProgram = null;
        foreach (var f in fonts)
        {
            if (f.atlas?.texture is RlTexture t) Raylib.UnloadTexture(t);
            f.atlas = null;
            f.atlasVersion++;
        }
        fonts.Clear();
        atlasBuiltFor.Clear();
    }
}
