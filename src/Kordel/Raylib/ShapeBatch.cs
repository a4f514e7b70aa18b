using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kordel.Raylib;

/// <summary>
/// Untextured interface triangles gathered on the CPU and drawn with one call per run, instead of
/// two library calls per vertex. Shapes share their corners through indices: a fan and its
/// feathered rim pass each point once, and a software rasteriser shades each vertex once. Round
/// shapes can also come as one quad that carries the shape's measures: the pixel shader works out
/// how far each pixel lies outside the edge and fades it over the same one-pixel feather, so a
/// circle costs two triangles instead of a hundred (a software rasteriser sets up and bins every
/// triangle on the frame thread). A run ends wherever the draw order needs it (a scissor change,
/// a textured image, a text), so what lands on screen and in which order stays the same. The
/// arrays and GPU buffers are made once and reused: a steady frame allocates nothing.
/// </summary>
internal static unsafe class ShapeBatch
{
    // Indices are 16-bit. A frame's interface takes a few thousand; a full batch is drawn and refilled.
    private const int VertexCapacity = 16384, IndexCapacity = 3 * 16384;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // The default shader's attribute slots for position and colour.
    private const uint PositionSlot = 0, ColorSlot = 3;
    // Slots the library binds by name for every shader it loads, used here for the shape measures.
    private const uint LocalSlot = 1, ShapeSlot = 4;

    private static readonly float[] Positions = new float[VertexCapacity * 2];
    private static readonly byte[] Colors = new byte[VertexCapacity * 4];
    // Per vertex: where it lies from the shape's centre (unrotated pixels), and the shape's
    // half size, corner radius and band width (0: filled). A half width
    // of 0 marks a plain triangle, drawn in its vertex colour.
    private static readonly float[] Locals = new float[VertexCapacity * 2];
    private static readonly float[] Shapes = new float[VertexCapacity * 4];
    private static readonly ushort[] Indices = new ushort[IndexCapacity];
    private static int _vertices, _indices;
    private static uint _vao, _positionBuffer, _colorBuffer, _indexBuffer, _localBuffer, _shapeBuffer;
    private static int _mvpLoc = -1, _diffuseLoc = -1, _samplerLoc = -1;
    private static bool _anyShape;

    /// <summary>Draws and triangles since the interface's last paint began (benchmarks print them).</summary>
    public static int Draws { get; set; }
    public static int Triangles { get; set; }
    private static uint _shader;
    private static bool _ready;

    // The library's own shader multiplies by its white texture and a white diffuse colour: the
    // same colours without a texture fetch per pixel, which a software rasteriser pays for.
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in vec4 vertexTangent;
        out vec4 fragColor;
        out vec2 local;
        flat out vec4 shape;
        uniform mat4 mvp;
        void main()
        {
            fragColor = vertexColor;
            local = vertexTexCoord;
            shape = vertexTangent;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Alpha falls from 1 at the edge to 0 one pixel out, as the triangles' feathered rims do.
    private const string FragmentCode = """
        #version 330
        in vec4 fragColor;
        in vec2 local;
        flat in vec4 shape;
        out vec4 finalColor;
        float box(vec2 p, vec2 h, float r)
        {
            vec2 q = abs(p) - h + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        void main()
        {
            float a = 1.0;
            if (shape.x > 0.0)
            {
                vec2 h = shape.xy;
                float d = box(local, h, shape.z);
                vec2 hi = h - vec2(shape.w);
                if (shape.w > 0.0 && hi.x > 0.0 && hi.y > 0.0) d = max(d, -box(local, hi, max(shape.z - shape.w, 0.0)));
                a = clamp(1.0 - d, 0.0, 1.0);
                if (a <= 0.0) discard;
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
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
        Shapes[k] = 0f;
        return i;
    }

    /// <summary>
    /// A shape as one quad: <paramref name="corners"/> (screen, in order round the quad) and the
    /// same corners from the shape's centre, unrotated: a box of half size <paramref name="half"/>
    /// with corners of <paramref name="radius"/> (a circle when it is the half size); <paramref name="band"/>
    /// above 0 keeps only a band of that width inside the edge.
    /// </summary>
    public static void ShapeQuad(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> locals, Vector2 half, float radius, float band, RColor c)
    {
        Reserve(4, 6);
        int first = _vertices;
        for (int q = 0; q < 4; q++)
        {
            int i = Vertex(corners[q], c);
            Locals[2 * i] = locals[q].X;
            Locals[2 * i + 1] = locals[q].Y;
            int k = 4 * i;
            Shapes[k] = half.X;
            Shapes[k + 1] = half.Y;
            Shapes[k + 2] = radius;
            Shapes[k + 3] = band;
        }
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
        _anyShape = true;
    }

    /// <summary>Whether <see cref="ShapeQuad"/> can be drawn: the batch's own shader compiled (call with the window's GL up).</summary>
    public static bool QuadsReady
    {
        get
        {
            if (!_ready) Setup();
            return _shader != Rlgl.GetShaderIdDefault();
        }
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
        Draws++;
        Triangles += n / 3;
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
        if (_anyShape)
        {
            fixed (float* pl = Locals) Rlgl.UpdateVertexBuffer(_localBuffer, pl, _vertices * 2 * sizeof(float), 0);
        }
        // Plain triangles read only the first measure, so it is always sent.
        fixed (float* ps = Shapes) Rlgl.UpdateVertexBuffer(_shapeBuffer, ps, _vertices * 4 * sizeof(float), 0);
        Rlgl.DrawVertexArrayElements(0, n, null);
        Rlgl.DisableVertexArray();
        if (fallback) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _vertices = 0;
        _indices = 0;
        _anyShape = false;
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
        fixed (float* pl = Locals) _localBuffer = Rlgl.LoadVertexBuffer(pl, Locals.Length * sizeof(float), true);
        Rlgl.SetVertexAttribute(LocalSlot, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(LocalSlot);
        fixed (float* ps = Shapes) _shapeBuffer = Rlgl.LoadVertexBuffer(ps, Shapes.Length * sizeof(float), true);
        Rlgl.SetVertexAttribute(ShapeSlot, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShapeSlot);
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
