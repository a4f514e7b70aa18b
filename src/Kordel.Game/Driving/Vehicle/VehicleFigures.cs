using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Vehicle;

/// <summary>
/// How a vehicle's record figures turn into driving: speed sets the top speed, acceleration the
/// push of the engine, control the steering lock and the tyres' grip, nitro the boost and how
/// long its bottle lasts.
/// </summary>
public readonly record struct VehicleFigures(float TopSpeed, float Acceleration, float SteerLock, float Grip, float NitroBoost, float NitroSeconds)
{
    /// <summary>Metres per second of top speed per point of the record's speed.</summary>
    public const float SpeedScale = 0.12f;

    public static VehicleFigures From(PlayerCar car) => From(car.Speed, car.Acceleration, car.Control, car.N2O);

    public static VehicleFigures From(float speed, float acceleration, float control, float n2o) => new(
        TopSpeed: MathF.Max(4f, speed * SpeedScale),
        Acceleration: MathF.Max(1.5f, acceleration * 0.25f),
        SteerLock: 26f + MathF.Max(0f, control) * 0.15f,
        Grip: 5f + MathF.Max(0f, control) * 0.12f,
        NitroBoost: 1f + MathF.Max(0f, n2o) / 200f,
        NitroSeconds: MathF.Max(0f, n2o) / 15f);

    /// <summary>Figures of the record's selected vehicle, or of the first default one without a record.</summary>
    public static (int vehicle, VehicleFigures figures) Selected()
    {
        var record = PlayerDataController.Instance?.playerData;
        if (record is not null && record.CarsList.Count > 0)
        {
            int n = Math.Clamp(record.CurrentSelectedVehicle, 1, record.CarsList.Count);
            return (n, From(record.CarsList[n - 1]));
        }
        var d = PlayerDataDefaults.Create().CarsList[0];
        return (1, From(d.Speed, d.Acceleration, d.Control, d.N2O));
    }
}
