/*
 * Animates the drops on the CPU: Awake scatters them, builds the mesh with its fixed triangle list
 * and creates the object that draws it, then Update moves the drops and uploads only vertex
 * positions. Both go through Fill, which turns _drops into _vertices. The arrays are sized from
 * count in Awake, so a later change to count has no effect.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Driving.Paths;

/// <summary>
/// Falling rain or snow in a box around its object: crossed quads in one updatable mesh,
/// each drop falling (and snow drifting) and wrapping to the top when it reaches the floor.
/// </summary>
public sealed class Precipitation : Behaviour
{
    public bool snow;
    public int count = 260;
    public Vector3 box = new(44, 30, 44);

    private Mesh? _mesh;
    private Vector3[] _drops = [];
    private Vector3[] _vertices = [];
    private float _time;

    protected override void Awake()
    {
        var rng = new Random(snow ? 5 : 7);
        _drops = new Vector3[count];
        for (int i = 0; i < count; i++)
            _drops[i] = new Vector3((float)(rng.NextDouble() - 0.5) * box.X, (float)rng.NextDouble() * -box.Y, (float)(rng.NextDouble() - 0.5) * box.Z);
        _vertices = new Vector3[count * 8];
        var tris = new int[count * 12];
        var colors = new Color[count * 8];
        var normals = new Vector3[count * 8];
        var tint = snow ? Color.white : new Color(0.75f, 0.82f, 0.95f, 1f);
        for (int i = 0; i < count; i++)
        {
            for (int k = 0; k < 8; k++) { colors[i * 8 + k] = tint; normals[i * 8 + k] = Vector3.UnitY; }
            for (int q = 0; q < 2; q++)
            {
                // Each drop owns 8 vertices and 12 indices, half per quad: the second quad of drop
                // 2 starts at vertex 20 and index 30, giving triangles 20, 21, 22 and 20, 22, 23.
                int v = i * 8 + q * 4, t = i * 12 + q * 6;
                tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
                tris[t + 3] = v; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
            }
        }
        _mesh = new Mesh(snow ? "Snow" : "Rain") { isDynamic = true, vertices = _vertices, normals = normals, triangles = tris, uv = new Vector2[count * 8] };
        _mesh.colors = colors;
        Fill();
        _mesh.RecalculateBounds();
        var look = GameObjectFactory.CreateMeshObject("Drops", _mesh, new Material(Color.white) { name = "Drops", doubleSided = true }, transform);
        look.GetComponent<MeshRenderer>()!.castShadows = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _time += dt;
        float fall = snow ? 2.2f : 22f;
        for (int i = 0; i < _drops.Length; i++)
        {
            ref var d = ref _drops[i];
            // The index spreads drops over five speeds, 0.8 to 1.2 times the base, so rain falls
            // at 17.6 to 26.4 units a second.
            d.Y -= fall * dt * (0.8f + (i % 5) * 0.1f);
            // The index also shifts the sine's phase, so flakes sway out of step, about 0.67 units
            // to either side.
            if (snow) d.X += MathF.Sin(_time * 0.9f + i) * 0.6f * dt;
            // Adding the height keeps the overshoot: with a 30-unit box, -30.2 becomes -0.2.
            if (d.Y < -box.Y) d.Y += box.Y;
        }
        Fill();
        _mesh!.SetVertices(_vertices);
    }

    private void Fill()
    {
        float w = snow ? 0.09f : 0.025f;
        float h = snow ? 0.09f : 0.7f;
        for (int i = 0; i < _drops.Length; i++)
        {
            var p = _drops[i];
            int v = i * 8;
            // Corner order must match the triangle list: 0 to 3 form the quad along X, 4 to 7 the
            // one along Z.
            _vertices[v] = p + new Vector3(-w, -h, 0);
            _vertices[v + 1] = p + new Vector3(w, -h, 0);
            _vertices[v + 2] = p + new Vector3(w, h, 0);
            _vertices[v + 3] = p + new Vector3(-w, h, 0);
            _vertices[v + 4] = p + new Vector3(0, -h, -w);
            _vertices[v + 5] = p + new Vector3(0, -h, w);
            _vertices[v + 6] = p + new Vector3(0, h, w);
            _vertices[v + 7] = p + new Vector3(0, h, -w);
        }
    }
}
