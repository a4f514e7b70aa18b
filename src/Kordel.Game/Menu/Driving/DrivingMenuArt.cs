using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Menu.Driving;

/// <summary>
/// Pictures of the driving places for the mode and environment cards: small dioramas in each
/// place's colours, baked once into sprites.
/// </summary>
public static class DrivingMenuArt
{
    public static Color Sky(int environment) => environment switch
    {
        2 => Color.FromRgba32(0x8E, 0xA4, 0xB4),
        3 => Color.FromRgba32(0xF3, 0xB8, 0x8A),
        4 => Color.FromRgba32(0xB8, 0xCC, 0xE4),
        _ => Color.FromRgba32(0x9F, 0xD8, 0xF5),
    };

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

    public static Sprite? EnvironmentPicture(int id) => Bake("Environment" + id, id, 212, 140, root => Diorama(id, root));

    /// <summary>Modes 1, 2 and 4 show their place; the ramp and draw-and-play modes their own scene.</summary>
    public static Sprite? ModePicture(int mode) => mode switch
    {
        1 => Bake("Mode1", 1, 150, 100, r => Diorama(1, r)),
        2 => Bake("Mode2", 2, 150, 100, r => Diorama(2, r)),
        3 => Bake("Mode3", 2, 150, 100, Ramp),
        4 => Bake("Mode4", 4, 150, 100, r => Diorama(4, r)),
        _ => Bake("Mode5", 3, 150, 100, DrawPath),
    };

    private static Sprite? Bake(string name, int sky, int width, int height, Action<Transform> build)
    {
        var root = new GameObject("Picture" + name);
        build(root.transform);
        var sprite = ThumbnailBaker.Current.Bake(root, Framing(sky, width, height));
        EngineObject.Destroy(root);
        return sprite;
    }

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

