using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Art;

namespace Kordel.Game.Menu.Driving.Garage;

/// <summary>The garage's five vehicles: names, paint and the driving scenes' own models.</summary>
public static class GarageModels
{
    public const int Count = VehicleModels.Count;

    public static string DisplayName(int vehicle) => VehicleModels.DisplayName(vehicle);

    public static Color Paint(int vehicle) => VehicleModels.Paint(vehicle);

    /// <summary>Vehicle <paramref name="vehicle"/> under <paramref name="parent"/>: the same model the driving scenes use.</summary>
    public static GameObject Build(int vehicle, Transform parent)
    {
        var model = VehicleModels.Build(vehicle, parent);
        model.Root.name = "Car" + vehicle;
        return model.Root;
    }
}

/// <summary>A vehicle coming on show: it settles onto the turntable, then turns slowly with it.</summary>
public class GarageCarAnimation : Behaviour
{
    public const float DropHeight = 0.6f;
    public const float DropSeconds = 0.35f;

    public const float DefaultSpin = 18f;

    /// <summary>Turn a vehicle comes on show with: its front three-quarters toward the camera.</summary>
    public const float StartYaw = 200f;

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
        transform.localRotation = MathUtil.Euler(0, StartYaw + _t * spinSpeed, 0);
    }
}
