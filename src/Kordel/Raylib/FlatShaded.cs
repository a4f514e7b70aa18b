using System.Runtime.CompilerServices;
using Kordel.Engine;

namespace Kordel.Raylib;

/// <summary>
/// Whether a mesh is flat-shaded: the three corners of every triangle share one normal and one
/// colour (low-poly scenery built face by face). Such a mesh can pass them to the pixels
/// unblended and look exactly the same. Worked out once per mesh version.
/// </summary>
internal static class FlatShaded
{
    private sealed class Seen
    {
        public int Version = -1;
        public bool Flat;
    }

    private static readonly ConditionalWeakTable<Mesh, Seen> Known = new();

    public static bool Of(Mesh mesh)
    {
        var seen = Known.GetOrCreateValue(mesh);
        if (seen.Version != mesh.Version)
        {
            seen.Version = mesh.Version;
            seen.Flat = Check(mesh);
        }
        return seen.Flat;
    }

    private static bool Check(Mesh mesh)
    {
        var n = mesh.normals;
        var c = mesh.colors;
        var t = mesh.triangles;
        int count = mesh.vertexCount;
        if (n.Length < count || (c is not null && c.Length < count)) return false;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], d = t[i + 2];
            if (n[a] != n[b] || n[a] != n[d]) return false;
            if (c is not null && (c[a] != c[b] || c[a] != c[d])) return false;
        }
        return true;
    }
}
