/*
 * Bakes the small pictures on the menu cards: a throwaway scene is built under a root object,
 * handed to the thumbnail baker, and the root is destroyed once the sprite exists.
 * EnvironmentPicture and ModePicture pick the name, size and scene; BakeReal fills the root with a
 * driving place, while Bake runs one of the builders below, which compose boxes, cylinders and
 * cones. Both go through Cached, which keeps finished sprites by name alone, so two different
 * pictures must not share a name.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Menu.Driving;

/// <summary>
/// Pictures for the mode and environment cards: the driving places themselves, and small scenes
/// for the ramp and draw-and-play modes, each baked once into a sprite.
/// </summary>
public static class DrivingMenuArt
{
    /// <summary>
    /// Environment 1 has no case of its own and takes the last colour, as does an id outside 2 to
    /// 4.
    /// </summary>
    public static Color Sky(int environment) => environment switch
    {
        2 => Color.FromRgba32(0x8E, 0xA4, 0xB4),
        3 => Color.FromRgba32(0xF3, 0xB8, 0x8A),
        4 => Color.FromRgba32(0xB8, 0xCC, 0xE4),
        _ => Color.FromRgba32(0x9F, 0xD8, 0xF5),
    };

    /// <summary>
    /// Shared camera setup. BakeReal replaces padding and pitch, so changing those two here affects
    /// only the scenes passed to Bake, while yaw, field of view and background reach both.
    /// </summary>
    private static ThumbnailFraming Framing(int environment, int width, int height) => new()
    {
        width = width,
        height = height,
        yaw = 28f,
        pitch = 24f,
        fieldOfView = 30f,
        padding = -0.42f,
        background = Sky(environment),
    };

    /// <summary>
    /// The "Environment" prefix keeps these 212 by 140 sprites apart from the 140 by 92 "Mode" ones
    /// of the same places, since size is not part of the cache key.
    /// </summary>
    public static Sprite? EnvironmentPicture(int id) => BakeReal("Environment" + id, id, 212, 140);

    private static Sprite? BakeReal(string name, int id, int width, int height) => Cached(name, () =>
    {
        var place = id switch { 2 => Content.Driving.Place.Hills, 3 => Content.Driving.Place.City, 4 => Content.Driving.Place.Holiday, _ => Content.Driving.Place.Farm };
        var root = new GameObject("Picture" + name);
        Content.Driving.Environments.Build(place, root.transform);
        var sprite = ThumbnailBaker.Current.Bake(root, Framing(id, width, height) with { padding = -0.8f, pitch = 28f });
        // The bake has to come first: the sprite is taken from the live objects, which are then of
        // no further use.
        EngineObject.Destroy(root);
        return sprite;
    });

    /// <summary>Modes 1, 2 and 4 show their place; the ramp and draw-and-play modes their own scene.</summary>
    public static Sprite? ModePicture(int mode) => mode switch
    {
        1 => BakeReal("Mode1", 1, 140, 92),
        2 => BakeReal("Mode2", 2, 140, 92),
        3 => Bake("Mode3", 2, 140, 92, Ramp),
        4 => BakeReal("Mode4", 4, 140, 92),
        _ => Bake("Mode5", 3, 140, 92, DrawPath),
    };

    private static readonly Dictionary<string, Sprite> Baked = new();

    // The pictures are the same for every run: one bake per process.
    private static Sprite? Cached(string name, Func<Sprite?> bake)
    {
        // The lock covers the lookup and the later store but not the bake between them, so
        // finished pictures stay readable while another is baking.
        lock (Baked)
            if (Baked.TryGetValue(name, out var hit)) return hit;
        var sprite = bake();
        // A null result is not stored, so the next request for that name bakes again.
        if (sprite != null) lock (Baked) Baked[name] = sprite;
        return sprite;
    }

    /// <summary>
    /// The sky argument is an environment id for Sky, not a colour: "Mode3" passes 2 and "Mode5"
    /// passes 3.
    /// </summary>
    private static Sprite? Bake(string name, int sky, int width, int height, Action<Transform> build) => Cached(name, () =>
    {
        var root = new GameObject("Picture" + name);
        build(root.transform);
        var sprite = ThumbnailBaker.Current.Bake(root, Framing(sky, width, height));
        EngineObject.Destroy(root);
        return sprite;
    });

    private static void Box(Transform root, Vector3 at, Vector3 size, Color c, float yaw = 0)
    {
        var go = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, "Box", root, c);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        go.transform.localRotation = MathUtil.Euler(0, yaw, 0);
    }

    private static void Shape(Transform root, PrimitiveKind kind, Vector3 at, Vector3 size, Color c)
    {
        var go = GameObjectFactory.CreatePrimitive(kind, kind.ToString(), root, c);
        go.transform.localPosition = at;
        go.transform.localScale = size;
    }

    /// <summary>
    /// Body and cabin are placed in the car's own space, so the position and yaw set on the parent
    /// carry both.
    /// </summary>
    private static void Car(Transform root, Vector3 at, Color paint, float yaw)
    {
        var car = new GameObject("Car", root);
        car.transform.localPosition = at;
        car.transform.localRotation = MathUtil.Euler(0, yaw, 0);
        Box(car.transform, new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4f), paint);
        Box(car.transform, new Vector3(0, 1.1f, 0.3f), new Vector3(1.5f, 0.5f, 2f), Color.FromRgba32(0x2B, 0x3A, 0x4E));
    }

    /// <summary>
    /// Sizes scale with h: for h = 4.5 the trunk is centred at 0.675 and the cone set at 1.35.
    /// </summary>
    private static void Pine(Transform root, Vector3 at, float h, Color leaves)
    {
        Shape(root, PrimitiveKind.Cylinder, at + new Vector3(0, h * 0.15f, 0), new Vector3(0.4f, h * 0.15f, 0.4f), Color.FromRgba32(0x7A, 0x52, 0x34));
        Shape(root, PrimitiveKind.Cone, at + new Vector3(0, h * 0.3f, 0), new Vector3(h * 0.6f, h, h * 0.6f), leaves);
    }

    private static void Ramp(Transform root)
    {
        Box(root, new Vector3(0, -0.1f, 0), new Vector3(30, 0.2f, 22), Color.FromRgba32(0x6E, 0x8E, 0x5E));
        var ramp = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, "Ramp", root, Color.FromRgba32(0x9A, 0x9C, 0xA4));
        ramp.transform.localPosition = new Vector3(-1, 1.5f, 0);
        ramp.transform.localScale = new Vector3(3.2f, 0.3f, 11);
        // Half the length of 11 at 16 degrees rises 5.5 × sin 16°, about 1.5, so from a centre
        // height of 1.5 the slab runs from about 0 up to 3, the platform's top. The car below
        // repeats the 16 degrees to lie parallel to it; change the two together.
        ramp.transform.localRotation = MathUtil.Euler(16, 0, 0);
        Box(root, new Vector3(-1, 1.5f, -8.5f), new Vector3(8, 3, 6), Color.FromRgba32(0x8A, 0x8C, 0x94));
        Box(root, new Vector3(-1, 3.06f, -8.5f), new Vector3(3, 0.06f, 5), Color.FromRgba32(0xF2, 0xC9, 0x2E));
        var car = new GameObject("Climber", root);
        car.transform.localPosition = new Vector3(-1, 1.6f, 0.5f);
        car.transform.localRotation = MathUtil.Euler(16, 0, 0);
        Box(car.transform, new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4f), Color.FromRgba32(0xF0, 0x8A, 0x24));
        Box(car.transform, new Vector3(0, 1.1f, 0.3f), new Vector3(1.5f, 0.5f, 2f), Color.FromRgba32(0x2B, 0x3A, 0x4E));
        Shape(root, PrimitiveKind.Cone, new Vector3(8, 3, -8), new Vector3(9, 8, 8), Color.FromRgba32(0x5E, 0x7A, 0x58));
    }

    private static void DrawPath(Transform root)
    {
        Box(root, new Vector3(0, -0.1f, 0), new Vector3(26, 0.2f, 20), Color.FromRgba32(0x7C, 0xC1, 0x5A));
        // A drawn path of dots curving to a flag.
        for (int i = 0; i < 14; i++)
        {
            // Dividing by 13 makes the 14 dots span t = 0 to 1 exactly: the first lands at x -8, z
            // 5, where the car stands, and the last at x 8, z -5, just short of the flagpole.
            float t = i / 13f;
            var p = new Vector3(-8 + t * 16, 0.05f, 5 - 10 * t + 3 * MathF.Sin(t * MathF.PI * 2));
            Shape(root, PrimitiveKind.Cylinder, p, new Vector3(0.7f, 0.05f, 0.7f), Color.white);
        }
        Shape(root, PrimitiveKind.Cylinder, new Vector3(8.5f, 1.5f, -5), new Vector3(0.15f, 1.5f, 0.15f), Color.FromRgba32(0x3A, 0x3E, 0x48));
        Box(root, new Vector3(9.3f, 2.6f, -5), new Vector3(1.5f, 0.9f, 0.05f), Color.FromRgba32(0xF2, 0x6B, 0x4F));
        Car(root, new Vector3(-8, 0.05f, 5), Color.FromRgba32(0x8E, 0x4F, 0xE0), 120);
        Pine(root, new Vector3(-6, 0, -6), 4.5f, Color.FromRgba32(0x3E, 0x8E, 0x4E));
        Pine(root, new Vector3(4, 0, 6), 3.5f, Color.FromRgba32(0x3E, 0x8E, 0x4E));
    }
}
