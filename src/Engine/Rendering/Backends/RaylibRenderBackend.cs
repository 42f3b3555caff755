/*
 * Keeps a mirror of what GL currently has bound and issues an rlgl call where the mirror disagrees
 * with what a draw needs. A frame runs BeginFrame, then target, view and lighting calls, then
 * draws, then EndFrame, which hands rlgl back the state its own drawing expects. A draw turns its
 * pass into a GpuProgram and its mesh into a GpuMesh, both built on first use, and compares
 * serials and versions to decide which uniforms are stale. Shadow maps, texture uploads and
 * framebuffer work share the same mirrors, so code that binds something behind them must mark the
 * mirror unknown, or a later draw skips a bind it needs.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Handheld.Engine.Rendering;

/// <summary>
/// Draws through rlgl (OpenGL 3.3) into the Raylib window: meshes as vertex arrays uploaded once (again when
/// <see cref="Mesh.version"/> changes, freed on <see cref="Mesh.Released"/>), textures uploaded from
/// <see cref="Texture2D"/> by version, render textures as framebuffers, each shader pass compiled once with
/// its uniform locations cached. Per draw it sets only what changed (program, material values, textures,
/// vertex array, render state) and the model matrix; steady frames allocate nothing.
/// <para>Create it after the window exists; call <see cref="Dispose"/> before the window closes.</para>
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    // rlgl's cull-face values: which faces GL drops.
    private const int GlCullFront = 0, GlCullBack = 1;
    /// <summary>
    /// The last of the eight slots in unitTextures, kept for the shadow map. Compile hands material
    /// samplers units 0 to 6, so binding a material's textures cannot displace the map.
    /// </summary>
    private const int ShadowUnit = 7;

    /// <summary>
    /// These four lists own the GL objects: Dispose walks them to free everything, and
    /// InvalidateState walks the programs to drop their upload caches.
    /// </summary>
    private readonly List<GpuMesh> meshes = new();
    private readonly List<GpuTexture> textures = new();
    private readonly List<GpuTarget> targets = new();
    private readonly List<GpuProgram> programs = new();
    private readonly Dictionary<Mesh, GpuMesh> meshOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> textureOf = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One block reused by each Blit, so a blit allocates none. Its contents change under the same
    /// reference, which is why Blit clears the program's cached block afterwards.
    /// </summary>
    private readonly MaterialPropertyBlock blitBlock = new();
    private readonly Material skyMaterial;
    private readonly Material shadowMaterial;

    /// <summary>
    /// Staging buffers that grow and are not shrunk. Their contents matter from the fill until GL
    /// has copied them, so each fill must be followed by its upload before the next mesh or piece
    /// is filled.
    /// </summary>
    private GpuVertex[] vertexScratch = new GpuVertex[1024];
    private ushort[] indexScratch = new ushort[3072];
    private uint fullScreenVao, fullScreenVbo, fullScreenEbo;

    /// <summary>
    /// 0 means there is no shadow map yet. The texture is the framebuffer's depth attachment and is
    /// freed along with it.
    /// </summary>
    private uint shadowFbo, shadowTex;
    // The still casters' layer of the shadow map, copied aside to put back under moving casters.
    private uint keptFbo, keptTex;
    /// <summary>
    /// Side length the kept layer was made at. It must equal shadowSize, since the copy between the
    /// two goes texel for texel.
    /// </summary>
    private int keptSize;
    /// <summary>
    /// The light view of the map being drawn, remembered so that KeepShadowLayer can set up the
    /// caster program again after its copy.
    /// </summary>
    private ViewData shadowView;
    private int shadowSize;
    private bool disposed;

    // State mirrors (what GL holds now), invalidated at each batch start.
    private GpuProgram? program;
    /// <summary>
    /// uint.MaxValue stands for "unknown" here and in the texture and framebuffer mirrors: it
    /// matches no real id, so the next bind goes through. 0 means nothing is bound.
    /// </summary>
    private uint boundVao;
    private readonly uint[] unitTextures = new uint[8];
    /// <summary>
    /// Negative starting values force the first call. Culling uses -1 for "off", so its unknown is
    /// -2; the depth states hold 0 or 1, so -1 is enough for them.
    /// </summary>
    private int blendState = -2, depthTestState = -1, depthWriteState = -1, cullState = -2;
    /// <summary>
    /// 0 is the window's framebuffer, uint.MaxValue unknown. Compared in SetRenderTarget and
    /// BindShadowTarget to avoid binding the same target twice.
    /// </summary>
    private uint boundFbo;
    /// <summary>
    /// Size of the part of the window the game draws in, which is also the screen size reported to
    /// callers.
    /// </summary>
    private int screenW, screenH;
    // The part of the window the game draws in (GL pixels, origin bottom-left); null: the whole window.
    private PixelRect? screenArea;
    private int areaX, areaY;
    /// <summary>
    /// The framebuffer and size found bound when the frame began. EndFrame puts them back, so a
    /// host that was drawing into its own texture can carry on.
    /// </summary>
    private uint outerFbo;
    private int outerWidth, outerHeight;
    /// <summary>
    /// The rectangle Clear limits itself to. For the window it is stored already shifted by the
    /// screen area's corner.
    /// </summary>
    private PixelRect viewport;
    // Under software GL a target's draws go to the rasteriser in pieces (see PassFlush).
    private PassFlush passFlush;

    /// <summary>Whether the GL is a software rasteriser (whose passes go to it in pieces).</summary>
    internal bool softwareRasteriser { get; }

    /// <summary>Triangles per piece a pass is handed to software GL in (0: whole passes); read at each frame's start.</summary>
    public static int softwareFlushTriangles = PassFlush.SoftwareTriangles;

    // The view and lights of the draws that follow.
    private ViewData view;
    private LightingData lighting;
    /// <summary>
    /// Raised by each SetView and SetLighting. Programs remember the serial they last uploaded and
    /// start at -1, so a new program differs from 0 and uploads on first use.
    /// </summary>
    private int viewSerial, lightingSerial;
    private Matrix4x4 invViewProj;

    /// <summary>
    /// Property ids looked up once, so Blit does no lookup by name.
    /// </summary>
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int MainTexTexelId = Shader.PropertyToID("_MainTex_TexelSize");

    /// <summary>
    /// Needs a current GL context, because it builds a vertex array and asks for the renderer's
    /// name. It also hooks static events and static delegates, which keep this object reachable and
    /// called until Dispose unhooks them.
    /// </summary>
    public RaylibRenderBackend()
    {
        Mesh.Released += OnMeshReleased;
        Texture2D.Released += OnTextureReleased;
        skyMaterial = new Material(BuiltinShaders.Sky) { name = "Sky" };
        shadowMaterial = new Material(BuiltinShaders.ShadowCaster) { name = "Shadow caster" };
        CreateFullScreenTriangle();
        UpdateScreenSize();
        // The null test matters as much as the name: the draw methods call GlCalls.Flush without
        // checking it, and rely on this flag being false when glFlush was not found.
        softwareRasteriser = GlCalls.Flush != null && PassFlush.IsSoftware(GlCalls.Renderer());
        // The interface draws render textures and into camera targets through these.
        UI.UiRenderer.foreignTexture = TextureIdFor;
        UI.UiRenderer.beginTarget = BeginExternalTarget;
        UI.UiRenderer.endTarget = EndExternalTarget;
    }

    /// <summary>The GL texture of any engine texture (0 when it has none), for drawers outside the render system.</summary>
    public uint TextureIdFor(Texture texture) => disposed || texture is null || !texture.IsAlive ? 0 : TextureId(texture);

    /// <summary>Binds a render texture as the target of drawing done outside the render system (false: not a render texture).</summary>
    public bool BeginExternalTarget(Texture texture)
    {
        // Returns before touching GL, so a caller that gets false has the same target bound as
        // before and must not call EndExternalTarget for it.
        if (disposed || texture is not RenderTexture rt || !rt.IsAlive) return false;
        var g = Target(rt);
        // rlgl collects its own vertices and submits them later. What is pending belongs to the
        // old target, so it has to go out before the framebuffer changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(g.fbo);
        Rlgl.Viewport(0, 0, g.width, g.height);
        // Keeps the mirror true, so a later SetRenderTarget does not mistake this framebuffer for
        // the one it wants.
        boundFbo = g.fbo;
        return true;
    }

    /// <summary>Ends <see cref="BeginExternalTarget"/>: back to the screen.</summary>
    public void EndExternalTarget()
    {
        if (disposed) return;
        // Submits what was collected for the render texture while that is still bound; after the
        // switch it would land in the window.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        // The viewport goes back to the game's area, not to the whole window.
        Rlgl.Viewport(areaX, areaY, screenW, screenH);
        boundFbo = 0;
    }

    /// <summary>
    /// Draws the game into this rectangle of the window (GL pixels, origin bottom-left) from the next frame on,
    /// the rest left as the host painted it; null for the whole window. The screen's size is the area's.
    /// </summary>
    public void SetScreenArea(PixelRect? area)
    {
        // An empty rectangle counts as none and gives the whole window. The reported screen size
        // changes at once, before the next frame begins.
        screenArea = area is { IsEmpty: false } ? area : null;
        UpdateScreenSize();
    }

    /// <summary>
    /// Run by BeginFrame as well, so a resized window is picked up at the start of the next frame.
    /// </summary>
    private void UpdateScreenSize()
    {
        if (screenArea is { } a)
        {
            (areaX, areaY, screenW, screenH) = (a.x, a.y, a.width, a.height);
            return;
        }
        // Render size is in pixels, which on a high-density display can be larger than the
        // window's logical size.
        areaX = areaY = 0;
        screenW = Raylib.GetRenderWidth();
        screenH = Raylib.GetRenderHeight();
    }

    public string name => "raylib";

    /// <summary>Set by the window host when it asked for a multisampled window.</summary>
    public bool screenMultisampled { get; init; }
    public int screenWidth => disposed ? 0 : screenW;
    public int screenHeight => disposed ? 0 : screenH;

    /// <summary>Shaders that failed to compile (their draws are skipped).</summary>
    public int FailedPrograms => programs.Count(p => p.failed);

    // ---- batches ----

    public void BeginFrame()
    {
        // With 6,000 triangles a flush falls due after 18,000 indices. On a GPU driver the 0 turns
        // counting off, and the draw methods then never reach the glFlush pointer.
        passFlush.Every(softwareRasteriser ? softwareFlushTriangles : 0);
        // Sends out what the host drew through Raylib before this frame, so it stays beneath the
        // game's draws and uses its own state.
        Rlgl.DrawRenderBatchActive();
        UpdateScreenSize();
        // Read before anything here binds a target, as this is the framebuffer EndFrame must
        // return to.
        outerFbo = Rlgl.GetActiveFramebuffer();
        outerWidth = Rlgl.GetFramebufferWidth();
        outerHeight = Rlgl.GetFramebufferHeight();
        boundFbo = outerFbo;
        // Host code may have changed any GL state since the last frame, so the mirrors and each
        // program's upload cache start as unknown.
        InvalidateState();
    }

    /// <summary>
    /// Puts back what Raylib's own drawing expects: no vertex array or shader of ours, texture unit
    /// 0 active, no depth test, back faces culled and alpha blending. Without this, host drawing
    /// after the frame would inherit the last pass's state.
    /// </summary>
    public void EndFrame()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableScissorTest();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlCullBack);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // Framebuffer 0 gets the game area's viewport; a host's own framebuffer gets back its full
        // size.
        if (outerFbo == 0)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(areaX, areaY, screenW, screenH);
        }
        else
        {
            Rlgl.EnableFramebuffer(outerFbo);
            Rlgl.Viewport(0, 0, outerWidth, outerHeight);
        }
        // The calls above went round the mirrors, so what these held is no longer true.
        InvalidateState();
    }

    /// <summary>
    /// Sets each mirror to a value no real state has. Clearing the programs' caches as well makes
    /// the first draw with each one upload its view, lights, flags and material again.
    /// </summary>
    private void InvalidateState()
    {
        program = null;
        boundVao = uint.MaxValue;
        Array.Fill(unitTextures, uint.MaxValue);
        blendState = -2;
        depthTestState = -1;
        depthWriteState = -1;
        cullState = -2;
        foreach (var p in programs) p.Invalidate();
    }

    // ---- targets ----

    public void SetRenderTarget(RenderTexture? target, PixelRect vp)
    {
        uint fbo = 0;
        if (target is not null)
        {
            // May build the framebuffer, which binds others on the way and can change boundFbo. It
            // therefore has to come before the comparison below.
            var t = Target(target);
            fbo = t.fbo;
        }
        // Setting the bound target again leaves the flush count running, because GL sees no change
        // of target and has submitted nothing.
        if (fbo != boundFbo)
        {
            if (fbo == 0) Rlgl.DisableFramebuffer();
            else Rlgl.EnableFramebuffer(fbo);
            boundFbo = fbo;
            passFlush.TargetChanged();
        }
        // The window's rectangles are the game area's: shift them into it.
        if (fbo == 0) vp = new PixelRect(vp.x + areaX, vp.y + areaY, vp.width, vp.height);
        // With an area at (100, 50), a window rectangle (0, 0, 320, 240) has become (100, 50, 320,
        // 240) here. Render textures are not shifted.
        viewport = vp;
        Rlgl.Viewport(vp.x, vp.y, vp.width, vp.height);
    }

    /// <summary>
    /// glClear ignores the viewport but obeys the scissor, the colour mask and the depth mask. The
    /// scissor confines it to the current rectangle, and the masks choose between colour and depth,
    /// since ClearScreenBuffers asks for both.
    /// </summary>
    public void Clear(bool color, bool depth, Color background)
    {
        if (!color && !depth) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewport.x, viewport.y, viewport.width, viewport.height);
        Color32 c = background;
        Rlgl.ClearColor(c.r, c.g, c.b, c.a);
        if (!color) Rlgl.ColorMask(false, false, false, false);
        // Goes through SetDepthWrite so the mirror stays right. With writes left off by an earlier
        // transparent pass, the depth clear would do nothing.
        if (depth) SetDepthWrite(true);
        else SetDepthWrite(false);
        Rlgl.ClearScreenBuffers();
        // The colour mask has no mirror and draws do not set it, so it must be opened again here
        // or the following draws would write no colour.
        if (!color) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Inverts the matrix once per view for UploadFrame, DrawSky and Blit to share. The serial
    /// rises even for an equal view, so call it when the view changes rather than per draw.
    /// </summary>
    public void SetView(in ViewData v)
    {
        view = v;
        Matrix4x4.Invert(v.viewProjection, out invViewProj);
        viewSerial++;
    }

    /// <summary>
    /// Sends nothing by itself: the new serial makes each program upload the lights at its next
    /// draw through UploadFrame.
    /// </summary>
    public void SetLighting(in LightingData l)
    {
        lighting = l;
        lightingSerial++;
    }

    // ---- draws ----

    public void Draw(in DrawCommand d)
    {
        var shader = d.material.shader;
        // The unsigned cast rejects negative passes in the same test, as -1 becomes 4,294,967,295.
        if ((uint)d.pass >= (uint)shader.passCount) return;
        var pass = shader.GetPass(d.pass);
        var prog = Program(pass);
        if (prog is null) return;
        var gm = MeshOf(d.mesh);
        // MeshOf may upload or rebuild the mesh here. Null means it has no vertices, is no longer
        // alive or has indices out of range, and the draw is skipped.
        if (gm is null || d.subMesh >= gm.subStart.Length) return;

        // Comes before the uploads because rlgl writes uniforms to the enabled shader. ApplyState
        // may briefly lose the program on a blend change, but enables it again before the uploads
        // run.
        Use(prog);
        ApplyState(pass.blend, pass.zTest != ZTest.Always, pass.zWrite, pass.cull, d.mirrored);
        UploadFrame(prog);
        UploadDrawFlags(prog, d.lightMask, d.receiveShadows);
        UploadMaterial(prog, d.material, d.properties);
        // System.Numerics lays matrices out for row vectors, with translation in the fourth row,
        // while Raylib's have it in the fourth column. Hence the transpose, here and in SetMatrix.
        if (prog.model >= 0) Rlgl.SetUniformMatrix(prog.model, Matrix4x4.Transpose(d.matrix));
        DrawSpan(gm, d.subMesh, d.subMeshSpan);
    }

    /// <summary>
    /// Uploads the model matrix alone. The light's view-projection was set by BindCasterProgram, so
    /// this is valid after BeginShadowMap, or a ResumeShadowMap that returned true. The command's
    /// own material is not used.
    /// </summary>
    public void DrawShadowCaster(in DrawCommand d)
    {
        var pass = BuiltinShaders.ShadowCaster.GetPass(0);
        var prog = Program(pass);
        if (prog is null) return;
        var gm = MeshOf(d.mesh);
        if (gm is null || d.subMesh >= gm.subStart.Length) return;
        Use(prog);
        ApplyState(Rendering.BlendMode.Opaque, true, true, d.twoSided ? CullMode.Off : pass.cull, d.mirrored);
        if (prog.model >= 0) Rlgl.SetUniformMatrix(prog.model, Matrix4x4.Transpose(d.matrix));
        DrawSpan(gm, d.subMesh, d.subMeshSpan);
    }

    // Sub-meshes subMesh .. subMesh + span - 1; one chunk keeps them back to back in one index buffer, so they
    // go in one call.
    private void DrawSpan(GpuMesh gm, int subMesh, int span)
    {
        // A span of 0 counts as 1, and the end is cut to the mesh: sub-mesh 2 with span 3 in a
        // mesh of 4 gives min(5, 4) - 1 = 3, so sub-meshes 2 and 3 are drawn.
        int last = Math.Min(subMesh + Math.Max(1, span), gm.subStart.Length) - 1;
        if (last > subMesh && gm.chunks.Length == 1)
        {
            ref var first = ref gm.ranges[gm.subStart[subMesh]];
            ref var end = ref gm.ranges[gm.subStart[last]];
            if (boundVao != gm.chunks[0].vao)
            {
                Rlgl.EnableVertexArray(gm.chunks[0].vao);
                boundVao = gm.chunks[0].vao;
            }
            // From the first range's start to the last one's end. Ranges (offset 0, count 6) and
            // (offset 6, count 12) give 6 + 12 - 0 = 18 indices. This holds because BuildMesh and
            // TryUpdateInPlace write the sub-meshes without gaps.
            int indices = end.offset + end.count - first.offset;
            Rlgl.DrawVertexArrayElements(first.offset, indices, null);
            // Drew returns false while flushing is off, so the pointer is called just where the
            // constructor found it to exist.
            if (passFlush.Drew(indices)) GlCalls.Flush();
            return;
        }
        // With several chunks each piece has its own vertex array, so the sub-meshes cannot be
        // joined into one call.
        for (int s = subMesh; s <= last; s++) DrawRanges(gm, s);
    }

    /// <summary>
    /// Draws each piece of one sub-mesh. An empty sub-mesh has a count of 0 and draws nothing.
    /// </summary>
    private void DrawRanges(GpuMesh gm, int subMesh)
    {
        int start = gm.subStart[subMesh], count = gm.subCount[subMesh];
        for (int i = 0; i < count; i++)
        {
            ref var r = ref gm.ranges[start + i];
            uint vao = gm.chunks[r.chunk].vao;
            if (vao != boundVao)
            {
                Rlgl.EnableVertexArray(vao);
                boundVao = vao;
            }
            // The offset counts indices, not bytes. Null means the indices come from the element
            // buffer recorded in the bound vertex array.
            Rlgl.DrawVertexArrayElements(r.offset, r.count, null);
            if (passFlush.Drew(r.count)) GlCalls.Flush();
        }
    }

    /// <summary>
    /// Needs SetView first, for the inverse view-projection. It tests depth without writing it, so
    /// drawn after opaque geometry it fills the pixels still at the far plane.
    /// </summary>
    public void DrawSky(Material? skybox, in SkyData sky)
    {
        var mat = skybox ?? skyMaterial;
        if (mat.shader.passCount == 0) return;
        var pass = mat.shader.GetPass(0);
        var prog = Program(pass);
        if (prog is null) return;
        Use(prog);
        // Drawn at the far plane behind what is already there.
        ApplyState(Rendering.BlendMode.Opaque, true, false, CullMode.Off, false);
        // Must precede the identity matrices below: it may upload the camera's matrices, which
        // would otherwise overwrite them.
        UploadFrame(prog);
        UploadMaterial(prog, mat, null);
        // The full-screen triangle's corners are given in clip space already, so model and
        // view-projection must leave them unchanged.
        SetMatrix(prog.model, Matrix4x4.Identity);
        SetMatrix(prog.viewProj, Matrix4x4.Identity);
        SetMatrix(prog.invViewProj, invViewProj);
        SetVec3(prog.skyTop, sky.top);
        SetVec3(prog.skyHorizon, sky.horizon);
        SetVec3(prog.skyBottom, sky.bottom);
        SetVec4(prog.skyParams, new Vector4(sky.horizonSharpness, sky.sunSize, 0, 0));
        SetVec3(prog.sunDir, sky.sunDirection);
        SetVec3(prog.sunColor, sky.sunColor);
        prog.viewSerial = -1; // its view matrices now hold the full-screen ones
        DrawFullScreen();
    }

    /// <summary>
    /// Draws the full-screen triangle over the current target and viewport with depth test and
    /// depth writes off. It sends the material's values and the three matrices, not the camera,
    /// time or lighting uniforms. A null source becomes the black texture.
    /// </summary>
    public void Blit(Texture? source, Material material, int pass)
    {
        if ((uint)pass >= (uint)material.shader.passCount) return;
        var prog = Program(material.shader.GetPass(pass));
        if (prog is null) return;
        Use(prog);
        ApplyState(material.shader.GetPass(pass).blend, false, false, CullMode.Off, false);
        var src = source ?? Texture2D.blackTexture;
        blitBlock.SetTexture(MainTexId, src);
        // One texel's size, then the size in texels: a 256 x 128 source gives (0.00390625,
        // 0.0078125, 256, 128).
        blitBlock.SetVector(MainTexTexelId, new Vector4(1f / src.width, 1f / src.height, src.width, src.height));
        UploadMaterial(prog, material, blitBlock);
        SetMatrix(prog.model, Matrix4x4.Identity);
        SetMatrix(prog.viewProj, Matrix4x4.Identity);
        SetMatrix(prog.invViewProj, invViewProj);
        prog.viewSerial = -1;
        // The source may be unbound by the next draw; never keep it cached as this program's block.
        prog.block = null;
        // With no material remembered, the next UploadMaterial on this program cannot match its
        // cache and uploads everything again.
        prog.material = null;
        DrawFullScreen();
    }

    private void DrawFullScreen()
    {
        // Goes through the same mirror as meshes, so several full-screen passes in a row bind the
        // vertex array once.
        if (boundVao != fullScreenVao)
        {
            Rlgl.EnableVertexArray(fullScreenVao);
            boundVao = fullScreenVao;
        }
        Rlgl.DrawVertexArrayElements(0, 3, null);
    }

    // ---- shadows ----

    public void BeginShadowMap(int size, in ViewData lightView)
    {
        // The map is kept from frame to frame and made again for a new size. FreeShadowMap drops
        // the kept layer too, as its size would no longer match.
        if (shadowFbo == 0 || shadowSize != size)
        {
            FreeShadowMap();
            if (!LoadDepthTarget(size, out shadowFbo, out shadowTex)) Log.Error("The shadow map framebuffer is incomplete; shadows are off.");
            shadowSize = size;
        }
        // The map cannot be sampled while it is drawn into.
        BindShadowTarget(size);
        // The framebuffer has no colour attachment, so depth alone is cleared and the white is not
        // used.
        Clear(false, true, Color.white);
        shadowView = lightView;
        BindCasterProgram(lightView);
    }

    /// <summary>
    /// Nothing to undo: boundFbo still names the shadow framebuffer, so the next SetRenderTarget
    /// sees a difference and binds its own.
    /// </summary>
    public void EndShadowMap() { }

    // A framebuffer with only a depth texture, point-sampled and clamped; false when it is incomplete.
    private bool LoadDepthTarget(int size, out uint fbo, out uint tex)
    {
        BeforeTextureWork();
        fbo = Rlgl.LoadFramebuffer();
        // The false asks for a texture rather than a renderbuffer, since shaders must be able to
        // sample the result.
        tex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        // Attaching unbinds the framebuffer and the parameters touch the active texture unit.
        boundFbo = uint.MaxValue;
        Array.Fill(unitTextures, uint.MaxValue);
        // On false both ids are still live GL objects, and the caller has to free them.
        return complete;
    }

    /// <summary>
    /// Meant for the moment when the still casters are drawn and the moving ones are not. It copies
    /// the map aside, then binds the map and caster program again, so casters can go on being
    /// drawn.
    /// </summary>
    public void KeepShadowLayer()
    {
        if (shadowFbo == 0) return;
        if (keptFbo == 0 || keptSize != shadowSize)
        {
            FreeKeptLayer();
            bool made = LoadDepthTarget(shadowSize, out keptFbo, out keptTex);
            keptSize = shadowSize;
            if (!made)
            {
                Log.Warning("The kept shadow layer could not be made; the shadow map is drawn whole every frame.");
                // Dropping the half-made layer leaves keptFbo at 0, which makes ResumeShadowMap
                // return false and the caller draw the whole map.
                FreeKeptLayer();
                BindShadowTarget(shadowSize);
                return;
            }
        }
        // After a failed copy the layer's contents cannot be used, so it is freed rather than
        // restored from later.
        if (!CopyDepth(shadowFbo, keptFbo, new PixelRect(0, 0, shadowSize, shadowSize))) FreeKeptLayer();
        BindShadowTarget(shadowSize);
        // Sends the light's view-projection again for the casters that follow.
        BindCasterProgram(shadowView);
    }

    /// <summary>
    /// Reuses last time's map instead of clearing it: just the given rectangles get the still
    /// casters' depth back. They must cover everything the moving casters touched, or old shadows
    /// stay. On false the caller has to start over with BeginShadowMap.
    /// </summary>
    public bool ResumeShadowMap(int size, in ViewData lightView, ReadOnlySpan<PixelRect> restore)
    {
        // Both maps must exist at the asked size, otherwise the rectangles would not match their
        // texels.
        if (keptFbo == 0 || keptSize != size || shadowFbo == 0 || shadowSize != size) return false;
        // A failure part way leaves some rectangles restored and others not, so the layer is
        // dropped and the result is false.
        for (int i = 0; i < restore.Length; i++)
            if (!CopyDepth(keptFbo, shadowFbo, restore[i])) { FreeKeptLayer(); BindShadowTarget(size); return false; }
        BindShadowTarget(size);
        shadowView = lightView;
        BindCasterProgram(lightView);
        return true;
    }

    // Depth texel for texel between two framebuffers of one size, inside rect (a blit: exact, no shader).
    private bool CopyDepth(uint from, uint to, PixelRect rect)
    {
        // An empty rectangle succeeds without touching GL, unless copying has already proved
        // impossible; then each call answers false at once.
        if (rect.IsEmpty || !depthBlits) return depthBlits;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        try
        {
            NativeBlitFramebuffer(rect.x, rect.y, rect.x + rect.width, rect.y + rect.height,
                rect.x, rect.y, rect.x + rect.width, rect.y + rect.height, GlDepthBufferBit);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Switched off for the backend's lifetime, so the missing entry point is tried, and
            // warned about, once.
            depthBlits = false;
            Log.Warning("This graphics library cannot copy depth between framebuffers; the shadow map is drawn whole every frame.");
        }
        // Reading and drawing now use separate framebuffers, which the single mirror cannot
        // express. Marking it unknown makes the next target bind both.
        boundFbo = uint.MaxValue;
        return depthBlits;
    }

    /// <summary>
    /// Assumed to work until the first attempt shows that the native library lacks the function.
    /// </summary>
    private bool depthBlits = true;
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlDepthBufferBit = 0x100;

    // rlgl's blit of the bound read framebuffer into the bound draw one; its arguments are GL's corners.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void NativeBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private void BindShadowTarget(int size)
    {
        // Takes the map off its unit before it becomes the target, because GL leaves sampling a
        // texture that is being rendered into undefined. Recording 0 makes UploadFrame bind it
        // again when lit draws follow.
        if (unitTextures[ShadowUnit] == shadowTex)
        {
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.DisableTexture();
            unitTextures[ShadowUnit] = 0;
        }
        if (boundFbo != shadowFbo) { Rlgl.EnableFramebuffer(shadowFbo); boundFbo = shadowFbo; passFlush.TargetChanged(); }
        // Stored as well as set, because Clear takes its scissor rectangle from here.
        viewport = new PixelRect(0, 0, size, size);
        Rlgl.Viewport(0, 0, size, size);
    }

    /// <summary>
    /// Sets the light's matrix once for all casters that follow. Culling starts off, and
    /// DrawShadowCaster then sets it per caster.
    /// </summary>
    private void BindCasterProgram(in ViewData lightView)
    {
        var prog = Program(BuiltinShaders.ShadowCaster.GetPass(0));
        if (prog is null) return;
        Use(prog);
        ApplyState(Rendering.BlendMode.Opaque, true, true, CullMode.Off, false);
        SetMatrix(prog.viewProj, lightView.viewProjection);
        // The program's matrix is now the light's, so its view upload must count as stale.
        prog.viewSerial = -1;
    }

    private void FreeKeptLayer()
    {
        if (keptFbo != 0) Rlgl.UnloadFramebuffer(keptFbo);
        // GL falls back to framebuffer 0 when the bound one is deleted. Unknown is recorded, so
        // the next target is bound whatever its id.
        if (boundFbo == keptFbo) boundFbo = uint.MaxValue;
        keptFbo = keptTex = 0;
        keptSize = 0;
    }

    private void FreeShadowMap()
    {
        FreeKeptLayer();
        // Unloading the framebuffer frees its depth attachment too.
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (boundFbo == shadowFbo) boundFbo = uint.MaxValue;
        shadowFbo = shadowTex = 0;
        shadowSize = 0;
    }

    // ---- programs ----

    private GpuProgram? Program(ShaderPass pass)
    {
        // A program belongs to the backend that compiled it; one left on the pass by another
        // backend is ignored and replaced.
        if (pass.gpu is GpuProgram p && ReferenceEquals(p.owner, this)) return p.failed ? null : p;
        p = Compile(pass);
        // Failures are stored too, so a broken shader is compiled and reported once instead of at
        // each draw.
        pass.gpu = p;
        programs.Add(p);
        pass.compiled = !p.failed;
        return p.failed ? null : p;
    }

    /// <summary>
    /// Compiles, looks up uniform locations and gives samplers their units. The result is marked
    /// failed rather than null, so that Program can remember it.
    /// </summary>
    private GpuProgram Compile(ShaderPass pass)
    {
        var p = new GpuProgram { owner = this };
        uint id;
        var vs = System.Text.Encoding.UTF8.GetBytes(pass.ExpandedVertex + "\0");
        var fs = System.Text.Encoding.UTF8.GetBytes(pass.ExpandedFragment + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        // rlgl may answer a failed build with its default shader. Leaving p.id at 0 in that case
        // also keeps Dispose from unloading a shader rlgl owns.
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader \"{pass.shader?.name}\" pass \"{pass.name}\" failed to compile; its draws are skipped.");
            p.failed = true;
            return p;
        }
        p.id = id;
        // A uniform the shader does not declare, or that its compiler removed as unused, gives -1,
        // and the uploads skip negative locations.
        int L(string n) => GpuProgram.Location(id, n);
        p.model = L("hh_Model"); p.viewProj = L("hh_ViewProj"); p.invViewProj = L("hh_InvViewProj");
        p.cameraPos = L("hh_CameraPos"); p.time = L("hh_Time");
        p.dirDir = L("hh_DirLightDir"); p.dirColor = L("hh_DirLightColor"); p.dirOn = L("hh_DirOn");
        p.pointPos = L("hh_PointLightPos"); p.pointColor = L("hh_PointLightColor"); p.pointOn = L("hh_PointOn");
        p.ambSky = L("hh_AmbientSky"); p.ambEquator = L("hh_AmbientEquator"); p.ambGround = L("hh_AmbientGround");
        p.fogParams = L("hh_FogParams"); p.fogColor = L("hh_FogColor");
        p.shadowMap = L("hh_ShadowMap"); p.shadowMatrix = L("hh_ShadowMatrix"); p.shadowParams = L("hh_ShadowParams");
        p.shadowSoft = L("hh_ShadowSoft"); p.receive = L("hh_ReceiveShadows");
        p.skyTop = L("hh_SkyTop"); p.skyHorizon = L("hh_SkyHorizon"); p.skyBottom = L("hh_SkyBottom");
        p.skyParams = L("hh_SkyParams"); p.sunDir = L("hh_SunDir"); p.sunColor = L("hh_SunColor");

        var list = new List<GpuProgram.MaterialUniform>();
        int unit = 0;
        foreach (var u in pass.Uniforms)
        {
            // Built-in uniforms have fields of their own above and are uploaded per frame or per
            // draw, not per material.
            if (u.builtin) continue;
            int loc = L(u.name);
            if (loc < 0) continue;
            int texUnit = -1;
            if (u.kind == UniformKind.Sampler2D)
            {
                // Units 0 to 6 are handed out in order to the samplers found, so three samplers
                // get 0, 1 and 2. Unit 7 stays with the shadow map.
                if (unit >= ShadowUnit) continue;
                texUnit = unit++;
            }
            list.Add(new GpuProgram.MaterialUniform { info = u, location = loc, unit = texUnit });
        }
        p.uniforms = list.ToArray();
        // Indexed by unit. It remembers what this program last bound, so that Use can put it back
        // after another program has used the units.
        p.textureIds = new uint[unit];

        // Sampler units are fixed per program: set them once.
        Rlgl.EnableShader(id);
        foreach (var mu in p.uniforms)
        {
            if (mu.unit < 0) continue;
            int u = mu.unit;
            Rlgl.SetUniform(mu.location, &u, (int)ShaderUniformDataType.Sampler2D, 1);
        }
        if (p.shadowMap >= 0)
        {
            int u = ShadowUnit;
            Rlgl.SetUniform(p.shadowMap, &u, (int)ShaderUniformDataType.Sampler2D, 1);
        }
        Rlgl.DisableShader();
        // No shader is enabled now, so the next Use must not believe the earlier one still is.
        program = null;
        return p;
    }

    /// <summary>
    /// Must run before uniform uploads, which go to the enabled shader. A change of program also
    /// restores its textures, which matters when UploadMaterial then finds nothing changed and
    /// returns early.
    /// </summary>
    private void Use(GpuProgram p)
    {
        if (ReferenceEquals(program, p)) return;
        Rlgl.EnableShader(p.id);
        program = p;
        // Texture units are shared between programs: put this one's textures back if another changed them.
        for (int i = 0; i < p.textureIds.Length; i++) BindTexture(i, p.textureIds[i]);
    }

    /// <summary>
    /// Uploads view and lights if their serials have moved on since this program last took them, so
    /// many draws in one view cost two comparisons each.
    /// </summary>
    private void UploadFrame(GpuProgram p)
    {
        if (p.viewSerial != viewSerial)
        {
            p.viewSerial = viewSerial;
            SetMatrix(p.viewProj, view.viewProjection);
            SetMatrix(p.invViewProj, invViewProj);
            SetVec3(p.cameraPos, view.position);
            SetVec4(p.time, view.time);
        }
        if (p.lightingSerial != lightingSerial)
        {
            p.lightingSerial = lightingSerial;
            ref readonly var l = ref lighting;
            // The arrays are gathered on the stack because GL takes a uniform array as one
            // contiguous block. Slots without a light are sent as well; the light mask says which
            // ones count for a draw.
            if (p.dirDir >= 0 || p.dirColor >= 0)
            {
                Vector3* dirs = stackalloc Vector3[LightingData.MaxDirectional];
                Vector3* cols = stackalloc Vector3[LightingData.MaxDirectional];
                for (int i = 0; i < LightingData.MaxDirectional; i++) { dirs[i] = l.directional[i].direction; cols[i] = l.directional[i].color; }
                if (p.dirDir >= 0) Rlgl.SetUniform(p.dirDir, dirs, (int)ShaderUniformDataType.Vec3, LightingData.MaxDirectional);
                if (p.dirColor >= 0) Rlgl.SetUniform(p.dirColor, cols, (int)ShaderUniformDataType.Vec3, LightingData.MaxDirectional);
            }
            if (p.pointPos >= 0 || p.pointColor >= 0)
            {
                Vector4* pos = stackalloc Vector4[LightingData.MaxPoint];
                Vector3* cols = stackalloc Vector3[LightingData.MaxPoint];
                for (int i = 0; i < LightingData.MaxPoint; i++)
                {
                    var pt = l.points[i];
                    // A point light's range travels in the fourth component beside its position.
                    pos[i] = new Vector4(pt.position, pt.range);
                    cols[i] = pt.color;
                }
                if (p.pointPos >= 0) Rlgl.SetUniform(p.pointPos, pos, (int)ShaderUniformDataType.Vec4, LightingData.MaxPoint);
                if (p.pointColor >= 0) Rlgl.SetUniform(p.pointColor, cols, (int)ShaderUniformDataType.Vec3, LightingData.MaxPoint);
            }
            SetVec3(p.ambSky, l.ambientSky);
            SetVec3(p.ambEquator, l.ambientEquator);
            SetVec3(p.ambGround, l.ambientGround);
            SetVec4(p.fogParams, l.fogParams);
            SetVec3(p.fogColor, l.fogColor);
            // Lighting can ask for shadows before a map exists; then no map is bound and the
            // strength is sent as 0.
            bool shadows = l.shadows && shadowTex != 0;
            if (shadows && p.shadowMap >= 0) BindTexture(ShadowUnit, shadowTex);
            SetMatrix(p.shadowMatrix, l.shadowMatrix);
            // The second value is one texel's width: a map of 2,048 gives 0.00048828125, and a
            // size of 0 gives 0 instead of a division by zero.
            SetVec4(p.shadowParams, new Vector4(shadows ? l.shadowStrength : 0f, l.shadowMapSize > 0 ? 1f / l.shadowMapSize : 0f, l.shadowBias, l.shadowNormalOffset));
            SetFloat(p.shadowSoft, l.softShadows ? 1f : 0f);
        }
        else if (lighting.shadows && p.shadowMap >= 0 && shadowTex != 0)
        {
            // The lights are unchanged, but a shadow pass or texture upload may have emptied this
            // unit since. If the map is still there, BindTexture does nothing.
            BindTexture(ShadowUnit, shadowTex);
        }
    }

    /// <summary>
    /// Mask bits 0 and 1 switch the two directional lights, bits 2 to 5 the four point lights. A
    /// mask of 13 (binary 001101) gives (1, 0) and (1, 1, 0, 0). Each value is sent when it differs
    /// from what the program holds.
    /// </summary>
    private void UploadDrawFlags(GpuProgram p, int mask, bool receive)
    {
        if (p.lightMask != mask)
        {
            p.lightMask = mask;
            SetVec2(p.dirOn, new Vector2(mask & 1, (mask >> 1) & 1));
            SetVec4(p.pointOn, new Vector4((mask >> 2) & 1, (mask >> 3) & 1, (mask >> 4) & 1, (mask >> 5) & 1));
        }
        int r = receive ? 1 : 0;
        if (p.receiveState != r)
        {
            p.receiveState = r;
            SetFloat(p.receive, r);
        }
    }

    /// <summary>
    /// Returns at once if material, property block, their versions, the global properties and the
    /// texture stamp all match the last upload. Otherwise it resolves and sends every material
    /// uniform of the program.
    /// </summary>
    private void UploadMaterial(GpuProgram p, Material m, MaterialPropertyBlock? block)
    {
        // The texture stamp is read before the loop on purpose: resolving a texture can upload it
        // and raise the stamp, and the check at the end needs the earlier value to notice.
        int mv = m.version, bv = block?.version ?? 0, gs = Shader.GlobalsStamp, ts = Handheld.Engine.Rendering.Texture.contentStamp;
        if (ReferenceEquals(p.material, m) && p.materialVersion == mv && ReferenceEquals(p.block, block) && p.blockVersion == bv
            && p.globalsStamp == gs && p.textureStamp == ts)
            return;
        p.material = m;
        p.materialVersion = mv;
        p.block = block;
        p.blockVersion = bv;
        p.globalsStamp = gs;
        p.textureStamp = ts;
        var uniforms = p.uniforms;
        for (int i = 0; i < uniforms.Length; i++)
        {
            ref readonly var mu = ref uniforms[i];
            var v = PropertyResolver.Resolve(mu.info, m, block);
            switch (mu.info.kind)
            {
                case UniformKind.Float:
                {
                    float f = v.vector.X;
                    Rlgl.SetUniform(mu.location, &f, (int)ShaderUniformDataType.Float, 1);
                    break;
                }
                case UniformKind.Int:
                {
                    // The cast drops the fraction towards zero: 2.9 becomes 2.
                    int n = (int)v.vector.X;
                    Rlgl.SetUniform(mu.location, &n, (int)ShaderUniformDataType.Int, 1);
                    break;
                }
                case UniformKind.Vec2:
                    // The address is that of a four-component vector. The declared type makes GL
                    // read its first two or three components, so one field serves each vector
                    // size.
                    Rlgl.SetUniform(mu.location, &v.vector, (int)ShaderUniformDataType.Vec2, 1);
                    break;
                case UniformKind.Vec3:
                    Rlgl.SetUniform(mu.location, &v.vector, (int)ShaderUniformDataType.Vec3, 1);
                    break;
                case UniformKind.Vec4:
                    Rlgl.SetUniform(mu.location, &v.vector, (int)ShaderUniformDataType.Vec4, 1);
                    break;
                case UniformKind.Mat4:
                    Rlgl.SetUniformMatrix(mu.location, Matrix4x4.Transpose(v.matrix));
                    break;
                case UniformKind.Sampler2D:
                {
                    // A missing or released texture falls back to white, so the sampler still has
                    // something live to read.
                    var tex = v.texture is { } t && t.IsAlive ? t : Texture2D.whiteTexture;
                    uint id = TextureId(tex);
                    // Recorded as well as bound, for Use to restore later.
                    p.textureIds[mu.unit] = id;
                    BindTexture(mu.unit, id);
                    break;
                }
            }
        }
        if (Handheld.Engine.Rendering.Texture.contentStamp != ts)
        {
            // A texture was uploaded on the way, which disturbs unit 0: bind them all again.
            for (int i = 0; i < p.textureIds.Length; i++) BindTexture(i, p.textureIds[i]);
            // Takes the raised stamp; with the old one the next draw would find a mismatch and
            // upload the whole material again.
            p.textureStamp = Handheld.Engine.Rendering.Texture.contentStamp;
        }
    }

    /// <summary>rlgl's texture calls bind on the active unit: keep that unit 0 and forget what the units hold.</summary>
    private void BeforeTextureWork()
    {
        Rlgl.ActiveTextureSlot(0);
        Array.Fill(unitTextures, uint.MaxValue);
    }

    /// <summary>
    /// Leaves this unit active when it binds, which is why texture work calls BeforeTextureWork to
    /// return to unit 0 first.
    /// </summary>
    private void BindTexture(int unit, uint id)
    {
        if (unitTextures[unit] == id) return;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        unitTextures[unit] = id;
    }

    /// <summary>
    /// Like the setters below, ignores a location of -1, so callers pass locations without testing
    /// them. The value goes to the enabled program, so Use must have run.
    /// </summary>
    private static void SetMatrix(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    private static void SetFloat(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetVec2(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    private static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    // ---- render state ----

    private void ApplyState(Rendering.BlendMode blend, bool depthTest, bool depthWrite, CullMode cull, bool mirrored)
    {
        // The states below are compared one by one with their mirrors, so a run of draws with
        // equal state makes no GL calls here.
        int b = (int)blend;
        if (b != blendState)
        {
            if (blend == Rendering.BlendMode.Opaque) Rlgl.DisableColorBlend();
            else
            {
                Rlgl.EnableColorBlend();
                // rlgl flushes its own batch and may switch programs on a blend change: re-bind ours after.
                Rlgl.SetBlendMode(blend switch
                {
                    Rendering.BlendMode.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
                    Rendering.BlendMode.Additive => Raylib_cs.BlendMode.Additive,
                    Rendering.BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
                    _ => Raylib_cs.BlendMode.Alpha,
                });
                // The flush also unbinds the vertex array and the active texture unit: forget them and bind ours again.
                boundVao = uint.MaxValue;
                Array.Fill(unitTextures, uint.MaxValue);
                // Null when no program is in use, and then there is nothing to restore.
                if (program is { } current)
                {
                    Rlgl.EnableShader(current.id);
                    for (int i = 0; i < current.textureIds.Length; i++) BindTexture(i, current.textureIds[i]);
                }
            }
            blendState = b;
        }
        int dt = depthTest ? 1 : 0;
        if (dt != depthTestState)
        {
            if (depthTest) Rlgl.EnableDepthTest();
            else Rlgl.DisableDepthTest();
            depthTestState = dt;
        }
        SetDepthWrite(depthWrite);
        var glFront = RenderMath.CullGlFrontFaces(cull, mirrored);
        // RenderMath's answer becomes -1 for no culling, 0 to drop GL's front faces and 1 to drop
        // its back faces.
        int c = glFront is null ? -1 : glFront.Value ? GlCullFront : GlCullBack;
        if (c != cullState)
        {
            if (c < 0) Rlgl.DisableBackfaceCulling();
            else
            {
                // Negative covers both "off" and "unknown", the two cases in which culling may not
                // be enabled. Changing from front to back needs no new enable.
                if (cullState < 0) Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(c);
            }
            cullState = c;
        }
    }

    private void SetDepthWrite(bool on)
    {
        int w = on ? 1 : 0;
        if (w == depthWriteState) return;
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        depthWriteState = w;
    }

    // ---- meshes ----

    public void UploadMesh(Mesh mesh) => MeshOf(mesh);

    /// <summary>
    /// Does the work of a first draw ahead of time: compiles each pass and uploads the material's
    /// own 2D textures, so that draw does not stall on them. Failed passes and render textures are
    /// passed over.
    /// </summary>
    public void PrepareMaterial(Material material)
    {
        var shader = material.shader;
        for (int i = 0; i < shader.passCount; i++)
        {
            if (Program(shader.GetPass(i)) is not { } prog) continue;
            foreach (ref readonly var mu in prog.uniforms.AsSpan())
                if (mu.info.kind == UniformKind.Sampler2D && PropertyResolver.Resolve(mu.info, material, null).texture is Texture2D { IsAlive: true } t)
                    TextureOf(t);
        }
    }

    /// <summary>
    /// Returns the GPU copy if its version matches, otherwise refreshes it in place when the sizes
    /// allow, otherwise frees and rebuilds it. Callers must accept null.
    /// </summary>
    private GpuMesh? MeshOf(Mesh mesh)
    {
        if (mesh.gpu is GpuMesh g && ReferenceEquals(g.owner, this))
        {
            if (g.version == mesh.version) return g;
            if (TryUpdateInPlace(g, mesh)) return g;
            FreeMesh(g);
        }
        if (mesh.vertexCount == 0 || !mesh.IsAlive) return null;
        // The marker is tied to a version, so a broken mesh is checked and reported once and gets
        // another chance after it changes.
        if (mesh.gpu is InvalidMesh bad && bad.version == mesh.version) return null;
        if (!IndicesInRange(mesh))
        {
            // Vertices were replaced by fewer after the triangles were set: drawing would read past the buffer.
            Log.Error($"Mesh \"{mesh.name}\" has triangle indices beyond its {mesh.vertexCount} vertices; it is not drawn.", mesh);
            mesh.gpu = new InvalidMesh(mesh.version);
            return null;
        }
        g = BuildMesh(mesh);
        mesh.gpu = g;
        meshOf[mesh] = g;
        meshes.Add(g);
        return g;
    }

    /// <summary>
    /// Put in mesh.gpu in place of a GpuMesh to remember which version was refused.
    /// </summary>
    private sealed class InvalidMesh(int version)
    {
        public readonly int version = version;
    }

    private static bool IndicesInRange(Mesh mesh)
    {
        int n = mesh.vertexCount;
        // The unsigned comparison catches negative indices along with those at or past the vertex
        // count.
        for (int s = 0; s < mesh.subMeshCount; s++)
            foreach (int i in mesh.GetTrianglesSpan(s))
                if ((uint)i >= (uint)n) return false;
        return true;
    }

    /// <summary>
    /// Copies the mesh into one shared chunk if 16-bit indices can reach its vertices, otherwise
    /// into several. Either way subStart and subCount lead from a sub-mesh to its ranges, so the
    /// draw code handles both.
    /// </summary>
    private GpuMesh BuildMesh(Mesh mesh)
    {
        var g = new GpuMesh { owner = this, version = mesh.version, dynamic = mesh.isDynamic };
        int subs = mesh.subMeshCount;
        g.subStart = new int[subs];
        g.subCount = new int[subs];
        int n = mesh.vertexCount;
        // With 65,535 vertices the highest index is 65,534, which fits a ushort.
        if (n <= ushort.MaxValue)
        {
            int total = 0;
            for (int s = 0; s < subs; s++) total += mesh.GetIndexCount(s);
            FillVertices(mesh, null, n);
            EnsureIndexScratch(total);
            // Sub-meshes lie end to end: with 36 and 12 indices they start at 0 and 36, 48 in all.
            // DrawSpan relies on this to join them.
            int offset = 0;
            g.ranges = new GpuMesh.Range[subs];
            for (int s = 0; s < subs; s++)
            {
                var tris = mesh.GetTrianglesSpan(s);
                for (int i = 0; i < tris.Length; i++) indexScratch[offset + i] = (ushort)tris[i];
                g.subStart[s] = s;
                // An empty sub-mesh still gets a range, which keeps range s belonging to sub-mesh
                // s, but its count of 0 keeps DrawRanges from drawing it.
                g.subCount[s] = tris.Length > 0 ? 1 : 0;
                g.ranges[s] = new GpuMesh.Range { chunk = 0, offset = offset, count = tris.Length };
                offset += tris.Length;
            }
            g.chunks = [CreateChunk(n, total, g.dynamic)];
            return g;
        }

        // Too many vertices for 16-bit indices: split each sub-mesh into pieces with their own vertices.
        var chunks = new List<GpuMesh.Chunk>();
        var ranges = new List<GpuMesh.Range>();
        // Maps a mesh vertex to its index inside the current piece, -1 while it is not in it. The
        // list called used is the reverse: piece index to mesh vertex.
        var remap = new int[n];
        var used = new List<int>();
        for (int s = 0; s < subs; s++)
        {
            g.subStart[s] = ranges.Count;
            var tris = mesh.GetTrianglesSpan(s);
            int t = 0;
            // Each turn builds one piece, and t carries on where the last one stopped. Vertices
            // used by two pieces are copied into both.
            while (t < tris.Length)
            {
                Array.Fill(remap, -1);
                used.Clear();
                var idx = new List<ushort>();
                // Takes whole triangles; one or two indices left at the end are not drawn.
                while (t + 2 < tris.Length)
                {
                    int fresh = 0;
                    for (int k = 0; k < 3; k++) if (remap[tris[t + k]] < 0) fresh++;
                    // Checked before anything is added, so a triangle is not split between pieces.
                    // With 65,534 vertices used and 2 fresh ones the sum is 65,536, and the piece
                    // closes. A vertex repeated within a triangle is counted twice, which can
                    // close a piece early but not overfill it.
                    if (used.Count + fresh > ushort.MaxValue) break;
                    for (int k = 0; k < 3; k++)
                    {
                        int vi = tris[t + k];
                        if (remap[vi] < 0) { remap[vi] = used.Count; used.Add(vi); }
                        idx.Add((ushort)remap[vi]);
                    }
                    t += 3;
                }
                // Reached when fewer than three indices remain. Without leaving here t would stop
                // advancing and the loop would not end.
                if (idx.Count == 0) break;
                // The scratch buffers are reused for each piece, so the chunk is created before
                // the next turn overwrites them.
                FillVertices(mesh, used, used.Count);
                EnsureIndexScratch(idx.Count);
                idx.CopyTo(indexScratch);
                ranges.Add(new GpuMesh.Range { chunk = chunks.Count, offset = 0, count = idx.Count });
                chunks.Add(CreateChunk(used.Count, idx.Count, g.dynamic));
            }
            // The number of pieces made for this sub-mesh, 0 if it had no whole triangle.
            g.subCount[s] = ranges.Count - g.subStart[s];
        }
        g.chunks = chunks.ToArray();
        g.ranges = ranges.ToArray();
        return g;
    }

    /// <summary>
    /// Overwrites the existing buffers when vertex, index and sub-mesh counts are unchanged, since
    /// the buffers keep the size they were created with. False leaves the GPU copy untouched for
    /// the caller to free and rebuild.
    /// </summary>
    private bool TryUpdateInPlace(GpuMesh g, Mesh mesh)
    {
        if (g.chunks.Length != 1 || mesh.vertexCount > ushort.MaxValue || g.subStart.Length != mesh.subMeshCount) return false;
        int total = 0;
        for (int s = 0; s < mesh.subMeshCount; s++) total += mesh.GetIndexCount(s);
        ref var c = ref g.chunks[0];
        if (c.vertexCount != mesh.vertexCount || c.indexCount != total) return false;
        FillVertices(mesh, null, mesh.vertexCount);
        EnsureIndexScratch(total);
        int offset = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTrianglesSpan(s);
            for (int i = 0; i < tris.Length; i++) indexScratch[offset + i] = (ushort)tris[i];
            g.subCount[s] = tris.Length > 0 ? 1 : 0;
            // Rewritten even though the total is equal, because the split may differ: 36 and 12
            // indices can have become 24 and 24.
            g.ranges[s] = new GpuMesh.Range { chunk = 0, offset = offset, count = tris.Length };
            offset += tris.Length;
        }
        // The element buffer binding is part of the vertex array's state. With another array
        // bound, updating the indices would attach this buffer to that one.
        Rlgl.EnableVertexArray(c.vao);
        boundVao = c.vao;
        fixed (GpuVertex* v = vertexScratch) Rlgl.UpdateVertexBuffer(c.vbo, v, c.vertexCount * GpuVertex.Size, 0);
        fixed (ushort* i = indexScratch) Rlgl.UpdateVertexBufferElements(c.ebo, i, total * sizeof(ushort), 0);
        g.version = mesh.version;
        return true;
    }

    /// <summary>
    /// Fills the first count entries of the scratch buffer. A null pick takes the mesh's vertices
    /// in order; otherwise pick[i] names the vertex for slot i.
    /// </summary>
    private void FillVertices(Mesh mesh, List<int>? pick, int count)
    {
        // Growth at least doubles: from 1,024 a need of 1,500 gives 2,048, and a need of 5,000
        // gives 5,000. Old contents are dropped, as each caller fills from the start.
        if (vertexScratch.Length < count) vertexScratch = new GpuVertex[Math.Max(count, vertexScratch.Length * 2)];
        var pos = mesh.VerticesSpan;
        var nor = mesh.NormalsSpan;
        var uv = mesh.UvSpan;
        var col = mesh.ColorsSpan;
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < count; i++)
        {
            int s = pick is null ? i : pick[i];
            ref var v = ref vertexScratch[i];
            v.position = pos[s];
            // Attributes may be missing or shorter than the positions. The gaps get an upward
            // normal, uv (0, 0) and white.
            v.normal = s < nor.Length ? nor[s] : Vector3.UnitY;
            v.uv = s < uv.Length ? uv[s] : Vector2.Zero;
            v.color = s < col.Length ? (Color32)col[s] : white;
        }
    }

    private void EnsureIndexScratch(int count)
    {
        if (indexScratch.Length < count) indexScratch = new ushort[Math.Max(count, indexScratch.Length * 2)];
    }

    /// <summary>
    /// Uploads whatever the scratch buffers hold, so the caller fills them first. The vertex array
    /// is bound before the buffers are made, because it records the attribute layout and the
    /// element buffer bound meanwhile.
    /// </summary>
    private GpuMesh.Chunk CreateChunk(int vertexCount, int indexCount, bool dynamic)
    {
        var c = new GpuMesh.Chunk { vertexCount = vertexCount, indexCount = indexCount };
        c.vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(c.vao);
        fixed (GpuVertex* v = vertexScratch) c.vbo = Rlgl.LoadVertexBuffer(v, vertexCount * GpuVertex.Size, dynamic);
        // The last arguments are byte offsets into the 36-byte GpuVertex. Locations do not follow
        // memory order: uv is location 1 at offset 24, normal is location 2 at offset 12.
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, GpuVertex.Size, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, GpuVertex.Size, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, GpuVertex.Size, 12);
        Rlgl.EnableVertexAttribute(2);
        // The true makes GL scale the colour bytes to 0..1, so 255 reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, GpuVertex.Size, 32);
        Rlgl.EnableVertexAttribute(3);
        // A mesh without indices still gets room for one, two bytes, so the buffer is not created
        // with size zero.
        fixed (ushort* i = indexScratch) c.ebo = Rlgl.LoadVertexBufferElement(i, Math.Max(1, indexCount) * sizeof(ushort), dynamic);
        // Unbound so that later buffer calls cannot alter this array's recorded element buffer.
        Rlgl.DisableVertexArray();
        boundVao = uint.MaxValue;
        return c;
    }

    private void CreateFullScreenTriangle()
    {
        // One triangle covering the viewport, at the far plane (z = 1), uv 0..1 over the visible part.
        vertexScratch[0] = new GpuVertex { position = new Vector3(-1, -1, 1), uv = new Vector2(0, 0), normal = Vector3.UnitZ, color = new Color32(255, 255, 255, 255) };
        // The triangle reaches to 3 and is clipped at 1. That is halfway from -1 to 3, where u is
        // halfway from 0 to 2, so the visible edge has u = 1.
        vertexScratch[1] = new GpuVertex { position = new Vector3(3, -1, 1), uv = new Vector2(2, 0), normal = Vector3.UnitZ, color = new Color32(255, 255, 255, 255) };
        vertexScratch[2] = new GpuVertex { position = new Vector3(-1, 3, 1), uv = new Vector2(0, 2), normal = Vector3.UnitZ, color = new Color32(255, 255, 255, 255) };
        indexScratch[0] = 0; indexScratch[1] = 1; indexScratch[2] = 2;
        var c = CreateChunk(3, 3, false);
        fullScreenVao = c.vao;
        fullScreenVbo = c.vbo;
        fullScreenEbo = c.ebo;
    }

    private void OnMeshReleased(Mesh mesh)
    {
        if (mesh.gpu is GpuMesh g && ReferenceEquals(g.owner, this)) FreeMesh(g);
        mesh.gpu = null;
        meshOf.Remove(mesh);
    }

    private void FreeMesh(GpuMesh g)
    {
        foreach (var c in g.chunks)
        {
            Rlgl.UnloadVertexArray(c.vao);
            Rlgl.UnloadVertexBuffer(c.vbo);
            Rlgl.UnloadVertexBuffer(c.ebo);
            // GL may give a deleted id to the next vertex array. A mirror still holding it would
            // then skip a bind that is needed.
            if (boundVao == c.vao) boundVao = uint.MaxValue;
        }
        // Emptied so that a second call finds nothing to delete.
        g.chunks = [];
        meshes.Remove(g);
    }

    // ---- textures ----

    private uint TextureId(Texture tex)
    {
        switch (tex)
        {
            case Texture2D t2:
                return TextureOf(t2).id;
            case RenderTexture rt:
                var gt = Target(rt);
                // Filter and wrap changes are applied at the next use of the texture, when its
                // version no longer matches.
                if (gt.samplerVersion != rt.samplerVersion && gt.color != 0)
                {
                    ApplySampler(gt.color, rt.filterMode, rt.wrapMode, false);
                    gt.samplerVersion = rt.samplerVersion;
                }
                // A depth-format target has no colour texture, so its depth texture is what gets
                // sampled.
                return gt.color != 0 ? gt.color : gt.depth;
            case FontAtlasTexture atlas:
                // Built and owned by the interface's backend.
                return atlas.font.atlas?.texture is Raylib_cs.Texture2D at ? at.Id : Rlgl.GetTextureIdDefault();
            default:
                return Rlgl.GetTextureIdDefault();
        }
    }

    /// <summary>
    /// Returns the GPU copy brought up to date with the texture's pixels and sampler settings, each
    /// tracked by its own version, or uploads it for the first time.
    /// </summary>
    private GpuTexture TextureOf(Texture2D t)
    {
        if (t.gpu is GpuTexture g && ReferenceEquals(g.owner, this))
        {
            if (g.version != t.version)
            {
                // At equal size the pixels are replaced under the same id, so ids remembered by
                // programs stay valid.
                if (g.width == t.width && g.height == t.height)
                {
                    BeforeTextureWork();
                    fixed (Color32* p = t.Pixels) Rlgl.UpdateTexture(g.id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
                    // The smaller levels would otherwise go on showing the old picture.
                    if (t.filterMode == FilterMode.Trilinear) GenerateMipmaps(g.id, t.width, t.height);
                    g.version = t.version;
                }
                else
                {
                    // A new size gets a new GL texture and perhaps a new id. Freeing and uploading
                    // both raise the content stamp, which makes programs look their ids up again.
                    FreeTexture(g);
                    g = UploadTexture(t);
                }
            }
            if (g.samplerVersion != t.samplerVersion)
            {
                ApplySampler(g.id, t.filterMode, t.wrapMode, t.filterMode == FilterMode.Trilinear);
                g.samplerVersion = t.samplerVersion;
            }
            return g;
        }
        return UploadTexture(t);
    }

    private GpuTexture UploadTexture(Texture2D t)
    {
        var g = new GpuTexture { owner = this, width = t.width, height = t.height, version = t.version, samplerVersion = t.samplerVersion };
        BeforeTextureWork();
        fixed (Color32* p = t.Pixels) g.id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (t.filterMode == FilterMode.Trilinear) GenerateMipmaps(g.id, t.width, t.height);
        ApplySampler(g.id, t.filterMode, t.wrapMode, t.filterMode == FilterMode.Trilinear);
        t.gpu = g;
        textureOf[t] = g;
        textures.Add(g);
        // Tells each program's material cache that texture ids may have changed.
        Handheld.Engine.Rendering.Texture.contentStamp++;
        Array.Fill(unitTextures, uint.MaxValue);
        return g;
    }

    private static void GenerateMipmaps(uint id, int w, int h)
    {
        int mips = 1;
        Rlgl.GenTextureMipmaps(id, w, h, PixelFormat.UncompressedR8G8B8A8, &mips);
    }

    /// <summary>
    /// Mipmap filtering is chosen when the caller says the levels exist: GL treats a texture that
    /// asks for missing levels as incomplete. Render textures have none here and pass false.
    /// </summary>
    private void ApplySampler(uint id, FilterMode filter, TextureWrapMode wrap, bool mipmaps)
    {
        int min = filter switch
        {
            FilterMode.Point => Rlgl.TEXTURE_FILTER_NEAREST,
            FilterMode.Trilinear when mipmaps => Rlgl.TEXTURE_FILTER_MIP_LINEAR,
            _ => Rlgl.TEXTURE_FILTER_LINEAR,
        };
        // Enlarging reads the full-size level, so there is no mipmap choice to make.
        int mag = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int w = wrap switch
        {
            TextureWrapMode.Repeat => Rlgl.TEXTURE_WRAP_REPEAT,
            TextureWrapMode.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT,
            _ => Rlgl.TEXTURE_WRAP_CLAMP,
        };
        BeforeTextureWork();
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, w);
        Array.Fill(unitTextures, uint.MaxValue);
    }

    private void OnTextureReleased(Texture2D t)
    {
        if (t.gpu is GpuTexture g && ReferenceEquals(g.owner, this)) FreeTexture(g);
        t.gpu = null;
        textureOf.Remove(t);
    }

    private void FreeTexture(GpuTexture g)
    {
        BeforeTextureWork();
        if (g.id != 0) Rlgl.UnloadTexture(g.id);
        // Zeroed so that a second call does not unload an id GL may have reused by then.
        g.id = 0;
        textures.Remove(g);
        // A later texture may receive the freed id, so programs must not trust the ids they
        // remember.
        Handheld.Engine.Rendering.Texture.contentStamp++;
        Array.Fill(unitTextures, uint.MaxValue);
    }

    // ---- render textures ----

    private GpuTarget Target(RenderTexture rt)
    {
        // Runs first because it can change createCount, which shows below that the framebuffer
        // belongs to an earlier creation and must be rebuilt.
        rt.EnsureCreated();
        if (rt.gpu is GpuTarget g && ReferenceEquals(g.owner, this) && g.createCount == rt.createCount && g.fbo != 0) return g;
        if (rt.gpu is GpuTarget old && ReferenceEquals(old.owner, this)) FreeTarget(old);
        return BuildTarget(rt);
    }

    public void CreateRenderTexture(RenderTexture texture)
    {
        // Made lazily at first use (the created flag is already set by the caller).
    }

    /// <summary>
    /// Makes the framebuffer and its attachments, then binds again the target that was in use, so
    /// it can be called in the middle of a pass.
    /// </summary>
    private GpuTarget BuildTarget(RenderTexture rt)
    {
        var g = new GpuTarget { owner = this, width = rt.width, height = rt.height, createCount = rt.createCount, samplerVersion = rt.samplerVersion };
        BeforeTextureWork();
        g.fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(g.fbo);
        if (rt.format == RenderTextureFormat.Depth)
        {
            // Here depth is the picture, so it is a texture that can be sampled. Depth beside a
            // colour texture is a renderbuffer, used just for testing.
            g.depth = Rlgl.LoadTextureDepth(rt.width, rt.height, false);
            Rlgl.FramebufferAttach(g.fbo, g.depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        else
        {
            var format = rt.format switch
            {
                RenderTextureFormat.ARGBHalf => PixelFormat.UncompressedR16G16B16A16,
                RenderTextureFormat.RFloat => PixelFormat.UncompressedR32,
                _ => PixelFormat.UncompressedR8G8B8A8,
            };
            // Null allocates the texture without filling it, so its contents are undefined until
            // it is cleared or drawn over.
            g.color = Rlgl.LoadTexture(null, rt.width, rt.height, format, 1);
            ApplySampler(g.color, rt.filterMode, rt.wrapMode, false);
            Rlgl.FramebufferAttach(g.fbo, g.color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (rt.depth > 0)
            {
                g.depth = Rlgl.LoadTextureDepth(rt.width, rt.height, true);
                Rlgl.FramebufferAttach(g.fbo, g.depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            }
        }
        // The record is kept even when incomplete, so the error is logged once per creation rather
        // than at each use.
        if (!Rlgl.FramebufferComplete(g.fbo)) Log.Error($"Render texture \"{rt.name}\" ({rt.width} x {rt.height}) could not be created.", rt);
        // Put back whatever was bound.
        if (boundFbo == 0 || boundFbo == uint.MaxValue) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(boundFbo);
        // With an unknown target the window's framebuffer was bound above, so the mirror can now
        // say 0.
        if (boundFbo == uint.MaxValue) boundFbo = 0;
        rt.gpu = g;
        targets.Add(g);
        Handheld.Engine.Rendering.Texture.contentStamp++;
        Array.Fill(unitTextures, uint.MaxValue);
        return g;
    }

    public void ReleaseRenderTexture(RenderTexture texture)
    {
        if (texture.gpu is GpuTarget g && ReferenceEquals(g.owner, this)) FreeTarget(g);
        texture.gpu = null;
    }

    private void FreeTarget(GpuTarget g)
    {
        if (g.fbo == 0) return;
        // The window takes over when the target being freed is the bound one, so no deleted
        // framebuffer stays in the mirror.
        if (boundFbo == g.fbo)
        {
            Rlgl.DisableFramebuffer();
            boundFbo = 0;
        }
        // Unloading the framebuffer frees its depth attachment; the colour texture is ours to free.
        BeforeTextureWork();
        if (g.color != 0) Rlgl.UnloadTexture(g.color);
        Rlgl.UnloadFramebuffer(g.fbo);
        g.fbo = g.color = g.depth = 0;
        targets.Remove(g);
        Handheld.Engine.Rendering.Texture.contentStamp++;
        Array.Fill(unitTextures, uint.MaxValue);
    }

    /// <summary>
    /// Fills the span row by row, the region's bottom row first. For the window, x and y count from
    /// the corner of the game's area. Pixels outside the source leave their entries as the caller
    /// had them.
    /// </summary>
    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into)
    {
        if (source is null)
        {
            // Submits what rlgl has collected, so pending draws are part of the picture read.
            Rlgl.DrawRenderBatchActive();
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            byte* data = Rlgl.ReadScreenPixels(w, h);
            // Raylib hands the screen back top row first.
            var all = new ReadOnlySpan<Color32>(data, w * h);
            CopyRegion(all, w, h, true, x + areaX, y + areaY, width, height, into);
            // The pixels come from Raylib's own allocator, so they are returned to it once copied.
            Raylib.MemFree(data);
            return;
        }
        var g = Target(source);
        // A depth-format target has no colour to read, so the result is cleared to zero.
        if (g.color == 0) { into.Clear(); return; }
        BeforeTextureWork();
        void* pixels = Rlgl.ReadTexturePixels(g.color, g.width, g.height, PixelFormat.UncompressedR8G8B8A8);
        var span = new ReadOnlySpan<Color32>(pixels, g.width * g.height);
        CopyRegion(span, g.width, g.height, false, x, y, width, height, into);
        Raylib.MemFree(pixels);
        Array.Fill(unitTextures, uint.MaxValue);
    }

    private static void CopyRegion(ReadOnlySpan<Color32> all, int w, int h, bool topFirst, int x, int y, int width, int height, Span<Color32> into)
    {
        for (int row = 0; row < height; row++)
        {
            int sy = y + row;
            if (sy < 0 || sy >= h) continue;
            // Turns a row counted from the bottom into one counted from the top: in a picture 240
            // high, row 0 is source row 239.
            int srcRow = topFirst ? h - 1 - sy : sy;
            for (int col = 0; col < width; col++)
            {
                int sx = x + col;
                // Skips columns beyond the source and stops short of the end of a span too small
                // for the region.
                if (sx < 0 || sx >= w || row * width + col >= into.Length) continue;
                into[row * width + col] = all[srcRow * w + sx];
            }
        }
    }

    // ---- teardown ----

    public void Dispose()
    {
        if (disposed) return;
        // Set before the teardown, so calls through the interface's delegates from here on answer
        // 0 or false.
        disposed = true;
        // Each hook is cleared if it is still this backend's. Another backend created since may
        // have installed its own, which must stay.
        if (UI.UiRenderer.foreignTexture == TextureIdFor) UI.UiRenderer.foreignTexture = null;
        if (UI.UiRenderer.beginTarget == BeginExternalTarget) UI.UiRenderer.beginTarget = null;
        if (UI.UiRenderer.endTarget == EndExternalTarget) UI.UiRenderer.endTarget = null;
        // These events are static: left attached, they would keep this object alive and make GL
        // calls after the window has closed.
        Mesh.Released -= OnMeshReleased;
        Texture2D.Released -= OnTextureReleased;
        // The lists are copied because each Free call removes its entry, which would break the
        // loop over the list itself.
        foreach (var g in meshes.ToArray()) FreeMesh(g);
        foreach (var g in textures.ToArray()) FreeTexture(g);
        foreach (var g in targets.ToArray()) FreeTarget(g);
        // Failed programs have id 0 and own nothing on the GPU.
        foreach (var p in programs) if (p.id != 0) Rlgl.UnloadShaderProgram(p.id);
        programs.Clear();
        meshOf.Clear();
        textureOf.Clear();
        FreeShadowMap();
        if (fullScreenVao != 0)
        {
            Rlgl.UnloadVertexArray(fullScreenVao);
            Rlgl.UnloadVertexBuffer(fullScreenVbo);
            Rlgl.UnloadVertexBuffer(fullScreenEbo);
        }
        fullScreenVao = 0;
    }
}
