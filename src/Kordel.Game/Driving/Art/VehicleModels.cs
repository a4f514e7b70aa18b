/*
 * Turns a vehicle number into a model made of one body mesh and four wheels. Build maps the number
 * to a known vehicle, takes its measurements from ShapeOf, fetches or builds the body through
 * BodyMesh, then hangs a pivot and a spinner for each wheel under the root. Body meshes are cached
 * per vehicle and one wheel mesh serves them all, so repeated builds add new objects but no new
 * geometry. Paint is baked into the vertices and drawn with the shared white material, so a colour
 * is settled when the body mesh is first built.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Driving.Art;

/// <summary>A built vehicle: its model root, the wheel pivots (front ones steer) and the spinning wheel meshes.</summary>
public sealed class VehicleModel
{
    public required GameObject Root { get; init; }
    public required GameObject Body { get; init; }

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public required Transform[] WheelPivots { get; init; }

    /// <summary>The wheel meshes under the pivots; they turn about their local X axis.</summary>
    public required Transform[] WheelSpinners { get; init; }

    /// <summary>
    /// The same measurements the wheels were placed with, so callers need not look them up again by
    /// number.
    /// </summary>
    public required VehicleShape Shape { get; init; }
}

/// <summary>Where a vehicle's wheels and body sit (model space: forward −Z, up +Y, ground at y = 0).</summary>
public readonly record struct VehicleShape(float Track, float FrontAxle, float RearAxle, float WheelRadius, Vector3 BodySize, float BodyBottom, Vector3 CargoDeck);

/// <summary>
/// The five vehicles as low-poly models of our own, built from boxes, tapered cabins and
/// prisms: 1 a red hatchback, 2 a blue saloon, 3 an orange pickup, 4 a yellow off-roader,
/// 5 a violet sports car. Each is one vertex-coloured body mesh plus four wheels that steer
/// and roll. The garage shows the same models.
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// Upper limit of the numbers Build accepts. A further vehicle needs this raised and its own
    /// arm in the switches below, or it falls into their default arms.
    /// </summary>
    public const int Count = 5;

    private static readonly Color Glass = Color.FromRgba32(0x2B, 0x3A, 0x4E);
    private static readonly Color Chrome = Color.FromRgba32(0xD9, 0xDE, 0xE3);
    private static readonly Color Dark = Color.FromRgba32(0x2A, 0x2A, 0x30);
    private static readonly Color Lamp = Color.FromRgba32(0xFF, 0xF4, 0xC8);
    private static readonly Color Tail = Color.FromRgba32(0xE0, 0x2A, 0x2A);

    /// <summary>
    /// Unlike Build, an unknown number is not turned into vehicle 1 here: 7 gives "Vehicle 7".
    /// </summary>
    public static string DisplayName(int vehicle) => vehicle switch
    {
        1 => "Hatch",
        2 => "Saloon",
        3 => "Pickup",
        4 => "Ranger",
        5 => "Comet",
        _ => "Vehicle " + vehicle,
    };

    /// <summary>
    /// Vehicle 1 has no arm of its own; it shares the default red with unknown numbers, which
    /// matches Build's fallback.
    /// </summary>
    public static Color Paint(int vehicle) => vehicle switch
    {
        2 => Color.FromRgba32(0x2F, 0x6F, 0xD8),
        3 => Color.FromRgba32(0xF0, 0x8A, 0x24),
        4 => Color.FromRgba32(0xF2, 0xC9, 0x2E),
        5 => Color.FromRgba32(0x8E, 0x4F, 0xE0),
        _ => Color.FromRgba32(0xE0, 0x3B, 0x3B),
    };

    /// <summary>
    /// Track is the distance from the centre line to a wheel, so 0.82 puts the wheels 1.64 apart.
    /// Front axles are negative because forward is −Z. BodyMesh reads only the X and Z of BodySize;
    /// body heights are written out in its cases, so changing Y leaves the mesh as it is.
    /// </summary>
    public static VehicleShape ShapeOf(int vehicle) => vehicle switch
    {
        2 => new VehicleShape(0.82f, -1.45f, 1.4f, 0.36f, new Vector3(1.86f, 1.1f, 4.4f), 0.42f, new Vector3(0, 1.52f, 0.3f)),
        3 => new VehicleShape(0.86f, -1.55f, 1.45f, 0.40f, new Vector3(1.94f, 1.2f, 4.7f), 0.45f, new Vector3(0, 1.02f, 1.25f)),
        4 => new VehicleShape(0.88f, -1.4f, 1.35f, 0.44f, new Vector3(1.96f, 1.35f, 4.3f), 0.5f, new Vector3(0, 1.85f, 0.3f)),
        5 => new VehicleShape(0.84f, -1.42f, 1.38f, 0.34f, new Vector3(1.9f, 0.9f, 4.3f), 0.36f, new Vector3(0, 1.26f, 0.4f)),
        _ => new VehicleShape(0.80f, -1.3f, 1.25f, 0.35f, new Vector3(1.8f, 1.15f, 3.9f), 0.4f, new Vector3(0, 1.55f, 0.25f)),
    };

    /// <summary>
    /// Built on first use with a radius of 1, so that Build can scale the same mesh to any
    /// vehicle's wheel radius.
    /// </summary>
    private static readonly Lazy<Mesh> WheelMesh = new(() =>
    {
        var lp = new LowPoly();
        // A quarter turn about Z lays the cylinder's Y axis along X, the axle the spinners roll
        // about.
        var side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        lp.Cylinder(Vector3.Zero, 1f, 0.62f, 10, Dark, side, Color.FromRgba32(0x3A, 0x3A, 0x42));
        // The hub spans 0.30 to 0.34 while the tyre's side is at 0.31, so it stands just proud of
        // it. A hub on both sides lets one mesh serve left and right wheels.
        lp.Cylinder(new Vector3(0.32f, 0, 0), 0.55f, 0.04f, 6, Chrome, side);
        lp.Cylinder(new Vector3(-0.32f, 0, 0), 0.55f, 0.04f, 6, Chrome, side);
        return lp.Build("Wheel");
    });

    /// <summary>
    /// Keyed by vehicle number and shared by every model of that vehicle, so editing a cached mesh
    /// changes them all. Access goes through the lock in Build.
    /// </summary>
    private static readonly Dictionary<int, Mesh> Bodies = new();

    /// <summary>Builds vehicle <paramref name="vehicle"/> (1 to 5) under <paramref name="parent"/>.</summary>
    public static VehicleModel Build(int vehicle, Transform? parent = null)
    {
        // Numbers out of range become 1 before the lookup, so 0 or 9 gives the hatchback and the
        // cache never grows past Count entries.
        int v = vehicle is >= 1 and <= Count ? vehicle : 1;
        var shape = ShapeOf(v);
        var root = new GameObject("Model" + v, parent);
        Mesh body;
        lock (Bodies)
        {
            // Building inside the lock keeps two callers from making the same body twice.
            if (!Bodies.TryGetValue(v, out body!)) Bodies[v] = body = BodyMesh(v, shape);
        }
        var bodyObject = GameObjectFactory.CreateMeshObject("Body", body, LowPoly.White, root.transform);
        var pivots = new Transform[4];
        var spinners = new Transform[4];
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < 4; i++)
        {
            // Even indices are left and the first two are front, so i = 2 gives −Track and
            // RearAxle: rear left. This must stay in step with the names above and the order
            // WheelPivots promises.
            float x = (i % 2 == 0 ? -1 : 1) * shape.Track;
            float z = i < 2 ? shape.FrontAxle : shape.RearAxle;
            var pivot = new GameObject(names[i], root.transform);
            // Lifting the pivot by the wheel radius makes the tyre touch the ground at y = 0.
            pivot.transform.localPosition = new Vector3(x, shape.WheelRadius, z);
            var spin = GameObjectFactory.CreateMeshObject("Tyre", WheelMesh.Value, LowPoly.White, pivot.transform);
            // X scales the width, 0.62 × 0.42 = 0.26, the same for all vehicles; Y and Z turn the
            // unit radius into the real one. The scale sits on the spinner, so the pivot stays
            // unscaled and free to steer.
            spin.transform.localScale = new Vector3(0.42f, shape.WheelRadius, shape.WheelRadius);
            pivots[i] = pivot.transform;
            spinners[i] = spin.transform;
        }
        return new VehicleModel { Root = root, Body = bodyObject, WheelPivots = pivots, WheelSpinners = spinners, Shape = shape };
    }

    /// <summary>
    /// Shapes are placed by their centres, so heights stack from the body's underside: with bottom
    /// 0.4 and a lower body of 0.6, the centre is at 0.7 and the cabin starts at 1.0. Moving one
    /// part means moving those stacked on it.
    /// </summary>
    private static Mesh BodyMesh(int v, VehicleShape s)
    {
        var lp = new LowPoly();
        var paint = Paint(v);
        var trim = LowPoly.Shade(paint, 0.72f);
        float w = s.BodySize.X, len = s.BodySize.Z, bottom = s.BodyBottom;
        switch (v)
        {
            case 3: // pickup: cab at the front, open bed behind
            {
                float deck = 0.55f;
                // The underside is asked for here because Box leaves that face out by default.
                lp.Box(new Vector3(0, bottom + deck / 2, 0), new Vector3(w, deck, len), paint, bottom: true);
                lp.Frustum(new Vector3(0, bottom + deck + 0.38f, -0.55f), new Vector3(w * 0.94f, 0.76f, 1.7f), w * 0.86f, 1.3f, paint);
                Windows(lp, bottom + deck + 0.42f, -0.55f, w * 0.9f, 1.5f, 0.5f);
                // bed walls
                lp.Box(new Vector3(-w / 2 + 0.06f, bottom + deck + 0.2f, 1.2f), new Vector3(0.12f, 0.4f, 2.1f), trim);
                lp.Box(new Vector3(w / 2 - 0.06f, bottom + deck + 0.2f, 1.2f), new Vector3(0.12f, 0.4f, 2.1f), trim);
                lp.Box(new Vector3(0, bottom + deck + 0.2f, len / 2 - 0.06f), new Vector3(w, 0.4f, 0.12f), trim);
                // The floor rests on the deck with its top 0.04 higher, so the two surfaces don't
                // coincide and flicker.
                lp.Box(new Vector3(0, bottom + deck + 0.02f, 1.2f), new Vector3(w - 0.2f, 0.04f, 2.1f), Color.FromRgba32(0x5A, 0x44, 0x32));
                break;
            }
            case 4: // off-roader: tall box, roof rack, spare wheel
            {
                float lower = 0.7f;
                lp.Box(new Vector3(0, bottom + lower / 2, 0), new Vector3(w, lower, len), paint, bottom: true);
                lp.Frustum(new Vector3(0, bottom + lower + 0.33f, 0.25f), new Vector3(w * 0.96f, 0.66f, len * 0.7f), w * 0.9f, len * 0.64f, paint);
                Windows(lp, bottom + lower + 0.36f, 0.25f, w * 0.92f, len * 0.66f, 0.44f);
                lp.Box(new Vector3(0, bottom + lower + 0.72f, 0.25f), new Vector3(w * 0.8f, 0.06f, len * 0.5f), Dark);
                // The quarter turn about X points the cylinder's axis along Z, so its flat face
                // looks backward. Half its thickness is 0.11 against an offset of 0.12, which
                // keeps it 0.01 clear of the body.
                lp.Cylinder(new Vector3(0, bottom + 0.6f, len / 2 + 0.12f), 0.38f, 0.22f, 10, Dark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
                lp.Box(new Vector3(0, bottom + 0.08f, -len / 2 - 0.05f), new Vector3(w * 0.9f, 0.22f, 0.14f), Dark);
                break;
            }
            case 5: // sports car: low wedge body, bubble cabin, spoiler
            {
                float lower = 0.42f;
                lp.Frustum(new Vector3(0, bottom + lower / 2, 0), new Vector3(w, lower, len), w * 0.96f, len * 0.96f, paint, bottom: true);
                lp.Wedge(new Vector3(0, bottom + lower + 0.09f, -1.25f), new Vector3(w * 0.92f, 0.18f, 1.4f), paint, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
                // The shift moves only the roof: the base runs from z −0.6 to 1.3 and the roof
                // from 0.05 to 1.05, giving a long windscreen slope and a shorter one behind.
                lp.Frustum(new Vector3(0, bottom + lower + 0.22f, 0.35f), new Vector3(w * 0.84f, 0.44f, 1.9f), w * 0.66f, 1.0f, paint, topShiftZ: 0.2f);
                Windows(lp, bottom + lower + 0.24f, 0.35f, w * 0.8f, 1.7f, 0.3f);
                lp.Box(new Vector3(0, bottom + lower + 0.36f, len / 2 - 0.2f), new Vector3(w * 0.9f, 0.05f, 0.32f), Dark);
                lp.Box(new Vector3(-0.6f, bottom + lower + 0.18f, len / 2 - 0.22f), new Vector3(0.06f, 0.3f, 0.1f), Dark);
                lp.Box(new Vector3(0.6f, bottom + lower + 0.18f, len / 2 - 0.22f), new Vector3(0.06f, 0.3f, 0.1f), Dark);
                lp.Box(new Vector3(0, bottom + lower * 0.5f, 0), new Vector3(w + 0.04f, 0.08f, len * 0.5f), LowPoly.Shade(paint, 1.15f));
                break;
            }
            case 2: // saloon: long body, cabin in the middle, boot behind
            {
                float lower = 0.6f;
                lp.Box(new Vector3(0, bottom + lower / 2, 0), new Vector3(w, lower, len), paint, bottom: true);
                lp.Frustum(new Vector3(0, bottom + lower + 0.25f, 0.15f), new Vector3(w * 0.94f, 0.5f, 2.3f), w * 0.82f, 1.55f, paint);
                Windows(lp, bottom + lower + 0.27f, 0.15f, w * 0.9f, 2.1f, 0.36f);
                // Being 0.03 wider than the body, the strip shows 0.015 on each flank; at 0.7 of
                // the length its ends stay hidden inside.
                lp.Box(new Vector3(0, bottom + lower * 0.55f, 0), new Vector3(w + 0.03f, 0.06f, len * 0.7f), Chrome);
                break;
            }
            // Vehicle 1 lands here, as Build has already replaced unknown numbers.
            default: // hatchback: short, tall cabin over the back
            {
                float lower = 0.6f;
                lp.Box(new Vector3(0, bottom + lower / 2, 0), new Vector3(w, lower, len), paint, bottom: true);
                // Here the roof shift makes the tail nearly upright: the base ends at z 1.65 and
                // the roof at 1.6, while the windscreen leans back by 0.45.
                lp.Frustum(new Vector3(0, bottom + lower + 0.29f, 0.45f), new Vector3(w * 0.95f, 0.58f, 2.4f), w * 0.85f, 1.9f, paint, topShiftZ: 0.2f);
                Windows(lp, bottom + lower + 0.31f, 0.45f, w * 0.91f, 2.2f, 0.42f);
                break;
            }
        }
        // Lights and bumpers every vehicle shares.
        float zf = -len / 2, zr = len / 2;
        float ly = bottom + 0.38f;
        // Lamps reach 0.01 into the body's end plane and 0.03 out of it, so no face lies flush
        // with the paint.
        lp.Box(new Vector3(-w / 2 + 0.28f, ly, zf - 0.01f), new Vector3(0.34f, 0.14f, 0.04f), Lamp);
        lp.Box(new Vector3(w / 2 - 0.28f, ly, zf - 0.01f), new Vector3(0.34f, 0.14f, 0.04f), Lamp);
        lp.Box(new Vector3(-w / 2 + 0.25f, ly, zr + 0.01f), new Vector3(0.3f, 0.12f, 0.04f), Tail);
        lp.Box(new Vector3(w / 2 - 0.25f, ly, zr + 0.01f), new Vector3(0.3f, 0.12f, 0.04f), Tail);
        // The bumpers reach 0.13 past each end, so a vehicle is at least 0.26 longer than
        // BodySize.Z.
        lp.Box(new Vector3(0, bottom + 0.1f, zf - 0.06f), new Vector3(w * 0.96f, 0.2f, 0.14f), Dark);
        lp.Box(new Vector3(0, bottom + 0.1f, zr + 0.06f), new Vector3(w * 0.96f, 0.2f, 0.14f), Dark);
        lp.Box(new Vector3(0, bottom + 0.3f, zf - 0.02f), new Vector3(0.5f, 0.12f, 0.04f), Dark);
        return lp.Build("Vehicle" + v);
    }

    // Glass band around a cabin: a slightly larger dark ring, with pillars of paint left by the roof.
    private static void Windows(LowPoly lp, float y, float z, float width, float depth, float height)
    {
        // This is one solid upright box, while the cabin's sides lean in, so glass shows only
        // where it pokes through. On the pickup the cab is 1.79 wide at the glass's lower edge and
        // hides the 1.78 box; at the upper edge it is 1.69 and the glass stands out. The height
        // must stay below the roof to leave it painted.
        lp.Box(new Vector3(0, y, z), new Vector3(width + 0.03f, height, depth + 0.03f), Glass);
    }
}
