using System.Numerics;
using Kordel.Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Kordel.Raylib;

/// <summary>
/// The lit shader's variants (fog, vertex colours, unlit; and for a perspective camera, the
/// position found from the screen, with flat-shaded meshes' normals and colours unblended), each
/// compiled when first drawn with: the rope board needs few of them, and each holds about a
/// megabyte in the GL driver. The frame that first draws with a variant already pays the software
/// driver's code generation (tens of milliseconds); compiling the variant adds well under a
/// millisecond to it. Each variant keeps what it was last sent: lighting once per pass, surface
/// values only when they change.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    public const int Fog = 1, VertexColor = 2, Unlit = 4, Screen = 8, Flat = 16, Count = 32;

    private readonly Program?[] _programs = new Program?[Count];
    private Lighting _lighting;
    private int _pass;

    public LitPrograms()
    {
        // The plain variant now, so a shader that does not compile is reported at start.
        Get(0);
    }

    /// <summary>Variants compiled so far.</summary>
    public int Compiled => _programs.Count(p => p is not null);

    private Program Get(int key)
    {
        if (_programs[key] is { } p) return p;
        p = _programs[key] = new Program(key);
        if (p.Shader.Id == Rlgl.GetShaderIdDefault()) Log.Error("The lit shader did not compile; meshes are drawn unlit.");
        return p;
    }

    /// <summary>The variant a draw needs.</summary>
    public static int Key(bool fog, bool vertexColor, bool unlit) => (fog ? Fog : 0) | (vertexColor ? VertexColor : 0) | (unlit ? Unlit : 0);

    /// <summary>Lighting for the draws that follow (a camera's pass or a thumbnail); variants take it on first use.</summary>
    public void SetLighting(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector2 fogRange, in ScreenView? view = null)
    {
        _lighting = new Lighting(lightDir, lightColor, ambient, eye, fogColor, fogRange, view ?? default);
        _screen = view is not null;
        _pass++;
    }

    private bool _screen;

    /// <summary>
    /// The material of variant <paramref name="key"/>, with lighting and surface values sent. In a
    /// pass with a <see cref="ScreenView"/> it is the screen-position variant, unblended for a <paramref name="flat"/> mesh.
    /// </summary>
    public RMaterial Use(int key, Vector4 baseColor, Vector3 emission, float gloss, bool flat = false)
    {
        if (_screen) key |= flat ? Screen | Flat : Screen;
        var p = Get(key);
        if (p.Pass != _pass)
        {
            p.Pass = _pass;
            p.Send(_lighting);
        }
        p.SetSurface(baseColor, emission, gloss);
        return p.Material;
    }

    public void Dispose()
    {
        // Unloading a material also unloads its shader.
        foreach (var p in _programs)
            if (p is not null) RL.UnloadMaterial(p.Material);
    }

    private readonly record struct Lighting(Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 Eye, Vector3 FogColor, Vector2 FogRange, ScreenView View);

    private sealed class Program
    {
        public readonly RShader Shader;
        public readonly RMaterial Material;
        private readonly int _base, _emission, _gloss, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange;
        private readonly int _screenRay, _camRight, _camUp, _camForward;
        public int Pass = -1;
        public bool SurfaceKnown;
        private Vector4 _shownBase;
        private Vector3 _shownEmission;
        private float _shownGloss;

        public Program(int key)
        {
            bool color = (key & VertexColor) != 0, screen = (key & Screen) != 0, flat = (key & Flat) != 0;
            Shader = RL.LoadShaderFromMemory(LitShader.LitVertex(color, screen, flat), LitShader.LitFragment((key & Fog) != 0, color, (key & Unlit) != 0, screen, flat));
            _base = RL.GetShaderLocation(Shader, "baseColor");
            _emission = RL.GetShaderLocation(Shader, "emission");
            _gloss = RL.GetShaderLocation(Shader, "gloss");
            _lightDir = RL.GetShaderLocation(Shader, "lightDir");
            _lightColor = RL.GetShaderLocation(Shader, "lightColor");
            _ambient = RL.GetShaderLocation(Shader, "ambient");
            _viewPos = RL.GetShaderLocation(Shader, "viewPos");
            _fogColor = RL.GetShaderLocation(Shader, "fogColor");
            _fogRange = RL.GetShaderLocation(Shader, "fogRange");
            _screenRay = RL.GetShaderLocation(Shader, "screenRay");
            _camRight = RL.GetShaderLocation(Shader, "camRight");
            _camUp = RL.GetShaderLocation(Shader, "camUp");
            _camForward = RL.GetShaderLocation(Shader, "camForward");
            var m = RL.LoadMaterialDefault();
            m.Shader = Shader;
            Material = m;
        }

        public void Send(in Lighting l)
        {
            Set(_lightDir, l.LightDir);
            Set(_lightColor, l.LightColor);
            Set(_ambient, l.Ambient);
            Set(_viewPos, l.Eye);
            Set(_fogColor, l.FogColor);
            if (_fogRange >= 0) RL.SetShaderValue(Shader, _fogRange, l.FogRange, UniformType.Vec2);
            if (_screenRay >= 0) RL.SetShaderValue(Shader, _screenRay, l.View.Ray, UniformType.Vec4);
            Set(_camRight, l.View.Right);
            Set(_camUp, l.View.Up);
            Set(_camForward, l.View.Forward);
        }

        public void SetSurface(Vector4 baseColor, Vector3 emission, float gloss)
        {
            bool known = SurfaceKnown;
            if (!known || baseColor != _shownBase) RL.SetShaderValue(Shader, _base, _shownBase = baseColor, UniformType.Vec4);
            if (_emission >= 0 && (!known || emission != _shownEmission)) Set(_emission, _shownEmission = emission);
            if (_gloss >= 0 && (!known || gloss != _shownGloss)) RL.SetShaderValue(Shader, _gloss, _shownGloss = gloss, UniformType.Float);
            SurfaceKnown = true;
        }

        // Uniforms a variant compiled out have no location; sending them would only cost a call.
        private void Set(int loc, Vector3 v)
        {
            if (loc >= 0) RL.SetShaderValue(Shader, loc, v, UniformType.Vec3);
        }
    }
}

