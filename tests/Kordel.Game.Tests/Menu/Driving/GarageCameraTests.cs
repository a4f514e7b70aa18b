/*
 * Drives the garage's cameras in a headless game and checks the numbers they end up with. Most
 * tests open the hub, enter the garage and run frames, then read the orbit camera's fields, the
 * layers of objects or the captured log. Blocker puts a cube in the line of sight for the ray
 * tests. Reduced builds a separate small garage from bare objects, so the last two tests call its
 * step methods directly instead of tapping buttons. State moves on with simulated frames and
 * seconds, so the waits between steps are part of what is tested.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Menu.Driving;
using Kordel.Game.Menu.Driving.Garage;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Menu.Driving;

/// <summary>The garage's orbit camera, its view-clearing ray and the reduced garage.</summary>
public class GarageCameraTests
{
    /// <summary>
    /// Looked up anew on each read, so the garage must already be open; the tests keep the result
    /// in a local.
    /// </summary>
    private static OrbitCameraMenu Orbit => DrivingHub.Find<OrbitCameraMenu>();

    /// <summary>
    /// The collider is what a view ray can meet. The cube is two units wide and high but half a
    /// unit deep, and stays aligned to the world axes whatever the camera's heading.
    /// </summary>
    private static GameObject Blocker(Vector3 at, int layer)
    {
        var box = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, "Blocker", null, Color.white, withCollider: true);
        box.transform.position = at;
        box.transform.localScale = new Vector3(2, 2, 0.5f);
        box.layer = layer;
        return box;
    }

    /// <summary>
    /// Two distances are kept apart: distance is the wanted orbit radius and must not change, while
    /// viewDistance is the one in use. A cube centred 5 units from the focus has its near face
    /// closer than that, so the view settles between 3.5 and 5.
    /// </summary>
    [Fact]
    public void Something_in_the_way_pulls_the_view_in_for_as_long_as_it_stands_there_and_no_further()
    {
        using var h = DrivingHub.Open();
        h.Garage();
        h.Frames(5);
        var orbit = Orbit;
        float distance = orbit.distance;
        var focus = orbit.target!.position;
        var toCamera = Vector3.Normalize(orbit.transform.position - focus);
        var box = Blocker(focus + toCamera * 5f, GarageStage.PropLayer);
        h.Frames(30);
        Assert.Equal(distance, orbit.distance);
        Assert.InRange(orbit.viewDistance, 3.5f, 5f);
        float held = orbit.viewDistance;
        h.Frames(30);
        // A second wait shows the pull-in has settled: it must not creep closer while the cube
        // stays put.
        Assert.Equal(held, orbit.viewDistance, 1);
        EngineObject.Destroy(box);
        // Three frames are enough for the full distance to return exactly once the cube is gone.
        h.Frames(3);
        Assert.Equal(distance, orbit.viewDistance);
        Assert.Equal(distance, Vector3.Distance(orbit.transform.position, focus), 2);
    }

    [Fact]
    public void Dragging_over_the_view_turns_the_camera_and_the_pitch_stays_within_its_limits()
    {
        using var h = DrivingHub.Open();
        h.Garage();
        h.Frames(3);
        var orbit = Orbit;
        float yaw = orbit.rotationYAxis;
        var view = GameObject.Find("GarageView")!.GetComponent<UIRect>()!.ScreenRect;
        var c = view.center;
        Assert.Equal(Kordel.Engine.Hosting.ScriptResult.Success,
            h.Run(FormattableString.Invariant($"drag {c.X - 150} {c.Y} {c.X + 150} {c.Y} 0.5")));
        // Runs on after the drag so that any remaining turn has played out before the yaw is
        // compared.
        h.Frames(30);
        Assert.True(orbit.rotationYAxis > yaw + 5);
        // Far down and far up: the pitch is clamped.
        h.Run(FormattableString.Invariant($"drag {c.X} {c.Y - 150} {c.X} {c.Y + 150} 0.2"));
        h.Frames(60);
        Assert.Equal(orbit.yMaxLimit, orbit.rotationXAxis, 2);
        // The pitch starts from its upper limit here, so the same drag is given twice to carry it
        // across the whole range to yMinLimit.
        h.Run(FormattableString.Invariant($"drag {c.X} {c.Y + 150} {c.X} {c.Y - 150} 0.2"));
        h.Run(FormattableString.Invariant($"drag {c.X} {c.Y + 150} {c.X} {c.Y - 150} 0.2"));
        h.Frames(60);
        Assert.Equal(orbit.yMinLimit, orbit.rotationXAxis, 2);
        // The camera always faces its target.
        var look = Vector3.Normalize(orbit.target!.position - orbit.transform.position);
        // A dot product above 0.999 between unit vectors means the camera looks less than about
        // 2.6 degrees away from its target.
        Assert.True(Vector3.Dot(look, orbit.transform.forward) > 0.999f);
    }

    /// <summary>
    /// One stored value, SensitivityValue2, feeds both axis speeds. The first host saves it and is
    /// disposed before the second boots from the same folder. As the folder is handed in, HubHost
    /// leaves it in place and the test deletes it.
    /// </summary>
    [Fact]
    public void The_stored_orbit_speed_sets_how_far_a_drag_turns_the_garage_camera()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kordel-orbit-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new HubHost(dataDir: dir))
            {
                first.Record.SensitivityValue2 = 2.5f;
                PlayerDataController.Instance!.Save();
            }
            using var h = new HubHost(dataDir: dir);
            h.Garage();
            var orbit = Orbit;
            Assert.Equal(2.5f, orbit.xSpeed);
            Assert.Equal(2.5f, orbit.ySpeed);
            // Cleared so that the velocity read below comes from this drag alone: 10 * 2.5 = 25,
            // times DragScale.
            orbit.velocityX = 0;
            orbit.Drag(new Vector2(10, 0));
            Assert.Equal(10 * 2.5f * OrbitCameraMenu.DragScale, orbit.velocityX, 4);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_slow_turn_runs_in_the_chosen_direction()
    {
        using var h = DrivingHub.Open();
        h.Garage();
        var orbit = Orbit;
        orbit.autoRotateOn = true;
        float yaw = orbit.rotationYAxis;
        h.Seconds(1f);
        Assert.True(orbit.rotationYAxis > yaw);
        orbit.autoRotateReverse = true;
        h.Frames(2);
        // The reference yaw is taken after the switch, so the following two seconds must show a
        // net turn backwards.
        float turned = orbit.rotationYAxis;
        h.Seconds(2f);
        Assert.True(orbit.rotationYAxis < turned);
    }

    /// <summary>
    /// Twenty frames without a target must give one warning, not twenty, and leave the position
    /// exactly equal.
    /// </summary>
    [Fact]
    public void Without_a_target_the_camera_warns_once_and_stays()
    {
        using var h = DrivingHub.Open();
        h.Garage();
        var orbit = Orbit;
        orbit.target = null;
        var at = orbit.transform.position;
        h.Frames(20);
        Assert.Equal(1, h.Log.Count("Orbit Camera - No Target Set"));
        Assert.Equal(at, orbit.transform.position);
    }

    /// <summary>
    /// The log lines mark changes of state: ten clear frames give one "Did not Hit", the cube adds
    /// one "Did Hit", and its removal brings the former to two. The cube is cleared by a change of
    /// layer to one the garage camera does not draw, not by moving or disabling it.
    /// </summary>
    [Fact]
    public void The_view_ray_moves_what_it_meets_out_of_view_and_logs_only_changes()
    {
        using var h = DrivingHub.Open();
        h.Garage();
        h.Frames(10);
        var clearer = DrivingHub.Find<GarageIgnoreCamera>();
        Assert.Equal(1, h.Log.Count("Did not Hit"));
        var cam = clearer.transform;
        var box = Blocker(cam.position + cam.forward * 1.5f, GarageStage.PropLayer);
        var drawn = box.AddComponent<MeshRenderer>();
        h.Frames(20);
        Assert.Equal(GarageStage.HiddenLayer, box.layer);
        Assert.False(DrivingHub.Find<OrbitCameraMenu>().GetComponent<Camera>()!.DrawsLayer(box.layer));
        Assert.Equal(1, h.Log.Count("Did Hit"));
        Assert.Equal(1, clearer.cleared);
        EngineObject.Destroy(box);
        h.Frames(20);
        Assert.Equal(2, h.Log.Count("Did not Hit"));

        // The vehicles' layer is never cleared.
        var car = Blocker(cam.position + cam.forward * 1.5f, GarageIgnoreCamera.KeptLayer);
        h.Frames(10);
        Assert.Equal(GarageIgnoreCamera.KeptLayer, car.layer);
        Assert.Equal(1, h.Log.Count("Did Hit"));
        _ = drawn;
    }

    /// <summary>
    /// The root stays inactive until the vehicle list is assigned, so the garage starts up with its
    /// list in place when the root is activated. The frame that follows lets it settle before a
    /// test reads it.
    /// </summary>
    private static VehicleMenuManagerOffRoad Reduced(HubHost h, int cars)
    {
        var root = new GameObject("ReducedGarage");
        root.SetActive(false);
        var list = new GameObject?[cars];
        for (int i = 0; i < cars; i++)
        {
            list[i] = new GameObject("Car" + (i + 1), root.transform);
            list[i]!.SetActive(false);
        }
        var g = root.AddComponent<VehicleMenuManagerOffRoad>(m => m.GarageCars = list);
        root.SetActive(true);
        h.Frames(1);
        return g;
    }

    /// <summary>
    /// Three vehicles are listed, so stepping back from 1 gives 3 and stepping on from 3 gives 1.
    /// All vehicles are unlocked first to keep ownership out of the result.
    /// </summary>
    [Fact]
    public void The_reduced_garage_wraps_over_its_own_vehicles_and_swaps_at_once()
    {
        using var h = DrivingHub.Open(r => r.CarsList.ForEach(c => c.isLocked = false));
        var g = Reduced(h, 3);
        Assert.Equal(3, g.maxCars);
        Assert.Equal(1, g.currentCar);
        g.loadPreviousCar();
        Assert.Equal(3, g.currentCar);
        Assert.True(g.GarageCars[2]!.activeSelf);
        Assert.False(g.GarageCars[0]!.activeSelf);
        Assert.Equal(VehicleMenuManagerOffRoad.Raise, g.GarageCars[2]!.transform.position.Y, 4);
        g.loadNextCar();
        // The step directly before still holds the lock, so this call is ignored; it works once
        // PreviousLock has passed.
        Assert.Equal(3, g.currentCar);
        h.Seconds(VehicleMenuManagerOffRoad.PreviousLock + 0.05f);
        g.loadNextCar();
        Assert.Equal(1, g.currentCar);
        Assert.Equal(1, h.Record.CurrentSelectedVehicle);
    }

    /// <summary>
    /// Vehicle 4 is selected but locked in the record, so the garage falls back to
    /// LastUnlockedVehicle, 2, and writes that to the record too. CarsList counts from zero, so
    /// index 1 is vehicle 2.
    /// </summary>
    [Fact]
    public void The_reduced_garage_opened_on_a_locked_vehicle_shows_the_last_unlocked_one()
    {
        using var h = DrivingHub.Open(r =>
        {
            r.CurrentSelectedVehicle = 4;
            r.LastUnlockedVehicle = 2;
            r.CarsList[1].isLocked = false;
        });
        var g = Reduced(h, 5);
        Assert.Equal(2, g.currentCar);
        Assert.Equal(2, h.Record.CurrentSelectedVehicle);
        // The pattern also passes when there is no buy button at all, as in this bare garage.
        Assert.False(g.BuyButton is { activeSelf: true });
    }
}
