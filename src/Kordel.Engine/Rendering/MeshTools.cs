using System.Numerics;

namespace Kordel.Engine;

/// <summary>One mesh placed for merging: its transform into the merged mesh's space and an optional tint.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Color = null);

/// <summary>Edits and combinations of meshes built in code: colouring, moving, merging.</summary>
public static class MeshTools
{
    /// <summary>Largest vertex count of one merged mesh, so it keeps 16-bit indices on every backend.</summary>
    public const int MaxMergedVertices = 65535;

    /// <summary>Gives every vertex the colour (replacing any vertex colours); returns the mesh.</summary>
    public static Mesh Paint(Mesh mesh, Color color)
    {
        var c = new Color[mesh.vertexCount];
        Array.Fill(c, color);
        mesh.colors = c;
        return mesh;
    }

    /// <summary>Moves, turns and scales the vertices in place (normals follow, also for uneven scale); returns the mesh.</summary>
    public static Mesh Transform(Mesh mesh, Matrix4x4 m)
    {
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(v[i], m);
        var n = mesh.normals;
        var nm = NormalMatrix(m);
        bool flip = Determinant3(m) < 0f;
        for (int i = 0; i < n.Length; i++) n[i] = SafeNormalize(Vector3.TransformNormal(n[i], nm));
        if (flip)
        {
            // A mirror turns the winding inside out.
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        mesh.MarkChanged();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// One mesh made of all the parts, each moved by its transform and, when a colour is given,
    /// tinted through vertex colours (parts without colours count as white). Splits into several
    /// meshes when the vertices exceed <see cref="MaxMergedVertices"/>.
    /// </summary>
    public static List<Mesh> Merge(IReadOnlyList<MeshPart> parts, string name = "Merged")
    {
        bool colored = false;
        foreach (var p in parts) colored |= p.Color is not null || p.Mesh.colors is not null;
        var result = new List<Mesh>();
        int from = 0;
        while (from < parts.Count)
        {
            int verts = 0, tris = 0, to = from;
            while (to < parts.Count && (to == from || verts + parts[to].Mesh.vertexCount <= MaxMergedVertices))
            {
                verts += parts[to].Mesh.vertexCount;
                tris += parts[to].Mesh.triangles.Length;
                to++;
            }
            result.Add(MergeRange(parts, from, to, verts, tris, colored, result.Count == 0 ? name : $"{name} {result.Count + 1}"));
            from = to;
        }
        return result;
    }

    private static Mesh MergeRange(IReadOnlyList<MeshPart> parts, int from, int to, int verts, int tris, bool colored, string name)
    {
        var pos = new Vector3[verts];
        var nrm = new Vector3[verts];
        var uv = new Vector2[verts];
        var col = colored ? new Color[verts] : null;
        var idx = new int[tris];
        int vo = 0, io = 0;
        for (int p = from; p < to; p++)
        {
            var (mesh, m, tint) = parts[p];
            var nm = NormalMatrix(m);
            bool flip = Determinant3(m) < 0f;
            var v = mesh.vertices; var n = mesh.normals; var u = mesh.uv; var c = mesh.colors; var t = mesh.triangles;
            for (int i = 0; i < v.Length; i++)
            {
                pos[vo + i] = Vector3.Transform(v[i], m);
                nrm[vo + i] = i < n.Length ? SafeNormalize(Vector3.TransformNormal(n[i], nm)) : Vector3.UnitY;
                uv[vo + i] = i < u.Length ? u[i] : default;
                if (col is not null)
                {
                    var baseColor = c is not null && i < c.Length ? c[i] : Color.white;
                    col[vo + i] = tint is { } k ? baseColor * k : baseColor;
                }
            }
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                idx[io++] = t[i] + vo;
                idx[io++] = (flip ? t[i + 2] : t[i + 1]) + vo;
                idx[io++] = (flip ? t[i + 1] : t[i + 2]) + vo;
            }
            vo += v.Length;
        }
        var merged = new Mesh(name) { vertices = pos, normals = nrm, uv = uv, triangles = idx };
        if (col is not null) merged.colors = col;
        merged.RecalculateBounds();
        return merged;
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : linear;
    }

    private static float Determinant3(Matrix4x4 m)
        => m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.UnitY;
    }
}