    private static void Car(Transform root, Vector3 at, Color paint, float yaw)
    {
        var car = new GameObject("Car", root);
        car.transform.localPosition = at;
        car.transform.localRotation = MathUtil.Euler(0, yaw, 0);
        Box(car.transform, new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4f), paint);
        Box(car.transform, new Vector3(0, 1.1f, 0.3f), new Vector3(1.5f, 0.5f, 2f), Color.FromRgba32(0x2B, 0x3A, 0x4E));
    }

    private static void Lot(Transform root, Color ground, Color lot)
    {
        Box(root, new Vector3(0, -0.1f, 0), new Vector3(30, 0.2f, 22), ground);
        Box(root, new Vector3(0, 0.0f, 0), new Vector3(14, 0.1f, 10), lot);
        // The parking spot.
        Box(root, new Vector3(3, 0.06f, 0), new Vector3(3, 0.04f, 5.4f), Color.FromRgba32(0xF2, 0xC9, 0x2E));
        Box(root, new Vector3(3, 0.07f, 0), new Vector3(2.6f, 0.04f, 5f), lot);
    }

    private static void Pine(Transform root, Vector3 at, float h, Color leaves)
    {
        Shape(root, PrimitiveKind.Cylinder, at + new Vector3(0, h * 0.15f, 0), new Vector3(0.4f, h * 0.15f, 0.4f), Color.FromRgba32(0x7A, 0x52, 0x34));
        Shape(root, PrimitiveKind.Cone, at + new Vector3(0, h * 0.3f, 0), new Vector3(h * 0.6f, h, h * 0.6f), leaves);
    }

    private static void Diorama(int id, Transform root)
    {
        switch (id)
        {
            case 1:
                Lot(root, Color.FromRgba32(0x7C, 0xC1, 0x5A), Color.FromRgba32(0xC9, 0xA4, 0x74));
                Box(root, new Vector3(-6, 2.5f, -6), new Vector3(7, 5, 5), Color.FromRgba32(0xC8, 0x3A, 0x32));
                Shape(root, PrimitiveKind.Cone, new Vector3(-6, 5f, -6), new Vector3(7.6f, 2.4f, 5.6f), Color.FromRgba32(0x6E, 0x4A, 0x3A));
                Box(root, new Vector3(-6, 1.6f, -3.45f), new Vector3(2.4f, 3.2f, 0.1f), Color.white);
                Shape(root, PrimitiveKind.Cylinder, new Vector3(1, 3.5f, -7), new Vector3(2.4f, 3.5f, 2.4f), Color.FromRgba32(0xD8, 0xDC, 0xE0));
                Shape(root, PrimitiveKind.Sphere, new Vector3(1, 7f, -7), new Vector3(2.5f, 1.6f, 2.5f), Color.FromRgba32(0x8C, 0x96, 0xA0));
                for (int i = 0; i < 3; i++) Shape(root, PrimitiveKind.Cylinder, new Vector3(-9 + i * 1.6f, 0.6f, 4), new Vector3(1.2f, 0.6f, 1.2f), Color.FromRgba32(0xE8, 0xC8, 0x5A));
                Car(root, new Vector3(-1, 0.05f, 1.5f), Color.FromRgba32(0xE0, 0x3B, 0x3B), 70);
                break;
            case 2:
                Lot(root, Color.FromRgba32(0x6E, 0x8E, 0x5E), Color.FromRgba32(0x9A, 0x9C, 0xA4));
                Shape(root, PrimitiveKind.Cone, new Vector3(-8, 3.5f, -8), new Vector3(12, 9, 10), Color.FromRgba32(0x5E, 0x7A, 0x58));
                Shape(root, PrimitiveKind.Cone, new Vector3(4, 4.5f, -9), new Vector3(12, 11, 10), Color.FromRgba32(0x72, 0x80, 0x8C));
                Shape(root, PrimitiveKind.Cone, new Vector3(4, 8.3f, -9), new Vector3(4.2f, 3.4f, 3.5f), Color.white);
                for (int i = 0; i < 4; i++) Box(root, new Vector3(-5 + i * 1.1f, 0.5f, 4.5f), new Vector3(0.3f, 1f, 0.3f), Color.FromRgba32(0xF0, 0x8A, 0x24));
                Car(root, new Vector3(-1, 0.05f, 1f), Color.FromRgba32(0x2F, 0x6F, 0xD8), 60);
                break;
            case 3:
                Lot(root, Color.FromRgba32(0x7A, 0x76, 0x80), Color.FromRgba32(0x5A, 0x5E, 0x68));
                int[] heights = [9, 13, 7, 11];
                for (int i = 0; i < heights.Length; i++)
                {
                    var wall = i % 2 == 0 ? Color.FromRgba32(0x8E, 0x8A, 0xB0) : Color.FromRgba32(0xB0, 0x88, 0x90);
                    Box(root, new Vector3(-9 + i * 4.6f, heights[i] * 0.5f, -7.5f), new Vector3(3.8f, heights[i], 3.8f), wall);
                    for (int f = 1; f < heights[i] - 1; f += 2)
                        Box(root, new Vector3(-9 + i * 4.6f, f + 0.5f, -5.55f), new Vector3(3.0f, 0.5f, 0.1f), Color.FromRgba32(0xFF, 0xE0, 0x9A));
                }
                Shape(root, PrimitiveKind.Cylinder, new Vector3(-6, 1.5f, 4), new Vector3(0.2f, 1.5f, 0.2f), Color.FromRgba32(0x3A, 0x3E, 0x48));
                Shape(root, PrimitiveKind.Sphere, new Vector3(-6, 3.1f, 4), new Vector3(0.6f, 0.6f, 0.6f), Color.FromRgba32(0xFF, 0xF4, 0xC8));
                Car(root, new Vector3(-1, 0.05f, 1f), Color.FromRgba32(0xF0, 0x8A, 0x24), 75);
                break;
            default:
                Lot(root, Color.FromRgba32(0xEE, 0xF2, 0xF8), Color.FromRgba32(0xC8, 0xD2, 0xDE));
                Box(root, new Vector3(-6, 1.8f, -6), new Vector3(5, 3.6f, 4), Color.FromRgba32(0xD8, 0x9A, 0x6A));
                Shape(root, PrimitiveKind.Cone, new Vector3(-6, 4.3f, -6), new Vector3(5.8f, 2f, 4.8f), Color.white);
                Box(root, new Vector3(1, 1.5f, -7), new Vector3(4, 3, 3.5f), Color.FromRgba32(0x8E, 0x4F, 0x60));
                Shape(root, PrimitiveKind.Cone, new Vector3(1, 3.7f, -7), new Vector3(4.6f, 1.6f, 4.2f), Color.white);
                Box(root, new Vector3(-8, 0.02f, 4.5f), new Vector3(6, 0.06f, 4), Color.FromRgba32(0xA8, 0xD0, 0xEC));
                Pine(root, new Vector3(7, 0, -6), 5, Color.FromRgba32(0x3E, 0x6E, 0x4E));
                Pine(root, new Vector3(9, 0, -3), 4, Color.FromRgba32(0x3E, 0x6E, 0x4E));
                Car(root, new Vector3(-1, 0.05f, 1f), Color.FromRgba32(0xF2, 0xC9, 0x2E), 65);
                break;
        }
    }

    private static void Ramp(Transform root)
    {
        Box(root, new Vector3(0, -0.1f, 0), new Vector3(30, 0.2f, 22), Color.FromRgba32(0x6E, 0x8E, 0x5E));
        var ramp = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, "Ramp", root, Color.FromRgba32(0x9A, 0x9C, 0xA4));
        ramp.transform.localPosition = new Vector3(-1, 1.5f, 0);
        ramp.transform.localScale = new Vector3(3.2f, 0.3f, 11);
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
