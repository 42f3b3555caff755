/*
 * Turns the registered cameras, lights and renderers, plus the draws queued for one frame, into
 * calls on the current backend. RenderFrame gathers lights, redraws or keeps the shadow map, then
 * gives the cameras in turn to RenderCamera, which binds view and target, collects sorted items,
 * draws them and runs post passes. One-off renders, blits and command buffers come in from outside
 * and share the same static state, so Begin and End count nesting and the last bound target, view
 * and lighting are remembered. BuildLighting has to run before CullAndCollect, which copies the
 * layer masks it fills.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// Draws the frame in the render phase: the sun's shadow map, then every enabled camera in depth order (each
/// only the renderers on its culling-mask layers that touch its view; opaque sorted by queue, shader, material
/// and mesh; the sky; transparent back to front; its post passes), then the after-camera hooks (overlays).
/// The host picks the <see cref="Backend"/> (the window sets the Raylib one; without it the null backend records).
/// No steady frame allocates: every list here is kept and reused.
/// </summary>
public static class RenderSystem
{
    private static int registeredGeneration;
    /// <summary>
    /// Never null: the Backend setter swaps null for a new NullRenderBackend, so the calls below
    /// need no null check.
    /// </summary>
    private static IRenderBackend backend = new NullRenderBackend();

    /// <summary>
    /// An object's registryIndex is its position in its list, or -1 while it is in none. Cameras
    /// and lights keep registration order, which settles ties between equal depths and equal
    /// intensities.
    /// </summary>
    internal static readonly List<Camera> cameras = new();
    internal static readonly List<Light> lights = new();
    internal static readonly List<Renderer> renderers = new();

    private static readonly List<Camera> cameraOrder = new();
    private static readonly List<Light> frameLights = new();
    private static readonly Vector4[] planes = new Vector4[6];
    /// <summary>
    /// For each of the 32 layers, the bits of the chosen lights that shine on it. BuildLighting
    /// refills it per camera and CullAndCollect copies an entry into each draw item, so the values
    /// belong to the camera lit last.
    /// </summary>
    private static readonly int[] layerLightMask = new int[32];
    /// <summary>
    /// Slot 0 holds the sun when there is one; BuildLighting compares that slot with the shadow
    /// light to decide whether the camera gets shadows.
    /// </summary>
    private static readonly Light?[] dirSlots = new Light?[LightingData.MaxDirectional];
    private static readonly Light?[] pointSlots = new Light?[LightingData.MaxPoint];
    /// <summary>
    /// Squared distance from the camera of the light in the same slot of pointSlots.
    /// </summary>
    private static readonly float[] pointScores = new float[LightingData.MaxPoint];
    private static readonly List<QueuedDraw> queued = new();

    /// <summary>
    /// Parallel scratch arrays: keys[i] is the sort key of items[i], and order holds item indices
    /// that are sorted along with the keys. They must have equal lengths, so NewItem grows all
    /// three together.
    /// </summary>
    private static DrawItem[] items = new DrawItem[256];
    private static long[] keys = new long[256];
    private static int[] order = new int[256];
    private static int itemCount;

    private static int frameSerial;
    /// <summary>
    /// Nesting count of Begin and End. A blit made inside a camera render raises it from 1 to 2 and
    /// back, so the backend's frame stays open until the outermost End.
    /// </summary>
    private static int batchDepth;
    /// <summary>
    /// Counters being filled now. RenderFrame copies them to last and zeroes them at its end, so
    /// readers of stats see finished numbers while work done between frames collects for the next
    /// one.
    /// </summary>
    private static RenderStats current;
    private static RenderStats last;

    // What the backend was last told, so a nested render can put it back.
    private static RenderTexture? boundTarget;
    private static PixelRect boundViewport;
    private static ViewData boundView;
    private static LightingData boundLighting;
    private static bool insideCamera;

    // The frame's shadow map.
    private static Light? shadowLight;
    /// <summary>
    /// True once RenderShadowMap has run to its end in this frame. BuildLighting reads the matrix,
    /// texel size, depth range, area and size below when this is set, and a one-off render before
    /// the next frame still uses these values.
    /// </summary>
    private static bool shadowValid;
    private static Matrix4x4 shadowMatrix;
    private static float shadowTexel;
    private static float shadowDepthRange = 1f;
    private static Vector4 shadowArea;
    private static int shadowSize;

    // What the last drawn shadow map shows: the light's view and every caster (object, pose, mesh version). A
    // frame whose casters and light are the same keeps that map instead of clearing and rastering it again.
    private static ulong drawnShadowKey;
    /// <summary>
    /// The backend that holds the map described by drawnShadowKey. Null matches no backend, so
    /// clearing it forces the next shadow map to be drawn whatever its key.
    /// </summary>
    private static IRenderBackend? drawnShadowBackend;
    private static readonly List<Renderer> shadowCasterList = new();

    // Casters that have not changed for a while (the town) are kept as a layer of their own: while that layer
    // holds, a frame puts it back only where last frame's moving casters were and draws the moving ones again.
    internal const int StillCasterFrames = 10;
    /// <summary>
    /// stillLayerKey identifies the casters inside the kept layer; lastStillKey is the still set of
    /// the last map drawn. A layer is copied aside when two drawn maps in a row have the same still
    /// set, so a set that keeps changing does not pay for the copy.
    /// </summary>
    private static ulong stillLayerKey, lastStillKey;
    private static bool stillLayerKept;
    private static IRenderBackend? stillLayerBackend;
    private static readonly List<Renderer> movingCasterList = new();
    /// <summary>
    /// Map areas covered by the moving casters of the last drawn map. They are handed to
    /// ResumeShadowMap while nextDirty collects the areas of the map being drawn; the two arrays
    /// then swap, so none is allocated.
    /// </summary>
    private static PixelRect[] dirtyRects = new PixelRect[16];
    private static int dirtyCount;
    private static PixelRect[] nextDirty = new PixelRect[16];
    private static int nextDirtyCount;

    // Where a blit to "null" goes while post passes run (the camera's own destination).
    private static bool postActive;
    private static RenderTexture? postTarget;
    private static PixelRect postViewport;

    static RenderSystem()
    {
        Runtime.AddResetHandler(OnReset);
    }

    /// <summary>The GPU side. Null resets to a fresh null backend.</summary>
    public static IRenderBackend Backend
    {
        get => backend;
        set => backend = value ?? new NullRenderBackend();
    }

    public static int ScreenWidth => backend.screenWidth;
    public static int ScreenHeight => backend.screenHeight;

    /// <summary>Counters of the last rendered frame.</summary>
    public static RenderStats stats => last;

    /// <summary>
    /// Equals a renderer's visibleSerial when a camera has collected that renderer since the
    /// current frame number began.
    /// </summary>
    internal static int VisibleSerialFloor => frameSerial;

    /// <summary>Hooks the render phase for the current runtime (called on first use of any rendering component).</summary>
    internal static void EnsureRegistered() =>
        Runtime.EnsureSystem(ref registeredGeneration, static () => Runtime.AddPhaseHandler(FramePhase.Render, 0, RenderFrame));

    /// <summary>
    /// False while a screen that hides the whole world is up (the loading screen): the frame then draws no
    /// camera and no shadow map, only the interface. Back to true at every reset.
    /// </summary>
    public static bool drawWorld { get; set; } = true;

    // What PrepareAhead queued: meshes and materials, made ready some each frame.
    private static readonly Queue<EngineObject> toPrepare = new();
    // By instance id: an object's first identity hash would fix the opaque sort's order among equal keys.
    private static readonly HashSet<int> queuedForPrepare = new();

    /// <summary>How long a frame spends making ready what <see cref="PrepareAhead"/> queued (at least one item), in seconds.</summary>
    public const double PrepareBudget = 0.004;

    /// <summary>
    /// Queues the meshes and materials of every renderer under <paramref name="root"/> (inactive ones and
    /// templates too) to be made ready in the graphics library ahead of their first draw: the meshes uploaded, the
    /// shaders compiled, the textures uploaded. The next frames do some each (<see cref="PrepareBudget"/>), so
    /// a scene's first frame does not do it all. Nothing is drawn; what was ready already is skipped.
    /// </summary>
    public static void PrepareAhead(SceneObject root)
    {
        if (root is null || !root.IsAlive) return;
        foreach (var r in root.GetComponentsInChildren<Renderer>(true))
        {
            if (r.GetMesh() is { } mesh) QueuePrepare(mesh);
            foreach (var m in r.MaterialsInternal)
                if (m is not null) QueuePrepare(m);
        }
    }

    /// <summary>Meshes and materials queued and not made ready yet.</summary>
    public static int PendingPrepare => toPrepare.Count;

    /// <summary>
    /// Add returns false for an id already in the set, so a mesh shared by fifty renderers is
    /// queued once. Ids stay in the set until the whole queue is empty, so an item already made
    /// ready is not queued again while others wait.
    /// </summary>
    private static void QueuePrepare(EngineObject o)
    {
        if (queuedForPrepare.Add(o.GetInstanceID())) toPrepare.Enqueue(o);
    }

    /// <summary>
    /// Works through the queue until the time budget is used up. The clock is read after an item,
    /// so one item is done even if it alone overruns: at 3 ms each, two are done (3 is under 4, 6
    /// is not). Destroyed objects are dropped without a clock check, and a failing item is logged
    /// and not retried.
    /// </summary>
    private static void PrepareSome()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (toPrepare.TryDequeue(out var o))
        {
            if (!o.IsAlive) continue;
            try
            {
                if (o is Mesh mesh) backend.UploadMesh(mesh);
                else if (o is Material material) backend.PrepareMaterial(material);
            }
            catch (Exception e) { Log.Exception(e); }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds >= PrepareBudget) break;
        }
        // Once all is done, forget it: a later queue starts afresh and nothing is kept alive.
        if (toPrepare.Count == 0) queuedForPrepare.Clear();
    }

    /// <summary>
    /// Returns the renderer to an empty world. The indices must go back to -1 before the lists are
    /// cleared, because Register returns early for an object whose index is 0 or more and would
    /// otherwise never add it again.
    /// </summary>
    private static void OnReset()
    {
        drawWorld = true;
        toPrepare.Clear();
        queuedForPrepare.Clear();
        foreach (var r in renderers) r.registryIndex = -1;
        renderers.Clear();
        foreach (var c in cameras) c.registryIndex = -1;
        cameras.Clear();
        foreach (var l in lights) l.registryIndex = -1;
        lights.Clear();
        queued.Clear();
        cameraOrder.Clear();
        frameLights.Clear();
        Array.Clear(items);
        itemCount = 0;
        shadowLight = null;
        shadowValid = false;
        // Makes the first shadow map after a reset count as not drawn, even if its key happens to
        // equal the old one.
        drawnShadowBackend = null;
        shadowCasterList.Clear();
        batchDepth = 0;
        insideCamera = false;
        postActive = false;
        postTarget = null;
        boundTarget = null;
        boundView = default;
        last = default;
        current = default;
        Camera.current = null;
    }

    // ---- registries ----

    internal static void Register(Camera c)
    {
        EnsureRegistered();
        if (c.registryIndex >= 0) return;
        c.registryIndex = cameras.Count;
        cameras.Add(c);
    }

    /// <summary>
    /// Removes in place and renumbers the cameras behind the gap: taking out index 1 of 4 turns 2
    /// and 3 into 1 and 2. Moving the last camera into the gap would be cheaper but would break the
    /// registration order that SortCameras relies on for equal depths.
    /// </summary>
    internal static void Unregister(Camera c)
    {
        int i = c.registryIndex;
        if (i < 0) return;
        cameras.RemoveAt(i);
        for (int k = i; k < cameras.Count; k++) cameras[k].registryIndex = k;
        c.registryIndex = -1;
    }

    internal static void Register(Light l)
    {
        EnsureRegistered();
        if (l.registryIndex >= 0) return;
        l.registryIndex = lights.Count;
        lights.Add(l);
    }

    internal static void Unregister(Light l)
    {
        int i = l.registryIndex;
        if (i < 0) return;
        lights.RemoveAt(i);
        for (int k = i; k < lights.Count; k++) lights[k].registryIndex = k;
        l.registryIndex = -1;
    }

    internal static void Register(Renderer r)
    {
        EnsureRegistered();
        if (r.registryIndex >= 0) return;
        SlotList.Add<Renderer, RendererSlot>(renderers, r);
    }

    internal static void Unregister(Renderer r) => SlotList.Remove<Renderer, RendererSlot>(renderers, r);

    /// <summary>
    /// Tells SlotList where a renderer keeps its index. It returns a reference, so the list code
    /// can both read and change registryIndex.
    /// </summary>
    private struct RendererSlot : ISlot<Renderer>
    {
        public readonly ref int Index(Renderer item) => ref item.registryIndex;
    }

    /// <summary>Renderers currently drawn by cameras (enabled, active), for tools and tests.</summary>
    public static int RendererCount => renderers.Count;

    // ---- batches ----

    private static void Begin()
    {
        // The first Begin opens the backend's frame and nested ones only count. Pair it with End
        // in a finally block, or the count stays above zero and the frame is not closed.
        if (batchDepth++ == 0) backend.BeginFrame();
    }

    private static void End()
    {
        if (--batchDepth == 0) backend.EndFrame();
        if (batchDepth < 0) batchDepth = 0;
    }

    /// <summary>
    /// Target, view and lighting should reach the backend through these Bind methods. A direct
    /// backend call would leave the remembered values stale, and a nested render would then put
    /// back the wrong state.
    /// </summary>
    private static void BindTarget(RenderTexture? target, PixelRect viewport)
    {
        boundTarget = target;
        boundViewport = viewport;
        backend.SetRenderTarget(target, viewport);
    }

    private static void BindView(in ViewData view)
    {
        boundView = view;
        backend.SetView(view);
    }

    private static void BindLighting(in LightingData lighting)
    {
        boundLighting = lighting;
        backend.SetLighting(lighting);
    }

    // ---- the frame ----

    private static void RenderFrame()
    {
        // Raised before anything else so that casters changed and renderers seen in this frame are
        // stamped with its number. During a frame the number is at least 1, which leaves 0 free to
        // mean no change recorded yet.
        frameSerial++;
        Begin();
        try
        {
            if (toPrepare.Count > 0) PrepareSome();
            // Runs before the lights are collected, so a handler can still switch or dim a light
            // for this frame.
            RenderPipeline.RunBeforeCameras();
            CollectLights();
            if (drawWorld)
            {
                RenderShadowMap();
                SortCameras();
                for (int i = 0; i < cameraOrder.Count; i++)
                {
                    var cam = cameraOrder[i];
                    // Checked again although SortCameras already filtered, because a camera drawn
                    // earlier in this loop can run callbacks that switch a later one off.
                    if (!cam.isActiveAndEnabled) continue;
                    try { RenderCamera(cam); }
                    catch (Exception e) { Log.Exception(e, cam); }
                }
            }
        }
        finally
        {
            // Closes the backend's frame before the overlay hooks run; a blit made by a hook opens
            // and closes a batch of its own.
            End();
        }
        RenderPipeline.RunAfterCameras();
        // Queued draws live for one frame. They are dropped after the cameras and hooks, so a draw
        // must be queued again each frame to stay visible.
        queued.Clear();
        RenderTexture.TrimPool();
        // One-off renders since the last frame count toward this one.
        last = current;
        current = default;
        CompletedFrames++;
    }

    /// <summary>Frames fully rendered so far (never reset): what happens after one belongs to the next.</summary>
    internal static int CompletedFrames { get; private set; }

    /// <summary>One camera, now, outside the frame's camera loop (Camera.Render).</summary>
    internal static void RenderOneOff(Camera cam)
    {
        if (cam is null || !cam.IsAlive) return;
        EnsureRegistered();
        // Taken before RenderCamera sets the flag itself. When this render was started from within
        // another camera's, the outer one still has draws to issue and needs its target, view and
        // lighting back.
        bool nested = insideCamera;
        var savedTarget = boundTarget;
        var savedViewport = boundViewport;
        var savedView = boundView;
        var savedLighting = boundLighting;
        Begin();
        try
        {
            // Lights may have been switched since the last frame, so the list is rebuilt. The
            // shadow map is not redrawn here: the camera uses the one from the last frame, if it
            // is valid.
            CollectLights();
            RenderCamera(cam);
        }
        finally
        {
            if (nested)
            {
                BindTarget(savedTarget, savedViewport);
                BindView(savedView);
                BindLighting(savedLighting);
            }
            else
            {
                // With no outer camera to return to, the backend is left on the active render
                // texture, or on the whole screen when there is none.
                var active = RenderTexture.active;
                if (active is not null) active.EnsureCreated();
                BindTarget(active, FullViewport(active));
            }
            End();
        }
        // The interface drawn by this camera (a screen-space canvas given this camera) goes into the same target.
        canvasesFor?.Invoke(cam);
    }

    /// <summary>Draws the canvases bound to a camera after its one-off render; set by the interface.</summary>
    internal static Action<Camera>? canvasesFor;

    private static PixelRect FullViewport(RenderTexture? t) =>
        t is null ? new PixelRect(0, 0, backend.screenWidth, backend.screenHeight) : new PixelRect(0, 0, t.width, t.height);

    /// <summary>
    /// Insertion sort by ascending depth, so a higher depth draws later and on top. The strict
    /// comparison leaves equal depths in registration order: depths 0, 5, 0 come out as first,
    /// third, second camera.
    /// </summary>
    private static void SortCameras()
    {
        cameraOrder.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.isActiveAndEnabled) continue;
            // Insertion keeps registration order among equal depths.
            int k = cameraOrder.Count;
            while (k > 0 && cameraOrder[k - 1].depth > c.depth) k--;
            cameraOrder.Insert(k, c);
        }
    }

    /// <summary>
    /// Keeps enabled lights with an intensity above zero. FindSun and BuildLighting read this list
    /// instead of the registry, so it must be filled before either is called.
    /// </summary>
    private static void CollectLights()
    {
        frameLights.Clear();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.isActiveAndEnabled && l.intensity > 0f) frameLights.Add(l);
        }
    }

    /// <summary>The sun: the render settings' one when it is an enabled directional light, else the brightest.</summary>
    private static Light? FindSun(int cameraMask)
    {
        var s = RenderSettings.sun;
        // The chosen sun is tested here in full because it comes from the settings and not from
        // frameLights. A mask of -1 has all bits set, so it accepts a light that shines on at
        // least one layer.
        if (s is not null && s.IsAlive && s.isActiveAndEnabled && s.type == LightType.Directional && s.intensity > 0f && (s.cullingMask & cameraMask) != 0) return s;
        Light? best = null;
        for (int i = 0; i < frameLights.Count; i++)
        {
            var l = frameLights[i];
            if (l.type != LightType.Directional || (l.cullingMask & cameraMask) == 0) continue;
            // The strict comparison keeps the light registered first when two are equally bright,
            // so the sun does not flip between them.
            if (best is null || l.intensity > best.intensity) best = l;
        }
        return best;
    }

    // ---- shadows ----

    private static void RenderShadowMap()
    {
        shadowValid = false;
        shadowLight = null;
        if (QualitySettings.shadows == ShadowQuality.Disable) return;
        var light = FindSun(-1);
        if (light is null || light.shadows == LightShadows.None || light.shadowStrength <= 0f)
        {
            // Another directional light may be the one casting shadows.
            light = null;
            for (int i = 0; i < frameLights.Count; i++)
            {
                var l = frameLights[i];
                if (l.type == LightType.Directional && l.shadows != LightShadows.None && l.shadowStrength > 0f && (light is null || l.intensity > light.intensity)) light = l;
            }
            if (light is null) return;
        }

        int size = QualitySettings.ShadowMapSize;
        // Half the width of the square the map covers. Without a radius on the light it is half
        // the shadow distance and at least 1, which keeps the texel size below above zero.
        float radius = light.shadowRadius > 0f ? light.shadowRadius : MathF.Max(1f, QualitySettings.shadowDistance * 0.5f);
        var focus = ShadowFocus(light, radius);
        var rotation = light.transform.rotation;

        // Light space without translation; the focus is snapped to whole texels so the map does not shimmer.
        var axes = RenderMath.ViewMatrix(Vector3.Zero, rotation);
        var f = Vector3.Transform(focus, axes);
        // World size of one map texel. With radius 32 and size 1024 it is 0.0625, and a focus at
        // 1.04 snaps to 1.0625 (17 texels). As the focus moves, the map then shifts by whole
        // texels and the edges of still shadows do not crawl.
        float texel = 2f * radius / size;
        f.X = MathF.Round(f.X / texel) * texel;
        f.Y = MathF.Round(f.Y / texel) * texel;
        // How far the light's eye stands behind the focus, so that tall or distant casters towards
        // the light are still in range. For radius 32 this is 146, and the far plane at 210 leaves
        // 64 units beyond the focus. The eye is at +Z because the view looks down -Z.
        float back = radius * 3f + 50f;
        var eye = new Vector3(f.X, f.Y, f.Z + back);
        var view = axes * Matrix4x4.CreateTranslation(-eye);
        float shadowFar = back + radius * 2f;
        var proj = RenderMath.Orthographic(radius, radius, 0.1f, shadowFar);
        var lightView = new ViewData
        {
            view = view,
            projection = proj,
            viewProjection = view * proj,
            position = focus - light.transform.forward * back,
            forward = light.transform.forward,
            orthographic = true,
            time = TimeVector(),
        };

        RenderMath.FrustumPlanes(lightView.viewProjection, planes);
        var key = new ShadowKey(size);
        key.Add(lightView.viewProjection);
        // ShadowKey is a struct, so this is a copy. Both keys begin with the map size and the
        // light's view, which means that a moved light or a focus snapped to another texel also
        // gives up the kept layer.
        var stillKey = key;
        int mask = light.cullingMask;
        float minCaster = QualitySettings.shadowCasterMinSize;
        int views = CollectShadowViews();
        var sweep = light.transform.forward;
        // The downward part of the light's direction. The floor of 0.2 keeps a sun at or below the
        // horizon from causing a division by zero or an endless sweep in ShadowReachesAView.
        float down = MathF.Max(0.2f, -sweep.Y);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.shadowCastingMode == ShadowCastingMode.Off || ((mask >> r.sceneObject.layer) & 1) == 0) continue;
            var mesh = r.GetMesh();
            if (mesh is null || mesh.vertexCount == 0) continue;
            var b = r.bounds;
            if (MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z)) < minCaster) continue;
            if (!RenderMath.Intersects(planes, b)) continue;
            // Zero views means that there is no view to test against or that there are too many,
            // so the caster stays in. Casters dropped here are absent from the key too, so a
            // camera move that changes the set can cause a redraw.
            if (views > 0 && !ShadowReachesAView(b, sweep, down, views)) continue;
            current.shadowCasters++;
            var one = new ShadowKey(0);
            one.Add(r.GetInstanceID());
            one.Add(r.GetRenderMatrix());
            one.Add(mesh.GetInstanceID());
            one.Add(mesh.version);
            one.Add((int)r.shadowCastingMode);
            var mats = r.MaterialsInternal;
            // Render queues are included because DrawCasters skips transparent materials: a
            // material turning transparent changes the shadow without changing the mesh or the
            // pose.
            for (int m = 0; m < mats.Length; m++) one.Add(mats[m] is { } mat ? mat.renderQueue : -1);
            // Records the frame in which the signature last changed. A caster that changes in
            // frame 5 counts as moving up to frame 14 and as still from frame 15, when 10 frames
            // have passed.
            if (one.value != r.shadowSignature || r.shadowChangedAt == 0)
            {
                r.shadowSignature = one.value;
                r.shadowChangedAt = frameSerial;
            }
            key.Add(one.value);
            if (frameSerial - r.shadowChangedAt >= StillCasterFrames)
            {
                stillKey.Add(one.value);
                shadowCasterList.Add(r);
            }
            else movingCasterList.Add(r);
        }
        // Queued draws go into the full key and not into the still key, since DrawShadowMap draws
        // them with the moving casters. The tests here must match those in its queued loop, or the
        // key would describe other casters than the map shows.
        for (int i = 0; i < queued.Count; i++)
        {
            var q = queued[i];
            if (!q.castShadows || ((mask >> q.layer) & 1) == 0 || q.material.renderQueue >= RenderQueue.Transparent) continue;
            if (!RenderMath.Intersects(planes, RenderMath.TransformBounds(q.mesh.bounds, q.matrix))) continue;
            key.Add(q.mesh.GetInstanceID());
            key.Add(q.mesh.version);
            key.Add(q.subMesh);
            key.Add(q.matrix);
        }

        // An equal key on the same backend is taken to mean that the map there already shows this
        // picture, so nothing is rastered. Another backend has not drawn that map and needs a draw
        // even for an equal key.
        if (key.value != drawnShadowKey || !ReferenceEquals(drawnShadowBackend, backend)) DrawShadowMap(size, lightView, mask, planes, key.value, stillKey.value);
        else current.shadowMapsKept++;
        shadowCasterList.Clear();
        movingCasterList.Clear();

        // Clip (-1..1) to texture space (0..1).
        var bias = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        // The scale and shift turn -1 into 0, 0 into 0.5 and 1 into 1 on all three axes, so a
        // shader can use the result as map coordinates and as a depth to compare.
        shadowMatrix = lightView.viewProjection * bias;
        shadowTexel = texel;
        shadowDepthRange = shadowFar - 0.1f;
        shadowArea = new Vector4(focus, radius);
        shadowSize = size;
        shadowLight = light;
        shadowValid = true;
    }

    // Rasters the map: the still casters (shadowCasterList), then the moving ones and the queued draws that cast.
    // When the still casters are those of the kept layer, the map is resumed instead: the layer goes back where
    // last frame's moving casters were, and only the moving casters are drawn. A still set that holds for a
    // second frame running is kept as the layer.
    private static void DrawShadowMap(int size, in ViewData lightView, int mask, Span<Vector4> lightPlanes, ulong key, ulong stillKey)
    {
        // The kept layer is usable when it was made from the same still casters, under the same
        // light view and on this backend. ResumeShadowMap is called only then, and when it returns
        // false the map is drawn in full.
        bool layerHolds = stillLayerKept && stillKey == stillLayerKey && ReferenceEquals(stillLayerBackend, backend);
        bool resumed = layerHolds && backend.ResumeShadowMap(size, lightView, dirtyRects.AsSpan(0, dirtyCount));
        if (!resumed)
        {
            backend.BeginShadowMap(size, lightView);
            // The still casters go first and alone. KeepShadowLayer has to copy the map before the
            // moving casters are added, or their old shadows would be part of the layer and come
            // back with every resume.
            DrawCasters(shadowCasterList, lightView, size, false);
            stillLayerKept = false;
            if (stillKey == lastStillKey && shadowCasterList.Count > 0)
            {
                backend.KeepShadowLayer();
                stillLayerKept = true;
                stillLayerKey = stillKey;
                stillLayerBackend = backend;
                current.shadowLayersKept++;
            }
        }
        else current.shadowMapsResumed++;
        // Stored for drawn maps only; a frame that keeps its map does not come here, so it neither
        // confirms nor breaks a run of equal still sets.
        lastStillKey = stillKey;
        nextDirtyCount = 0;
        DrawCasters(movingCasterList, lightView, size, true);
        for (int i = 0; i < queued.Count; i++)
        {
            var q = queued[i];
            if (!q.castShadows || ((mask >> q.layer) & 1) == 0 || q.material.renderQueue >= RenderQueue.Transparent) continue;
            var qb = RenderMath.TransformBounds(q.mesh.bounds, q.matrix);
            if (!RenderMath.Intersects(lightPlanes, qb)) continue;
            var cmd = new DrawCommand { mesh = q.mesh, subMesh = q.subMesh, material = q.material, matrix = q.matrix, mirrored = RenderMath.IsMirrored(q.matrix) };
            backend.DrawShadowCaster(cmd);
            current.shadowDrawCalls++;
            MarkDirty(qb, lightView, size);
        }
        (dirtyRects, nextDirty) = (nextDirty, dirtyRects);
        // After the swap this counts the areas just drawn. They must be remembered after a full
        // draw as well, because the next map may resume from the layer and has to erase these
        // casters.
        dirtyCount = nextDirtyCount;
        backend.EndShadowMap();
        current.shadowMapsDrawn++;
        drawnShadowKey = key;
        drawnShadowBackend = backend;
    }

    private static void DrawCasters(List<Renderer> casters, in ViewData lightView, int size, bool moving)
    {
        for (int i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            // Marked from the bounds before any material is looked at, so even a caster that ends
            // up drawing nothing adds its area, which costs a little copying and leaves no stale
            // shadow.
            if (moving) MarkDirty(r.bounds, lightView, size);
            var mesh = r.GetMesh()!;
            var matrix = r.GetRenderMatrix();
            var mats = r.MaterialsInternal;
            int subCount = mesh.subMeshCount;
            for (int m = 0; m < mats.Length; m++)
            {
                var mat = mats[m];
                if (mat is null || mat.renderQueue >= RenderQueue.Transparent) continue;
                // Materials beyond the last sub-mesh draw that last one again: with 3 materials
                // and 2 sub-meshes, the third material uses sub-mesh 1.
                int sub = Math.Min(m, subCount - 1);
                // Depth alone does not depend on the material: the opaque sub-meshes that follow go in the same draw.
                int span = 1, tris = mesh.GetIndexCount(sub) / 3;
                while (m + span < mats.Length && m + span < subCount && mats[m + span] is { } next && next.renderQueue < RenderQueue.Transparent)
                {
                    tris += mesh.GetIndexCount(m + span) / 3;
                    span++;
                }
                // Skips the materials already covered by this draw. Four opaque materials on four
                // sub-meshes give one draw with a span of 4, and m moves to 3 so the loop ends. A
                // null or transparent material breaks the run, and a new draw starts after it.
                m += span - 1;
                if (tris == 0) continue;
                var cmd = new DrawCommand
                {
                    mesh = mesh, subMesh = sub, subMeshSpan = span, material = mat, matrix = matrix, renderer = r,
                    mirrored = RenderMath.IsMirrored(matrix), twoSided = r.shadowCastingMode == ShadowCastingMode.TwoSided,
                };
                backend.DrawShadowCaster(cmd);
                current.shadowDrawCalls++;
                current.triangles += tris;
            }
        }
    }

    // The texels a moving caster's depth may land on (its bounds seen by the light, widened for poses that reach
    // past them, and a texel more on each side): the next frame puts the still layer back there before drawing
    // the moving casters again.
    private static void MarkDirty(in Bounds b, in ViewData lightView, int size)
    {
        // Starts with an inverted range so that the first corner sets both ends. The padding is a
        // quarter of the size and at least 0.25 on each side: a box 2 wide is treated as 3 wide.
        // All eight corners are needed because the light sees the box at an angle.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var pad = Vector3.Max(new Vector3(0.25f), b.size * 0.25f);
        var min = b.min - pad;
        var max = b.max + pad;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), lightView.viewProjection);
            float w = MathF.Abs(clip.W) > 1e-6f ? clip.W : 1f;
            float x = (clip.X / w * 0.5f + 0.5f) * size, y = (clip.Y / w * 0.5f + 0.5f) * size;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        // Rounds outward by one extra texel and cuts to the map: a range of 10.3 to 20.6 becomes 9
        // to 22. A caster wholly off the map collapses to zero width or height and is skipped
        // below.
        int ix0 = Math.Clamp((int)MathF.Floor(x0) - 1, 0, size), iy0 = Math.Clamp((int)MathF.Floor(y0) - 1, 0, size);
        int ix1 = Math.Clamp((int)MathF.Ceiling(x1) + 1, 0, size), iy1 = Math.Clamp((int)MathF.Ceiling(y1) + 1, 0, size);
        if (ix1 <= ix0 || iy1 <= iy0) return;
        var rect = new PixelRect(ix0, iy0, ix1 - ix0, iy1 - iy0);
        if (nextDirtyCount == nextDirty.Length)
        {
            // Past the list's room everything moving shares one rectangle.
            var all = nextDirty[nextDirtyCount - 1];
            // The last rectangle grows to enclose the new one while the earlier ones stay as they
            // are. Too large an area only costs extra copying, whereas a dropped one would leave
            // an old shadow behind.
            int ux0 = Math.Min(all.x, rect.x), uy0 = Math.Min(all.y, rect.y);
            int ux1 = Math.Max(all.x + all.width, rect.x + rect.width), uy1 = Math.Max(all.y + all.height, rect.y + rect.height);
            nextDirty[nextDirtyCount - 1] = new PixelRect(ux0, uy0, ux1 - ux0, uy1 - uy0);
            return;
        }
        nextDirty[nextDirtyCount++] = rect;
    }

    /// <summary>FNV-1a over the values that decide a shadow map's picture, 64 bits wide.</summary>
    private struct ShadowKey
    {
        public ulong value;

        public ShadowKey(int size)
        {
            value = 14695981039346656037UL;
            Add(size);
        }

        public void Add(int v)
        {
            unchecked
            {
                // One 32-bit value is mixed per step. Order matters, so the same casters listed in
                // another order give another key. The product is meant to overflow, and unchecked
                // keeps that legal even in a checked build.
                value = (value ^ (uint)v) * 1099511628211UL;
            }
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(in Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
            Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
            Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
        }
    }

    /// <summary>
    /// The view frustums a shadow can be seen in: every camera whose object is active (enabled ones, and those a
    /// script renders by hand). 0 when there are too many to check, and then no caster is left out for the views.
    /// </summary>
    private static int CollectShadowViews()
    {
        // Fills viewPlanes with six planes per camera and returns the number of cameras. The ninth
        // active camera makes it return 0, which drops no caster: extra work, but no missing
        // shadow.
        int n = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsAlive || !c.sceneObject.activeInHierarchy) continue;
            if (n == MaxShadowViews) return 0;
            var vp = c.worldToCameraMatrix * c.projectionMatrix;
            RenderMath.FrustumPlanes(vp, viewPlanes.AsSpan(n * 6, 6));
            n++;
        }
        return n;
    }

    /// <summary>
    /// Whether a caster's shadow can fall inside a view: its bounds swept along the light far enough to reach the
    /// ground under its base (with a margin), so a caster out of sight still darkens what is in sight.
    /// </summary>
    private static bool ShadowReachesAView(in Bounds b, Vector3 sweep, float down, int views)
    {
        // Distance along the light needed to fall the caster's own height plus the margin.
        // Straight down, a box 5 high sweeps (5 + 3) / 1 = 8 units; at the lowest allowed slope it
        // sweeps 8 / 0.2 = 40. The box around both ends is larger than the true path, so the test
        // leans towards keeping casters.
        float reach = (b.size.Y + ShadowGroundMargin) / down;
        var swept = b;
        swept.Encapsulate(new Bounds(b.center + sweep * reach, b.size));
        for (int v = 0; v < views; v++)
            if (RenderMath.Intersects(viewPlanes.AsSpan(v * 6, 6), swept)) return true;
        return false;
    }

    private const int MaxShadowViews = 8;
    // How far below a caster's base its shadow may still land (kerbs, steps, a dip in the ground).
    private const float ShadowGroundMargin = 3f;
    /// <summary>
    /// View v uses entries v * 6 to v * 6 + 5, so view 2 has 12 to 17.
    /// </summary>
    private static readonly Vector4[] viewPlanes = new Vector4[MaxShadowViews * 6];

    /// <summary>
    /// Picks the centre of the shadowed area: a living focus transform first, then the light's
    /// fixed point, then a spot ahead of the main camera, else the world origin. For radius 32 the
    /// spot is 25.6 units ahead, so more of the map lies in front of the camera than behind it.
    /// </summary>
    private static Vector3 ShadowFocus(Light light, float radius)
    {
        if (light.shadowFocusTransform is { } t && t.IsAlive) return t.position;
        if (light.shadowFocus is { } p) return p;
        var cam = Camera.main;
        if (cam is null) return Vector3.Zero;
        return cam.transform.position + cam.transform.forward * (radius * 0.8f);
    }

    // ---- one camera ----

    private static void RenderCamera(Camera cam)
    {
        // A destroyed target texture counts as none, and the camera then draws to the screen.
        var target = cam.targetTexture is { } tt && tt.IsAlive ? tt : null;
        var vp = cam.PixelViewport;
        if (vp.IsEmpty) return;
        target?.EnsureCreated();

        var previous = Camera.current;
        Camera.current = cam;
        // Raised before the view and projection are read, so a handler can still move the camera
        // for this render. The target and viewport are already fixed at this point.
        Camera.RaisePreRender(cam);
        bool wasInside = insideCamera;
        insideCamera = true;
        RenderTexture? temp = null;
        try
        {
            current.cameras++;
            // Refills the camera's own effect list, which RunPost reads again later, so effects
            // added or removed since the last render are noticed without allocating a list.
            cam.sceneObject.GetComponents(cam.effects);
            int effectCount = 0;
            for (int i = 0; i < cam.effects.Count; i++) if (cam.effects[i].isActiveAndEnabled) effectCount++;
            int postCount = effectCount;
            for (int i = 0; i < cam.postMaterials.Count; i++) if (cam.postMaterials[i] is not null) postCount++;

            var drawTarget = target;
            var drawViewport = vp;
            // Only a camera that covers its view entirely can be drawn apart and copied over: one that keeps
            // what lies below (depth-only or no clear) blends into the screen as it draws.
            bool singleSample = postCount == 0 && target is null && backend.screenMultisampled
                && cam.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
            if (postCount > 0 || singleSample)
            {
                // The temporary is as large as the viewport and is drawn from its own corner. For
                // a viewport of 320 x 180 at (100, 50) the camera draws at (0, 0), and the offset
                // returns when the last pass or the final copy writes to the destination.
                temp = RenderTexture.GetTemporary(vp.width, vp.height, 24);
                temp.EnsureCreated();
                drawTarget = temp;
                drawViewport = new PixelRect(0, 0, vp.width, vp.height);
            }
            var view = new ViewData
            {
                camera = cam,
                view = cam.worldToCameraMatrix,
                projection = cam.projectionMatrix,
                orthographic = cam.orthographic,
                time = TimeVector(),
            };
            view.viewProjection = view.view * view.projection;
            Matrix4x4.Invert(view.view, out var c2w);
            // Read from the inverted view and not from the transform, so culling, sorting and
            // shading agree with the matrix that is drawn. The direction is -Z because that is
            // where GL camera space looks.
            view.position = c2w.Translation;
            view.forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, c2w));
            BindView(view);
            BindTarget(drawTarget, drawViewport);
            if (drawTarget is not null) current.targetPasses++;

            switch (cam.clearFlags)
            {
                case CameraClearFlags.Skybox:
                case CameraClearFlags.SolidColor:
                    backend.Clear(true, true, cam.backgroundColor);
                    break;
                case CameraClearFlags.Depth:
                    // A pooled texture may still hold an older picture, so its colour must be
                    // cleared too, to transparent. Without a temporary the colour already in the
                    // target is kept and only depth is cleared.
                    if (temp is not null) backend.Clear(true, true, Color.clear);
                    else backend.Clear(false, true, cam.backgroundColor);
                    break;
                default:
                    if (temp is not null) backend.Clear(true, true, Color.clear);
                    break;
            }

            var lighting = BuildLighting(cam, view);
            BindLighting(lighting);

            RenderMath.FrustumPlanes(view.viewProjection, planes);
            CullAndCollect(cam, view);
            DrawCollected(cam, lighting);

            if (postCount > 0) RunPost(cam, temp!, target, vp);
            else if (singleSample)
            {
                // The target is bound again first because the backend still points at the
                // temporary. RunPost needs no such copy, as its last stage writes to the
                // destination itself.
                BindTarget(null, vp);
                backend.Blit(temp, BuiltinShaders.BlitMaterial, 0);
                current.blits++;
            }
        }
        finally
        {
            if (temp is not null) RenderTexture.ReleaseTemporary(temp);
            insideCamera = wasInside;
            Camera.RaisePostRender(cam);
            Camera.current = previous;
        }
    }

    /// <summary>
    /// Packs time, its sine, its cosine and the frame's time step: at time 0 this gives 0, 0, 1 and
    /// the step.
    /// </summary>
    private static Vector4 TimeVector()
    {
        float t = Time.time;
        return new Vector4(t, MathF.Sin(t), MathF.Cos(t), Time.deltaTime);
    }

    private static LightingData BuildLighting(Camera cam, in ViewData view)
    {
        var data = new LightingData();
        int camMask = cam.cullingMask;
        Array.Clear(dirSlots);
        Array.Clear(pointSlots);

        var sun = FindSun(camMask);
        int dirs = 0;
        // The sun goes first whatever the intensities of the others, and the brightest remaining
        // directional light follows. If the camera's mask matches no directional light, both slots
        // stay empty.
        if (sun is not null) dirSlots[dirs++] = sun;
        Light? second = null;
        for (int i = 0; i < frameLights.Count; i++)
        {
            var l = frameLights[i];
            if (l.type != LightType.Directional || ReferenceEquals(l, sun) || (l.cullingMask & camMask) == 0) continue;
            if (second is null || l.intensity > second.intensity) second = l;
        }
        if (second is not null) dirSlots[dirs++] = second;
        for (int i = 0; i < dirs; i++)
        {
            var l = dirSlots[i]!;
            var c = l.color * l.intensity;
            data.directional[i] = new DirectionalLightData { direction = l.transform.forward, color = new Vector3(c.r, c.g, c.b) };
        }
        data.directionalCount = dirs;

        // Point lights: the nearest ones that can touch the view.
        int points = 0;
        for (int i = 0; i < frameLights.Count; i++)
        {
            var l = frameLights[i];
            if (l.type == LightType.Directional || (l.cullingMask & camMask) == 0 || l.range <= 0f) continue;
            var p = l.transform.position;
            if (!RenderMath.Intersects(planes, new Bounds(p, new Vector3(l.range * 2f)))) continue;
            float score = Vector3.DistanceSquared(p, view.position);
            // Slots fill in order until the array is full. After that a light has to be nearer
            // than the farthest one kept: among scores of 4, 25 and 9, a newcomer with 16 replaces
            // the 25, while one with 25 or more is dropped.
            int slot = points < LightingData.MaxPoint ? points++ : -1;
            if (slot < 0)
            {
                // Replace the farthest kept light when this one is nearer.
                int far = 0;
                for (int k = 1; k < LightingData.MaxPoint; k++) if (pointScores[k] > pointScores[far]) far = k;
                if (score >= pointScores[far]) continue;
                slot = far;
            }
            pointSlots[slot] = l;
            pointScores[slot] = score;
        }
        for (int i = 0; i < points; i++)
        {
            var l = pointSlots[i]!;
            var c = l.color * l.intensity;
            data.points[i] = new PointLightData { position = l.transform.position, range = l.range, color = new Vector3(c.r, c.g, c.b) };
        }
        data.pointCount = points;

        for (int layer = 0; layer < 32; layer++)
        {
            // Bit i stands for directional slot i, and the point lights follow from bit
            // MaxDirectional on. A layer lit by both directional lights and no point light gets 3.
            // The slot order must match the order of data.directional and data.points.
            int bits = 0;
            for (int i = 0; i < dirs; i++) if (((dirSlots[i]!.cullingMask >> layer) & 1) != 0) bits |= 1 << i;
            for (int i = 0; i < points; i++) if (((pointSlots[i]!.cullingMask >> layer) & 1) != 0) bits |= 1 << (LightingData.MaxDirectional + i);
            layerLightMask[layer] = bits;
        }

        float k2 = RenderSettings.ambientIntensity;
        var sky = RenderSettings.ambientSkyColor * k2;
        data.ambientSky = new Vector3(sky.r, sky.g, sky.b);
        if (RenderSettings.ambientMode == AmbientMode.Trilight)
        {
            var eq = RenderSettings.ambientEquatorColor * k2;
            var gr = RenderSettings.ambientGroundColor * k2;
            data.ambientEquator = new Vector3(eq.r, eq.g, eq.b);
            data.ambientGround = new Vector3(gr.r, gr.g, gr.b);
        }
        else
        {
            // Flat mode fills all three colours alike, so a blend by normal direction gives the
            // same result everywhere and needs no separate path.
            data.ambientEquator = data.ambientSky;
            data.ambientGround = data.ambientSky;
        }

        data.fogParams = RenderSettings.FogParams;
        var fc = RenderSettings.fogColor;
        data.fogColor = new Vector3(fc.r, fc.g, fc.b);

        // The map belongs to one light, so shadows are on only when that light is this camera's
        // slot 0. A camera whose mask leads to another sun is lit without shadows.
        if (shadowValid && dirs > 0 && ReferenceEquals(dirSlots[0], shadowLight) && shadowLight!.IsAlive)
        {
            data.shadows = true;
            data.softShadows = shadowLight.shadows == LightShadows.Soft && QualitySettings.shadows == ShadowQuality.All;
            data.shadowMatrix = shadowMatrix;
            data.shadowStrength = Math.Clamp(shadowLight.shadowStrength, 0f, 1f);
            data.shadowMapSize = shadowSize;
            // The map stores depth 0..1 over the light's depth range: the bias is given in those units.
            data.shadowBias = shadowLight.shadowBias * shadowTexel / shadowDepthRange;
            // Grows with the texel, since a coarser map needs a larger offset: a normal bias of 2
            // with texels of 0.0625 moves the lookup by 0.125 world units.
            data.shadowNormalOffset = shadowLight.shadowNormalBias * shadowTexel;
            data.shadowArea = shadowArea;
        }
        return data;
    }

    // ---- culling and sorting ----

    private struct DrawItem
    {
        /// <summary>
        /// Null for draws queued through Queue, which have no renderer behind them.
        /// </summary>
        public Renderer? renderer;
        public Mesh mesh;
        public int subMesh;
        public int subMeshSpan;
        public Material material;
        public Matrix4x4 matrix;
        public MaterialPropertyBlock? properties;
        public int lightMask;
        public bool receiveShadows;
        public bool mirrored;
    }

    private struct QueuedDraw
    {
        public Mesh mesh;
        public int subMesh;
        public Material material;
        public Matrix4x4 matrix;
        public int layer;
        /// <summary>
        /// Null means that all cameras whose mask includes the layer draw it; otherwise only this
        /// camera does.
        /// </summary>
        public Camera? camera;
        public MaterialPropertyBlock? properties;
        public bool castShadows;
        public bool receiveShadows;
    }

    private static void CullAndCollect(Camera cam, in ViewData view)
    {
        itemCount = 0;
        int mask = cam.cullingMask;
        var camPos = view.position;
        var camFwd = view.forward;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            int layer = r.sceneObject.layer;
            if (((mask >> layer) & 1) == 0) continue;
            var mats = r.MaterialsInternal;
            if (mats.Length == 0 || r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            var mesh = r.GetMesh();
            if (mesh is null || mesh.vertexCount == 0) continue;
            var b = r.bounds;
            if (!RenderMath.Intersects(planes, b)) { current.culledRenderers++; continue; }

            r.OnWillRender(cam);
            // Fetched again because OnWillRender may have changed the mesh, even to none or to an
            // empty one.
            mesh = r.GetMesh();
            if (mesh is null || mesh.vertexCount == 0) continue;
            // Counts a renderer once per frame number however many cameras see it, whereas
            // culledRenderers goes up for each camera that rejects it.
            if (r.visibleSerial != frameSerial) { r.visibleSerial = frameSerial; current.visibleRenderers++; }
            var matrix = r.GetRenderMatrix();
            bool mirrored = RenderMath.IsMirrored(matrix);
            float depth = Vector3.Dot(b.center - camPos, camFwd);
            int subCount = mesh.subMeshCount;
            var runs = r.DrawRuns(subCount);
            for (int m = 0; m < mats.Length; m++)
            {
                var mat = mats[m];
                // A run length of 0 marks a material that gets no item of its own; a length above
                // 1 lets one item cover several sub-meshes.
                if (mat is null || runs[m] == 0) continue;
                int sub = Math.Min(m, subCount - 1);
                int span = runs[m];
                if (span == 1 && mesh.GetIndexCount(sub) == 0) continue;
                ref var item = ref NewItem(out int index);
                item.renderer = r;
                item.mesh = mesh;
                item.subMesh = sub;
                item.subMeshSpan = span;
                item.material = mat;
                item.matrix = matrix;
                item.properties = r.PropertiesInternal;
                item.lightMask = layerLightMask[layer];
                item.receiveShadows = r.receiveShadows;
                item.mirrored = mirrored;
                keys[index] = SortKey(mat, mesh, r.sortingLayerID, r.sortingOrder, depth);
            }
        }

        for (int i = 0; i < queued.Count; i++)
        {
            var q = queued[i];
            // A draw queued for one camera is skipped by the others before its bounds are worked
            // out.
            if (q.camera is not null && !ReferenceEquals(q.camera, cam)) continue;
            if (((mask >> q.layer) & 1) == 0) continue;
            var b = RenderMath.TransformBounds(q.mesh.bounds, q.matrix);
            if (!RenderMath.Intersects(planes, b)) continue;
            ref var item = ref NewItem(out int index);
            item.renderer = null;
            item.mesh = q.mesh;
            item.subMesh = q.subMesh;
            item.subMeshSpan = 1;
            item.material = q.material;
            item.matrix = q.matrix;
            item.properties = q.properties;
            item.lightMask = layerLightMask[q.layer];
            item.receiveShadows = q.receiveShadows;
            item.mirrored = RenderMath.IsMirrored(q.matrix);
            keys[index] = SortKey(q.material, q.mesh, 0, 0, Vector3.Dot(b.center - camPos, camFwd));
        }

        // Sorts the keys and carries the indices along, so the large item structs stay where they
        // are. Afterwards keys[n] belongs to items[order[n]] and no longer to items[n].
        for (int i = 0; i < itemCount; i++) order[i] = i;
        keys.AsSpan(0, itemCount).Sort(order.AsSpan(0, itemCount));
    }

    private static ref DrawItem NewItem(out int index)
    {
        // Doubles all three arrays: 256 becomes 512, and items.Length already has the new value in
        // the next two lines. The caller must finish filling the returned reference before asking
        // for another item, since growing moves the array and leaves an old reference on the
        // discarded one.
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref keys, items.Length);
            Array.Resize(ref order, items.Length);
        }
        index = itemCount++;
        return ref items[index];
    }

    /// <summary>
    /// Queue in the top bits. Opaque: a coarse distance band (near first, so the depth test rejects hidden
    /// pixels before they are shaded), then shader, material and mesh to keep state changes few. Transparent:
    /// sorting layer and order, then far to near.
    /// </summary>
    private static long SortKey(Material mat, Mesh mesh, int sortingLayer, int sortingOrder, float depth)
    {
        // Thirteen bits placed from bit 50 upward end at bit 62, so the key is never negative and
        // a plain ascending sort puts lower queues first.
        long queue = Math.Clamp(mat.renderQueue, 0, 0x1FFF);
        if (queue <= RenderQueue.GeometryLast)
        {
            // Two bands per doubling of distance: depth 1 or less gives 0, depth 8 gives 6, and
            // everything from about 181 shares band 15. Wide bands leave room for grouping by
            // shader and material inside each one.
            long band = depth <= 1f ? 0 : Math.Min(15, (long)(MathF.Log2(depth) * 2f));
            long shader = mat.shader.index & 0xFF;
            long material = mat.index & 0xFFFFF;
            long meshId = RuntimeHelpers.GetHashCode(mesh) & 0xFFFF;
            // From low to high: mesh in 16 bits, material in 20, shader in 8, band in 4, then the
            // queue. Widening a field means moving those above it. Masked values that collide only
            // cost grouping, not correct drawing.
            return (queue << 50) | (band << 44) | (shader << 36) | (material << 16) | meshId;
        }
        // Six bits for the layer and twelve for the order. The added 2048 makes negative orders
        // sort first: -1 becomes 2047 and 0 becomes 2048. Values out of range are clamped, so they
        // tie with the limit.
        long layerBits = Math.Clamp(sortingLayer, 0, 63);
        long orderBits = Math.Clamp(sortingOrder, -2048, 2047) + 2048;
        uint bits = BitConverter.SingleToUInt32Bits(depth);
        // Remaps the float's bits so that comparing them as unsigned integers follows the depth,
        // negative values included; the final inversion then puts far before near. Depth 1 ends as
        // 0x407FFFFF and depth 2 as 0x3FFFFFFF, so the one at 2 is drawn first.
        uint sortable = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        return (queue << 50) | (layerBits << 44) | (orderBits << 32) | (uint)~sortable;
    }

    private static void DrawCollected(Camera cam, in LightingData lighting)
    {
        // Starts as true for cameras that do not clear to the skybox, which turns off both places
        // that draw the sky. Drawing it after the opaque items lets the depth test skip the
        // covered pixels, and transparent ones still blend over it.
        bool skyDrawn = cam.clearFlags != CameraClearFlags.Skybox;
        Material? lastMaterial = null;
        int lastPass = -1;
        for (int n = 0; n < itemCount; n++)
        {
            ref var item = ref items[order[n]];
            var mat = item.material;
            if (!skyDrawn && mat.renderQueue > RenderQueue.GeometryLast)
            {
                DrawSky();
                skyDrawn = true;
                lastMaterial = null;
            }
            int passes = mat.shader.passCount;
            for (int p = 0; p < passes; p++)
            {
                // Counts a change of material or pass. Two items sharing a two-pass material make
                // 4 batches, since the passes alternate between 0 and 1.
                if (!ReferenceEquals(mat, lastMaterial) || p != lastPass) current.batches++;
                lastMaterial = mat;
                lastPass = p;
                var cmd = new DrawCommand
                {
                    mesh = item.mesh,
                    subMesh = item.subMesh,
                    subMeshSpan = item.subMeshSpan,
                    material = mat,
                    pass = p,
                    matrix = item.matrix,
                    properties = item.properties,
                    renderer = item.renderer,
                    lightMask = item.lightMask,
                    receiveShadows = item.receiveShadows,
                    mirrored = item.mirrored,
                };
                backend.Draw(cmd);
                current.drawCalls++;
                for (int k = 0; k < item.subMeshSpan; k++) current.triangles += item.mesh.GetIndexCount(item.subMesh + k) / 3;
                current.vertices += item.mesh.vertexCount;
            }
        }
        if (!skyDrawn) DrawSky();
        // Drop references so destroyed objects are not kept alive by the scratch array.
        for (int n = 0; n < itemCount; n++) items[n] = default;
    }

    private static void DrawSky()
    {
        var skybox = RenderSettings.skybox;
        var sky = new SkyData
        {
            top = Rgb(RenderSettings.skyTopColor),
            horizon = Rgb(RenderSettings.skyHorizonColor),
            bottom = Rgb(RenderSettings.skyBottomColor),
            horizonSharpness = RenderSettings.skyHorizonSharpness,
            sunSize = RenderSettings.skySunSize,
        };
        // Uses the mask -1, so the sky shows the scene's sun even in a camera whose own mask
        // leaves that light out.
        var sun = FindSun(-1);
        if (sun is not null)
        {
            sky.sunDirection = sun.transform.forward;
            var c = sun.color * sun.intensity;
            sky.sunColor = new Vector3(c.r, c.g, c.b);
        }
        backend.DrawSky(skybox is not null && skybox.IsAlive ? skybox : null, sky);
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    // ---- post passes ----

    private static void RunPost(Camera cam, RenderTexture source, RenderTexture? finalTarget, PixelRect finalViewport)
    {
        // Saved because an effect may render another camera that has post passes of its own; the
        // outer chain needs its destination back afterwards.
        bool wasActive = postActive;
        var savedTarget = postTarget;
        var savedViewport = postViewport;
        postActive = true;
        postTarget = finalTarget;
        postViewport = finalViewport;
        var currentSource = source;
        try
        {
            int stages = 0;
            for (int i = 0; i < cam.effects.Count; i++) if (cam.effects[i].isActiveAndEnabled) stages++;
            for (int i = 0; i < cam.postMaterials.Count; i++) if (cam.postMaterials[i] is not null) stages++;
            int stage = 0;
            for (int i = 0; i < cam.effects.Count; i++)
            {
                var effect = cam.effects[i];
                if (!effect.isActiveAndEnabled) continue;
                // The last stage writes to the camera's destination and the others to a new
                // temporary. With three stages the path is source, first temporary, second
                // temporary, destination. A null destination means the screen, which Blit resolves
                // through postTarget.
                bool lastStage = ++stage == stages;
                var dst = lastStage ? finalTarget : RenderTexture.GetTemporary(source.width, source.height);
                try { effect.OnRenderImage(currentSource, dst); }
                catch (Exception e) { Log.Exception(e, effect); }
                // A stage's input is released once it has been read. The first input is left out
                // because RenderCamera owns it and releases it in its finally block.
                if (!ReferenceEquals(currentSource, source)) RenderTexture.ReleaseTemporary(currentSource);
                if (!lastStage) currentSource = dst!;
            }
            for (int i = 0; i < cam.postMaterials.Count; i++)
            {
                var mat = cam.postMaterials[i];
                if (mat is null) continue;
                bool lastStage = ++stage == stages;
                var dst = lastStage ? finalTarget : RenderTexture.GetTemporary(source.width, source.height);
                Graphics.Blit(currentSource, dst, mat, 0);
                if (!ReferenceEquals(currentSource, source)) RenderTexture.ReleaseTemporary(currentSource);
                if (!lastStage) currentSource = dst!;
            }
        }
        finally
        {
            postActive = wasActive;
            postTarget = savedTarget;
            postViewport = savedViewport;
        }
    }

    // ---- entry points for Graphics ----

    internal static void Blit(Texture? source, RenderTexture? dest, Material material, int pass)
    {
        EnsureRegistered();
        Begin();
        try
        {
            RenderTexture? target;
            PixelRect viewport;
            if (dest is null)
            {
                // While post passes run, null stands for the camera's own destination, so an
                // effect need not know whether it ends on the screen, in a texture or in part of
                // either.
                target = postActive ? postTarget : null;
                viewport = postActive ? postViewport : FullViewport(null);
            }
            else
            {
                target = dest;
                viewport = postActive && ReferenceEquals(dest, postTarget) ? postViewport : FullViewport(dest);
            }
            if (source is RenderTexture srt) srt.EnsureCreated();
            target?.EnsureCreated();
            BindTarget(target, viewport);
            if (pass < 0)
            {
                // A negative pass draws all passes in order. A pass number past the material's
                // last one draws nothing, though the target has been bound by then.
                for (int p = 0; p < material.passCount; p++) { backend.Blit(source, material, p); current.blits++; }
            }
            else if (pass < material.passCount)
            {
                backend.Blit(source, material, pass);
                current.blits++;
            }
        }
        finally
        {
            End();
        }
    }

    internal static void Queue(Mesh mesh, in Matrix4x4 matrix, Material material, int layer, Camera? camera, int subMesh, MaterialPropertyBlock? properties, bool castShadows, bool receiveShadows)
    {
        EnsureRegistered();
        // Only stored here; cameras and the shadow map read it until the frame ends. Masking the
        // layer with 31 wraps 32 to 0, which keeps it a valid index into layerLightMask, and an
        // out-of-range sub-mesh falls back to the nearest one.
        queued.Add(new QueuedDraw
        {
            mesh = mesh, matrix = matrix, material = material, layer = layer & 31, camera = camera,
            subMesh = Math.Clamp(subMesh, 0, mesh.subMeshCount - 1), properties = properties,
            castShadows = castShadows, receiveShadows = receiveShadows,
        });
    }

    internal static void Execute(CommandBuffer buffer)
    {
        EnsureRegistered();
        bool nested = insideCamera;
        var savedTarget = boundTarget;
        var savedViewport = boundViewport;
        var savedView = boundView;
        var savedLighting = boundLighting;
        Begin();
        try
        {
            // A buffer starts with identity matrices, so positions are read directly as clip space
            // until it sets a view. Run takes the view by reference and can update it as its
            // commands go.
            var view = new ViewData { view = Matrix4x4.Identity, projection = Matrix4x4.Identity, viewProjection = Matrix4x4.Identity, orthographic = true, time = TimeVector() };
            BindView(view);
            var lighting = new LightingData();
            var amb = RenderSettings.ambientSkyColor;
            lighting.ambientSky = lighting.ambientEquator = lighting.ambientGround = new Vector3(amb.r, amb.g, amb.b);
            BindLighting(lighting);
            var active = RenderTexture.active;
            active?.EnsureCreated();
            BindTarget(active, FullViewport(active));
            buffer.Run(ref view);
        }
        finally
        {
            if (nested)
            {
                BindTarget(savedTarget, savedViewport);
                BindView(savedView);
                BindLighting(savedLighting);
            }
            End();
        }
    }

    internal static void CommandSetTarget(RenderTexture? target)
    {
        target?.EnsureCreated();
        BindTarget(target, FullViewport(target));
    }

    /// <summary>
    /// The parameters come as depth then colour, while the backend takes colour first, hence the
    /// swap.
    /// </summary>
    internal static void CommandClear(bool depth, bool color, Color background) => backend.Clear(color, depth, background);

    internal static void CommandSetView(in ViewData view) => BindView(view);

    internal static void CommandDraw(Mesh mesh, in Matrix4x4 matrix, Material material, int subMesh, int pass, MaterialPropertyBlock? properties)
    {
        if (mesh.vertexCount == 0) return;
        int sub = Math.Clamp(subMesh, 0, mesh.subMeshCount - 1);
        // A negative pass gives the range 0 to the last pass. A pass that does not exist gives an
        // empty range: pass 3 of a two-pass material runs from 3 to 1, so nothing is drawn.
        int first = pass < 0 ? 0 : pass, lastPass = pass < 0 ? material.passCount - 1 : Math.Min(pass, material.passCount - 1);
        for (int p = first; p <= lastPass; p++)
        {
            var cmd = new DrawCommand { mesh = mesh, subMesh = sub, material = material, pass = p, matrix = matrix, properties = properties, mirrored = RenderMath.IsMirrored(matrix) };
            backend.Draw(cmd);
            current.drawCalls++;
            current.batches++;
            current.triangles += mesh.GetIndexCount(sub) / 3;
        }
    }

    internal static void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into)
    {
        EnsureRegistered();
        source?.EnsureCreated();
        // Reading also happens inside a batch, so it works the same way during a frame and between
        // frames. The finally block closes the batch even if the read fails.
        Begin();
        try { backend.ReadPixels(source, x, y, width, height, into); }
        finally { End(); }
    }
}
