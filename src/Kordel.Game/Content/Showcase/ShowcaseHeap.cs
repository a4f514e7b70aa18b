/*
 * Sets up a physics heap in two independent steps. Tray builds a floor and four walls as fixed
 * cubes with colliders, and Drop creates rigidbodies in layers above it. Both measure from the
 * centre they are given and from Half, so they fit together only when called with the same centre.
 * Drop takes all its chance values from one seeded source, in a fixed order.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Content.Showcase;

/// <summary>A walled tray and a heap of mixed bodies (boxes, balls, capsules, cylinders) dropped into it from a seed.</summary>
public static class ShowcaseHeap
{
    /// <summary>
    /// Distance from the centre to each wall's inner face, so the opening is 5.2 square.
    /// </summary>
    public const float Half = 2.6f;
    public const float WallHeight = 1.2f;
    public const string SelectableTag = "Selectable";

    private static readonly Color TrayColor = Color.FromRgba32(0xEC, 0xCF, 0xB0);
    private static readonly Color WallColor = Color.FromRgba32(0xC8, 0xA0, 0x7A);
    private static readonly Color[] Palette =
    [
        Color.FromRgba32(0xF0, 0x8A, 0x7E),
        Color.FromRgba32(0xF5, 0xC8, 0x6A),
        Color.FromRgba32(0x7C, 0xC9, 0xB0),
        Color.FromRgba32(0x8F, 0xB6, 0xE8),
        Color.FromRgba32(0xB3, 0x9D, 0xDE),
    ];

    /// <summary>The tray's floor top is at <paramref name="centre"/>.Y.</summary>
    public static void Tray(Vector3 centre, Transform? parent = null)
    {
        // The opening plus two walls 0.4 thick, 6.0 in all: the floor reaches the outer faces and
        // the walls overlap at the corners without a gap.
        float span = 2 * Half + 0.8f;
        Slab("Tray", centre + new Vector3(0, -0.25f, 0), new Vector3(span, 0.5f, span), TrayColor, parent);
        // Each wall's centre is half its thickness outside Half, which puts the inner face exactly
        // on it.
        Slab("Wall W", centre + new Vector3(-Half - 0.2f, WallHeight / 2, 0), new Vector3(0.4f, WallHeight, span), WallColor, parent);
        Slab("Wall E", centre + new Vector3(Half + 0.2f, WallHeight / 2, 0), new Vector3(0.4f, WallHeight, span), WallColor, parent);
        Slab("Wall N", centre + new Vector3(0, WallHeight / 2, -Half - 0.2f), new Vector3(span, WallHeight, 0.4f), WallColor, parent);
        Slab("Wall S", centre + new Vector3(0, WallHeight / 2, Half + 0.2f), new Vector3(span, WallHeight, 0.4f), WallColor, parent);
    }

    /// <summary>
    /// The position is in world space but the scale is local, so the size holds only under an
    /// unscaled parent.
    /// </summary>
    private static void Slab(string name, Vector3 at, Vector3 size, Color color, Transform? parent)
    {
        var go = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, name, parent, color, withCollider: true);
        go.transform.position = at;
        go.transform.localScale = size;
    }

    /// <summary>
    /// <paramref name="count"/> bodies above the tray, four by four per layer, 0.6 m between layers,
    /// nudged and turned by the seed. Each is tagged "Selectable" and named "Item1"…
    /// </summary>
    public static List<Rigidbody> Drop(Vector3 centre, int count, int seed, Transform? parent = null)
    {
        // Each body takes eight draws: two nudges, four for the turn, then size and colour. Adding
        // or reordering a draw changes the heap that a seed gives.
        var rng = new RandomSource(seed);
        var bodies = new List<Rigidbody>(count);
        float step = 2 * Half / 4f;
        for (int i = 0; i < count; i++)
        {
            // Body 21 has cell 5 and layer 1: column 1, row 1, at a height of 0.8 + 0.6 = 1.4.
            int cell = i % 16, layer = i / 16;
            // Cells are 1.3 wide, so an outer body starts at most 1.95 + 0.2 = 2.15 out. That
            // leaves 0.45 to the wall, just over the 0.44 half-diagonal of the largest box.
            var at = centre + new Vector3(-Half + step * (cell % 4 + 0.5f) + rng.Range(-0.2f, 0.2f), 0.8f + 0.6f * layer, -Half + step * (cell / 4 + 0.5f) + rng.Range(-0.2f, 0.2f));
            // The 0.01 keeps four zero draws from giving a zero-length quaternion, which cannot be
            // normalised.
            var turn = Quaternion.Normalize(new Quaternion(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f) + 0.01f));
            float s = rng.Range(0.32f, 0.5f);
            var color = Palette[rng.Range(0, Palette.Length)];
            // Taken from the index, not the seed. Rows are four wide too, so each kind falls in
            // its own column along X.
            var kind = (i % 4) switch { 0 => PrimitiveKind.Cube, 1 => PrimitiveKind.Sphere, 2 => PrimitiveKind.Capsule, _ => PrimitiveKind.Cylinder };
            var go = GameObjectFactory.CreatePrimitive(kind, "Item" + (i + 1), parent, color, withCollider: true);
            go.tag = SelectableTag;
            go.transform.SetPositionAndRotation(at, turn);
            // The unit primitives: cube 1, sphere 1 across, capsule 1 across and 2 long, cylinder 1 across and 2 tall.
            go.transform.localScale = kind switch
            {
                PrimitiveKind.Cube => new Vector3(s, s * 0.8f, s * 1.2f),
                PrimitiveKind.Sphere => new Vector3(s),
                PrimitiveKind.Capsule => new Vector3(s * 0.6f, s * 0.7f, s * 0.6f),
                _ => new Vector3(s * 0.9f, s * 0.35f, s * 0.9f),
            };
            bodies.Add(go.AddComponent<Rigidbody>(r => { r.mass = 0.5f + s; r.angularDrag = 1f; r.drag = 0.1f; }));
        }
        return bodies;
    }
}
