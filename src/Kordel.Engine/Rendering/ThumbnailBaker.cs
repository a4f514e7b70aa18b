using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kordel.Engine;

/// <summary>How a thumbnail frames its object: size, viewing angle, margin and background.</summary>
public sealed record ThumbnailFraming
{
    public int width { get; init; } = 128;
    public int height { get; init; } = 128;

    /// <summary>Turn of the view about the vertical axis, degrees (0 looks at the object's front, along −Z).</summary>
    public float yaw { get; init; } = 30f;

    /// <summary>Height of the view, degrees above the horizon.</summary>
    public float pitch { get; init; } = 25f;

    public float fieldOfView { get; init; } = 30f;

    /// <summary>Empty margin around the object, a fraction of its size.</summary>
    public float padding { get; init; } = 0.08f;

    public Color background { get; init; } = Color.clear;
}

/// <summary>One mesh of a bake, placed relative to the baked object's root.</summary>
public readonly record struct ThumbnailItem(Mesh mesh, Color color, Matrix4x4 model);

/// <summary>What a baked sprite shows and from where: a GPU host draws it again from this.</summary>
public sealed class ThumbnailBake
{
    internal ThumbnailBake(ThumbnailItem[] items, Matrix4x4 view, Matrix4x4 projection, Vector3 eye, ThumbnailFraming framing)
    {
        Items = items; View = view; Projection = projection; Eye = eye; Framing = framing;
    }

    public IReadOnlyList<ThumbnailItem> Items { get; }

    /// <summary>World (root space) to view, row vectors.</summary>
    public Matrix4x4 View { get; }

    /// <summary>View to clip, row vectors, OpenGL depth range.</summary>
    public Matrix4x4 Projection { get; }

    public Vector3 Eye { get; }

    public ThumbnailFraming Framing { get; }

    /// <summary>Light direction of the bake (the same headless and on a GPU).</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.6f));
}

/// <summary>
/// Makes thumbnail sprites of 3D objects through an offscreen camera framed on their bounds.
/// Each distinct request (the same meshes, colours, placement and framing) is baked once and
/// the same sprite is returned after that. The sprite's pixels come from a small software
/// rasterizer, so a bake works headless and its checksum is deterministic; a GPU host draws
/// the sprite again from <see cref="Sprite.bake"/> with its own shader.
/// </summary>
public sealed class ThumbnailBaker
{
    private static readonly ConditionalWeakTable<World, ThumbnailBaker> ByWorld = new();
    private static readonly ConditionalWeakTable<Mesh, MeshHash> Hashes = new();

    private readonly Dictionary<ulong, Sprite> _cache = new();
    private readonly List<Sprite> _baked = new();

    private sealed class MeshHash { public int version = -1; public ulong hash; }

    internal ThumbnailBaker() { }

    public static ThumbnailBaker Current => For(World.Current);

    public static ThumbnailBaker For(World world) => ByWorld.GetValue(world, static _ => new ThumbnailBaker());

    /// <summary>Renders made so far (a cached request does not count).</summary>
    public int BakeCount { get; private set; }

    /// <summary>Every sprite baked, in order (hosts redraw these on the GPU).</summary>
    public IReadOnlyList<Sprite> Baked => _baked;

