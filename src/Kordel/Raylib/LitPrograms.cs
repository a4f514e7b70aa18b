using System.Numerics;
using Kordel.Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Kordel.Raylib;

/// <summary>
/// The lit shader's variants (fog, vertex colours, unlit), each compiled when first drawn with:
/// the rope board needs few of them, and each holds about a megabyte in the GL driver. The frame
/// that first draws with a variant already pays the software driver's code generation (tens of
/// milliseconds); compiling the variant adds well under a millisecond to it. Each variant keeps
/// what it was last sent: lighting once per pass, surface values only when they change.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    public const int Fog = 1, VertexColor = 2, Unlit = 4, Count = 8;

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
    public void SetLighting(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        _lighting = new Lighting(lightDir, lightColor, ambient, eye, fogColor, fogRange);
        _pass++;
    }

    /// <summary>The material of variant <paramref name="key"/>, with lighting and surface values sent.</summary>
    public RMaterial Use(int key, Vector4 baseColor, Vector3 emission, float gloss)
    {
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

    private readonly record struct Lighting(Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 Eye, Vector3 FogColor, Vector2 FogRange);

    private sealed class Program
    {
        public readonly RShader Shader;
        public readonly RMaterial Material;
        private readonly int _base, _emission, _gloss, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange;
        public int Pass = -1;
        public bool SurfaceKnown;
        private Vector4 _shownBase;
        private Vector3 _shownEmission;
        private float _shownGloss;

        public Program(int key)
        {
            bool color = (key & VertexColor) != 0;
            Shader = RL.LoadShaderFromMemory(LitShader.LitVertex(color), LitShader.LitFragment((key & Fog) != 0, color, (key & Unlit) != 0));
            _base = RL.GetShaderLocation(Shader, "baseColor");
            _emission = RL.GetShaderLocation(Shader, "emission");
            _gloss = RL.GetShaderLocation(Shader, "gloss");
            _lightDir = RL.GetShaderLocation(Shader, "lightDir");
            _lightColor = RL.GetShaderLocation(Shader, "lightColor");
            _ambient = RL.GetShaderLocation(Shader, "ambient");
            _viewPos = RL.GetShaderLocation(Shader, "viewPos");
            _fogColor = RL.GetShaderLocation(Shader, "fogColor");
            _fogRange = RL.GetShaderLocation(Shader, "fogRange");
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
