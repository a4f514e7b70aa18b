using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// A soft dark spot on the ground under an object (a car, a prop): an unlit disc that fades to
/// nothing at its rim, kept under the object on the first surface below it (or at
/// <see cref="groundHeight"/> where nothing is hit), smaller and fainter the higher the object is.
/// It lives beside the object rather than under it, so it never turns with it.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    private static readonly Lazy<Mesh> SharedDisc = new(BuildDisc);

    private GameObject? _blob;
    private Material? _material;

    public float radius { get; set; } = 0.6f;

    /// <summary>Darkness at the centre when the object stands on the ground (0..1).</summary>
    public float opacity { get; set; } = 0.45f;

    /// <summary>Height above the ground at which the spot has faded away.</summary>
    public float fadeHeight { get; set; } = 4f;

    /// <summary>Ground height where no collider lies below.</summary>
    public float groundHeight { get; set; }

    /// <summary>Layers searched for the ground below.</summary>
    public int groundMask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>The spot's object (null before the component wakes).</summary>
    public GameObject? blob => _blob;

    /// <summary>The spot's mesh: a disc in the XZ plane whose vertex alpha falls from 1 at the centre to 0 at the rim.</summary>
    public static Mesh DiscMesh => SharedDisc.Value;

    protected internal override void Awake()
    {
        _material = Material.Unlit(new Color(0f, 0f, 0f, opacity));
        _material.name = "BlobShadow";
        _blob = GameObjectFactory.CreateMeshObject(gameObject.name + " Shadow", SharedDisc.Value, _material);
        _blob.GetComponent<MeshRenderer>()!.castShadows = false;
        _blob.layer = gameObject.layer;
        Follow();
    }

    protected internal override void OnEnable()
    {
        if (_blob is { IsDestroyed: false }) _blob.SetActive(true);
    }

    protected internal override void OnDisable()
    {
        if (_blob is { IsDestroyed: false }) _blob.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (_blob is { IsDestroyed: false }) Destroy(_blob);
        _blob = null;
    }

    protected internal override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_blob is null || _material is null) return;
        var pos = transform.position;
        float ground = GroundBelow(pos);
        float height = MathF.Max(0f, pos.Y - ground);
        float k = fadeHeight > 0f ? Math.Clamp(1f - height / fadeHeight, 0f, 1f) : 1f;
        // A little above the ground so it never flickers into it.
        _blob.transform.position = new Vector3(pos.X, ground + 0.02f, pos.Z);
        float d = 2f * radius * (0.6f + 0.4f * k);
        _blob.transform.localScale = new Vector3(d, 1f, d);
        float a = opacity * k;
        if (MathF.Abs(_material.color.a - a) > 1e-4f) _material.color = new Color(0f, 0f, 0f, a);
    }

    private float GroundBelow(Vector3 pos)
    {
        var origin = pos;
        for (int tries = 0; tries < 4; tries++)
        {
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, 1000f, groundMask)) break;
            // The object's own colliders are not the ground.
            if (!hit.collider.transform.IsChildOf(transform)) return hit.point.Y;
            origin = hit.point - new Vector3(0f, 0.01f, 0f);
        }
        return groundHeight;
    }

    private static Mesh BuildDisc()
    {
        const int sides = 24;
        float[] rings = [0f, 0.3f, 0.5f];
        float[] alpha = [1f, 0.75f, 0f];
        var v = new List<Vector3>();
        var c = new List<Color>();
        v.Add(Vector3.Zero);
        c.Add(new Color(1f, 1f, 1f, alpha[0]));
        for (int r = 1; r < rings.Length; r++)
            for (int s = 0; s < sides; s++)
            {
                float a = 2f * MathF.PI * s / sides;
                v.Add(new Vector3(MathF.Cos(a) * rings[r], 0f, MathF.Sin(a) * rings[r]));
                c.Add(new Color(1f, 1f, 1f, alpha[r]));
            }
        var t = new List<int>();
        for (int s = 0; s < sides; s++) { t.Add(0); t.Add(1 + (s + 1) % sides); t.Add(1 + s); }
        for (int s = 0; s < sides; s++)
        {
            int a0 = 1 + s, a1 = 1 + (s + 1) % sides, b0 = a0 + sides, b1 = a1 + sides;
            t.Add(a0); t.Add(a1); t.Add(b1);
            t.Add(a0); t.Add(b1); t.Add(b0);
        }
        var n = new Vector3[v.Count];
        Array.Fill(n, Vector3.UnitY);
        var mesh = new Mesh("BlobShadow") { vertices = v.ToArray(), normals = n, uv = new Vector2[v.Count], triangles = t.ToArray(), colors = c.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
