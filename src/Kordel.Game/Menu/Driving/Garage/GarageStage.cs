/*
 * Builds the garage's 3D scene from primitives and returns the pieces its caller has to drive: the
 * cars, the orbit camera, the exit point and the texture the camera draws into. Every car starts
 * inactive, so the caller decides which one is on show. Layers tie the parts together: the garage
 * camera draws cars and props, GarageIgnoreCamera moves a prop that blocks the view to a hidden
 * layer, and KeepOutOfMainCamera strips these layers from the main camera whenever the stage is
 * enabled. StoredOrbitSpeed applies the player's stored sensitivity to the orbit.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Menu.Driving.Garage;

/// <summary>
/// The garage's 3D stage in the hub scene: a floor, walls, a turntable with the five vehicles,
/// a few props, a light, and the garage's own camera drawing into a render texture. Cars sit on
/// layer 8 (never cleared from view), the rest on <see cref="PropLayer"/>; the hub's main camera
/// draws none of it.
/// </summary>
public static class GarageStage
{
    /// <summary>
    /// Taken from KeptLayer so that the layer the cars are on and the one the clearing ray passes
    /// through cannot drift apart.
    /// </summary>
    public const int CarLayer = GarageIgnoreCamera.KeptLayer;
    public const int PropLayer = 9;

    /// <summary>Where cleared props go: drawn by no camera.</summary>
    public const int HiddenLayer = 10;

    /// <summary>
    /// Bits 8 and 9, 256 + 512 = 768. HiddenLayer must stay out of this mask, or cleared props
    /// would still be drawn.
    /// </summary>
    public const int DrawnLayers = (1 << CarLayer) | (1 << PropLayer);

    /// <summary>Top of the turntable, where the vehicles stand.</summary>
    public const float DeckHeight = 0.3f;

    /// <summary>
    /// At deck height, one unit inside the doorway in the back wall at z -16.
    /// </summary>
    public static readonly Vector3 Exit = new(0f, DeckHeight, -15f);

    public static GameObject Build(out GameObject?[] cars, out OrbitCameraMenu orbit, out Transform exit, out RenderTexture texture)
    {
        var root = new GameObject("GarageStage");
        // Sits on the root so that it runs again each time the whole stage is switched on.
        root.AddComponent<KeepOutOfMainCamera>();

        var concrete = Color.FromRgba32(0x9A, 0x9C, 0xA4);
        // Centred at -0.1 and 0.2 thick, which puts the walking surface at y = 0.
        Prop(root, "Floor", PrimitiveKind.Cube, new Vector3(0, -0.1f, -2), new Vector3(40, 0.2f, 40), Color.FromRgba32(0x6E, 0x72, 0x7C));
        // The yellow slab is 5 wide and the grey lane over it 4.4, leaving a painted line of 0.3
        // on each side. Their tops lie at 0.015 and 0.02, because faces at the same height would
        // flicker.
        Prop(root, "FloorPaint", PrimitiveKind.Cube, new Vector3(0, 0.005f, -9), new Vector3(5, 0.02f, 12), Color.FromRgba32(0xF2, 0xC9, 0x2E));
        Prop(root, "FloorLane", PrimitiveKind.Cube, new Vector3(0, 0.01f, -9), new Vector3(4.4f, 0.02f, 12), Color.FromRgba32(0x6E, 0x72, 0x7C));
        // The two halves end at x -3 and 3, and the lintel starts at y 5, which leaves an opening
        // 6 wide and 5 high in line with the exit.
        Prop(root, "BackWallLeft", PrimitiveKind.Cube, new Vector3(-11.5f, 4, -16), new Vector3(17, 8, 0.4f), concrete);
        Prop(root, "BackWallRight", PrimitiveKind.Cube, new Vector3(11.5f, 4, -16), new Vector3(17, 8, 0.4f), concrete);
        Prop(root, "DoorLintel", PrimitiveKind.Cube, new Vector3(0, 6.5f, -16), new Vector3(6, 3, 0.4f), concrete);
        Prop(root, "DoorStripes", PrimitiveKind.Cube, new Vector3(0, 4.9f, -15.75f), new Vector3(6, 0.3f, 0.1f), Color.FromRgba32(0xF2, 0xC9, 0x2E));
        // Wider than the opening, and unlit so the daylight colour does not depend on the garage
        // light.
        Prop(root, "Outside", PrimitiveKind.Cube, new Vector3(0, 2.5f, -22), new Vector3(8, 6, 0.2f), Color.FromRgba32(0x9F, 0xD8, 0xF5), unlit: true);
        Prop(root, "LeftWall", PrimitiveKind.Cube, new Vector3(-20, 4, -2), new Vector3(0.4f, 8, 28), Color.FromRgba32(0xB4, 0xA8, 0x9C));
        Prop(root, "RightWall", PrimitiveKind.Cube, new Vector3(20, 4, -2), new Vector3(0.4f, 8, 28), Color.FromRgba32(0xB4, 0xA8, 0x9C));
        Prop(root, "FrontWall", PrimitiveKind.Cube, new Vector3(0, 4, 12), new Vector3(40, 8, 0.4f), Color.FromRgba32(0xB4, 0xA8, 0x9C));
        // Takes only the values -1 and 1, placing each prop as a mirrored pair.
        for (int i = -1; i <= 1; i += 2)
        {
            Prop(root, "LampStrip", PrimitiveKind.Cube, new Vector3(i * 6, 7.6f, -2), new Vector3(0.5f, 0.1f, 18), Color.FromRgba32(0xFF, 0xF4, 0xC8), unlit: true);
            // The ray and the camera's collision test need a collider to hit. Of the props, just
            // the pillars and the cabinet have one, so walls and floor are not cleared away.
            Prop(root, "Pillar", PrimitiveKind.Cube, new Vector3(i * 12, 4, -12), new Vector3(0.8f, 8, 0.8f), Color.FromRgba32(0xD8, 0x5A, 0x3C), collider: true);
        }
        // A tool cabinet and a stack of tyres along the walls.
        Prop(root, "Cabinet", PrimitiveKind.Cube, new Vector3(-16, 1.1f, -13.5f), new Vector3(3, 2.2f, 1.2f), Color.FromRgba32(0xC8, 0x3A, 0x32), collider: true);
        Prop(root, "CabinetDrawers", PrimitiveKind.Cube, new Vector3(-16, 1.3f, -12.85f), new Vector3(2.6f, 0.08f, 0.1f), Color.FromRgba32(0xE8, 0xE0, 0xD8));
        for (int i = 0; i < 4; i++)
        {
            var tyre = Prop(root, "Tyre", PrimitiveKind.Torus, new Vector3(15, 0.25f + i * 0.42f, -13), new Vector3(1.6f, 1.6f, 1.6f), Color.FromRgba32(0x2A, 0x2A, 0x30));
            tyre.transform.localRotation = MathUtil.Euler(90, 0, 0);
        }

        // The turntable: a dark disc with a light rim, turning with the car on it.
        var table = new GameObject("Turntable", root.transform);
        table.layer = CarLayer;
        Prop(table, "Disc", PrimitiveKind.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(7, 0.15f, 7), Color.FromRgba32(0x3A, 0x3E, 0x48), layer: CarLayer);
        // Made without Prop, so its position and layer are set by hand. The radius of 3.5 is half
        // the disc's width of 7.
        var rim = GameObjectFactory.CreateMeshObject("Rim", Primitives.Torus(3.5f, 0.09f, 48, 8), new Material(Color.FromRgba32(0xF2, 0xC9, 0x2E)), table.transform);
        rim.transform.localPosition = new Vector3(0, 0.3f, 0);
        rim.layer = CarLayer;
        // Stripes on the disc show it turning.
        for (int i = 0; i < 6; i++)
        {
            // Each bar crosses the whole disc, so angles 0 to 150 fill the circle and 180 would
            // repeat the first. At y 0.305 the bar rises just above the deck height of 0.3.
            var stripe = Prop(table, "Stripe", PrimitiveKind.Cube, new Vector3(0, 0.305f, 0), new Vector3(0.12f, 0.01f, 6.6f), Color.FromRgba32(0x4E, 0x54, 0x60), layer: CarLayer);
            stripe.transform.localRotation = MathUtil.Euler(0, i * 30, 0);
        }
        // Shares DefaultSpin with the cars so that one constant changes both. A car given its own
        // spinSpeed would slide against the disc.
        table.AddComponent<RotateGO>(r => r.speed = -GarageCarAnimation.DefaultSpin);
        
        // Cars hang here and not under the turntable, because GarageCarAnimation turns them itself
        // and the two rotations would add up. Their local height then counts from the deck.
        var deck = new GameObject("Deck", root.transform);
        deck.transform.position = new Vector3(0, DeckHeight, 0);
        cars = new GameObject?[GarageModels.Count];
        for (int n = 1; n <= GarageModels.Count; n++)
        {
            var car = GarageModels.Build(n, deck.transform);
            // The camera's mask is tested per object, so every part of the model needs the layer,
            // not only its root.
            SetLayer(car.transform, CarLayer);
            car.AddComponent<GarageCarAnimation>();
            // Switching a car on later runs the animation's OnEnable, which restarts the drop.
            car.SetActive(false);
            // Vehicles count from 1 and slots from 0, so vehicle 5 is in cars[4].
            cars[n - 1] = car;
        }

        var exitPoint = new GameObject("Exit", root.transform);
        exitPoint.transform.position = Exit;
        exit = exitPoint.transform;

        var sun = new GameObject("GarageLight", root.transform);
        sun.transform.rotation = MathUtil.Euler(-55, 30, 0);
        sun.AddComponent<Light>(l => l.intensity = 1.0f);

        texture = new RenderTexture(540, 340, "GarageView");
        var cameraObject = new GameObject("GarageCamera", root.transform);
        cameraObject.transform.rotation = MathUtil.Euler(-16, 32, 0);
        // A lambda cannot capture an out parameter, hence this local and the one for orbit below.
        var tex = texture;
        cameraObject.AddComponent<Camera>(c =>
        {
            c.targetTexture = tex;
            c.cullingMask = DrawnLayers;
            c.fieldOfView = 40f;
            c.backgroundColor = Color.FromRgba32(0x3A, 0x3E, 0x48);
        });
        var focus = new GameObject("Focus", root.transform);
        // Aims 0.6 above the deck, at the body of the car instead of its wheels.
        focus.transform.position = new Vector3(0, 0.9f, 0);
        orbit = cameraObject.AddComponent<OrbitCameraMenu>(o =>
        {
            o.target = focus.transform;
            o.distance = 7.8f;
            o.yMinLimit = 2f;
            o.yMaxLimit = 60f;
            o.collision = true;
            // Limited to props, so the car at the centre does not push the camera away.
            o.collisionMask = 1 << PropLayer;
        });
        var orbiting = orbit;
        cameraObject.AddComponent<StoredOrbitSpeed>(s => s.orbit = orbiting);
        cameraObject.AddComponent<GarageIgnoreCamera>(g =>
        {
            // The ray starts at the camera and reaches 2.5 of the 7.8 orbit distance, so only
            // props close to the lens are cleared.
            g.from = cameraObject.transform;
            g.distance = 2.5f;
            // Replaces the default of 2, which is not among the layers stripped from the main
            // camera.
            g.IgnoreLayerIndex = HiddenLayer;
        });
        return root;
    }

    /// <summary>
    /// Position and size are relative to the parent, and props get no collider unless asked for.
    /// </summary>
    private static GameObject Prop(GameObject parent, string name, PrimitiveKind kind, Vector3 at, Vector3 size, Color color,
        bool collider = false, bool unlit = false, int layer = PropLayer)
    {
        var go = GameObjectFactory.CreatePrimitive(kind, name, parent.transform, color, withCollider: collider);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        go.layer = layer;
        if (unlit && go.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = Material.Unlit(color);
        return go;
    }

    internal static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }
}

/// <summary>Whenever the stage is shown, the scene's main camera is told to leave its layers to the garage camera.</summary>
public class KeepOutOfMainCamera : Behaviour
{
    protected override void OnEnable()
    {
        // A camera with a target texture is skipped, so the garage camera cannot lose its own
        // layers if it is the main one. Only bits 8, 9 and 10 are cleared, so repeating this
        // changes nothing.
        if (Camera.main is { } main && main.targetTexture == null)
            main.cullingMask &= ~(GarageStage.DrawnLayers | (1 << GarageStage.HiddenLayer));
    }
}

/// <summary>Each time the garage opens, its camera turns at the orbit speed the player stored.</summary>
public class StoredOrbitSpeed : Behaviour
{
    public const float Slowest = 0.1f;
    public const float Fastest = 5f;

    public OrbitCameraMenu? orbit;

    protected override void OnEnable()
    {
        // Without a store the orbit keeps the speeds it already has.
        if (orbit == null || PlayerDataController.Instance is not { } store) return;
        // Finite values are clamped, so 0 gives 0.1 and 12 gives 5. NaN would pass through Clamp
        // unchanged, so it and the infinities become 1 instead.
        float v = store.playerData.SensitivityValue2;
        // A damaged value must not freeze or fling the camera.
        float speed = float.IsFinite(v) ? Math.Clamp(v, Slowest, Fastest) : 1f;
        orbit.xSpeed = orbit.ySpeed = speed;
    }
}
