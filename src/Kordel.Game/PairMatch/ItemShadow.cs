using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.PairMatch;

/// <summary>
/// A soft dark disc on the floor under its object that fades and widens as the object rises,
/// so a heap reads as resting on the tray. The disc is its own object, not a child, so it
/// neither turns with the object nor joins its outline.
/// </summary>
public class ItemShadow : Behaviour
{
    public Mesh? disc;
    public Material? material;
    public float floorY;
    public float radius = 0.6f;

    private GameObject? _shadow;
    private Transform? _t;

    protected override void OnEnable()
    {
        if (_shadow == null && disc != null && material != null)
        {
            _shadow = GameObjectFactory.CreateMeshObject(name + "Shadow", disc, material);
            _t = _shadow.transform;
        }
        _shadow?.SetActive(true);
        LateUpdate();
    }

    protected override void OnDisable()
    {
        if (_shadow) _shadow!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_shadow) Destroy(_shadow);
    }

    protected override void LateUpdate()
    {
        if (_t == null) return;
        var p = transform.position;
        float lift = MathF.Max(0f, p.Y - floorY);
        float k = 1f / (1f + lift * 0.35f);
        _t.position = new Vector3(p.X, floorY + 0.012f, p.Z);
        _t.localScale = new Vector3(radius * (1.1f + lift * 0.08f), 1f, radius * (1.1f + lift * 0.08f)) * MathF.Max(0.35f, k);
    }
}
