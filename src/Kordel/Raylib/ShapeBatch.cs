using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kordel.Raylib;

/// <summary>
/// Untextured interface triangles gathered on the CPU and drawn with one call per run, instead of
/// two library calls per vertex. A run ends wherever the draw order needs it (a scissor change,
/// a textured image, a text), so what lands on screen and in which order stays the same. The
/// arrays and GPU buffers are made once and reused: a steady frame allocates nothing.
/// </summary>
internal static unsafe class ShapeBatch
{
    private const int Capacity = 3 * 16384;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // The default shader's attribute slots for position and colour.
    private const uint PositionSlot = 0, ColorSlot = 3;

    private static readonly float[] Positions = new float[Capacity * 2];
    private static readonly byte[] Colors = new byte[Capacity * 4];
    private static int _count;
    private static uint _vao, _positionBuffer, _colorBuffer;
    private static int _mvpLoc = -1, _diffuseLoc = -1, _samplerLoc = -1;
    private static bool _ready;

    public static void Add(Vector2 p, RColor c)
    {
        // Flush only between whole triangles.
        if (_count == Capacity) Flush();
        int i = _count++;
        Positions[2 * i] = p.X;
        Positions[2 * i + 1] = p.Y;
        int k = 4 * i;
        Colors[k] = c.R; Colors[k + 1] = c.G; Colors[k + 2] = c.B; Colors[k + 3] = c.A;
    }

    /// <summary>Draws what has been gathered, after anything the library still holds.</summary>
    public static void Flush()
    {
        int n = _count - _count % 3;
        if (n == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (!_ready) Setup();
        uint shader = Rlgl.GetShaderIdDefault();
        Rlgl.EnableShader(shader);
        // The same transform the library's own batch uses.
        Rlgl.SetUniformMatrix(_mvpLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new Vector4(1f, 1f, 1f, 1f);
        Rlgl.SetUniform(_diffuseLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(_samplerLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(_vao);
        fixed (float* pp = Positions) Rlgl.UpdateVertexBuffer(_positionBuffer, pp, n * 2 * sizeof(float), 0);
        fixed (byte* pc = Colors) Rlgl.UpdateVertexBuffer(_colorBuffer, pc, n * 4, 0);
        Rlgl.DrawVertexArray(0, n);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        // A triangle cut short stays for the next run (none is, in practice).
        int rest = _count - n;
        if (rest > 0)
        {
            Array.Copy(Positions, 2 * n, Positions, 0, 2 * rest);
            Array.Copy(Colors, 4 * n, Colors, 0, 4 * rest);
        }
        _count = rest;
    }

    private static void Setup()
    {
        _ready = true;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (float* pp = Positions) _positionBuffer = Rlgl.LoadVertexBuffer(pp, Positions.Length * sizeof(float), true);
        Rlgl.SetVertexAttribute(PositionSlot, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionSlot);
        fixed (byte* pc = Colors) _colorBuffer = Rlgl.LoadVertexBuffer(pc, Colors.Length, true);
        Rlgl.SetVertexAttribute(ColorSlot, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorSlot);
        Rlgl.DisableVertexArray();
        uint shader = Rlgl.GetShaderIdDefault();
        _mvpLoc = Location(shader, "mvp"u8);
        _diffuseLoc = Location(shader, "colDiffuse"u8);
        _samplerLoc = Location(shader, "texture0"u8);
    }

    private static int Location(uint shader, ReadOnlySpan<byte> name)
    {
        Span<byte> z = stackalloc byte[name.Length + 1];
        name.CopyTo(z);
        z[^1] = 0;
        fixed (byte* p = z) return Rlgl.GetLocationUniform(shader, (sbyte*)p);
    }
}