/// <summary>
/// How a perspective camera maps a pixel to a ray: <c>Ray</c> turns the pixel's window position
/// into view-space x and y at unit depth (scale, then offset); the axes turn that into the world.
/// </summary>
internal readonly record struct ScreenView(Vector4 Ray, Vector3 Right, Vector3 Up, Vector3 Forward)
{
    /// <summary>
    /// The view of a camera with row-vector <paramref name="view"/> and <paramref name="projection"/>
    /// matrices drawing into the GL viewport (<paramref name="x"/>, <paramref name="y"/> from the
    /// bottom, <paramref name="width"/>, <paramref name="height"/>); null unless the projection
    /// is a perspective one and the view keeps lengths (no scale), where the shortcut is exact.
    /// </summary>
    public static ScreenView? For(Matrix4x4 view, Matrix4x4 projection, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        var p = projection;
        if (MathF.Abs(p.M34 + 1f) > 1e-6f || MathF.Abs(p.M44) > 1e-6f || p.M21 != 0f || p.M41 != 0f || p.M12 != 0f || p.M42 != 0f) return null;
        if (!Matrix4x4.Invert(view, out var toWorld)) return null;
        var right = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13);
        var up = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23);
        var back = new Vector3(toWorld.M31, toWorld.M32, toWorld.M33);
        const float e = 1e-4f;
        if (MathF.Abs(right.LengthSquared() - 1f) > e || MathF.Abs(up.LengthSquared() - 1f) > e || MathF.Abs(back.LengthSquared() - 1f) > e) return null;
        if (MathF.Abs(Vector3.Dot(right, up)) > e || MathF.Abs(Vector3.Dot(up, back)) > e || MathF.Abs(Vector3.Dot(back, right)) > e) return null;
        // At depth 1 (z = -1, w = 1): ndc.x = X * M11 - M31, so X = (ndc.x + M31) / M11, and ndc from the window position.
        float sx = 2f / (width * p.M11), sy = 2f / (height * p.M22);
        float ox = (-2f * x / width - 1f + p.M31) / p.M11, oy = (-2f * y / height - 1f + p.M32) / p.M22;
        return new ScreenView(new Vector4(sx, sy, ox, oy), right, up, -back);
    }
}
