using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Menu.Driving.Garage;

/// <summary>The garage's five vehicles: names, paint and models.</summary>
public static class GarageModels
{
    public const int Count = 5;

    public static string DisplayName(int vehicle) => vehicle switch
    {
        1 => "Hatch",
        2 => "Saloon",
        3 => "Pickup",
        4 => "Ranger",
        5 => "Comet",
        _ => "Vehicle " + vehicle,
    };

    public static Color Paint(int vehicle) => vehicle switch
    {
        2 => Color.FromRgba32(0x2F, 0x6F, 0xD8),
        3 => Color.FromRgba32(0xF0, 0x8A, 0x24),
        4 => Color.FromRgba32(0xF2, 0xC9, 0x2E),
        5 => Color.FromRgba32(0x8E, 0x4F, 0xE0),
        _ => Color.FromRgba32(0xE0, 0x3B, 0x3B),
    };

    /// <summary>Builds vehicle <paramref name="vehicle"/> under <paramref name="parent"/> (front toward −Z, wheels on y = 0).</summary>
    public static GameObject Build(int vehicle, Transform parent)
    {
        var root = new GameObject("Car" + vehicle, parent);
        var paint = Paint(vehicle);
        Part(root, PrimitiveKind.Cube, new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.6f, 4.0f), paint);
        Part(root, PrimitiveKind.Cube, new Vector3(0, 1.2f, 0.3f), new Vector3(1.5f, 0.55f, 2.0f), Color.FromRgba32(0x2B, 0x3A, 0x4E));
        foreach (var (x, z) in new[] { (-0.85f, -1.3f), (0.85f, -1.3f), (-0.85f, 1.3f), (0.85f, 1.3f) })
        {
            var wheel = Part(root, PrimitiveKind.Cylinder, new Vector3(x, 0.38f, z), new Vector3(0.76f, 0.15f, 0.76f), Color.FromRgba32(0x2A, 0x2A, 0x30));
            wheel.transform.localRotation = MathUtil.Euler(0, 0, 90);
        }
        return root;
    }

    private static GameObject Part(GameObject root, PrimitiveKind kind, Vector3 at, Vector3 size, Color color)
    {
        var go = GameObjectFactory.CreatePrimitive(kind, kind.ToString(), root.transform, color);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        return go;
    }
}

/// <summary>A vehicle coming on show: it settles onto the turntable, then turns slowly with it.</summary>
public class GarageCarAnimation : Behaviour
{
    public const float DropHeight = 0.6f;
    public const float DropSeconds = 0.35f;

    public const float DefaultSpin = 18f;

    /// <summary>Degrees a second.</summary>
    public float spinSpeed = DefaultSpin;

    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.deltaTime;
        float k = Math.Clamp(_t / DropSeconds, 0f, 1f);
        // Ease out with a small bounce at the end.
        float y = DropHeight * (1f - k) * (1f - k) - MathF.Sin(k * MathF.PI) * 0.04f;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, MathF.Max(-0.04f, y), p.Z);
        transform.localRotation = MathUtil.Euler(0, _t * spinSpeed, 0);
    }
}
