using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Content.Pair;

/// <summary>
/// Merges primitive parts, each placed, turned, scaled and coloured, into one mesh with vertex
/// colours, so a whole item draws in one call with one shared white material.
/// </summary>
internal sealed class PartMesh
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    /// <summary>Adds <paramref name="part"/> in one colour.</summary>
    public PartMesh Add(Mesh part, Color colour, Vector3 position, Vector3? euler = null, Vector3? scale = null)
        => Add(part, (_, _) => colour, position, euler, scale);

    /// <summary>Adds <paramref name="part"/> coloured per vertex from its own (unplaced) position and normal.</summary>
    public PartMesh Add(Mesh part, Func<Vector3, Vector3, Color> colourAt, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var s = scale ?? Vector3.One;
        var r = euler is { } e ? MathUtil.Euler(e) : Quaternion.Identity;
        int baseIndex = _v.Count;
        var verts = part.vertices;
        var norms = part.normals;
        var uvs = part.uv;
        for (int i = 0; i < verts.Length; i++)
        {
            _v.Add(Vector3.Transform(verts[i] * s, r) + position);
            var n = i < norms.Length ? norms[i] : Vector3.UnitY;
            _n.Add(Vector3.Normalize(Vector3.Transform(n / s, r)));
            _uv.Add(i < uvs.Length ? uvs[i] : Vector2.Zero);
            _c.Add(colourAt(verts[i], n));
        }
        foreach (int index in part.triangles) _t.Add(baseIndex + index);
        return this;
    }

    public int TriangleCount => _t.Count / 3;

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            uv = _uv.ToArray(),
            colors = _c.ToArray(),
            triangles = _t.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