    /// <summary>A thumbnail of every mesh renderer under <paramref name="root"/> (active or not), seen as the framing says.</summary>
    public Sprite? Bake(GameObject root, ThumbnailFraming? framing = null)
    {
        var items = new List<ThumbnailItem>();
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var toRoot);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.filter?.sharedMesh is not { } mesh || mesh.triangleCount == 0) continue;
            items.Add(new ThumbnailItem(mesh, r.sharedMaterial?.color ?? Color.white, r.transform.localToWorldMatrix * toRoot));
        }
        return Bake(items, framing, root.name);
    }

    /// <summary>A thumbnail of one mesh in one colour.</summary>
    public Sprite? Bake(Mesh mesh, Color color, ThumbnailFraming? framing = null)
        => Bake([new ThumbnailItem(mesh, color, Matrix4x4.Identity)], framing, mesh.name);

    public Sprite? Bake(IReadOnlyList<ThumbnailItem> items, ThumbnailFraming? framing, string name)
    {
        framing ??= new ThumbnailFraming();
        if (framing.width <= 0 || framing.height <= 0 || framing.width > 2048 || framing.height > 2048)
        {
            Log.Warning($"Thumbnail of '{name}' not made: size {framing.width}x{framing.height} is outside 1..2048.");
            return null;
        }
        if (items.Count == 0)
        {
            Log.Warning($"Thumbnail of '{name}' not made: it has no mesh to draw.");
            return null;
        }
        ulong key = Key(items, framing);
        if (_cache.TryGetValue(key, out var cached)) return cached;

        var array = items.ToArray();
        var (view, proj, eye) = Frame(array, framing);
        var sprite = new Sprite(framing.width, framing.height, $"Thumbnail {name}");
        Rasterize(sprite, array, view * proj, eye, framing);
        sprite.bake = new ThumbnailBake(array, view, proj, eye, framing);
        sprite.Apply();
        _cache[key] = sprite;
        _baked.Add(sprite);
        BakeCount++;
        return sprite;
    }

    private static ulong Key(IReadOnlyList<ThumbnailItem> items, ThumbnailFraming f)
    {
        var h = new Fnv();
        foreach (var it in items)
        {
            h.Add(ContentHash(it.mesh));
            h.Add(it.color.ToVector4());
            var m = it.model;
            h.Add(new Vector4(m.M11, m.M12, m.M13, m.M14)); h.Add(new Vector4(m.M21, m.M22, m.M23, m.M24));
            h.Add(new Vector4(m.M31, m.M32, m.M33, m.M34)); h.Add(new Vector4(m.M41, m.M42, m.M43, m.M44));
        }
        h.Add(new Vector4(f.width, f.height, f.yaw, f.pitch));
        h.Add(new Vector4(f.fieldOfView, f.padding, 0, 0));
        h.Add(f.background.ToVector4());
        return h.value;
    }

    /// <summary>A checksum of a mesh's positions, indices and colours, kept per mesh version.</summary>
    public static ulong ContentHash(Mesh mesh)
    {
        var e = Hashes.GetOrCreateValue(mesh);
        if (e.version == mesh.Version) return e.hash;
        var h = new Fnv();
        foreach (var v in mesh.vertices) h.Add(new Vector4(v, 0));
        foreach (var t in mesh.triangles) h.Add((ulong)(uint)t);
        if (mesh.colors is { } cs) foreach (var c in cs) h.Add(c.ToVector4());
        e.version = mesh.Version;
        e.hash = h.value;
        return e.hash;
    }

    private struct Fnv
    {
        public ulong value;
        private bool _started;

        public void Add(ulong v)
        {
            if (!_started) { value = 14695981039346656037UL; _started = true; }
            for (int i = 0; i < 8; i++) { value ^= (byte)(v >> (8 * i)); value *= 1099511628211UL; }
        }

        public void Add(Vector4 v)
        {
            Add(((ulong)BitConverter.SingleToUInt32Bits(v.X) << 32) | BitConverter.SingleToUInt32Bits(v.Y));
            Add(((ulong)BitConverter.SingleToUInt32Bits(v.Z) << 32) | BitConverter.SingleToUInt32Bits(v.W));
        }
    }

    /// <summary>A perspective view at the framing's angles that fits the items' bounding sphere.</summary>
    private static (Matrix4x4 view, Matrix4x4 proj, Vector3 eye) Frame(ThumbnailItem[] items, ThumbnailFraming f)
    {
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        foreach (var it in items)
            foreach (var v in it.mesh.vertices)
            {
                var p = Vector3.Transform(v, it.model);
                lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
            }
        var center = (lo + hi) * 0.5f;
        float radius = MathF.Max(1e-3f, (hi - lo).Length() * 0.5f) * (1f + f.padding);
        float aspect = f.width / (float)f.height;
        float fov = Math.Clamp(f.fieldOfView, 1f, 120f) * MathUtil.Deg2Rad;
        float narrow = aspect >= 1f ? fov : 2f * MathF.Atan(MathF.Tan(fov * 0.5f) * aspect);
        float distance = radius / MathF.Sin(narrow * 0.5f);
        float yaw = f.yaw * MathUtil.Deg2Rad, pitch = f.pitch * MathUtil.Deg2Rad;
        var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var eye = center + dir * distance;
        var view = Matrix4x4.CreateLookAt(eye, center, MathF.Abs(dir.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY);
        float near = MathF.Max(1e-3f, distance - radius * 1.5f), far = distance + radius * 1.5f;
        return (view, Camera.Perspective(f.fieldOfView, aspect, near, far), eye);
    }

    private const int SuperSample = 2;

    /// <summary>Flat-shaded triangles with a depth buffer at twice the size, averaged down for smooth edges.</summary>
    private static void Rasterize(Sprite sprite, ThumbnailItem[] items, Matrix4x4 viewProj, Vector3 eye, ThumbnailFraming f)
    {
        int w = sprite.width * SuperSample, h = sprite.height * SuperSample;
        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        var color = new Vector4[w * h];
        var light = -ThumbnailBake.LightDirection;
        Span<Vector3> sp = stackalloc Vector3[3];
        foreach (var it in items)
        {
            var verts = it.mesh.vertices;
            var tris = it.mesh.triangles;
            var vcols = it.mesh.colors;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                var w0 = Vector3.Transform(verts[i0], it.model);
                var w1 = Vector3.Transform(verts[i1], it.model);
                var w2 = Vector3.Transform(verts[i2], it.model);
                var n = Vector3.Cross(w1 - w0, w2 - w0);
                float nl = n.Length();
                if (nl < 1e-12f) continue;
                n /= nl;
                // Lit from the side that faces the eye, so open or inverted meshes still read.
                if (Vector3.Dot(n, eye - w0) < 0) n = -n;
                float shade = 0.45f + 0.6f * MathF.Max(0f, Vector3.Dot(n, light));
                var c = it.color.ToVector4();
                if (vcols is not null && vcols.Length == verts.Length)
                    c *= (vcols[i0].ToVector4() + vcols[i1].ToVector4() + vcols[i2].ToVector4()) / 3f;
                var lit = new Vector4(MathF.Min(1f, c.X * shade), MathF.Min(1f, c.Y * shade), MathF.Min(1f, c.Z * shade), 1f);
                if (!Project(w0, viewProj, w, h, out sp[0]) || !Project(w1, viewProj, w, h, out sp[1]) || !Project(w2, viewProj, w, h, out sp[2])) continue;
                Triangle(sp, w, h, depth, color, lit);
            }
        }
        var bg = f.background.ToVector4();
        var px = sprite.pixels;
        for (int y = 0; y < sprite.height; y++)
            for (int x = 0; x < sprite.width; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < SuperSample; sy++)
                    for (int sx = 0; sx < SuperSample; sx++)
                    {
                        var c = color[(y * SuperSample + sy) * w + x * SuperSample + sx];
                        sum += c.W > 0 ? c : bg;
                    }
                sum /= SuperSample * SuperSample;
                // Straight alpha: undo the averaging with transparent background samples.
                var rgb = sum.W > 1e-4f && bg.W < 1f ? Unblend(color, w, x, y, bg) : new Vector3(sum.X, sum.Y, sum.Z);
                int i = (y * sprite.width + x) * 4;
                px[i] = To8(rgb.X); px[i + 1] = To8(rgb.Y); px[i + 2] = To8(rgb.Z); px[i + 3] = To8(sum.W);
            }
    }

    // Colour of a partly covered pixel: weighted by each sample's alpha.
    private static Vector3 Unblend(Vector4[] color, int w, int x, int y, Vector4 bg)
    {
        var acc = Vector3.Zero; float a = 0;
        for (int sy = 0; sy < SuperSample; sy++)
            for (int sx = 0; sx < SuperSample; sx++)
            {
                var c = color[(y * SuperSample + sy) * w + x * SuperSample + sx];
                if (c.W <= 0) c = bg;
                acc += new Vector3(c.X, c.Y, c.Z) * c.W; a += c.W;
            }
        return a > 0 ? acc / a : Vector3.Zero;
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static bool Project(Vector3 p, Matrix4x4 vp, int w, int h, out Vector3 screen)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), vp);
        if (clip.W <= 1e-5f) { screen = default; return false; }
        float ix = 1f / clip.W;
        screen = new Vector3((clip.X * ix + 1f) * 0.5f * w, (1f - clip.Y * ix) * 0.5f * h, clip.Z * ix);
        return true;
    }

    private static void Triangle(ReadOnlySpan<Vector3> p, int w, int h, float[] depth, Vector4[] color, Vector4 c)
    {
        var a = p[0]; var b = p[1]; var d = p[2];
        float area = (b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y);
        if (MathF.Abs(area) < 1e-8f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, d.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, d.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, d.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, d.Y))));
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float e0 = ((d.X - b.X) * (py - b.Y) - (px - b.X) * (d.Y - b.Y)) * inv;
                float e1 = ((a.X - d.X) * (py - d.Y) - (px - d.X) * (a.Y - d.Y)) * inv;
                float e2 = 1f - e0 - e1;
                if (e0 < 0 || e1 < 0 || e2 < 0) continue;
                float z = e0 * a.Z + e1 * b.Z + e2 * d.Z;
                int i = y * w + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                color[i] = c;
            }
    }
}
