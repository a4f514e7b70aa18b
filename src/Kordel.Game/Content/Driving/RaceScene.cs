/*
 * Sets up a race from a scene name and a track shape. Route samples the track's curve once per
 * build, and grid places, headings and gates are all measured along that route, so they follow the
 * track's shape. Build puts up the surroundings first, then the RaceManager, and fills the manager
 * with gates, racers and HUD texts as they are made. RaceHud reworks the shared driving HUD for
 * racing and hands some of its texts over to the manager. Gates and the warning marker are
 * templates kept in Prefabs, with lazily built meshes.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Kordel.Game.Driving;
using Kordel.Game.Driving.Art;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Driving.Levels;
using Kordel.Game.Driving.Paths;
using Kordel.Game.Driving.Race;
using Kordel.Game.Driving.Vehicle;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Content.Driving;

/// <summary>
/// A race track: six cars on the grid (the player last), checkpoint gates round the lap with the
/// start and finish line as the first, the race's HUD (lap, place, countdown, notices) and the
/// warning marker the HUD puts over a gate.
/// </summary>
public static class RaceScene
{
    public const string GateTemplate = "RaceGate";
    public const string FinishTemplate = "FinishGate";
    public const string WarningTemplate = "WarningMarker";
    /// <summary>
    /// Number of points taken from the track's curve; grid poses and gates are placed on the
    /// sampled route.
    /// </summary>
    public const int RouteSamples = 160;
    /// <summary>Width of a gate's trigger across the track (the asphalt and its kerbs).</summary>
    public const float GateWidth = 15f;
    /// <summary>Grid slot of the player: the back row.</summary>
    public const int PlayerSlot = 5;

    private static readonly Color Blue = Color.FromRgba32(0x3A, 0x8C, 0xF2);
    private static readonly Color Gold = Color.FromRgba32(0xFF, 0xC8, 0x32);
    private static readonly Color Red = Color.FromRgba32(0xE8, 0x4A, 0x4A);

    public static RaceRoute Route(bool twist) => RaceRoute.Sample(a => Environments.TrackPoint(a, twist), RouteSamples);

    /// <summary>Grid slot 0 (pole) to 5: staggered pairs behind the start line.</summary>
    public static LotPose GridPose(RaceRoute route, int slot)
    {
        // Slots go row by row, with column 1 a further 3.5 back. Slot 0 is 7 behind the line on
        // the left; slot 5 is row 2, column 1, so 7 + 14 + 3.5 = 24.5 behind it on the right. Wrap
        // turns the negative distance into a place near the end of the lap.
        int row = slot / 2, col = slot % 2;
        float along = route.Wrap(-(7f + row * 7f + col * 3.5f));
        var at = route.PointAt(along) + RaceRoute.Right(route.DirectionAt(along)) * (col == 0 ? -2.8f : 2.8f);
        return new LotPose(at.X, at.Y, route.HeadingAt(along));
    }

    public static void Build(string scene, bool twist)
    {
        DrivingScenes.EnsureRecord();
        // The time scale is global, so a value left by a paused scene would otherwise carry over
        // into the race.
        Time.timeScale = 1f;
        var place = twist ? Place.RaceTwist : Place.RaceOval;
        var look = Environments.Look(place);
        var camera = DrivingScenes.Stage(look);
        var world = new GameObject("Environment");
        Environments.Build(place, world.transform);

        var route = Route(twist);
        var track = RaceLevels.For(scene);
        // Races are numbered from 1, while the list is indexed from 0.
        int number = RaceLevels.Selected(scene, track.Races.Count);
        var level = track.Races[number - 1];
        MConstants.CurrentLevelNumber = number;
        var playerPose = GridPose(route, PlayerSlot);
        // A race has no parking level of its own, so a fallback takes that place with the player's
        // grid slot as its start. It is set before the player and the HUD are made.
        DrivingLevelScene.CurrentLevel = DrivingLevelFile.Fallback(number) with { Start = playerPose };

        // Only the settings known now are filled in here; gates, racers and texts are added below,
        // once their objects exist.
        var race = new GameObject("Race").AddComponent<RaceManager>(m =>
        {
            m.scene = scene;
            m.track = track;
            m.level = level;
            m.route = route;
        });
        race.gates = BuildGates(route, track.Gates);

        var player = DrivingScenes.SpawnPlayer(playerPose, twist ? 5 : null);
        // The player is the first entry in racers although it starts from the last slot; opponents
        // follow in grid order.
        race.racers.Add(player.gameObject.AddComponent<Racer>(r => { r.car = player; r.isPlayer = true; }));
        for (int i = 0; i < RaceLevels.Opponents; i++)
        {
            // The fastest start at the front, the slowest just ahead of the player.
            float pace = level.Pace[RaceLevels.Opponents - 1 - i];
            // Counts on from the player's vehicle and wraps round. With six models and vehicle 4,
            // the opponents get 5, 6, 1, 2 and 3, so none shares the player's model.
            int model = (player.vehicleNumber + i) % VehicleModels.Count + 1;
            // Opponents take slots from 0 upwards, so RaceLevels.Opponents must not exceed
            // PlayerSlot or one would start on top of the player.
            race.racers.Add(Opponent(i, model, pace, player.figures, GridPose(route, i)));
        }
        camera.AddComponent<FollowCamera>(f => f.target = player);

        var hud = DrivingHudBuilder.Build(raceTrack: true);
        DrivingScenes.AddSound(hud);
        // Needs the finished HUD and the race, since it moves references from one to the other.
        RaceHud(hud, race, level, number);
        race.trackMenu = MenuManager.BuildButtons();
        new GameObject("LevelDirector").AddComponent<LevelDirector>();
    }

    /// <summary>
    /// Builds a computer-driven car together with its Racer and RaceDriver, which refer to one
    /// another and so have to be made in this order.
    /// </summary>
    private static Racer Opponent(int index, int model, float pace, VehicleFigures player, LotPose pose)
    {
        // Shares of the player's figures (taken again from the record when the race starts).
        var figures = player with { TopSpeed = player.TopSpeed * pace, Acceleration = player.Acceleration * pace };
        // The car wants its source of commands when it is created, but the driver needs the car
        // first. The callback reads this variable on each call, so it gives no command until the
        // driver is assigned below.
        RaceDriver? driver = null;
        var car = PlayerVehicle.CreateDriven("Opponent" + (index + 1), model, figures, pose, () => driver?.Command() ?? DriveCommand.None);
        var racer = car.gameObject.AddComponent<Racer>(r => r.car = car);
        // Same side as the car's grid place, since even slots stand on the left in GridPose too.
        // The home lane is half as far out, at 1.4 from the middle.
        float lane = index % 2 == 0 ? -2.8f : 2.8f;
        driver = car.gameObject.AddComponent<RaceDriver>(d =>
        {
            d.car = car;
            d.racer = racer;
            d.pace = pace;
            d.line = new RaceLineState { homeLane = lane * 0.5f, lane = lane };
        });
        return racer;
    }

    /// <summary>
    /// Spreads the gates evenly round the lap and puts them all up at once, unlike a parking
    /// level's chain. The array order is the order along the track.
    /// </summary>
    private static RaceCheckpoint[] BuildGates(RaceRoute route, int count)
    {
        var parent = new GameObject("Checkpoints");
        var gate = Prefabs.Get(GateTemplate) ?? Prefabs.Register(GateTemplate, () => Gate(GateMesh.Value));
        var finish = Prefabs.Get(FinishTemplate) ?? Prefabs.Register(FinishTemplate, () => Gate(FinishMesh.Value));
        var gates = new RaceCheckpoint[count];
        for (int i = 0; i < count; i++)
        {
            // Gate 0 falls on the start line. On a lap of 400 with four gates they stand at 0,
            // 100, 200 and 300.
            float along = i * route.Length / count;
            var at = route.PointAt(along);
            var point = new GameObject("GatePoint" + i, parent.transform);
            point.transform.position = new Vector3(at.X, 0, at.Y);
            var creator = point.AddComponent<CreateCheckPoint>(c => { c.parent = parent.transform; c.clone = i == 0 ? finish : gate; c.transformPos = point.transform; });
            var made = creator.createObject()!;
            made.name = i == 0 ? "FinishLine" : "Checkpoint" + i;
            // Turns the gate with the track, so its wide trigger lies across the road.
            made.transform.rotation = CarController.Yaw(route.HeadingAt(along));
            int index = i;
            // Both templates come from Gate, which adds this component; the index matches the
            // gate's place in the array.
            gates[i] = made.GetComponent<RaceCheckpoint>()!;
            gates[i].index = index;
        }
        return gates;
    }

    /// <summary>
    /// Makes either template; only the mesh differs, so trigger and marker height are the same for
    /// the finish and the other gates.
    /// </summary>
    private static GameObject Gate(Mesh look)
    {
        var go = new GameObject("Gate");
        GameObjectFactory.CreateMeshObject("Look", look, LowPoly.White, go.transform).layer = Environments.NearLayer;
        // Centred at half its height, so the trigger reaches from the ground up to 3.
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(GateWidth, 3f, 2f); c.center = new Vector3(0, 1.5f, 0); });
        var mark = new GameObject("MarkerPoint", go.transform);
        mark.transform.localPosition = new Vector3(0, 4.4f, 0);
        go.AddComponent<RaceCheckpoint>(c => c.markerPoint = mark.transform);
        return go;
    }

    private static readonly Lazy<Mesh> GateMesh = new(() =>
    {
        var lp = new LowPoly();
        // One post on each side at 7.4, just inside the ends of the trigger, which reach 7.5. Keep
        // them in step with GateWidth.
        for (int side = -1; side <= 1; side += 2)
        {
            lp.Box(new Vector3(side * 7.4f, 1.3f, 0), new Vector3(0.3f, 2.6f, 0.3f), Color.white);
            lp.Box(new Vector3(side * 7.4f, 2.9f, 0), new Vector3(0.9f, 0.6f, 0.12f), Blue);
        }
        return lp.Build("RaceGate");
    });

    private static readonly Lazy<Mesh> FinishMesh = new(() =>
    {
        var lp = new LowPoly();
        var dark = Color.FromRgba32(0x20, 0x20, 0x24);
        for (int side = -1; side <= 1; side += 2) lp.Box(new Vector3(side * 7.4f, 2.3f, 0), new Vector3(0.5f, 4.6f, 0.5f), Color.FromRgba32(0xC8, 0xCC, 0xD4));
        lp.Box(new Vector3(0, 4.9f, 0), new Vector3(15.4f, 0.9f, 0.3f), Red);
        // Fourteen squares, each 1 wide, run from -7 to 7. The two rows use opposite colours to
        // make a chequered band, placed on the -Z face of the red board.
        for (int k = 0; k < 14; k++)
        {
            lp.Box(new Vector3(-6.5f + k, 4.68f, -0.17f), new Vector3(1f, 0.45f, 0.04f), k % 2 == 0 ? Color.white : dark);
            lp.Box(new Vector3(-6.5f + k, 5.12f, -0.17f), new Vector3(1f, 0.45f, 0.04f), k % 2 == 0 ? dark : Color.white);
        }
        return lp.Build("FinishGate");
    });

    /// <summary>The marker the HUD puts over a gate: a spinning warning diamond pointing down at it.</summary>
    public static GameObject WarningMarker()
    {
        var go = new GameObject(WarningTemplate);
        var spin = GameObjectFactory.CreateMeshObject("Sign", WarningMesh.Value, LowPoly.White, go.transform);
        // Only the sign is scaled, which leaves the root at its normal size for whoever places the
        // marker.
        spin.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
        // The other two axes are set to zero so that the sign stays upright as it turns.
        spin.AddComponent<Rotate>(r => { r.IsRoate = true; r.rotationSpeedX = 0; r.rotationSpeedZ = 0; r.rotationSpeedY = 150f; });
        return go;
    }

    private static readonly Lazy<Mesh> WarningMesh = new(() =>
    {
        var lp = new LowPoly();
        var diamond = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        lp.Box(new Vector3(0, 1.3f, 0), new Vector3(1.6f, 1.6f, 0.14f), Color.FromRgba32(0x22, 0x22, 0x26), diamond);
        // Smaller but thicker than the dark plate, so the dark one shows as a rim and the gold
        // stands out on both faces.
        lp.Box(new Vector3(0, 1.3f, 0), new Vector3(1.35f, 1.35f, 0.2f), Gold, diamond);
        // A long and a short box form an exclamation mark, repeated on both faces so it can be
        // read from either side as the sign spins.
        foreach (float z in new[] { 0.11f, -0.11f })
        {
            lp.Box(new Vector3(0, 1.45f, z), new Vector3(0.22f, 0.7f, 0.03f), Red);
            lp.Box(new Vector3(0, 0.92f, z), new Vector3(0.22f, 0.2f, 0.03f), Red);
        }
        // Built as a separate shape so that it alone can be turned over to point down.
        var arrow = new LowPoly();
        arrow.Cone(Vector3.Zero, 0.45f, 0.8f, 6, Red);
        lp.Add(arrow, new Vector3(0, 0.1f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        return lp.Build("WarningMarker");
    });

    /// <summary>
    /// Adapts the driving HUD to a race: hides or unhooks what belongs to parking, adds the
    /// countdown and notice texts, and renames the result screens.
    /// </summary>
    private static void RaceHud(HudMenuManager hud, RaceManager race, RaceLevel level, int number)
    {
        hud.collisionCountText?.transform.parent?.gameObject.SetActive(false);
        // The level number's text becomes the lap counter. It has to be handed over before the
        // HUD's own reference is cleared on the next line.
        race.lapText = hud.levelNumber;
        hud.levelNumber = null;
        hud.CameraTutorial?.SetActive(false);
        // A race is no parking level: none of the parking modes' extras.
        hud.ChooseControls = null;
        hud.resetCar = null;
        hud.animResetbtn = null;
        GameObject.Find("SpeedMultiplier")?.SetActive(false);
        if (hud.levelInfo?.GetComponentInChildren<UIText>(true) is { } info)
        {
            info.text = "RACE " + number + " - " + level.Laps + " LAPS - TOP 3 WINS";
            hud.levelInfo.SetActive(true);
            // Below the track menu's buttons.
            hud.levelInfo.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, -172);
        }
        hud.warnigPrefab = Prefabs.Get(WarningTemplate) ?? Prefabs.Register(WarningTemplate, WarningMarker);
        var t = hud.transform;
        var countdown = UIBuilder.CreateText("Countdown", t, "", new Vector2(480, 150), 120, Gold, bold: true);
        UIBuilder.Place(countdown.Rect(), new Vector2(0.5f, 0.62f), Vector2.Zero);
        countdown.effect = TextEffect.Outline;
        // Lets touches pass through to the controls beneath the text, even while it is showing.
        countdown.raycastTarget = false;
        // Starts hidden and empty; the manager holds the reference to it.
        countdown.gameObject.SetActive(false);
        race.countdownText = countdown;
        var notice = UIBuilder.CreateText("RaceNotice", t, "", new Vector2(500, 50), 30, Color.white, bold: true);
        UIBuilder.Place(notice.Rect(), new Vector2(0.5f, 0.7f), new Vector2(0, -56));
        notice.effect = TextEffect.Outline;
        notice.raycastTarget = false;
        notice.gameObject.SetActive(false);
        race.noticeText = notice;
        // The search includes inactive objects, since a result menu may be hidden at this point.
        if (EngineObject.FindObjectOfType<GameOverMenuManager>(true) is { } result)
        {
            result.progress = race;
            // Titles are found by the words they show, so this must run before they are renamed
            // below, and a change of those words where the menu is built has to be made here too.
            // If nothing matches, the title stays null and is left alone.
            race.wonTitle = result.CompleteUI?.GetComponentsInChildren<UIText>(true).FirstOrDefault(x => x.text == "PARKED!");
            race.lostTitle = result.FailUI?.GetComponentsInChildren<UIText>(true).FirstOrDefault(x => x.text == "LEVEL FAILED");
            race.placeMark = result.winImage?.GetComponentsInChildren<UIText>(true).FirstOrDefault(x => x.gameObject.name == "P");
            if (race.wonTitle is not null) race.wonTitle.text = "FINISHED!";
            if (result.ModeCompleteUI?.GetComponentsInChildren<UIText>(true).FirstOrDefault(x => x.gameObject.name == "Text") is { } done)
                done.text = "Every race on this track is won!";
        }
    }
}
