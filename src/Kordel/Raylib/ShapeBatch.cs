using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kordel.Raylib;

/// <summary>
/// Untextured interface triangles gathered on the CPU and drawn with one call per run, instead of
/// two library calls per vertex. Shapes share their corners through indices: a fan and its
/// feathered rim pass each point once, and a software rasteriser shades each vertex once. A run
/// ends wherever the draw order needs it (a scissor change, a textured image, a text), so what
/// lands on screen and in which order stays the same. The arrays and GPU buffers are made once
/// and reused: a steady frame allocates nothing.
/// </summary>
internal static unsafe class ShapeBatch
{
    // Indices are 16-bit.
    private const int VertexCapacity = 49152, IndexCapacity = 3 * 49152;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // The default shader's attribute slots for position and colour.
    private const uint PositionSlot = 0, ColorSlot = 3;

    private static readonly float[] Positions = new float[VertexCapacity * 2];
    private static readonly byte[] Colors = new byte[VertexCapacity * 4];
    private static readonly ushort[] Indices = new ushort[IndexCapacity];
    private static int _vertices, _indices;
    private static uint _vao, _positionBuffer, _colorBuffer, _indexBuffer;
    private static int _mvpLoc = -1, _diffuseLoc = -1, _samplerLoc = -1;
    private static uint _shader;
    private static bool _ready;

    // The library's own shader multiplies by its white texture and a white diffuse colour: the
    // same colours without a texture fetch per pixel, which a software rasteriser pays for.
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Room for a shape of this many vertices and indices, drawing what came before if the batch is full.</summary>
    public static void Reserve(int vertices, int indices)
    {
        if (vertices > VertexCapacity || indices > IndexCapacity) throw new ArgumentOutOfRangeException(nameof(vertices), "A shape larger than the batch.");
        if (_vertices + vertices > VertexCapacity || _indices + indices > IndexCapacity) Flush();
    }

    /// <summary>A vertex, by its index for <see cref="Triangle"/>; call <see cref="Reserve"/> for the whole shape first.</summary>
    public static int Vertex(Vector2 p, RColor c)
    {
        int i = _vertices++;
        Positions[2 * i] = p.X;
        Positions[2 * i + 1] = p.Y;
        int k = 4 * i;
        Colors[k] = c.R; Colors[k + 1] = c.G; Colors[k + 2] = c.B; Colors[k + 3] = c.A;
        return i;
    }

    public static void Triangle(int a, int b, int c)
    {
        int i = _indices;
        Indices[i] = (ushort)a;
        Indices[i + 1] = (ushort)b;
        Indices[i + 2] = (ushort)c;
        _indices = i + 3;
    }

    /// <summary>Draws what has been gathered, after anything the library still holds.</summary>
    public static void Flush()
    {
        int n = _indices;
        if (n == 0)
        {
            _vertices = 0;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (!_ready) Setup();
        Rlgl.EnableShader(_shader);
        // The same transform the library's own batch uses.
        Rlgl.SetUniformMatrix(_mvpLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        bool fallback = _shader == Rlgl.GetShaderIdDefault();
        if (fallback)
        {
            var white = new Vector4(1f, 1f, 1f, 1f);
            Rlgl.SetUniform(_diffuseLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
            int slot = 0;
            Rlgl.SetUniform(_samplerLoc, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        }
        // The index buffer belongs to the vertex array: bound with it, updated while it is bound.
        Rlgl.EnableVertexArray(_vao);
        fixed (float* pp = Positions) Rlgl.UpdateVertexBuffer(_positionBuffer, pp, _vertices * 2 * sizeof(float), 0);
        fixed (byte* pc = Colors) Rlgl.UpdateVertexBuffer(_colorBuffer, pc, _vertices * 4, 0);
        fixed (ushort* pi = Indices) Rlgl.UpdateVertexBufferElements(_indexBuffer, pi, n * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, n, null);
        Rlgl.DisableVertexArray();
        if (fallback) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _vertices = 0;
        _indices = 0;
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
        fixed (ushort* pi = Indices) _indexBuffer = Rlgl.LoadVertexBufferElement(pi, Indices.Length * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        // Attribute slots as the library binds them for every shader it loads.
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexCode, FragmentCode).Id;
        _mvpLoc = Location(_shader, "mvp"u8);
        // Should it not compile, the library's shader with its white texture does the same.
        _diffuseLoc = Location(_shader, "colDiffuse"u8);
        _samplerLoc = Location(_shader, "texture0"u8);
    }

    private static int Location(uint shader, ReadOnlySpan<byte> name)
    {
        Span<byte> z = stackalloc byte[name.Length + 1];
        name.CopyTo(z);
        z[^1] = 0;
        fixed (byte* p = z) return Rlgl.GetLocationUniform(shader, (sbyte*)p);
    }
}
