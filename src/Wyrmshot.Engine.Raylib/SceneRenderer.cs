using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// Draws the world through its cameras. The game's world is left-handed (+z forward); the view matrix mirrors the
/// depth axis into OpenGL's right-handed eye space, so the picture keeps +x on the right and front faces wind the other way.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    struct DrawItem
    {
        public GpuMesh Gpu;
        public Engine.Material? Material;
        public Matrix4x4 Model;     // in Raylib's layout (transposed)
        public Matrix4x4 World;     // the game's layout, for the parts' bounds
        public float Scale;         // largest axis scale
        public Vector3 Center;      // world bounding sphere
        public float Radius;
        public int Layer;
        public bool Static;
        public PartBatchRenderer? Batch; // a whole model's parts at once
        public int Group;           // index of its level-of-detail group this frame, −1 for none
        public int Level;           // which level of that group it is
    }

    /// <summary>Which items a view draws: all, those kept in an on-request camera's picture, or those drawn live over it.</summary>
    enum Pass { All, Still, Live }

    /// <summary>What an on-request camera saw of the still renderers, and under which conditions it saw it.</summary>
    sealed class Picture
    {
        public RenderTexture2D Target;
        public Matrix4x4 View;
        public float Fov, Near, Far;
        public int Mask, StillCount;
        public long Generation;
        public CameraClearFlags Clear;
    }
    readonly Dictionary<Camera, Picture> _pictures = new();
    readonly List<Camera> _gonePictures = new();
    int _stillCount;

    struct BillboardItem
    {
        public BillboardRenderer B;
        public Vector3 Position;
        public Vector2 Size;
    }

    /// <summary>What a camera draws after the opaque pass, far to near; Index ≥ 0: a mesh item, else ~index of a billboard.</summary>
    struct SortEntry { public float Key; public int Index; }
    // cached delegates: sorting a span with them allocates nothing per frame
    static readonly Comparison<SortEntry> s_farFirst = static (a, b) => b.Key.CompareTo(a.Key);
    static readonly Comparison<SortEntry> s_nearFirst = static (a, b) => a.Key.CompareTo(b.Key);

    readonly GpuResources _gpu;
    readonly WorldShader _shader;
    readonly PartBatchDrawer _batches;
    int _frameStamp;
    readonly Engine.Material _defaultMaterial = new("default") { color = new Engine.Color(0.8f, 0.8f, 0.8f) };
    readonly Engine.Mesh _quad;
    readonly List<Camera> _cameras = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly List<BillboardRenderer> _billboardComponents = new();
    DrawItem[] _items = new DrawItem[256];
    int _itemCount;
    BillboardItem[] _billboards = new BillboardItem[64];
    int _billboardCount;
    SortEntry[] _opaque = new SortEntry[256], _blended = new SortEntry[256];
    World? _frameWorld;
    bool _cullBack = true;
    Frustum _frustum;

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>When set, every mesh drawn adds its triangles here under its material's name (a probe for the benchmark).</summary>
    public Dictionary<string, int>? TriangleTally { get; set; }

    public SceneRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _shader = new WorldShader();
        _batches = new PartBatchDrawer(gpu);
        _quad = new Engine.Mesh("billboard quad")
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            // lit like a surface facing the sky, whichever way the camera looks
            normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        _quad.Apply();
    }

    // ------------------------------------------------------------------ per frame
    /// <summary>
    /// Lets go of everything the last frame drew and every choice kept per scene, before a load's collection: the
    /// lists here would otherwise hold the scene gone (one billboard or level-of-detail group holds its whole map).
    /// </summary>
    public void ForgetScene()
    {
        Array.Clear(_items);
        _itemCount = 0;
        Array.Clear(_billboards);
        _billboardCount = 0;
        Array.Clear(_groups);
        _groupCount = 0;
        Array.Clear(_nearViews);
        _nearCount = 0;
        _renderers.Clear();
        _billboardComponents.Clear();
        _lodComponents.Clear();
        _cameras.Clear();
        _drawnLevels.Clear();
        _batchLevels.Clear();
        _batches.ForgetFrame();
        _viewCamera = null;
        ForgetGonePictures();
    }

    /// <summary>Collects the frame's renderers and uploads what changed; cameras then draw from these lists.</summary>
    public void BeginFrame(World world)
    {
        _frameWorld = world;
        DrawCalls = 0;
        Triangles = 0;

        _renderers.Clear();
        world.CollectComponents(_renderers);
        // what the last frame drew beyond this one's count is let go as this frame's list is made (a creature gone)
        int itemsBefore = _itemCount, billboardsBefore = _billboardCount;
        _itemCount = 0;
        _stillCount = 0;
        if (++_frameStamp == 0) _frameStamp = 1;
        _batches.BeginFrame(world, _frameStamp);
        var batches = _batches.Active;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            ref var it = ref AddItem(_batches.Upload(b.batch!)!, b.look, b.transform.localToWorldMatrix, b.Layer, false);
            it.Batch = b;
            it.Center = Vector3.Transform(b.Center, it.World);
            it.Radius = b.Radius * it.Scale;
        }
        foreach (var r in _renderers)
        {
            if (!r.enabled || r.mesh == null || PartBatchRenderer.Draws(r, _frameStamp) || !r.gameObject.activeInHierarchy) continue;
            var gm = _gpu.Get(r.mesh);
            if (gm == null) continue;
            AddItem(gm, r.material, r.transform.localToWorldMatrix, r.layerMask, r.isStatic, -1, 0);
        }
        CollectLodGroups(world);

        _billboardComponents.Clear();
        world.CollectComponents(_billboardComponents);
        _billboardCount = 0;
        foreach (var b in _billboardComponents)
        {
            if (!b.enabled || !b.gameObject.activeInHierarchy) continue;
            if (_billboardCount == _billboards.Length) Array.Resize(ref _billboards, _billboards.Length * 2);
            var ls = b.transform.lossyScale;
            _billboards[_billboardCount++] = new BillboardItem { B = b, Position = b.transform.position, Size = new Vector2(b.size.X * MathF.Abs(ls.X), b.size.Y * MathF.Abs(ls.Y)) };
        }
        if (_itemCount < itemsBefore) Array.Clear(_items, _itemCount, itemsBefore - _itemCount);
        if (_billboardCount < billboardsBefore) Array.Clear(_billboards, _billboardCount, billboardsBefore - _billboardCount);

        _cameras.Clear();
        world.CollectComponents(_cameras);
        for (int i = _cameras.Count - 1; i >= 0; i--)
        {
            var c = _cameras[i];
            if (!c.enabled || c.renderOnRequest || !c.gameObject.activeInHierarchy) _cameras.RemoveAt(i);
        }
        // by depth; equal depths keep the order they were made in (insertion sort is stable)
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i]; int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
    }

    ref DrawItem AddItem(GpuMesh gm, Engine.Material? material, in Matrix4x4 world4, int layer, bool isStatic, int group = -1, int level = 0)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[_itemCount++];
        it.Gpu = gm;
        it.Material = material;
        it.Model = Matrix4x4.Transpose(world4);
        it.Center = Vector3.Transform(gm.Center, world4);
        float sx = new Vector3(world4.M11, world4.M12, world4.M13).Length();
        float sy = new Vector3(world4.M21, world4.M22, world4.M23).Length();
        float sz = new Vector3(world4.M31, world4.M32, world4.M33).Length();
        it.World = world4;
        it.Scale = MathF.Max(sx, MathF.Max(sy, sz));
        it.Radius = gm.Radius * it.Scale;
        it.Layer = layer;
        it.Static = isStatic;
        it.Batch = null;
        it.Group = group;
        it.Level = level;
        if (isStatic) _stillCount++;
        return ref it;
    }

    /// <param name="offscreen">drawing into a render texture of that size (the viewport goes back to it, not to the window's)</param>
    /// <param name="originY">OpenGL's row (from the window's bottom) of the drawn area's bottom edge: a smaller picture
    /// drawn in the window's top left corner starts at the window's height less its own</param>
    /// <remarks>
    /// The target's depth was cleared with its colour at the frame's start, so the first camera clears nothing more.
    /// Each later camera that clears depth only (the rifle's) takes a nearer slice of the depth buffer instead of
    /// clearing it: everything it draws lies in front of what the cameras before it drew, as after a clear.
    /// </remarks>
    public void DrawCameras(int screenW, int screenH, bool offscreen = false, int originY = 0)
    {
        _offscreen = offscreen ? (screenW, screenH) : null;
        _originY = originY;
        int slices = 1;
        bool any = false;
        if (GlDepthRange.Available)
            foreach (var c in _cameras)
            {
                if (!Viewport(c, screenW, screenH, out _, out _, out _, out _)) continue;
                if (any && c.clearFlags == CameraClearFlags.Depth && slices < MaxDepthSlices) slices++;
                any = true;
            }
        try
        {
            int slice = 0;
            bool first = true;
            foreach (var c in _cameras)
            {
                if (_frameWorld == null || !Viewport(c, screenW, screenH, out int x0, out int yb, out int vw, out int vh)) continue;
                _depthReady = first;
                if (!first && c.clearFlags == CameraClearFlags.Depth && slice < slices - 1) { slice++; _depthReady = true; }
                if (slices > 1) { Rlgl.DrawRenderBatchActive(); SetDepthSlice(slice, slices); }
                first = false;
                DrawView(c, x0, yb, vw, vh, screenH, Pass.All);
            }
        }
        finally
        {
            _offscreen = null; _originY = 0; _depthReady = false;
            if (slices > 1) { Rlgl.DrawRenderBatchActive(); GlDepthRange.Set(0, 1); }
        }
    }

    /// <summary>At most this many cameras share the depth buffer by slices; any more clear it as before.</summary>
    const int MaxDepthSlices = 3;

    /// <summary>
    /// Slice <paramref name="slice"/> of <paramref name="slices"/>, the first the farthest: the first takes 0.1..1 of the
    /// buffer, each next a tenth of what is left in front, the last all the rest down to 0.
    /// </summary>
    internal static (double Near, double Far) DepthSlice(int slice, int slices)
    {
        double far = Math.Pow(0.1, slice), near = slice == slices - 1 ? 0 : Math.Pow(0.1, slice + 1);
        return (near, far);
    }

    static void SetDepthSlice(int slice, int slices)
    {
        var (near, far) = DepthSlice(slice, slices);
        GlDepthRange.Set(near, far);
    }

    /// <summary>Nothing in the depth buffer under this view can hide what it draws: its clear needs no depth clear.</summary>
    bool _depthReady;

    int _originY;

    /// <summary>The size of the render texture the cameras draw into, or null for the window.</summary>
    (int W, int H)? _offscreen;

    /// <summary>Whether any camera draws this frame (there is a 3D picture to scale).</summary>
    public bool HasCameras => _cameras.Count > 0;

    // ------------------------------------------------------------------ one camera
    /// <summary>The camera's viewport in pixels from the bottom left; false when it is empty.</summary>
    static bool Viewport(Camera cam, int screenW, int screenH, out int x0, out int yb, out int vw, out int vh)
    {
        var r = cam.rect;
        x0 = Math.Clamp((int)MathF.Round(r.x * screenW), 0, screenW);
        int x1 = Math.Clamp((int)MathF.Round((r.x + r.width) * screenW), 0, screenW);
        yb = Math.Clamp((int)MathF.Round(r.y * screenH), 0, screenH);
        int yt = Math.Clamp((int)MathF.Round((r.y + r.height) * screenH), 0, screenH);
        vw = x1 - x0; vh = yt - yb;
        return screenW > 0 && screenH > 0 && vw > 0 && vh > 0;
    }

    /// <summary>
    /// A camera drawn from the GUI (a minimap): what never moves is drawn once into a picture, again only when the
    /// camera, its viewport's size or the scene changes; each frame shows the picture and draws the rest (creatures,
    /// effects) live over it.
    /// </summary>
    public void DrawCameraOnRequest(Camera cam, int screenW, int screenH)
    {
        var world = _frameWorld;
        if (world == null || !Viewport(cam, screenW, screenH, out int x0, out int yb, out int vw, out int vh)) return;
        if (!_pictures.TryGetValue(cam, out var pic))
        {
            ForgetGonePictures();
            _pictures[cam] = pic = new Picture();
        }
        float fov = cam.fieldOfView, near = cam.nearClipPlane, far = cam.farClipPlane;
        var view = cam.ViewMatrix();
        long generation = world.Scenes.Generation;
        if (pic.Target.Id == 0 || pic.Target.Texture.Width != vw || pic.Target.Texture.Height != vh || pic.View != view || pic.Fov != fov
            || pic.Near != near || pic.Far != far || pic.Mask != cam.cullingMask || pic.Clear != cam.clearFlags
            || pic.StillCount != _stillCount || pic.Generation != generation)
        {
            if (pic.Target.Id == 0 || pic.Target.Texture.Width != vw || pic.Target.Texture.Height != vh)
            {
                if (pic.Target.Id != 0) Rl.UnloadRenderTexture(pic.Target);
                pic.Target = Rl.LoadRenderTexture(vw, vh);
                Rl.SetTextureFilter(pic.Target.Texture, TextureFilter.Bilinear);
            }
            (pic.View, pic.Fov, pic.Near, pic.Far, pic.Mask, pic.Clear, pic.StillCount, pic.Generation) = (view, fov, near, far, cam.cullingMask, cam.clearFlags, _stillCount, generation);
            Rlgl.DrawRenderBatchActive();
            var outer = _offscreen;
            Rl.BeginTextureMode(pic.Target);
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            _offscreen = (vw, vh);
            try { DrawView(cam, 0, 0, vw, vh, vh, Pass.Still); }
            finally { _offscreen = outer; }
            Rl.EndTextureMode();
            if (outer is { } o) Rlgl.Viewport(0, 0, o.W, o.H);
        }
        CopyPicture(pic.Target.Texture, new Rectangle(0, 0, vw, -vh), new Rectangle(x0, screenH - yb - vh, vw, vh));
        DrawView(cam, x0, yb, vw, vh, screenH, Pass.Live);
    }

    /// <summary>
    /// Draws a picture of the 3D view as it is: blended pixels left coverage below 1 in its alpha, which must not let
    /// what is behind show through.
    /// </summary>
    internal static void CopyPicture(Raylib_cs.Texture2D texture, Rectangle source, Rectangle destination)
    {
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Rl.BeginBlendMode(Raylib_cs.BlendMode.Custom);
        Rl.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Rl.EndBlendMode();
    }

    void ForgetGonePictures()
    {
        _gonePictures.Clear();
        foreach (var c in _pictures.Keys) if (!c.IsAlive) _gonePictures.Add(c);
        foreach (var c in _gonePictures) { Rl.UnloadRenderTexture(_pictures[c].Target); _pictures.Remove(c); }
        _gonePictures.Clear();
    }

    /// <summary>
    /// Draws between flushes (0: none). On a software renderer a flush every few dozen draws lets its threads fill
    /// the pixels of what was sent while this thread sends the rest; each flush costs a little, so not after every draw.
    /// </summary>
    public int FlushEvery { get; set; }
    int _sinceFlush;

    void FlushNowAndThen()
    {
        if (FlushEvery <= 0 || ++_sinceFlush < FlushEvery) return;
        _sinceFlush = 0;
        GlFlush.Now();
    }

    void DrawView(Camera cam, int x0, int yb, int vw, int vh, int screenH, Pass pass)
    {
        var world = _frameWorld!;
        int top = screenH - (yb + vh); // Raylib's scissor counts from the top

        Rlgl.DrawRenderBatchActive();
        Rl.BeginScissorMode(x0, top, vw, vh);
        bool skyAfter = false;
        switch (pass == Pass.Live ? CameraClearFlags.Depth : cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                // the sky is drawn after the opaque world, behind it: the pixels the ground and scenery cover cost nothing
                if (!_depthReady) ClearDepth();
                skyAfter = true;
                break;
            case CameraClearFlags.SolidColor:
                Rl.ClearBackground(WorldShader.ToRl(cam.backgroundColor.WithAlpha(1f)));
                break;
            case CameraClearFlags.Depth:
                if (!_depthReady) ClearDepth();
                break;
        }

        float aspect = vw / (float)vh;
        float fov = Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 180f;
        float near = MathF.Max(cam.nearClipPlane, 1e-3f), far = MathF.Max(cam.farClipPlane, near * 1.01f);
        var view = cam.ViewMatrix();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(x0, yb + _originY, vw, vh);
        Rlgl.SetMatrixProjection(Perspective(fov, aspect, near, far));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view * Matrix4x4.CreateScale(1f, 1f, -1f)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _cullBack = true;
        Rlgl.SetCullFace(0); // Raylib's "front" (counter-clockwise on screen) is the game's back
        _shader.Invalidate();
        var camPos = cam.transform.position;
        _shader.SetScene(world.Render, camPos);
        _batches.BeginView(world.Render, camPos);

        var planes = new Frustum(view, fov, aspect, near, far, vh);
        _frustum = planes;
        _viewCamera = cam;
        int nOpaque = 0, nBlended = 0;
        int mask = cam.cullingMask;
        ChooseLevels(cam, camPos, pass == Pass.Still);
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if ((it.Layer & mask) == 0 || (pass == Pass.Still && !it.Static) || (pass == Pass.Live && it.Static)
                || (it.Group >= 0 && _groupLevels[it.Group] != it.Level) || !planes.Sees(it.Center, it.Radius)) continue;
            float d = Vector3.DistanceSquared(it.Center, camPos);
            var blend = (it.Material ?? _defaultMaterial).blend;
            if (blend is BlendMode.Transparent or BlendMode.Additive) Add(ref _blended, ref nBlended, d, i);
            else Add(ref _opaque, ref nOpaque, d, i);
        }
        // billboards draw on layer 1, as renderers do by default
        if ((mask & 1) != 0 && pass != Pass.Still)
            for (int i = 0; i < _billboardCount; i++)
            {
                ref var b = ref _billboards[i];
                float rad = MathF.Max(b.Size.X, b.Size.Y) * 0.75f;
                if (!planes.Sees(b.Position, rad)) continue;
                float d = Vector3.DistanceSquared(b.Position, camPos);
                if (b.B.blend is BlendMode.Transparent or BlendMode.Additive) Add(ref _blended, ref nBlended, d, ~i);
                else Add(ref _opaque, ref nOpaque, d, ~i);
            }

        // near to far for the opaque pass (hidden pixels are skipped early), far to near for blending
        _opaque.AsSpan(0, nOpaque).Sort(s_nearFirst);
        for (int i = 0; i < nOpaque; i++) { DrawEntry(_opaque[i].Index, cam); FlushNowAndThen(); }
        if (skyAfter) DrawSkyBehind(world.Render, cam, x0, top, vw, vh, yb, savedProj, savedView);
        if (nBlended > 0)
        {
            _blended.AsSpan(0, nBlended).Sort(s_farFirst);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < nBlended; i++) { DrawEntry(_blended[i].Index, cam); FlushNowAndThen(); }
            Rlgl.EnableDepthMask();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        }

        Rlgl.DrawRenderBatchActive();
        if (!_blending) { Rlgl.EnableColorBlend(); _blending = true; }
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        if (_offscreen is { } o) Rlgl.Viewport(0, 0, o.W, o.H);
        else Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rl.EndScissorMode();
    }

    /// <summary>
    /// The sky over the pixels the opaque world left empty: drawn flat in window pixels as before, every corner at the
    /// far end of the depth buffer, tested against the world's depth and writing none.
    /// </summary>
    void DrawSkyBehind(Rendering.RenderSettings rs, Camera cam, int x0, int top, int vw, int vh, int yb, Matrix4x4 flatProj, Matrix4x4 flatView)
    {
        Rlgl.DrawRenderBatchActive();
        var worldProj = Rlgl.GetMatrixProjection();
        var worldView = Rlgl.GetMatrixModelview();
        var far = flatProj;
        far.M31 = far.M41; far.M32 = far.M42; far.M33 = far.M43; far.M34 = far.M44; // depth = w: the far plane
        Rlgl.SetMatrixProjection(far);
        Rlgl.SetMatrixModelView(flatView);
        if (_offscreen is { } o) Rlgl.Viewport(0, 0, o.W, o.H);
        else Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        DrawSky(rs, cam, x0, top, vw, vh);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (_cullBack) Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(x0, yb + _originY, vw, vh);
        Rlgl.SetMatrixProjection(worldProj);
        Rlgl.SetMatrixModelView(worldView);
        _shader.Invalidate();
    }

    static void Add(ref SortEntry[] list, ref int n, float key, int index)
    {
        if (n == list.Length) Array.Resize(ref list, list.Length * 2);
        list[n++] = new SortEntry { Key = key, Index = index };
    }

    static void ClearDepth()
    {
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    void DrawEntry(int index, Camera cam)
    {
        if (index >= 0) { DrawItemNow(ref _items[index]); return; }
        DrawBillboard(ref _billboards[~index], cam);
    }

    /// <summary>The material vector grass and foliage sway by.</summary>
    const string WaveProperty = "_WaveAndDistance";

    void DrawItemNow(ref DrawItem it)
    {
        var m = it.Material ?? _defaultMaterial;
        if (it.Batch != null)
        {
            var level = BatchLevel(it.Batch, _frustum.PixelsAcross(it.Center, it.Radius));
            var gm = _batches.Upload(level);
            if (gm == null) { level = it.Batch.batch!; gm = it.Gpu; }
            int seen = SeenTriangles(it.Batch, level, it.World, it.Scale);
            if (seen == 0) return;
            // each part brings its own colour and glow
            ApplyMaterial(_batches.Shader!, Engine.Color.White, m.mainTexture, Engine.Color.Black, m.blend, m.unlit, m.doubleSided, Vector4.Zero);
            int sent = _batches.Draw(it.Batch, gm, it.Model, seen); DrawCalls++;
            Triangles += sent;
            if (TriangleTally != null) TriangleTally[m.Name] = TriangleTally.GetValueOrDefault(m.Name) + sent;
            return;
        }
        ApplyMaterial(_shader, m.color, m.mainTexture, m.emission, m.blend, m.unlit, m.doubleSided, m.GetVector(WaveProperty));
        var parts = it.Gpu.Parts;
        var bounds = it.Gpu.PartBounds;
        for (int p = 0; p < parts.Length; p++)
        {
            if (p < bounds.Length && !_frustum.Sees(Vector3.Transform(bounds[p].Center, it.World), bounds[p].Radius * it.Scale)) continue;
            Rl.DrawMesh(parts[p], _shader.Material, it.Model); DrawCalls++; Triangles += parts[p].TriangleCount;
            if (TriangleTally != null) TriangleTally[m.Name] = TriangleTally.GetValueOrDefault(m.Name) + parts[p].TriangleCount;
        }
    }

    /// <summary>
    /// The triangles of a batch this view must draw: those of its parts in draw order up to the last one it sees as
    /// more than a speck (a far model's claws and eyes are left off; a model on the minimap is not drawn at all).
    /// </summary>
    int SeenTriangles(PartBatchRenderer batch, PartBatch level, in Matrix4x4 world, float scale)
    {
        var spheres = batch.PartSpheres;
        var rank = level.DrawRank;
        int upTo = 0;
        for (int i = 0; i < spheres.Length; i++)
        {
            var s = spheres[i];
            if (s.W > 0f && rank[i] >= upTo && _frustum.Sees(Vector3.Transform(new Vector3(s.X, s.Y, s.Z), world), s.W * scale)) upTo = rank[i] + 1;
        }
        return level.TrianglesOfFirst[upTo];
    }

    /// <summary>The level each camera drew of each batch last, so that a level holds within its margin.</summary>
    readonly Dictionary<(PartBatchRenderer, Camera), int> _batchLevels = new();
    long _batchLevelsGeneration = -1;
    Camera? _viewCamera;

    /// <summary>The level of a batch this view draws, by the model's size on screen: the full mesh close up and through a
    /// scope, fewer triangles far off.</summary>
    PartBatch BatchLevel(PartBatchRenderer batch, float pixels)
    {
        var b = batch.batch!;
        if (b.Levels.Length < 2 || _viewCamera == null) return b;
        if (_frameWorld is { } w && w.Scenes.Generation != _batchLevelsGeneration) { _batchLevels.Clear(); _batchLevelsGeneration = w.Scenes.Generation; }
        var key = (batch, _viewCamera);
        int before = _batchLevels.TryGetValue(key, out int was) ? was : -1;
        int level = b.Choose(pixels, before);
        if (level != before) _batchLevels[key] = level;
        return b.Levels[level];
    }

    void DrawBillboard(ref BillboardItem b, Camera cam)
    {
        var gm = _gpu.Get(_quad);
        if (gm == null) return;
        var camRot = cam.transform.rotation;
        Quaternion q;
        if (b.B.upright)
        {
            var f = cam.transform.forward;
            float yaw = MathF.Atan2(f.X, f.Z);
            q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
        else q = camRot;
        var model = Matrix4x4.CreateScale(b.Size.X, b.Size.Y, 1f) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(b.Position);
        ApplyMaterial(_shader, b.B.color, b.B.texture, Engine.Color.Black, b.B.blend, b.B.blend == BlendMode.Additive, true, Vector4.Zero);
        Rl.DrawMesh(gm.Parts[0], _shader.Material, Matrix4x4.Transpose(model));
        DrawCalls++;
    }

    void ApplyMaterial(WorldShader shader, in Engine.Color color, Engine.Texture2D? texture, in Engine.Color emission, BlendMode blend, bool unlit, bool doubleSided, Vector4 wave)
    {
        var features = (unlit ? WorldShader.Features.Unlit : 0) | (blend == BlendMode.Cutout ? WorldShader.Features.Cutout : 0)
            | (blend == BlendMode.Additive ? WorldShader.Features.Additive : 0) | (blend is BlendMode.Opaque or BlendMode.Cutout ? WorldShader.Features.Opaque : 0);
        var picture = _gpu.Get(texture, world: true);
        // a material without a picture samples the plain white one: its program need not sample at all
        shader.SetMaterial(color, picture, picture.Id != _gpu.White.Id, emission, features, wave);
        // opaque pixels replace what is behind them: blending them would only cost a read of the frame
        bool blends = blend is BlendMode.Transparent or BlendMode.Additive;
        if (blends != _blending)
        {
            _blending = blends;
            if (blends) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        }
        if (blend == BlendMode.Additive) Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        else if (blend == BlendMode.Transparent) Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        bool cull = !doubleSided;
        if (cull != _cullBack)
        {
            _cullBack = cull;
            if (cull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        }
    }

    /// <summary>Whether blending is on for the world's draws (Raylib keeps it on; opaque draws turn it off).</summary>
    bool _blending = true;

    /// <summary>OpenGL perspective (depth −1..1) in Raylib's matrix layout.</summary>
    internal static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>The view volume in the camera's own space (+z forward), tested against bounding spheres.</summary>
    readonly struct Frustum
    {
        readonly Matrix4x4 _view;
        const float MinRadiusPixels = 0.5f;
        readonly float _near, _far;
        readonly Vector3 _r, _l, _t, _b; // outward normals of the side planes (through the eye)
        readonly float _pixelsPerUnit; // on-screen pixels of a unit at unit depth

        /// <param name="viewportHeight">in pixels: what would cover less than half a pixel is not drawn (a distant
        /// creature's eyes and claws, everything of one seen through the minimap); a scope's narrow view brings it back</param>
        public Frustum(Matrix4x4 view, float fovY, float aspect, float near, float far, int viewportHeight)
        {
            _view = view; _near = near; _far = far;
            float ty = MathF.Tan(fovY * 0.5f), tx = ty * aspect;
            _pixelsPerUnit = viewportHeight * 0.5f / ty;
            _r = Vector3.Normalize(new Vector3(1, 0, -tx));
            _l = Vector3.Normalize(new Vector3(-1, 0, -tx));
            _t = Vector3.Normalize(new Vector3(0, 1, -ty));
            _b = Vector3.Normalize(new Vector3(0, -1, -ty));
        }
        /// <summary>The radius on screen, in pixels, of a sphere in view.</summary>
        public float PixelsAcross(Vector3 worldCenter, float radius) =>
            radius * _pixelsPerUnit / MathF.Max(Vector3.Transform(worldCenter, _view).Z, _near);
        public bool Sees(Vector3 worldCenter, float radius)
        {
            var p = Vector3.Transform(worldCenter, _view);
            if (p.Z < _near - radius || p.Z > _far + radius) return false;
            if (radius * _pixelsPerUnit < MinRadiusPixels * MathF.Max(p.Z, _near)) return false; // smaller than a pixel from here
            return Vector3.Dot(_r, p) <= radius && Vector3.Dot(_l, p) <= radius && Vector3.Dot(_t, p) <= radius && Vector3.Dot(_b, p) <= radius;
        }
    }

    // ------------------------------------------------------------------ sky
    const int SkyBands = 12;

    /// <summary>A gradient by the height of each view ray: horizon colour at the horizon, the zenith colour high up, and the sun disc.</summary>
    /// <remarks>
    /// The bands go in unblended (the renderer reads no pixel back), as what they would have blended over is the
    /// frame's black: a colour less than opaque is darkened by its alpha, as blending over black would.
    /// </remarks>
    static void DrawSky(Rendering.RenderSettings rs, Camera cam, int x0, int top, int vw, int vh)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var rot = cam.transform.rotation;
        float tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        float tanX = tanY * vw / vh;
        var below = rs.fog ? rs.fogColor : rs.skyHorizon;
        var prev = SkyColor(rs, below, ElevationAt(rot, tanY, 0f));
        for (int i = 0; i < SkyBands; i++)
        {
            float t1 = (i + 1) / (float)SkyBands;
            var next = SkyColor(rs, below, ElevationAt(rot, tanY, t1));
            int ya = top + (int)MathF.Round(i / (float)SkyBands * vh), yb2 = top + (int)MathF.Round(t1 * vh);
            Rl.DrawRectangleGradientV(x0, ya, vw, yb2 - ya, OverBlack(prev), OverBlack(next));
            prev = next;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        var toSun = rs.sunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(rs.sunDirection) : Vector3.UnitY;
        if (toSun.Y < -0.05f) return;
        var c = Vector3.Transform(toSun, Quaternion.Inverse(rot));
        if (c.Z <= 0.05f) return;
        float sx = x0 + (c.X / (c.Z * tanX) + 1f) * 0.5f * vw;
        float sy = top + (1f - (c.Y / (c.Z * tanY) + 1f) * 0.5f) * vh;
        float pxPerUnit = vh * 0.5f / tanY;
        float disc = MathF.Max(3f, MathF.Tan(1.4f * MathF.PI / 180f) * pxPerUnit);
        float glow = MathF.Tan(9f * MathF.PI / 180f) * pxPerUnit;
        var sun = rs.sunColor;
        Rl.DrawCircleGradient((int)sx, (int)sy, glow, WorldShader.ToRl(sun.WithAlpha(0.35f)), WorldShader.ToRl(sun.WithAlpha(0f)));
        Rl.DrawCircleGradient((int)sx, (int)sy, disc * 2.2f, WorldShader.ToRl(Engine.Color.Lerp(sun, Engine.Color.White, 0.5f).WithAlpha(0.6f)), WorldShader.ToRl(sun.WithAlpha(0f)));
        Rl.DrawCircleV(new Vector2(sx, sy), disc, WorldShader.ToRl(Engine.Color.Lerp(sun, Engine.Color.White, 0.7f)));
    }

    /// <summary>Elevation (radians) of the view ray through the centre column at a fraction down the viewport.</summary>
    static float ElevationAt(Quaternion rot, float tanY, float fractionDown)
    {
        var local = new Vector3(0, (1f - 2f * fractionDown) * tanY, 1f);
        var w = Vector3.Normalize(Vector3.Transform(local, rot));
        return MathF.Asin(Math.Clamp(w.Y, -1f, 1f));
    }

    static Raylib_cs.Color OverBlack(in Engine.Color c) => WorldShader.ToRl(new Engine.Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a * c.a));

    static Engine.Color SkyColor(Rendering.RenderSettings rs, in Engine.Color below, float elevation)
    {
        if (elevation <= 0f) return Engine.Color.Lerp(rs.skyHorizon, below, MathF.Min(1f, -elevation * 8f));
        float t = MathF.Pow(MathF.Min(1f, elevation / (MathF.PI * 0.5f)), 0.55f);
        return Engine.Color.Lerp(rs.skyHorizon, rs.skyTop, t);
    }

    public void Dispose()
    {
        foreach (var p in _pictures.Values) if (p.Target.Id != 0) Rl.UnloadRenderTexture(p.Target);
        _pictures.Clear();
        _shader.Dispose();
        _batches.Dispose();
    }
}
