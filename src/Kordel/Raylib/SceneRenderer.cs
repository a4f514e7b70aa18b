using System.Numerics;
using Kordel.Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Kordel.Raylib;

/// <summary>
/// Draws a world's 3D content through each of its cameras in draw order: cameras with a
/// target texture into it, then the screen's, each into its viewport with its clearing, its
/// layers and its view cull: outlines, opaque meshes, transparent meshes back to front, then
/// particles. Also draws baked thumbnails again on the GPU. Walks the render registry's
/// lists, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly RShader _outline;
    private RMaterial _outlineMaterial;
    private readonly LitPrograms _lit;
    private readonly int _locOutlineColor, _locOutlineWidth;
    private bool _fogOn;
    private readonly List<MeshRenderer> _visible = new(256);
    private Camera? _camera;
    private Frustum _frustum;
    private int _bakedUpTo;
    private readonly GpuMeshCache _meshes = new();
    private readonly Raylib_cs.Texture2D _soft;
    private readonly Material _fallback = new(Color.white);
    private readonly List<MeshRenderer> _transparent = new(64);
    private readonly Comparison<MeshRenderer> _farFirst;
    private Vector3 _eye;
    private int _frame;
    private int _seenLoads = -1;
    private int _loadFrame = -1;

    public SceneRenderer()
    {
        _lit = new LitPrograms();
        _outline = RL.LoadShaderFromMemory(LitShader.OutlineVertex, LitShader.OutlineFragment);
        if (_outline.Id == Rlgl.GetShaderIdDefault()) Log.Error("The outline shader did not compile.");
        _locOutlineColor = RL.GetShaderLocation(_outline, "outlineColor");
        _locOutlineWidth = RL.GetShaderLocation(_outline, "width");
        _outlineMaterial = RL.LoadMaterialDefault();
        _outlineMaterial.Shader = _outline;
        _depthMaterial = RL.LoadMaterialDefault();
        _depthMaterial.Shader = RL.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        _farFirst = CompareDepth;
        // A round soft spot for sparkles, so they read as glints rather than squares.
        var spot = RL.GenImageGradientRadial(32, 32, 0.15f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _soft = RL.LoadTextureFromImage(spot);
        RL.UnloadImage(spot);
        RL.SetTextureFilter(_soft, Raylib_cs.TextureFilter.Bilinear);
    }

    /// <summary>Meshes on the GPU now.</summary>
    public int GpuMeshCount => _meshes.Count;

    public (long buffers, long keptIndices) MeshBytes() => _meshes.Bytes();

    public long LayerBytes => _layer?.Bytes ?? 0;

    public int LitVariants => _lit.Compiled;

    public int Uploads => _meshes.Uploads;
    public int Updates => _meshes.Updates;

    /// <summary>Renderers drawn by the last <see cref="Draw"/> (after culling).</summary>
    public int DrawnLastFrame { get; private set; }

    public int TrianglesLastFrame { get; private set; }

    /// <summary>Starts a frame: counters back to zero, meshes no scene draws any more freed.</summary>
    public void BeginFrame(World world)
    {
        _frame++;
        DrawnLastFrame = 0;
        TrianglesLastFrame = 0;
        LayeredLastFrame = 0;
        SweepAfterSceneLoads(world);
    }

    /// <summary>
    /// Draws what has to exist before the screen is drawn: new thumbnails, and every camera
    /// with a target texture into it. Call outside the screen's drawing.
    /// </summary>
    public void DrawOffscreen(World world, TextureCache textures)
    {
        BakeThumbnails(world, textures);
        var reg = RenderRegistry.For(world);
        var order = reg.CameraDrawOrder;
        // The scene layer belongs to the screen's camera: a target texture is drawn straight into.
        bool layerAllowed = _layerAllowed;
        _layerAllowed = false;
        for (int i = 0; i < order.Count; i++)
        {
            var cam = order[i];
            if (cam.targetTexture is not { } rt) continue;
            var target = textures.Target(rt);
            RL.BeginTextureMode(target);
            DrawCamera(cam, reg, rt.width, rt.height, default);
            RL.EndTextureMode();
        }
        _layerAllowed = layerAllowed;
    }

    /// <summary>
    /// Draws the screen's cameras into the current target of the given size. On the window's
    /// own screen (<paramref name="screen"/>) a lone full-screen camera keeps what has not
    /// changed for a few frames in the scene layer and draws only the rest anew.
    /// </summary>
    /// <param name="hidden">Screen triangles the interface will paint over with opaque colour: the first camera's depth is closed there, so nothing is shaded under them.</param>
    public void Draw(World world, int width, int height, Vector3 shake = default, bool screen = false, IReadOnlyList<Vector2>? hidden = null)
    {
        var reg = RenderRegistry.For(world);
        var order = reg.CameraDrawOrder;
        var main = Camera.main;
        bool any = false;
        int screenCameras = 0;
        for (int i = 0; i < order.Count; i++)
            if (order[i].targetTexture is null) screenCameras++;
        _layerAllowed = screen && screenCameras == 1 && shake == default && _layer is not null;
        if (!_layerAllowed) ForgetLayer();
        for (int i = 0; i < order.Count; i++)
        {
            var cam = order[i];
            if (cam.targetTexture is not null) continue;
            if (!any)
            {
                // The first camera owns the whole target: what its viewport leaves out is not left stale.
                var pr = cam.PixelRectFor(width, height);
                if (pr.width < width || pr.height < height) RL.ClearBackground(new RColor(24, 24, 28, 255));
            }
            _hidden = !any && screenCameras == 1 ? hidden : null;
            any = true;
            DrawCamera(cam, reg, width, height, ReferenceEquals(cam, main) ? shake : default);
            _hidden = null;
        }
        if (!any) RL.ClearBackground(new RColor(24, 24, 28, 255));
    }

    private void DrawCamera(Camera cam, RenderRegistry reg, int width, int height, Vector3 shake)
    {
        var pr = cam.PixelRectFor(width, height);
        bool whole = pr.x <= 0 && pr.y <= 0 && pr.width >= width && pr.height >= height;
        int vx = (int)pr.x, vw = (int)pr.width, vh = (int)pr.height;
        // GL counts rows from the bottom.
        int vy = height - (int)(pr.y + pr.height);

        Rlgl.DrawRenderBatchActive();
        bool layered = _layerAllowed && whole && cam.clearFlags == CameraClearFlags.SolidColor && _layer!.Ensure(width, height);
        if (whole) Rlgl.Viewport(0, 0, width, height);
        else
        {
            Rlgl.Viewport(vx, vy, vw, vh);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }
        if (!layered) Clear(cam);

        float aspect = pr.width / MathF.Max(1f, pr.height);
        var view = cam.ViewMatrix;
        if (shake != default) view *= Matrix4x4.CreateTranslation(shake);
        var proj = cam.ProjectionMatrix(aspect);
        _eye = cam.transform.position;
        _camera = cam;
        _frustum = Frustum.FromViewProjection(view * proj);

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // Our matrices act on row vectors; raylib's on column vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        // The window's own pixel rows: the whole target, or the camera's viewport.
        var screenView = whole ? ScreenView.For(view, proj, 0, 0, width, height) : ScreenView.For(view, proj, vx, vy, vw, vh);
        SetLighting(reg, cam, screenView);
        if (layered)
        {
            CollectOpaque(reg, view);
            if (!DrawLayered(cam, reg, view, proj, width, height))
            {
                Clear(cam);
                CloseHidden(width, height, whole);
                DrawOutlines(reg);
                DrawCollected(0);
            }
        }
        else
        {
            CloseHidden(width, height, whole);
            DrawOutlines(reg);
            CollectOpaque(reg, view);
            DrawCollected(0);
        }
        DrawTransparent();
        DrawParticles(reg, view);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        if (!whole)
        {
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, width, height);
        }
        _camera = null;
    }

    /// <summary>Thumbnails baked since the last frame, drawn with the lit shader into their own targets.</summary>
    private void BakeThumbnails(World world, TextureCache textures)
    {
        var baked = ThumbnailBaker.For(world).Baked;
        if (_bakedUpTo >= baked.Count) return;
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        for (; _bakedUpTo < baked.Count; _bakedUpTo++)
        {
            var sprite = baked[_bakedUpTo];
            if (sprite.bake is not { } bake) continue;
            var target = textures.BakeTarget(sprite);
            if (target.Id == 0) continue;
            RL.BeginTextureMode(target);
            var bg = bake.Framing.background;
            RL.ClearBackground(ToRgba(bg));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(bake.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(bake.View));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            _lit.SetLighting(ThumbnailBake.LightDirection, new Vector3(0.75f), new Vector3(0.5f, 0.52f, 0.56f), bake.Eye, default, default);
            foreach (var item in bake.Items)
            {
                if (!_meshes.TryGet(item.mesh, _frame, out var gpu)) continue;
                var material = _lit.Use(LitPrograms.Key(false, item.mesh.colors is not null, false), item.color.ToVector4(), Vector3.Zero, 0.35f);
                // Thumbnails are seen from any side: both faces drawn.
                Rlgl.DisableBackfaceCulling();
                RL.DrawMesh(gpu, material, Matrix4x4.Transpose(item.model));
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            RL.EndTextureMode();
        }
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void SweepAfterSceneLoads(World world)
    {
        int loads = world.Scenes.LoadCount;
        if (loads != _seenLoads) { _seenLoads = loads; _loadFrame = _frame; }
        // One frame after a load, whatever the new scene did not draw belonged to the old one.
        if (_frame == _loadFrame + 2) _meshes.Evict(_frame - 1);
        else if (_frame % 600 == 0) { _meshes.Evict(_frame - 600); SweepTracked(false); }
        if (_frame == _loadFrame) SweepTracked(true);
    }

    private IReadOnlyList<Vector2>? _hidden;

    // The nearest depth, written without colour, over what the interface hides: the scene's
    // pixels there fail the depth test before they are shaded. Not for the scene layer, whose
    // picture must stay whole for frames with another interface.
    private void CloseHidden(int width, int height, bool whole)
    {
        var tris = _hidden;
        if (tris is null || tris.Count < 3 || !whole) return;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raylib_cs.Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            // At z 0 the library's projection puts a point on the near plane.
            for (int k = 0; k < 3; k++) Rlgl.Vertex3f(tris[i + k].X, tris[i + k].Y, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void SetLighting(RenderRegistry reg, Camera cam, ScreenView? screenView)
    {
        _fogOn = reg.Fog && cam.allowFog;
        var light = reg.Lights.Count > 0 ? reg.Lights[0] : null;
        var dir = light?.direction ?? Vector3.Normalize(new Vector3(-0.3f, -1f, -0.5f));
        var lc = light is null ? new Vector3(0.6f) : Rgb(light.color) * light.intensity;
        var amb = Rgb(reg.AmbientLight);
        _lit.SetLighting(dir, lc, amb, _eye, Rgb(reg.FogColor), new Vector2(reg.FogStartDistance, reg.FogEndDistance), screenView);
    }

    private void DrawOutlines(RenderRegistry reg)
    {
        var outlines = reg.Outlines;
        if (outlines.Count == 0) return;
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < outlines.Count; i++)
        {
            var o = outlines[i];
            RL.SetShaderValue(_outline, _locOutlineColor, o.color.ToVector4(), UniformType.Vec4);
            RL.SetShaderValue(_outline, _locOutlineWidth, o.width, UniformType.Float);
            var targets = o.Targets;
            for (int k = 0; k < targets.Count; k++)
            {
                var r = targets[k];
                if (r.filter?.sharedMesh is not { } mesh || !Visible(r)) continue;
                if (!_meshes.TryGetSilhouette(mesh, _frame, out var gpu) && !_meshes.TryGet(mesh, _frame, out gpu)) continue;
                RL.DrawMesh(gpu, _outlineMaterial, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
            }
        }
        Rlgl.SetCullFace(CullBack);
    }

    // Opaque draws in an order the depth test can use: fixed scenery first (a rope's coil hides
    // behind its spool's core), then meshes that change shape, each group near to far, so hidden
    // pixels are rejected before they are shaded. The arrays are reused: no allocation per frame.
    private float[] _opaqueKeys = new float[256];
    private MeshRenderer[] _opaque = new MeshRenderer[256];

    private void CollectOpaque(RenderRegistry reg, Matrix4x4 view)
    {
        _transparent.Clear();
        var list = reg.Renderers;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mat = r.sharedMaterial ?? _fallback;
            if (mat.isTransparent) { _transparent.Add(r); continue; }
            if (r.filter?.sharedMesh is not { } mesh || !Visible(r)) continue;
            if (n == _opaque.Length)
            {
                Array.Resize(ref _opaque, n * 2);
                Array.Resize(ref _opaqueKeys, n * 2);
            }
            var centre = Vector3.Transform(mesh.bounds.center, r.transform.localToWorldMatrix);
            // Our view looks down -z: depth grows as z falls.
            float depth = -Vector3.Transform(centre, view).Z;
            _opaqueKeys[n] = depth + (mesh.isDynamic ? DynamicAfter : 0f);
            _opaque[n++] = r;
        }
        Array.Sort(_opaqueKeys, _opaque, 0, n);
        _opaqueCount = n;
    }

    private int _opaqueCount;

    // The collected opaque draws not kept in the layer, then the list let go.
    private void DrawCollected(int skipLayered)
    {
        for (int i = 0; i < _opaqueCount; i++)
        {
            var r = _opaque[i];
            if (skipLayered == 0 || !InLayer(r)) DrawRenderer(r, r.sharedMaterial ?? _fallback);
            _opaque[i] = null!;
        }
        _opaqueCount = 0;
    }

    private void Clear(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(ToRgba(cam.backgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                RL.ClearBackground(ToRgba(cam.backgroundColor));
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    // ---- the scene layer -------------------------------------------------------------------

    // Frames a renderer must stay as it is before it goes into the layer: a moving rope or a
    // spinning reel stays out, so the layer is not redrawn every frame of a move.
    private const int SettleFrames = 8;

    private readonly record struct Look(Matrix4x4 Model, Mesh Mesh, int Version, Material Material, Color Color, Color Emission, float Gloss, bool Unlit, bool DoubleSided);

    private readonly record struct PassLook(Matrix4x4 View, Matrix4x4 Projection, int Width, int Height, Color Background,
        Vector3 LightDir, Color LightColor, float Intensity, Color Ambient, bool Fog, Color FogColor, float FogStart, float FogEnd);

    private sealed class Tracked
    {
        public Look look;
        public int stillSince, seen;
        public bool inLayer;
    }

    private readonly SceneLayer? _layer = SceneLayer.TryCreate();
    private RMaterial _depthMaterial;
    private readonly List<(Vector2 min, Vector2 max)> _freshRects = new(16);
    private bool _layerAllowed, _layerValid;
    private PassLook _layerPass, _lastPass;
    private int _passStillSince;
    private readonly Dictionary<MeshRenderer, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
    private readonly List<Tracked> _layered = new(256);
    private readonly List<MeshRenderer> _trackedGone = new();

    /// <summary>Layer redraws so far (tests and benchmarks read it).</summary>
    public int LayerBuilds { get; private set; }

    /// <summary>Renderers drawn from the layer in the last frame.</summary>
    public int LayeredLastFrame { get; private set; }

    private bool InLayer(MeshRenderer r) => _tracked.TryGetValue(r, out var t) && t.inLayer;

    private void ForgetLayer()
    {
        if (_layerValid) foreach (var t in _layered) t.inLayer = false;
        _layered.Clear();
        _layerValid = false;
    }

    // Notes what each collected renderer looks like; true once the layer's picture is still right.
    private bool LayerStillRight(in PassLook pass)
    {
        bool right = _layerValid && pass == _layerPass;
        for (int i = 0; i < _opaqueCount; i++)
        {
            var r = _opaque[i];
            var mat = r.sharedMaterial ?? _fallback;
            var mesh = r.filter!.sharedMesh!;
            float gloss = mat.HasProperty(Material.GlossinessProperty) ? mat.GetFloat(Material.GlossinessProperty) : 0.35f;
            var look = new Look(r.transform.localToWorldMatrix, mesh, mesh.Version, mat, mat.color, mat.emission, gloss, mat.unlit, mat.doubleSided);
            if (!_tracked.TryGetValue(r, out var t))
            {
                _tracked[r] = t = new Tracked { look = look, stillSince = _frame };
            }
            else if (look != t.look)
            {
                t.look = look;
                t.stillSince = _frame;
                if (t.inLayer) right = false;
            }
            t.seen = _frame;
        }
        if (right)
            foreach (var t in _layered)
                if (t.seen != _frame) { right = false; break; }
        return right;
    }

    private bool DrawLayered(Camera cam, RenderRegistry reg, Matrix4x4 view, Matrix4x4 proj, int width, int height)
    {
        var light = reg.Lights.Count > 0 ? reg.Lights[0] : null;
        var pass = new PassLook(view, proj, width, height, cam.backgroundColor, light?.direction ?? default, light?.color ?? default, light?.intensity ?? 0f,
            reg.AmbientLight, reg.Fog && cam.allowFog, reg.FogColor, reg.FogStartDistance, reg.FogEndDistance);
        bool right = LayerStillRight(pass);
        // A moving view changes every pixel: while it moves the layer would be drawn and copied
        // every frame for nothing, so it waits until the view has stood still as long as a renderer must.
        if (pass != _lastPass)
        {
            _lastPass = pass;
            _passStillSince = _frame;
        }
        if (_frame - _passStillSince < SettleFrames)
        {
            ForgetLayer();
            return false;
        }
        int settled = 0, layeredNow = 0;
        for (int i = 0; i < _opaqueCount; i++)
        {
            var t = _tracked[_opaque[i]];
            if (_frame - t.stillSince >= SettleFrames)
            {
                settled++;
                if (t.inLayer) layeredNow++;
            }
        }
        // Redrawn when something in it changed, or when more has settled than it holds: what
        // has settled is drawn on the screen and the screen copied into the layer.
        if (!right || settled > layeredNow)
        {
            ForgetLayer();
            if (settled == 0) return false;
            Clear(cam);
            for (int i = 0; i < _opaqueCount; i++)
            {
                var r = _opaque[i];
                var t = _tracked[r];
                if (_frame - t.stillSince < SettleFrames) continue;
                DrawRenderer(r, r.sharedMaterial ?? _fallback);
                t.inLayer = true;
                _layered.Add(t);
            }
            Rlgl.DrawRenderBatchActive();
            if (!_layer!.CopyFromScreen())
            {
                ForgetLayer();
                DrawOutlines(reg);
                DrawCollected(1);
                return true;
            }
            _layerValid = true;
            _layerPass = pass;
            LayerBuilds++;
        }
        else
        {
            // Still counted as drawn: the layer shows them.
            for (int i = 0; i < _opaqueCount; i++)
            {
                var r = _opaque[i];
                if (!_tracked[r].inLayer) continue;
                DrawnLastFrame++;
                TrianglesLastFrame += r.filter!.sharedMesh!.triangleCount;
            }
            if (!_layer!.CopyToScreen())
            {
                ForgetLayer();
                return false;
            }
            RestoreDepthUnderFresh(cam, view * proj, reg);
        }
        LayeredLastFrame = _layered.Count;
        DrawOutlines(reg);
        DrawCollected(1);
        return true;
    }

    // The copy brought colour only. What is drawn anew this frame is tested against the depth of
    // the layer's renderers that share screen space with it; those depths are drawn again,
    // without shading, and nothing else.
    private void RestoreDepthUnderFresh(Camera cam, Matrix4x4 viewProj, RenderRegistry reg)
    {
        _freshRects.Clear();
        bool elsewhere = _transparent.Count > 0 || LiveParticles(reg) || LiveOutlines(reg);
        bool anyFresh = elsewhere;
        for (int i = 0; i < _opaqueCount; i++)
        {
            var r = _opaque[i];
            if (_tracked[r].inLayer) continue;
            anyFresh = true;
            _freshRects.Add(ScreenRect(r, viewProj));
        }
        // Depth from the layer's clearing: far everywhere.
        Rlgl.ColorMask(false, false, false, false);
        RL.ClearBackground(ToRgba(cam.backgroundColor));
        if (!anyFresh)
        {
            Rlgl.ColorMask(true, true, true, true);
            return;
        }
        // Transparent meshes, particles and outlines may be anywhere: every depth then.
        bool everywhere = elsewhere;
        for (int i = 0; i < _opaqueCount; i++)
        {
            var r = _opaque[i];
            if (!_tracked[r].inLayer) continue;
            if (!everywhere && !Overlaps(ScreenRect(r, viewProj))) continue;
            if (!_meshes.TryGet(r.filter!.sharedMesh!, _frame, out var gpu)) continue;
            var mat = r.sharedMaterial ?? _fallback;
            if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
            RL.DrawMesh(gpu, _depthMaterial, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
            if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static bool LiveParticles(RenderRegistry reg)
    {
        var bursts = reg.Particles;
        for (int i = 0; i < bursts.Count; i++)
            if (bursts[i].Particles.Length > 0) return true;
        return false;
    }

    private static bool LiveOutlines(RenderRegistry reg)
    {
        var outlines = reg.Outlines;
        for (int i = 0; i < outlines.Count; i++)
            if (outlines[i].Targets.Count > 0) return true;
        return false;
    }

    private bool Overlaps((Vector2 min, Vector2 max) a)
    {
        foreach (var b in _freshRects)
            if (a.min.X <= b.max.X && b.min.X <= a.max.X && a.min.Y <= b.max.Y && b.min.Y <= a.max.Y) return true;
        return false;
    }

    // The renderer's bounds on screen in clip-space x/y; all of it when a corner is behind the eye.
    private static (Vector2 min, Vector2 max) ScreenRect(MeshRenderer r, Matrix4x4 viewProj)
    {
        var b = r.filter!.sharedMesh!.bounds;
        var m = r.transform.localToWorldMatrix * viewProj;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), m);
            if (c.W <= 1e-4f) return (new Vector2(float.MinValue), new Vector2(float.MaxValue));
            var p = new Vector2(c.X / c.W, c.Y / c.W);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    // Renderers gone for a while are forgotten (scene loads forget them all).
    private void SweepTracked(bool all)
    {
        if (all)
        {
            ForgetLayer();
            _tracked.Clear();
            return;
        }
        _trackedGone.Clear();
        foreach (var (r, t) in _tracked)
            if (_frame - t.seen > 600) _trackedGone.Add(r);
        foreach (var r in _trackedGone) _tracked.Remove(r);
    }

    private const float DynamicAfter = 1e6f;


    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(_farFirst);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            DrawRenderer(r, r.sharedMaterial ?? _fallback);
        }
        Rlgl.EnableDepthMask();
    }

    private int CompareDepth(MeshRenderer a, MeshRenderer b)
        => Vector3.DistanceSquared(b.transform.position, _eye).CompareTo(Vector3.DistanceSquared(a.transform.position, _eye));

    private void DrawRenderer(MeshRenderer r, Material mat)
    {
        if (r.filter?.sharedMesh is not { } mesh || !Visible(r)) return;
        if (!_meshes.TryGet(mesh, _frame, out var gpu)) return;
        var material = Surface(mat, mesh);
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(gpu, material, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
        if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
        DrawnLastFrame++;
        TrianglesLastFrame += mesh.triangleCount;
    }

    private RMaterial Surface(Material mat, Mesh mesh)
    {
        var em = mat.emission;
        var emission = Rgb(em) * (em.a > 0f ? 1f : 0f);
        float gloss = mat.HasProperty(Material.GlossinessProperty) ? mat.GetFloat(Material.GlossinessProperty) : 0.35f;
        return _lit.Use(LitPrograms.Key(_fogOn, mesh.colors is not null, mat.unlit), mat.color.ToVector4(), emission, gloss, FlatShaded.Of(mesh));
    }

    private bool Visible(MeshRenderer r) => _camera is null || _camera.ShouldDraw(r, _frustum);

    private void DrawParticles(RenderRegistry reg, Matrix4x4 view)
    {
        var bursts = reg.Particles;
        if (bursts.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Matrix4x4.Invert(view, out var camToWorld);
        var camRight = Vector3.Normalize(new Vector3(camToWorld.M11, camToWorld.M12, camToWorld.M13));
        var camUp = Vector3.Normalize(new Vector3(camToWorld.M21, camToWorld.M22, camToWorld.M23));
        var light = reg.Lights.Count > 0 ? reg.Lights[0].direction : -Vector3.UnitY;
        for (int i = 0; i < bursts.Count; i++)
        {
            var burst = bursts[i];
            var ps = burst.Particles;
            if (ps.Length == 0 || (_camera is not null && !_camera.DrawsLayer(burst.gameObject.layer))) continue;
            if (burst.shape == ParticleShape.Billboard)
            {
                // Glints overlap freely: blended without writing depth.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(_soft.Id);
                Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
                for (int k = 0; k < ps.Length; k++)
                {
                    ref readonly var p = ref ps[k];
                    float s = p.size * (1f - 0.6f * p.normalizedAge);
                    TexturedQuad(p.position, camRight * s, camUp * s, burst.ColorOf(p));
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                continue;
            }
            if (burst.shape == ParticleShape.Streak)
            {
                // Rain: thin lines along the motion, turned to face the eye.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
                for (int k = 0; k < ps.Length; k++)
                {
                    ref readonly var p = ref ps[k];
                    var half = p.velocity * (burst.streakSeconds * 0.5f);
                    var side = Vector3.Cross(half, _eye - p.position);
                    float len = side.Length();
                    side = len > 1e-6f ? side * (p.size * 0.5f / len) : camRight * (p.size * 0.5f);
                    Quad(p.position, half, side, burst.ColorOf(p));
                }
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                continue;
            }
            Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
            for (int k = 0; k < ps.Length; k++)
            {
                ref readonly var p = ref ps[k];
                var color = burst.ColorOf(p);
                if (burst.shape == ParticleShape.Cube)
                {
                    Cube(p, color, light);
                    continue;
                }
                var q = Quaternion.CreateFromAxisAngle(p.axis, p.angle * MathUtil.Deg2Rad);
                var u = Vector3.Transform(Vector3.UnitX, q) * p.size;
                var v = Vector3.Transform(Vector3.UnitZ, q) * (p.size * 0.6f);
                var n = Vector3.Normalize(Vector3.Cross(u, v));
                // Paper catches the light as it turns.
                float shade = 0.55f + 0.45f * MathF.Abs(Vector3.Dot(n, light));
                Quad(p.position, u, v, new Color(color.r * shade, color.g * shade, color.b * shade, color.a));
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 c, Vector3 u, Vector3 v, Color color)
    {
        var (r, g, b, a) = color.ToRgba32();
        Rlgl.Color4ub(r, g, b, a);
        Vertex(c - u - v); Vertex(c + u - v); Vertex(c + u + v); Vertex(c - u + v);
    }

    private static void TexturedQuad(Vector3 c, Vector3 u, Vector3 v, Color color)
    {
        var (r, g, b, a) = color.ToRgba32();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0, 0); Vertex(c - u - v);
        Rlgl.TexCoord2f(1, 0); Vertex(c + u - v);
        Rlgl.TexCoord2f(1, 1); Vertex(c + u + v);
        Rlgl.TexCoord2f(0, 1); Vertex(c - u + v);
    }

    private static void Cube(in Particle p, Color color, Vector3 light)
    {
        var q = Quaternion.CreateFromAxisAngle(p.axis, p.angle * MathUtil.Deg2Rad);
        var x = Vector3.Transform(Vector3.UnitX, q) * p.size;
        var y = Vector3.Transform(Vector3.UnitY, q) * p.size;
        var z = Vector3.Transform(Vector3.UnitZ, q) * p.size;
        Face(p.position + x, y, z, x, color, light);
        Face(p.position - x, z, y, -x, color, light);
        Face(p.position + y, z, x, y, color, light);
        Face(p.position - y, x, z, -y, color, light);
        Face(p.position + z, x, y, z, color, light);
        Face(p.position - z, y, x, -z, color, light);
    }

    private static void Face(Vector3 c, Vector3 u, Vector3 v, Vector3 n, Color color, Vector3 light)
    {
        float shade = 0.6f + 0.4f * MathF.Max(0f, Vector3.Dot(Vector3.Normalize(n), -light));
        Quad(c, u, v, new Color(color.r * shade, color.g * shade, color.b * shade, color.a));
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    internal static RColor ToRgba(Color c)
    {
        var (r, g, b, a) = c.ToRgba32();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        RL.UnloadTexture(_soft);
        _lit.Dispose();
        _layer?.Dispose();
        // Unloading a material also unloads its shader.
        RL.UnloadMaterial(_outlineMaterial);
        RL.UnloadMaterial(_depthMaterial);
    }
}
