using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Art;
using Kordel.Game.Driving.Levels;

namespace Kordel.Game.Driving.Vehicle;

/// <summary>Builds the player's vehicle: the root tagged "PlayerMain" with its body, the collision body tagged "PlayerCollider", the model and the wheels.</summary>
public static class PlayerVehicle
{
    public const string RootName = "PlayerCar";
    public const int PlayerLayer = 12;

    /// <summary>Layer of the cars the game drives (race opponents).</summary>
    public const int OpponentLayer = 13;

    public static CarController Create(int vehicle, VehicleFigures figures, LotPose start) =>
        Build(vehicle, figures, start, RootName, CarController.RootTag, CarController.BodyTag, PlayerLayer, null);

    /// <summary>The same vehicle driven by <paramref name="driver"/>: untagged, on the opponents' layer, never the player.</summary>
    public static CarController CreateDriven(string name, int vehicle, VehicleFigures figures, LotPose start, Func<DriveCommand> driver) =>
        Build(vehicle, figures, start, name, "Untagged", "Untagged", OpponentLayer, driver);

    private static CarController Build(int vehicle, VehicleFigures figures, LotPose start, string name, string rootTag, string bodyTag, int layer, Func<DriveCommand>? driver)
    {
        var root = new GameObject(name) { tag = rootTag, layer = layer };
        root.transform.SetPositionAndRotation(start.Position(0.02f), CarController.Yaw(start.Heading));
        var rb = root.AddComponent<Rigidbody>(b =>
        {
            b.mass = CarController.Mass;
            b.angularDrag = 1.2f;
        });
        var model = VehicleModels.Build(vehicle, root.transform);
        var shape = model.Shape;
        // Balanced at the wheel centres: cornering and braking push through it, so the body
        // leans only a little and never rolls over in a turn.
        rb.centerOfMass = new Vector3(0f, shape.WheelRadius + 0.05f, 0f);
        var bodyCollider = new GameObject("Body", root.transform) { tag = bodyTag, layer = layer };
        bodyCollider.transform.localPosition = new Vector3(0, shape.BodyBottom + shape.BodySize.Y / 2f, 0);
        bodyCollider.AddComponent<BoxCollider>(c => c.size = shape.BodySize);
        var wheels = new VehicleWheel[4];
        for (int i = 0; i < 4; i++)
        {
            var pivot = model.WheelPivots[i];
            var mount = new GameObject("Wheel" + i, root.transform) { layer = layer };
            var at = pivot.localPosition;
            mount.transform.localPosition = new Vector3(at.X, shape.WheelRadius + CarController.RestExtension, at.Z);
            var collider = mount.AddComponent<WheelCollider>(w => CarController.Setup(w, shape.WheelRadius, figures));
            wheels[i] = pivot.gameObject.AddComponent<VehicleWheel>(w =>
            {
                w.radius = shape.WheelRadius;
                w.suspensionDistance = CarController.Travel;
                w.steers = i < 2;
                w.wheel = collider;
            });
        }
        var car = root.AddComponent<CarController>(c =>
        {
            c.vehicleNumber = vehicle;
            c.figures = figures;
            c.model = model;
            c.wheels = wheels;
            c.driver = driver;
        });
        // The controller keeps its own heading; start it from the pose.
        car.Place(start);
        return car;
    }
}
