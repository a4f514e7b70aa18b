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

    private readonly RShader _lit, _outline;
    private RMaterial _litMaterial, _outlineMaterial;
    private readonly int _locBase, _locEmission, _locGloss, _locLightDir, _locLightColor, _locAmbient, _locViewPos;
    private readonly int _locOutlineColor, _locOutlineWidth;
    private readonly int _locFogColor, _locFogRange, _locFogOn;
    private readonly int _locUnlit;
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
        _lit = RL.LoadShaderFromMemory(LitShader.LitVertex, LitShader.LitFragment);
        _outline = RL.LoadShaderFromMemory(LitShader.OutlineVertex, LitShader.OutlineFragment);
        if (_lit.Id == Rlgl.GetShaderIdDefault() || _outline.Id == Rlgl.GetShaderIdDefault())
            Log.Error("The lit shader did not compile; meshes are drawn unlit.");
        _locBase = RL.GetShaderLocation(_lit, "baseColor");
        _locEmission = RL.GetShaderLocation(_lit, "emission");
        _locGloss = RL.GetShaderLocation(_lit, "gloss");
        _locLightDir = RL.GetShaderLocation(_lit, "lightDir");
        _locLightColor = RL.GetShaderLocation(_lit, "lightColor");
        _locAmbient = RL.GetShaderLocation(_lit, "ambient");
        _locViewPos = RL.GetShaderLocation(_lit, "viewPos");
        _locFogColor = RL.GetShaderLocation(_lit, "fogColor");
        _locFogRange = RL.GetShaderLocation(_lit, "fogRange");
        _locFogOn = RL.GetShaderLocation(_lit, "fogOn");
        _locUnlit = RL.GetShaderLocation(_lit, "unlit");
        _locOutlineColor = RL.GetShaderLocation(_outline, "outlineColor");
        _locOutlineWidth = RL.GetShaderLocation(_outline, "width");
        _litMaterial = RL.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _outlineMaterial = RL.LoadMaterialDefault();
        _outlineMaterial.Shader = _outline;
        _farFirst = CompareDepth;
        // A round soft spot for sparkles, so they read as glints rather than squares.
        var spot = RL.GenImageGradientRadial(32, 32, 0.15f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _soft = RL.LoadTextureFromImage(spot);
        RL.UnloadImage(spot);
        RL.SetTextureFilter(_soft, Raylib_cs.TextureFilter.Bilinear);
    }

    /// <summary>Meshes on the GPU now.</summary>
    public int GpuMeshCount => _meshes.Count;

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
        for (int i = 0; i < order.Count; i++)
        {
            var cam = order[i];
            if (cam.targetTexture is not { } rt) continue;
            var target = textures.Target(rt);
            RL.BeginTextureMode(target);
            DrawCamera(cam, reg, rt.width, rt.height, default);
            RL.EndTextureMode();
        }
    }

    /// <summary>Draws the screen's cameras into the current target of the given size.</summary>
    public void Draw(World world, int width, int height, Vector3 shake = default)
    {
        var reg = RenderRegistry.For(world);
        var order = reg.CameraDrawOrder;
        var main = Camera.main;
        bool any = false;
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
            any = true;
            DrawCamera(cam, reg, width, height, ReferenceEquals(cam, main) ? shake : default);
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
        if (!whole)
        {
            Rlgl.Viewport(vx, vy, vw, vh);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }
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

        SetLighting(reg, cam);
        _surfaceKnown = false;
        DrawOutlines(reg);
        DrawOpaque(reg);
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
            RL.SetShaderValue(_lit, _locLightDir, ThumbnailBake.LightDirection, UniformType.Vec3);
            RL.SetShaderValue(_lit, _locLightColor, new Vector3(0.75f), UniformType.Vec3);
            RL.SetShaderValue(_lit, _locAmbient, new Vector3(0.5f, 0.52f, 0.56f), UniformType.Vec3);
            RL.SetShaderValue(_lit, _locViewPos, bake.Eye, UniformType.Vec3);
            RL.SetShaderValue(_lit, _locFogOn, 0f, UniformType.Float);
            RL.SetShaderValue(_lit, _locUnlit, 0f, UniformType.Float);
            foreach (var item in bake.Items)
            {
                if (!_meshes.TryGet(item.mesh, _frame, out var gpu)) continue;
                RL.SetShaderValue(_lit, _locBase, item.color.ToVector4(), UniformType.Vec4);
                RL.SetShaderValue(_lit, _locEmission, Vector3.Zero, UniformType.Vec3);
                RL.SetShaderValue(_lit, _locGloss, 0.35f, UniformType.Float);
                // Thumbnails are seen from any side: both faces drawn.
                Rlgl.DisableBackfaceCulling();
                RL.DrawMesh(gpu, _litMaterial, Matrix4x4.Transpose(item.model));
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            RL.EndTextureMode();
            _surfaceKnown = false;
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
        else if (_frame % 600 == 0) _meshes.Evict(_frame - 600);
    }

    private void SetLighting(RenderRegistry reg, Camera cam)
    {
        bool fog = reg.Fog && cam.allowFog;
        RL.SetShaderValue(_lit, _locFogOn, fog ? 1f : 0f, UniformType.Float);
        if (fog)
        {
            RL.SetShaderValue(_lit, _locFogColor, Rgb(reg.FogColor), UniformType.Vec3);
            RL.SetShaderValue(_lit, _locFogRange, new Vector2(reg.FogStartDistance, reg.FogEndDistance), UniformType.Vec2);
        }
        var light = reg.Lights.Count > 0 ? reg.Lights[0] : null;
        var dir = light?.direction ?? Vector3.Normalize(new Vector3(-0.3f, -1f, -0.5f));
        var lc = light is null ? new Vector3(0.6f) : Rgb(light.color) * light.intensity;
        var amb = Rgb(reg.AmbientLight);
        RL.SetShaderValue(_lit, _locLightDir, dir, UniformType.Vec3);
        RL.SetShaderValue(_lit, _locLightColor, lc, UniformType.Vec3);
        RL.SetShaderValue(_lit, _locAmbient, amb, UniformType.Vec3);
        RL.SetShaderValue(_lit, _locViewPos, _eye, UniformType.Vec3);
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

    private void DrawOpaque(RenderRegistry reg)
    {
        _transparent.Clear();
        var list = reg.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mat = r.sharedMaterial ?? _fallback;
            if (mat.isTransparent) { _transparent.Add(r); continue; }
            DrawRenderer(r, mat);
        }
    }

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
        SetSurface(mat);
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(gpu, _litMaterial, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
        if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
        DrawnLastFrame++;
        TrianglesLastFrame += mesh.triangleCount;
    }

    // What the lit shader holds for the surface: most neighbours share it, so unchanged values are not sent again.
    private Vector4 _shownBase;
    private Vector3 _shownEmission;
    private float _shownGloss, _shownUnlit;
    private bool _surfaceKnown;

    private void SetSurface(Material mat)
    {
        var baseColor = mat.color.ToVector4();
        var em = mat.emission;
        var emission = Rgb(em) * (em.a > 0f ? 1f : 0f);
        float gloss = mat.HasProperty(Material.GlossinessProperty) ? mat.GetFloat(Material.GlossinessProperty) : 0.35f;
        float unlit = mat.unlit ? 1f : 0f;
        bool known = _surfaceKnown;
        if (!known || baseColor != _shownBase) RL.SetShaderValue(_lit, _locBase, _shownBase = baseColor, UniformType.Vec4);
        if (!known || emission != _shownEmission) RL.SetShaderValue(_lit, _locEmission, _shownEmission = emission, UniformType.Vec3);
        if (!known || gloss != _shownGloss) RL.SetShaderValue(_lit, _locGloss, _shownGloss = gloss, UniformType.Float);
        if (!known || unlit != _shownUnlit) RL.SetShaderValue(_lit, _locUnlit, _shownUnlit = unlit, UniformType.Float);
        _surfaceKnown = true;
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
        // Unloading a material also unloads its shader.
        RL.UnloadMaterial(_litMaterial);
        RL.UnloadMaterial(_outlineMaterial);
    }
}
