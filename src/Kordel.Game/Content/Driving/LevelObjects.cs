/*
 * Turns a level's data into scene objects under one root: the parking spot, hurdles, ramps, a
 * chain of checkpoint gates and traffic cars. Build runs those steps in order, while LoadCargo is
 * called separately with a car whose model already exists. Meshes and templates are made on first
 * use and then shared, through lazies, a locked dictionary and the Prefabs registry, so a change
 * to one of them shows wherever it is used. What is drawn comes mainly from LowPoly meshes, while
 * contact is left to plain box colliders sized by hand beside them. During play SpotBeacon moves
 * and hides the spot's marker, and CheckpointChain puts up the next gate when one is passed.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving;
using Kordel.Game.Driving.Art;
using Kordel.Game.Driving.Levels;
using Kordel.Game.Driving.Parking;
using Kordel.Game.Driving.Paths;
using Kordel.Game.Driving.Vehicle;

namespace Kordel.Game.Content.Driving;

/// <summary>Places a level's spot, obstacles, ramps, checkpoints, traffic and cargo on the lot.</summary>
public static class LevelObjects
{
    public const string SpotName = "ParkingSpot";
    /// <summary>
    /// Used for the looks of ramps and gates, whose colliders sit on separate objects with their
    /// own layer or trigger.
    /// </summary>
    public const int PropLayer = 9;
    /// <summary>
    /// Shared by hurdles, parked cars and traffic cars, so a layer test treats them alike.
    /// </summary>
    public const int HurdleLayer = 11;

    /// <summary>
    /// The fill starts in this colour; SpotGreen is the blink material and also the colour of the
    /// floating marker.
    /// </summary>
    public static readonly Color SpotPaint = Color.FromRgba32(0xFF, 0xD5, 0x4A);
    public static readonly Color SpotGreen = Color.FromRgba32(0x4C, 0xE0, 0x6E);

    /// <summary>Local +Z along the heading (level objects; the car itself looks down its −Z).</summary>
    public static Quaternion Heading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// The index restarts for each group, so names count from 1 within a group. For traffic the
    /// index also picks the vehicle model, so reordering followers changes which cars appear.
    /// </summary>
    public static void Build(DrivingLevel level, Transform root)
    {
        BuildSpot(level.Spot, root);
        int i = 0;
        foreach (var h in level.Hurdles) BuildHurdle(h, root, i++);
        i = 0;
        foreach (var r in level.Ramps) BuildRamp(r, root, i++);
        BuildCheckpoints(level, root);
        i = 0;
        foreach (var f in level.Followers) BuildFollower(f, root, i++);
    }

    /// <summary>
    /// Hangs the whole spot under one object that carries the ParkingManager. The manager is added
    /// first because both trigger volumes below keep a reference to it.
    /// </summary>
    public static ParkingManager BuildSpot(LotPose spot, Transform root)
    {
        var go = new GameObject(SpotName, root);
        go.transform.SetPositionAndRotation(spot.Position(), Heading(spot.Heading));
        var manager = go.AddComponent<ParkingManager>();
        // Painted frame and a fill that blinks green once the car rolls in.
        var paint = new LowPoly();
        // Inside measure of the frame, from line centre to line centre. The side lines lie at x =
        // ±1.5 and their outer edges at ±1.58; the end lines are w + line = 3.16 long, so they
        // reach those same edges and close the corners.
        float w = 3.0f, l = 5.6f, line = 0.16f;
        paint.Box(new Vector3(-w / 2, 0.025f, 0), new Vector3(line, 0.04f, l), Color.white);
        paint.Box(new Vector3(w / 2, 0.025f, 0), new Vector3(line, 0.04f, l), Color.white);
        paint.Box(new Vector3(0, 0.025f, l / 2), new Vector3(w + line, 0.04f, line), Color.white);
        paint.Box(new Vector3(0, 0.025f, -l / 2), new Vector3(w + line, 0.04f, line), Color.white);
        // An arrow pointing the way the car should face.
        paint.Box(new Vector3(0, 0.03f, -0.6f), new Vector3(0.35f, 0.03f, 1.6f), Color.white);
        paint.Frustum(new Vector3(0, 0.03f, 0.55f), new Vector3(1.1f, 0.03f, 0.9f), 0.05f, 0.05f, Color.white, Heading(0));
        paint.BuildObject("Lines", go.transform);
        var fillMat = new Material(SpotPaint) { name = "Spot" };
        var greenMat = new Material(SpotGreen) { name = "SpotGreen" };
        var fill = GameObjectFactory.CreateMeshObject("Fill", SpotMesh.Value, fillMat, go.transform);
        // Lies below the tops of the painted lines (0.025 + 0.02 = 0.045), so the frame stays
        // visible over the fill.
        fill.transform.localPosition = new Vector3(0, 0.022f, 0);
        // Stretches the 1 by 1 plane to 3.0 by 5.6. The trigger added next is written in the
        // fill's local units, so its 1 by 1 footprint relies on this scale to cover the spot; Y
        // stays 1 to keep its height at 1.2.
        fill.transform.localScale = new Vector3(w, 1, l);
        fill.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(1, 1.2f, 1); c.center = new Vector3(0, 0.6f, 0); });
        fill.AddComponent<ParkingBlink>(b => b.greenMat = greenMat);
        // Two small volumes on the centre line, near each end: both touched means parked.
        for (int n = 1; n <= 2; n++)
        {
            var vol = new GameObject("Volume" + n, go.transform);
            // Each volume is 0.5 deep, so they cover 0.95 to 1.45 on either side of the middle. A
            // body has to bridge the 1.9 gap between them, close to the centre line, to touch
            // both.
            vol.transform.localPosition = new Vector3(0, 0.8f, n == 1 ? 1.2f : -1.2f);
            vol.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.3f, 1.2f, 0.5f); });
            // A for loop has one n shared by its closures, so this copy keeps the numbers 1 and 2
            // whenever the callback runs.
            int num = n;
            vol.AddComponent<ParkingTrigger>(t => { t.tNum = num; t.tManager = manager; });
        }
        // A marker floating over the spot, pointing down at it, so it can be found from across the lot.
        var beacon = new LowPoly();
        // The half turn about X flips the shape end for end, which makes its pointed end face the
        // ground.
        beacon.Cylinder(new Vector3(0, 0.9f, 0), 0.62f, 1.0f, 6, SpotGreen, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), LowPoly.Shade(SpotGreen, 1.15f), 0f);
        beacon.Cylinder(new Vector3(0, 1.75f, 0), 0.26f, 0.8f, 6, SpotGreen);
        var b = beacon.BuildObject("Beacon", go.transform);
        // SpotBeacon.Update writes this height again on each frame, with its own 3.2 as the middle
        // of the bob, so change both together.
        b.transform.localPosition = new Vector3(0, 3.2f, 0);
        b.AddComponent<Behaviours.Rotate>(r => { r.IsRoate = true; r.rotationSpeedY = 90f; });
        b.AddComponent<SpotBeacon>();
        return manager;
    }

    private static readonly Lazy<Mesh> SpotMesh = new(() => Primitives.Plane(1f, 1f));

    /// <summary>
    /// Puts the hurdle's root on the ground and then takes one of two ways. A "car" gets only a
    /// HurdleCreator with a template and returns early; other kinds get their meshes, a box
    /// collider and ModernHurdles here.
    /// </summary>
    public static GameObject BuildHurdle(Hurdle h, Transform root, int index)
    {
        var go = new GameObject("Hurdle" + (index + 1) + "_" + h.Kind, root) { layer = HurdleLayer };
        go.transform.SetPositionAndRotation(new Vector3(h.X, 0, h.Z), Heading(h.Heading));
        var renderers = new List<MeshRenderer>();
        // Set only by the default branch. The "car" branch returns before the collider below reads
        // it.
        Vector3 size;
        switch (h.Kind)
        {
            // The model follows from the position, so a level shows the same cars each time it is
            // built. For X = 3, Z = -5 the sum is 21 - 65 = -44, Abs makes it 44, and with six
            // models 44 % 6 + 1 gives model 3. Abs keeps the remainder from going negative.
            case "car":
            {
                // The point stands in the level; the parked car is made from its template where it stands.
                int model = 1 + Math.Abs((int)(h.X * 7 + h.Z * 13)) % VehicleModels.Count;
                // The name is also the registry key: hurdles that land on the same model share one
                // template. Invariant formatting keeps the key the same under any system language.
                string name = ParkedCarTemplate + model.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var template = Prefabs.Get(name) ?? Prefabs.Register(name, () => ParkedCar(name, model));
                go.AddComponent<HurdleCreator>(c => c.eneyVehicle = template);
                return go;
            }
            default:
                var mesh = HurdleMesh(h.Kind, out size);
                // The meshes come from the shared cache, so only the objects and renderers are new
                // for this hurdle. Altering a mesh here would alter the other hurdles of its kind.
                foreach (var part in mesh)
                {
                    var o = GameObjectFactory.CreateMeshObject(part.name, part, LowPoly.White, go.transform);
                    renderers.Add(o.GetComponent<MeshRenderer>()!);
                }
                break;
        }
        // Raising the centre by half the height puts the bottom of the box on the ground, as with
        // a barrel 1.0 high centred at 0.5.
        go.AddComponent<BoxCollider>(c => { c.size = size; c.center = new Vector3(0, size.Y / 2, 0); });
        // Receives the renderers of all the parts, so the hurdle reacts as one piece although it
        // is drawn as several meshes.
        go.AddComponent<ModernHurdles>(m => m.MeshRenderer = renderers);
        return go;
    }

    /// <summary>
    /// Prefix of the template names; the model number is added to it.
    /// </summary>
    public const string ParkedCarTemplate = "ParkedCar";

    /// <summary>A parked car obstacle: one of the vehicle models, solid, blinking when touched.</summary>
    private static GameObject ParkedCar(string name, int model)
    {
        var go = new GameObject(name) { layer = HurdleLayer };
        var m = VehicleModels.Build(model, go.transform);
        // Parked cars face the spot's way; their models look down −Z.
        m.Root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var s = m.Shape.BodySize;
        // The box runs from the ground to the top of the body, closing the gap under the car. A
        // body 1.2 high whose bottom is at 0.3 gives a box 1.5 high, centred at 0.75.
        var size = new Vector3(s.X, s.Y + m.Shape.BodyBottom, s.Z);
        go.AddComponent<BoxCollider>(c => { c.size = size; c.center = new Vector3(0, size.Y / 2, 0); });
        go.AddComponent<ModernHurdles>(h => h.MeshRenderer = m.Root.GetComponentsInChildren<MeshRenderer>().ToList());
        return go;
    }

    /// <summary>
    /// Keyed by the kind string as written in the level. An unknown kind gets its own entry,
    /// holding another cone.
    /// </summary>
    private static readonly Dictionary<string, (Mesh[] parts, Vector3 size)> HurdleMeshes = new();

    private static Mesh[] HurdleMesh(string kind, out Vector3 size)
    {
        // The lock covers lookup and building together, so two callers asking for a new kind can't
        // both make it or write to the dictionary at once.
        lock (HurdleMeshes)
        {
            if (!HurdleMeshes.TryGetValue(kind, out var made)) HurdleMeshes[kind] = made = MakeHurdle(kind);
            size = made.size;
            return made.parts;
        }
    }

    /// <summary>
    /// Returns the meshes with the collider size for the kind. The size is written by hand and not
    /// measured from the meshes, so it has to be changed along with the shapes.
    /// </summary>
    private static (Mesh[] parts, Vector3 size) MakeHurdle(string kind)
    {
        var orange = Color.FromRgba32(0xFF, 0x7A, 0x1A);
        var red = Color.FromRgba32(0xE2, 0x35, 0x35);
        switch (kind)
        {
            case "barrier":
            {
                var bar = new LowPoly();
                // Five boxes, each 0.52 wide, stand end to end from -1.3 to 1.3, which is the 2.6
                // width of the collider. Even ones are red, so both ends are red.
                for (int i = 0; i < 5; i++)
                    bar.Box(new Vector3(-1.04f + i * 0.52f, 0.8f, 0), new Vector3(0.52f, 0.28f, 0.18f), i % 2 == 0 ? red : Color.white);
                var legs = new LowPoly();
                legs.Box(new Vector3(-1.0f, 0.45f, 0), new Vector3(0.12f, 0.9f, 0.12f), Color.FromRgba32(0x55, 0x55, 0x5E));
                legs.Box(new Vector3(1.0f, 0.45f, 0), new Vector3(0.12f, 0.9f, 0.12f), Color.FromRgba32(0x55, 0x55, 0x5E));
                legs.Box(new Vector3(-1.0f, 0.04f, 0), new Vector3(0.5f, 0.08f, 0.6f), Color.FromRgba32(0x40, 0x40, 0x48));
                legs.Box(new Vector3(1.0f, 0.04f, 0), new Vector3(0.5f, 0.08f, 0.6f), Color.FromRgba32(0x40, 0x40, 0x48));
                return ([bar.Build("Bar"), legs.Build("Legs")], new Vector3(2.6f, 1.0f, 0.5f));
            }
            case "hay":
            {
                var hay = new LowPoly();
                // A quarter turn about Z lays the cylinder's upright axis along X. The bale is
                // then 1.3 wide and rests on the ground, since its centre is as high as its
                // radius, 0.62; twice that gives the collider's 1.24.
                var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                hay.Cylinder(new Vector3(0, 0.62f, 0), 0.62f, 1.3f, 10, Color.FromRgba32(0xE8, 0xC2, 0x5A), lying, Color.FromRgba32(0xD6, 0xA9, 0x3E));
                // The bands have a radius of 0.64 against the bale's 0.62, so they stand out from
                // its surface and don't sink into it.
                var band = new LowPoly();
                band.Cylinder(new Vector3(0.3f, 0.62f, 0), 0.64f, 0.08f, 10, Color.FromRgba32(0xB8, 0x4A, 0x2E), lying);
                band.Cylinder(new Vector3(-0.3f, 0.62f, 0), 0.64f, 0.08f, 10, Color.FromRgba32(0xB8, 0x4A, 0x2E), lying);
                return ([hay.Build("Bale"), band.Build("Twine")], new Vector3(1.3f, 1.24f, 1.24f));
            }
            case "barrel":
            {
                var drum = new LowPoly();
                drum.Cylinder(new Vector3(0, 0.5f, 0), 0.4f, 1.0f, 10, Color.FromRgba32(0x2F, 0x7E, 0xD8), null, Color.FromRgba32(0x24, 0x5E, 0xA8));
                // The hoops are the widest part: twice their 0.42 radius gives the collider's
                // 0.84.
                var hoops = new LowPoly();
                hoops.Cylinder(new Vector3(0, 0.25f, 0), 0.42f, 0.07f, 10, Color.white);
                hoops.Cylinder(new Vector3(0, 0.75f, 0), 0.42f, 0.07f, 10, Color.white);
                return ([drum.Build("Drum"), hoops.Build("Hoops")], new Vector3(0.84f, 1.0f, 0.84f));
            }
            // Unknown kinds end up here too, so a misspelt name still gives a solid hurdle. "car"
            // never does, because BuildHurdle returns before asking for a mesh.
            default: // cone
            {
                var cone = new LowPoly();
                cone.Cone(new Vector3(0, 0.05f, 0), 0.3f, 0.75f, 8, orange);
                var band = new LowPoly();
                band.Cylinder(new Vector3(0, 0.38f, 0), 0.2f, 0.12f, 8, Color.white, null, null, 0.17f);
                band.Box(new Vector3(0, 0.025f, 0), new Vector3(0.62f, 0.05f, 0.62f), Color.FromRgba32(0x33, 0x33, 0x33));
                return ([cone.Build("Cone"), band.Build("Band")], new Vector3(0.6f, 0.8f, 0.6f));
            }
        }
    }

    /// <summary>
    /// Builds a ramp along local Z, centred on its own origin: a slope, a flat top and a slope down
    /// again. Slope is the horizontal run of one side. With Height 3, Slope 4 and Top 2, each
    /// sloped face is 5 long and covers z from 1 to 5 on its side.
    /// </summary>
    public static void BuildRamp(Ramp r, Transform root, int index)
    {
        // The colliders are on the child objects, so the same layer and tag are set again on each
        // of those.
        var go = new GameObject("Ramp" + (index + 1), root) { layer = CarController.DrivableLayer, tag = CrateController.LandTag };
        go.transform.SetPositionAndRotation(new Vector3(r.X, 0, r.Z), Heading(r.Heading));
        float a = MathF.Atan2(r.Height, r.Slope);
        float len = MathF.Sqrt(r.Slope * r.Slope + r.Height * r.Height);
        const float thick = 0.6f;
        var look = new LowPoly();
        var wood = Color.FromRgba32(0xC9, 0x8B, 0x4E);
        var stripe = Color.FromRgba32(0xF2, 0xC1, 0x2E);
        for (int side = -1; side <= 1; side += 2)
        {
            // Middle of the sloped side, measured from the ramp's centre; negative for "Up" and
            // positive for "Down".
            float along = side * (r.Top / 2 + r.Slope / 2);
            // Direction pointing straight out of the sloped face. Moving the box back along it by
            // half its thickness puts the box's upper face, and not its middle, on the slope,
            // level with the drawn wedge.
            var n = new Vector3(0, MathF.Cos(a), side * MathF.Sin(a));
            var centre = new Vector3(0, r.Height / 2, along) - n * thick / 2;
            // Tilting by the signed angle lowers the outer end on both sides. The sign has to
            // match the one in n, or the box would lean away from the face it was shifted from.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * a);
            var part = new GameObject(side < 0 ? "Up" : "Down", go.transform) { layer = CarController.DrivableLayer, tag = CrateController.LandTag };
            part.transform.localPosition = centre;
            part.transform.localRotation = rot;
            part.AddComponent<BoxCollider>(c => c.size = new Vector3(r.Width, thick, len));
            // The wedge is turned half round on the far side, so that the high edge meets the flat
            // top on both sides.
            var wedgeRot = side < 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            look.Wedge(new Vector3(0, r.Height / 2, along), new Vector3(r.Width, r.Height, r.Slope), wood, wedgeRot);
            // Set in by half its 0.3 width, the stripe ends flush with the ramp's edge. The extra
            // 0.02 of height keeps it from sharing a surface with the wood and flickering.
            look.Wedge(new Vector3(-r.Width / 2 + 0.15f, r.Height / 2 + 0.02f, along), new Vector3(0.3f, r.Height, r.Slope), stripe, wedgeRot);
            look.Wedge(new Vector3(r.Width / 2 - 0.15f, r.Height / 2 + 0.02f, along), new Vector3(0.3f, r.Height, r.Slope), stripe, wedgeRot);
        }
        var top = new GameObject("Top", go.transform) { layer = CarController.DrivableLayer, tag = CrateController.LandTag };
        top.transform.localPosition = new Vector3(0, r.Height / 2, 0);
        // Slightly longer than the drawn top, so it overlaps each sloped box by 0.025 and leaves
        // no gap at the joint.
        top.AddComponent<BoxCollider>(c => c.size = new Vector3(r.Width, r.Height, r.Top + 0.05f));
        look.Box(new Vector3(0, r.Height / 2, 0), new Vector3(r.Width, r.Height, r.Top), LowPoly.Shade(wood, 0.92f));
        look.Box(new Vector3(0, r.Height + 0.01f, 0), new Vector3(r.Width * 0.9f, 0.02f, r.Top * 0.8f), stripe);
        // The whole ramp is drawn as one mesh, apart from the three boxes that a car drives on.
        look.BuildObject("Look", go.transform).layer = PropLayer;
    }

    private static readonly Color GateBlue = Color.FromRgba32(0x3D, 0x8B, 0xF0);

    /// <summary>
    /// Gives every checkpoint a point that can put up a gate and knows the point after it, but puts
    /// up only the first gate here.
    /// </summary>
    private static void BuildCheckpoints(DrivingLevel level, Transform root)
    {
        // Also guarantees that the loop below runs at least once, which the use of previous after
        // it depends on.
        if (level.Checkpoints.Count == 0) return;
        var parent = new GameObject("Checkpoints", root);
        var gate = Prefabs.Get("CheckpointGate") ?? Prefabs.Register("CheckpointGate", BuildGate);
        CreateCheckPoint? previous = null;
        // Runs backwards so that a point's successor exists when the point is made. For three
        // checkpoints it makes 3 with no next, 2 leading to 3, then 1 leading to 2, and previous
        // ends as point 1.
        for (int i = level.Checkpoints.Count - 1; i >= 0; i--)
        {
            var p = level.Checkpoints[i];
            var at = new GameObject("CheckpointPoint" + (i + 1), parent.transform);
            // Checkpoints are flat pairs: their Y is the world's Z.
            at.transform.position = new Vector3(p.X, 0, p.Y);
            var creator = at.AddComponent<CreateCheckPoint>(c => { c.parent = parent.transform; c.clone = gate; c.transformPos = at.transform; });
            // Copied because previous is reassigned a few lines down, while the callback has to
            // keep the value from this round.
            var next = previous;
            at.AddComponent<CheckpointChain>(c => c.next = next);
            previous = creator;
        }
        // The first gate is up from the start; each one passed puts up the next.
        var first = previous!.createObject();
        // The gate gets the first point's successor, or null when there is a single checkpoint,
        // and from there each listener links the gate that follows.
        if (first is not null) CheckpointChain.Link(first, previous.GetComponent<CheckpointChain>()!.next);
    }

    private static GameObject BuildGate()
    {
        var go = new GameObject("Checkpoint");
        var lp = new LowPoly();
        lp.Box(new Vector3(-3.2f, 1.6f, 0), new Vector3(0.25f, 3.2f, 0.25f), GateBlue);
        lp.Box(new Vector3(3.2f, 1.6f, 0), new Vector3(0.25f, 3.2f, 0.25f), GateBlue);
        lp.Box(new Vector3(0, 3.3f, 0), new Vector3(6.7f, 0.5f, 0.2f), Color.white);
        // Same thickness as the white board but shifted by 0.02, so the blue panel shows on the +Z
        // side and stays hidden inside the board on the other.
        lp.Box(new Vector3(0, 3.3f, 0.02f), new Vector3(6.0f, 0.3f, 0.2f), GateBlue);
        lp.BuildObject("Gate", go.transform).layer = PropLayer;
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(6.5f, 3f, 6.5f); c.center = new Vector3(0, 1.5f, 0); });
        // CheckpointChain.Link looks for this component and listens to its event; without it the
        // chain would stop at this gate.
        go.AddComponent<TriggerEvent>(t => t.Tag = CarController.BodyTag);
        return go;
    }

    /// <summary>
    /// Builds one traffic car with its routes under a holder. It needs at least one route, and four
    /// points in each.
    /// </summary>
    private static void BuildFollower(Follower f, Transform root, int index)
    {
        var holder = new GameObject("Traffic" + (index + 1), root);
        holder.AddComponent<TrafficController>();
        var routes = new Transform[f.Routes.Count];
        for (int r = 0; r < f.Routes.Count; r++)
        {
            var route = new GameObject("Route" + (r + 1), holder.transform);
            for (int k = 0; k < 4; k++)
            {
                var pt = new GameObject("P" + k, route.transform);
                pt.transform.position = new Vector3(f.Routes[r][k].X, 0, f.Routes[r][k].Y);
            }
            route.AddComponent<Route>();
            routes[r] = route.transform;
        }
        // The trip runs from the first point of the first route to the last point of the last one.
        // GetChild depends on the order in which P0 to P3 were created.
        var start = routes[0].GetChild(0);
        var end = routes[^1].GetChild(3);
        var car = new GameObject("TrafficCar" + (index + 1), holder.transform) { layer = HurdleLayer };
        car.transform.position = start.position;
        // Steps through the models two at a time: with six models, indexes 0, 1 and 2 give models
        // 2, 4 and 6, and index 3 gives 2 again.
        var m = VehicleModels.Build(1 + (index * 2 + 1) % VehicleModels.Count, car.transform);
        // Kinematic and without gravity, so its movement is left to BezierFollow and a knock
        // doesn't push it off its route.
        car.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        var s = m.Shape.BodySize;
        // Same ground-to-roof box as a parked car's, but the model is not turned round here.
        car.AddComponent<BoxCollider>(c => { c.size = new Vector3(s.X, s.Y + m.Shape.BodyBottom, s.Z); c.center = new Vector3(0, (s.Y + m.Shape.BodyBottom) / 2, 0); });
        car.AddComponent<ModernHurdles>(h => h.MeshRenderer = m.Root.GetComponentsInChildren<MeshRenderer>().ToList());
        var follow = car.AddComponent<BezierFollow>(b =>
        {
            b.routes = routes;
            b.speedModifier = f.Speed;
            b.startingLocation = start;
            b.endingLocation = end;
        });
        holder.AddComponent<RouteTraffic>(t => t.follower = follow);
    }

    /// <summary>Stacks the level's cargo on the vehicle's deck; each crate rides loose from the start.</summary>
    public static void LoadCargo(CarController car, int crates)
    {
        // No rack is built without crates, and the deck position comes from the model, so the car
        // must have one first.
        if (crates <= 0 || car.model is null) return;
        var deck = car.model.Shape.CargoDeck;
        // A low rack keeps the cargo on at a careful pace; a hard brake or a sharp turn still throws it.
        var rack = new GameObject("CargoRack", car.transform) { layer = car.gameObject.layer };
        rack.transform.localPosition = deck;
        var bars = new LowPoly();
        var dark = Color.FromRgba32(0x30, 0x30, 0x36);
        // The walls leave 1.44 clear inside. Two crates side by side take 1.2 of it, which leaves
        // 0.12 of play on each side.
        const float side = 1.5f, high = 0.14f, thin = 0.06f;
        (Vector3 at, Vector3 size)[] walls =
        [
            (new Vector3(-side / 2, high / 2, 0), new Vector3(thin, high, side)),
            (new Vector3(side / 2, high / 2, 0), new Vector3(thin, high, side)),
            (new Vector3(0, high / 2, -side / 2), new Vector3(side, high, thin)),
            (new Vector3(0, high / 2, side / 2), new Vector3(side, high, thin)),
        ];
        foreach (var (at, size) in walls)
        {
            var wall = new GameObject("RackWall", rack.transform) { layer = car.gameObject.layer };
            wall.transform.localPosition = at;
            wall.AddComponent<BoxCollider>(c => c.size = size);
            bars.Box(at, size, dark);
        }
        // The rack's floor is only drawn; the colliders added here are the four walls.
        bars.Box(new Vector3(0, 0.01f, 0), new Vector3(side, 0.02f, side), LowPoly.Shade(dark, 1.4f));
        bars.BuildObject("RackLook", rack.transform);
        // Fills two columns from the bottom up. With three crates the first two sit at x = -0.3
        // and 0.3, 0.31 above the deck, and the third at -0.3 and 0.93; a lone crate sits in the
        // middle. Steps of 0.62 leave 0.02 between crates 0.6 high, so they don't start out
        // overlapping.
        for (int i = 0; i < crates; i++)
        {
            var crate = new GameObject("Crate" + (i + 1), car.transform);
            crate.transform.localPosition = deck + new Vector3((i % 2 == 0 ? -0.3f : 0.3f) * (crates > 1 ? 1 : 0), 0.31f + (i / 2) * 0.62f, 0);
            GameObjectFactory.CreateMeshObject("Look", CrateMesh.Value, LowPoly.White, crate.transform);
            crate.AddComponent<Rigidbody>(b => { b.mass = 25f; b.angularDrag = 0.5f; });
            crate.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, 0.6f, 0.6f));
            crate.AddComponent<CrateController>();
        }
    }

    private static readonly Lazy<Mesh> CrateMesh = new(() =>
    {
        var lp = new LowPoly();
        lp.Box(Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), Color.FromRgba32(0xC8, 0x8A, 0x48), bottom: true);
        // Slats on the front and back: 0.006 thick around 0.302, they rise 0.005 above the crate's
        // face at 0.3.
        foreach (var z in new[] { 0.302f, -0.302f })
        {
            lp.Box(new Vector3(0, 0.22f, z), new Vector3(0.6f, 0.1f, 0.006f), Color.FromRgba32(0x8A, 0x5A, 0x2A));
            lp.Box(new Vector3(0, -0.22f, z), new Vector3(0.6f, 0.1f, 0.006f), Color.FromRgba32(0x8A, 0x5A, 0x2A));
        }
        return lp.Build("Crate");
    });
}

/// <summary>The spot's floating marker: bobs, and hides while the car is close so it never blocks the view of the spot.</summary>
public sealed class SpotBeacon : Behaviour
{
    public float hideWithin = 8f;
    private MeshRenderer? _look;
    private float _t;

    /// <summary>
    /// The renderer is looked up on this same object, so the component belongs on the one that
    /// holds the marker's mesh.
    /// </summary>
    protected override void Start() => _look = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        _t += Time.deltaTime;
        var p = transform.localPosition;
        // Worked out from the running time and not added to the last height, so it can't drift. It
        // swings between 2.95 and 3.45, about once in 2.5 seconds.
        transform.localPosition = new Vector3(p.X, 3.2f + 0.25f * MathF.Sin(_t * 2.5f), p.Z);
        // Without a renderer or a player car the marker still bobs; only the hiding is skipped.
        if (_look is null || CarController.Player is not { } car) return;
        var d = car.transform.position - transform.position;
        // Dropping the height makes this a distance over the ground. A car 6 and 5 away along the
        // two axes is at about 7.8, inside the limit of 8, so the marker is hidden.
        d.Y = 0;
        _look.enabled = d.Length() > hideWithin;
    }
}

/// <summary>A checkpoint gate that, when the car passes, goes and puts up the next one.</summary>
public sealed class CheckpointChain : Behaviour
{
    /// <summary>
    /// The point that puts up the following gate; null on the last one.
    /// </summary>
    public CreateCheckPoint? next;

    /// <summary>
    /// Makes a gate remove itself when passed and put up its successor, which is linked in the same
    /// way at that moment. So the chain grows one gate at a time.
    /// </summary>
    public static void Link(GameObject gate, CreateCheckPoint? next)
    {
        var relay = gate.GetComponent<TriggerEvent>();
        if (relay?.OnTriggerEvent is null) return;
        // Belongs to this one gate. Without it, a second trigger event before the gate is gone
        // would put up the next gate twice.
        bool passed = false;
        relay.OnTriggerEvent.AddListener(() =>
        {
            if (passed) return;
            passed = true;
            Log.Info("Checkpoint passed");
            // On the last gate next is null, so nothing new appears, but the gate passed is still
            // removed.
            if (next?.createObject() is { } made) Link(made, next.GetComponent<CheckpointChain>()?.next);
            EngineObject.Destroy(gate);
        });
    }
}
