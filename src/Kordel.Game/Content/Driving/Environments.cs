/*
 * Builds the static world around the driving lot or the race circuit from coloured primitive
 * shapes, and supplies the sky, sun, fog and weather that go with it.
 * DrivingScenes.BuildEnvironment asks Look for the camera, light and precipitation settings, then
 * calls Build, which lays the ground and hands over to one method per kind of place. Those methods
 * gather shapes in two LowPoly builders, near and far, and pass them to Emit last, which makes the
 * objects under the root and sets their layer. Lot scenery is mostly placed relative to Half, so
 * it follows the lot's size, while the circuit uses fixed dimensions. No state is kept between
 * calls.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Art;
using Kordel.Game.Driving.Levels;
using Kordel.Game.Driving.Parking;

namespace Kordel.Game.Content.Driving;

/// <summary>The driving places: each a lot to park on and a distinct, low-poly world around it.</summary>
public enum Place { Farm, Hills, City, Holiday, RaceOval, RaceTwist }

/// <summary>How a place looks from the camera: sky, fog and weather.</summary>
public readonly record struct PlaceLook(Color Sky, Color Fog, float FogStart, float FogEnd, Weather Weather, Color Sun, float SunIntensity, Color Ambient);

/// <summary>
/// DrivingScenes.Weather returns early for Clear, tests for Snow and treats any other value as
/// rain, so a new member would fall as rain until that method handles it.
/// </summary>
public enum Weather { Clear, Rain, Snow }

/// <summary>Builds the scenery of each place as a few merged meshes: near props on layer 9, big shapes on layer 14.</summary>
public static class Environments
{
    public const int NearLayer = 9;
    public const int FarLayer = 14;
    private const float Half = DrivingLevelFile.LotHalf;

    /// <summary>
    /// The fallback arm serves both race places. Each FogEnd here, from 180 to 260, stays below the
    /// 320 far clip plane set in DrivingScenes.Stage, so distant shapes fade into the fog before
    /// the camera cuts them off; keep that order when changing either number.
    /// </summary>
    public static PlaceLook Look(Place place) => place switch
    {
        Place.Farm => new(Color.FromRgba32(0x9F, 0xD8, 0xF5), Color.FromRgba32(0xC8, 0xE8, 0xF2), 90, 230, Weather.Clear, Color.FromRgba32(0xFF, 0xF1, 0xD6), 1.0f, Color.FromRgba32(0x9A, 0xA8, 0xB0)),
        Place.Hills => new(Color.FromRgba32(0x8E, 0xA4, 0xB4), Color.FromRgba32(0x9C, 0xAE, 0xBA), 60, 200, Weather.Rain, Color.FromRgba32(0xE2, 0xE8, 0xF0), 0.8f, Color.FromRgba32(0x88, 0x94, 0xA0)),
        Place.City => new(Color.FromRgba32(0xF3, 0xB8, 0x8A), Color.FromRgba32(0xE8, 0xC0, 0xA4), 80, 220, Weather.Clear, Color.FromRgba32(0xFF, 0xDC, 0xB4), 0.95f, Color.FromRgba32(0x9A, 0x90, 0xA0)),
        Place.Holiday => new(Color.FromRgba32(0xB8, 0xCC, 0xE4), Color.FromRgba32(0xD8, 0xE2, 0xEE), 50, 180, Weather.Snow, Color.FromRgba32(0xF4, 0xF6, 0xFF), 0.9f, Color.FromRgba32(0xA8, 0xB4, 0xC8)),
        _ => new(Color.FromRgba32(0x7F, 0xC4, 0xF0), Color.FromRgba32(0xB4, 0xDC, 0xF0), 100, 260, Weather.Clear, Color.white, 1.0f, Color.FromRgba32(0x9A, 0xA8, 0xB0)),
    };

    /// <summary>
    /// The default arm takes RaceOval and RaceTwist, and only RaceTwist passes true. A Place added
    /// without its own case would therefore get the oval circuit rather than an error.
    /// </summary>
    public static void Build(Place place, Transform root)
    {
        Scenery.Ground(root);
        switch (place)
        {
            case Place.Farm: Farm(root); break;
            case Place.Hills: Hills(root); break;
            case Place.City: City(root); break;
            case Place.Holiday: Holiday(root); break;
            default: RaceTrack(root, place == Place.RaceTwist); break;
        }
    }

    /// <summary>
    /// Turns the gathered shapes into one named object under the root, so the scene methods call it
    /// after adding their last shape. The layer is set on that object and its direct children only;
    /// anything nested deeper keeps its own.
    /// </summary>
    private static void Emit(LowPoly lp, string name, Transform root, int layer)
    {
        var go = lp.BuildObject(name, root);
        go.layer = layer;
        for (int i = 0; i < go.transform.childCount; i++) go.transform.GetChild(i).gameObject.layer = layer;
    }

    /// <summary>
    /// Flat layers are stacked by small height steps so that no two tops share a plane and flicker.
    /// Boxes are given by centre and full size, so the surface tops out at -0.04 + 0.05 = 0.01, the
    /// wider edge at 0.005 and the 300-unit ground of the callers at -0.01. The lines colour
    /// matters only when stalls is true.
    /// </summary>
    private static void Lot(LowPoly lp, Color surface, Color edge, Color lines, bool stalls)
    {
        lp.Box(new Vector3(0, -0.04f, 0), new Vector3(Half * 2, 0.1f, Half * 2), surface);
        lp.Box(new Vector3(0, -0.045f, 0), new Vector3(Half * 2 + 3, 0.1f, Half * 2 + 3), edge);
        if (!stalls) return;
        // Faded stall lines along two sides of the lot.
        for (float x = -Half + 4; x <= Half - 4; x += 3.2f)
        {
            // Each line is 5.5 long and centred 3 in from the edge, so it runs from 0.25 to 5.75
            // inside the lot. Its top at 0.022 keeps it visible above the surface at 0.01.
            lp.Box(new Vector3(x, 0.012f, Half - 3f), new Vector3(0.12f, 0.02f, 5.5f), lines);
            lp.Box(new Vector3(x, 0.012f, -Half + 3f), new Vector3(0.12f, 0.02f, 5.5f), lines);
        }
    }

    private static void Farm(Transform root)
    {
        var near = new LowPoly();
        var far = new LowPoly();
        var grass = Color.FromRgba32(0x7C, 0xC1, 0x5A);
        var dirt = Color.FromRgba32(0xC9, 0xA4, 0x74);
        far.Box(new Vector3(0, -0.06f, 0), new Vector3(300, 0.1f, 300), grass);
        Lot(near, dirt, Color.FromRgba32(0xB0, 0x8C, 0x5E), Color.white, false);
        // Tyre tracks in the yard.
        for (int i = -1; i <= 1; i += 2)
            near.Box(new Vector3(i * 0.8f, 0.005f, -10), new Vector3(0.4f, 0.02f, 48), Color.FromRgba32(0xB4, 0x8E, 0x60));
        Scenery.LotFence(near, Half + 1.5f, Color.FromRgba32(0xF4, 0xEE, 0xE2));
        // Barn and silo at the north end.
        var red = Color.FromRgba32(0xC8, 0x3A, 0x32);
        // The barn is 12 deep around Half + 16, which puts its front wall at Half + 10. The door's
        // back touches that wall, and the white bar stands 0.05 proud of the door so that it isn't
        // buried. The roof is centred at 12.5 and 5 high, so it starts exactly at the wall top of
        // 10.
        far.Box(new Vector3(-14, 5, Half + 16), new Vector3(18, 10, 12), red);
        far.Frustum(new Vector3(-14, 12.5f, Half + 16), new Vector3(19, 5, 13), 19, 1, Color.FromRgba32(0x6E, 0x4A, 0x3A));
        far.Box(new Vector3(-14, 3.5f, Half + 9.9f), new Vector3(6, 7, 0.2f), Color.FromRgba32(0x8E, 0x2A, 0x24));
        far.Box(new Vector3(-14, 3.5f, Half + 9.85f), new Vector3(6.6f, 0.4f, 0.2f), Color.white);
        far.Cylinder(new Vector3(4, 8, Half + 18), 3.2f, 16, 10, Color.FromRgba32(0xD8, 0xDC, 0xE0));
        far.Cylinder(new Vector3(4, 17, Half + 18), 3.3f, 2, 10, Color.FromRgba32(0x8C, 0x96, 0xA0), null, null, 1.2f);
        // Farmhouse.
        Scenery.House(far, new Vector3(22, 0, Half + 14), new Vector3(10, 5, 8), 0, Color.FromRgba32(0xF6, 0xE8, 0xC8), Color.FromRgba32(0x9A, 0x4A, 0x36));
        // Crop fields in stripes east and west.
        for (int side = -1; side <= 1; side += 2)
        {
            // Nine rows step 7.5 from z -30 to 30, each 5.5 deep, which leaves a 2-unit gap
            // between stripes. In x a field covers Half + 6 to Half + 34, the band the tree loop
            // below must keep clear.
            for (int row = 0; row < 9; row++)
            {
                var crop = row % 2 == 0 ? Color.FromRgba32(0xE8, 0xC8, 0x4A) : Color.FromRgba32(0x5E, 0xA8, 0x44);
                far.Box(new Vector3(side * (Half + 20), 0.25f, -30 + row * 7.5f), new Vector3(28, 0.5f, 5.5f), crop);
            }
        }
        // Trees and bales around.
        int i2 = 0;
        foreach (var p in Scenery.Ring(46, Half + 12, 110, 11))
        {
            // Skips points over the lot and the crop fields, with 2 units to spare beyond the
            // fields' outer edge at Half + 34. Skipped points don't advance i2, so changing this
            // test also changes which random number each later tree gets.
            if (MathF.Abs(p.X) < Half + 36 && MathF.Abs(p.Z) < Half + 4) continue;
            Scenery.RoundTree(far, p, 1.2f + Scenery.Random01(11, i2++) * 1.1f, Color.FromRgba32(0x4E, 0x9C, 0x3E));
        }
        // Odd bales sit 1.5 further out, giving a zigzag row. The quarter turn about Z lays each
        // cylinder on its side, and a centre height equal to the 0.6 radius rests it on the
        // ground.
        for (int k = 0; k < 8; k++)
            near.Cylinder(new Vector3(-Half - 6 - (k % 2) * 1.5f, 0.6f, -20 + k * 3.2f), 0.6f, 1.3f, 8, Color.FromRgba32(0xE8, 0xC2, 0x5A), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        Emit(near, "FarmNear", root, NearLayer);
        Emit(far, "FarmFar", root, FarLayer);
        // A windmill turning behind the barn.
        var mill = new LowPoly();
        mill.Cylinder(new Vector3(0, 7, 0), 0.6f, 14, 6, Color.FromRgba32(0xE0, 0xE0, 0xE6), null, null, 0.35f);
        Emit(mill, "WindmillTower", root, FarLayer);
        // The tower is modelled around the origin and moved afterwards. Emit returns nothing, so
        // the object is looked up by name; the string must match the one passed to Emit, or Find
        // has no object to return and this line fails.
        root.Find("WindmillTower")!.position = new Vector3(-38, 0, Half + 26);
        var blades = new LowPoly();
        for (int b = 0; b < 3; b++)
        {
            // Three blades at 0, 120 and 240 degrees. Each box is 5.2 long and centred 2.6 from
            // the origin, so it starts at the hub, and both its position and its orientation need
            // the same turn.
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b * MathF.Tau / 3);
            blades.Box(Vector3.Transform(new Vector3(0, 2.6f, 0), q), new Vector3(0.6f, 5.2f, 0.1f), Color.white, q);
        }
        // The blades are a separate object because they move while the rest is merged and still.
        // They are modelled around their own origin, so turning about Z spins them on the hub,
        // which is then placed at the tower's top, 14 up, and 0.7 in front of its axis to clear
        // the tower.
        var bladesObject = blades.BuildObject("WindmillBlades", root);
        bladesObject.layer = FarLayer;
        bladesObject.transform.position = new Vector3(-38, 14, Half + 25.3f);
        bladesObject.AddComponent<Behaviours.Rotate>(r => { r.IsRoate = true; r.rotationSpeedZ = 40f; });
        Scenery.LotWalls(root, Half + 1.5f);
    }

    private static void Hills(Transform root)
    {
        var near = new LowPoly();
        var far = new LowPoly();
        var grass = Color.FromRgba32(0x6C, 0x9A, 0x58);
        far.Box(new Vector3(0, -0.06f, 0), new Vector3(300, 0.1f, 300), grass);
        Lot(near, Color.FromRgba32(0xA8, 0xA8, 0xAE), Color.FromRgba32(0xE4, 0xC0, 0x30), Color.FromRgba32(0xE8, 0xE8, 0xEC), true);
        // Hazard stripes on the lot edge.
        for (float s = -Half; s < Half; s += 4)
        {
            // Each step of 4 lays a yellow block from s to s + 2 and a dark one from s + 2 to s +
            // 4, so the stripes meet without gaps. Only the +Z edge gets them.
            near.Box(new Vector3(s + 1, 0.2f, Half + 1.2f), new Vector3(2, 0.4f, 0.6f), Color.FromRgba32(0xE4, 0xC0, 0x30));
            near.Box(new Vector3(s + 3, 0.2f, Half + 1.2f), new Vector3(2, 0.4f, 0.6f), Color.FromRgba32(0x30, 0x30, 0x36));
        }
        // Rolling hills and mountains all around.
        var rock = Color.FromRgba32(0x8A, 0x86, 0x80);
        int i = 0;
        foreach (var p in Scenery.Ring(18, Half + 30, 120, 23))
        {
            float s = 12 + Scenery.Random01(23, i++) * 22;
            // The centre is raised by half the height so that the hill stands on the ground: s =
            // 20 gives a radius of 20, a height of 14 centred at 7, and a top radius of 7. i was
            // already advanced on the line above, so the third, sixth and later multiples of three
            // are rock.
            far.Cylinder(p + new Vector3(0, s * 0.35f, 0), s, s * 0.7f, 7, i % 3 == 0 ? rock : LowPoly.Shade(grass, 0.9f), null, LowPoly.Shade(grass, 1.05f), s * 0.35f);
        }
        for (int m = 0; m < 7; m++)
        {
            float a = m / 7f * MathF.Tau;
            var p = new Vector3(MathF.Cos(a) * 150, 0, MathF.Sin(a) * 150);
            // Heights cycle through 55, 67 and 79, and the snow caps start at 38, 46 and 54 to
            // match. At height 38 the lowest cone is about 12.4 wide in radius, so the cap's 13
            // just covers it; change both formulas together.
            far.Cone(p, 40, 55 + m % 3 * 12, 6, rock);
            far.Cone(p + new Vector3(0, 38 + m % 3 * 8, 0), 13, 18, 6, Color.FromRgba32(0xF2, 0xF4, 0xF8));
        }
        // The counter restarts because the pines draw their sizes from their own sequence, seeded
        // with 29 like their ring.
        i = 0;
        foreach (var p in Scenery.Ring(60, Half + 8, 95, 29))
            Scenery.Pine(far, p, 1.4f + Scenery.Random01(29, i++) * 1.4f, Color.FromRgba32(0x2F, 0x6E, 0x44));
        // Demonstration ramps outside the lot, and spare tyres piled by the track.
        near.Wedge(new Vector3(Half + 10, 1, -6), new Vector3(5, 2, 7), Color.FromRgba32(0xC9, 0x8B, 0x4E));
        near.Wedge(new Vector3(-Half - 10, 1, 6), new Vector3(5, 2, 7), Color.FromRgba32(0xC9, 0x8B, 0x4E), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        // k % 3 is the height within a pile and k / 3, an integer division, picks the pile: k = 4
        // is the second tyre of the second pile, at y 0.75 and z 13.6.
        for (int k = 0; k < 6; k++)
            near.Cylinder(new Vector3(Half + 4, 0.25f + (k % 3) * 0.5f, 12 + (k / 3) * 1.6f), 0.7f, 0.45f, 8, Color.FromRgba32(0x2A, 0x2A, 0x30));
        Emit(near, "HillsNear", root, NearLayer);
        Emit(far, "HillsFar", root, FarLayer);
        Scenery.LotWalls(root, Half + 1.5f);
    }

    private static void City(Transform root)
    {
        var near = new LowPoly();
        var far = new LowPoly();
        var asphalt = Color.FromRgba32(0x4A, 0x4E, 0x58);
        far.Box(new Vector3(0, -0.06f, 0), new Vector3(300, 0.1f, 300), Color.FromRgba32(0x5A, 0x5E, 0x68));
        Lot(near, Color.FromRgba32(0x5C, 0x60, 0x6A), Color.FromRgba32(0xB8, 0xB8, 0xBE), Color.FromRgba32(0xF0, 0xF0, 0xF0), true);
        // Kerbs and pavements around the lot, then streets with lane marks.
        for (int side = 0; side < 4; side++)
        {
            // Everything in this loop is laid out for the +Z side and turned by quarter turns for
            // the other three. Positions and box orientations both need q, otherwise the long
            // strips would lie across their side.
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2);
            near.Box(Vector3.Transform(new Vector3(0, 0.1f, Half + 3.5f), q), new Vector3(Half * 2 + 10, 0.2f, 4), Color.FromRgba32(0xC4, 0xC0, 0xB8), q);
            // The street covers Half + 5.5 to Half + 17.5, starting where the pavement ends and
            // stopping just short of the towers at Half + 18. The extra 34 in length makes
            // neighbouring streets overlap at the corners.
            near.Box(Vector3.Transform(new Vector3(0, -0.02f, Half + 11.5f), q), new Vector3(Half * 2 + 34, 0.06f, 12), asphalt, q);
            for (float s = -Half - 12; s < Half + 12; s += 6)
                near.Box(Vector3.Transform(new Vector3(s, 0.02f, Half + 11.5f), q), new Vector3(3, 0.02f, 0.25f), Color.FromRgba32(0xF2, 0xD0, 0x3A), q);
            for (float s = -Half + 6; s < Half - 4; s += 12)
                Scenery.Lamp(near, Vector3.Transform(new Vector3(s, 0, Half + 3.2f), q), Color.FromRgba32(0x3A, 0x3E, 0x46), Color.FromRgba32(0xFF, 0xEE, 0xB0));
        }
        // Crossings at the corners.
        for (int c = 0; c < 6; c++)
            near.Box(new Vector3(-Half - 11.5f, 0.02f, Half + 4 + c * 1.1f), new Vector3(9, 0.02f, 0.55f), Color.white);
        // Blocks of towers beyond the streets.
        Color[] walls = [Color.FromRgba32(0xE6, 0xD8, 0xC4), Color.FromRgba32(0xB8, 0xC8, 0xD8), Color.FromRgba32(0xD8, 0xA0, 0x8C), Color.FromRgba32(0x9A, 0xA8, 0xB8), Color.FromRgba32(0xF0, 0xE2, 0xB0)];
        var glass = Color.FromRgba32(0x5A, 0x78, 0x98);
        int n = 0;
        for (int side = 0; side < 4; side++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2);
            for (float s = -Half - 14; s <= Half + 14; s += 14)
            {
                // n runs on across all four sides, so towers don't repeat from side to side. With
                // Random01 between 0 and 1, heights range from 10 to 44 and depths from 10 to 16.
                float h = 10 + Scenery.Random01(41, n) * 34;
                float d = 10 + Scenery.Random01(43, n) * 6;
                // Adding half the depth keeps every front at Half + 18 whatever the depth: d = 12
                // puts the centre at Half + 24.
                var centre = Vector3.Transform(new Vector3(s, 0, Half + 18 + d / 2), q);
                // Tower receives a size but no rotation, so on the two sides turned by 90 and 270
                // degrees the width and depth are swapped by hand.
                var size = side % 2 == 0 ? new Vector3(12, h, d) : new Vector3(d, h, 12);
                Scenery.Tower(far, centre, size, walls[n % walls.Length], glass, n);
                n++;
            }
        }
        // Trees in planters on the pavement.
        for (float s = -Half + 12; s < Half - 6; s += 12)
        {
            Scenery.RoundTree(near, new Vector3(s, 0, -Half - 3.6f), 0.9f, Color.FromRgba32(0x58, 0xA0, 0x48));
            Scenery.RoundTree(near, new Vector3(Half + 3.6f, 0, s), 0.9f, Color.FromRgba32(0x58, 0xA0, 0x48));
        }
        Emit(near, "CityNear", root, NearLayer);
        Emit(far, "CityFar", root, FarLayer);
        Scenery.LotWalls(root, Half + 1.5f);
    }

    private static void Holiday(Transform root)
    {
        var near = new LowPoly();
        var far = new LowPoly();
        var snow = Color.FromRgba32(0xF2, 0xF5, 0xFA);
        far.Box(new Vector3(0, -0.06f, 0), new Vector3(300, 0.1f, 300), snow);
        Lot(near, Color.FromRgba32(0xC8, 0xCE, 0xD8), Color.FromRgba32(0xE6, 0xEA, 0xF2), Color.FromRgba32(0xD4, 0x40, 0x40), false);
        // Brick paving pattern.
        for (int x = -8; x <= 8; x++)
            near.Box(new Vector3(x * 4f, 0.006f, 0), new Vector3(0.12f, 0.02f, Half * 2), Color.FromRgba32(0xB2, 0xB8, 0xC4));
        Scenery.LotFence(near, Half + 1.5f, Color.FromRgba32(0x8A, 0x5A, 0x3A));
        // A frozen lake to the east (hard water: cargo lost on it).
        far.Box(new Vector3(Half + 40, -0.02f, 0), new Vector3(50, 0.08f, 70), Color.FromRgba32(0x9C, 0xD4, 0xEC));
        // The visible ice is only part of the merged mesh, so a separate object carries the water
        // tag and a collider. Its centre and its 50 by 70 extent repeat those of the ice box; move
        // or resize them together.
        var lake = new GameObject("Lake", root) { tag = CrateController.WaterTag };
        lake.transform.position = new Vector3(Half + 40, 0.02f, 0);
        lake.AddComponent<BoxCollider>(c => c.size = new Vector3(50, 0.04f, 70));
        // Village houses with snowy roofs and lights.
        Color[] walls = [Color.FromRgba32(0xD8, 0x5A, 0x4A), Color.FromRgba32(0x4A, 0x8A, 0xC8), Color.FromRgba32(0xF0, 0xC8, 0x5A), Color.FromRgba32(0x6A, 0xB8, 0x7A), Color.FromRgba32(0xF4, 0xEE, 0xE0)];
        int n = 0;
        for (int side = 0; side < 3; side++)
        {
            // Sides 0, 1 and 2 become 0, 2 and 3 quarter turns: north, south and west. The east is
            // left out because the lake lies there.
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (side == 2 ? 3 : side * 2) * MathF.PI / 2);
            for (float s = -Half + 4; s <= Half - 4; s += 11)
            {
                var at = Vector3.Transform(new Vector3(s, 0, Half + 12), q);
                float yaw = (side == 2 ? 3 : side * 2) * MathF.PI / 2 + MathF.PI;
                // Wall heights cycle through 4, 5 and 6. The lights below repeat the same
                // expression less 0.2 to hang just under the eaves, and use the same yaw, so n may
                // only advance after both are placed.
                Scenery.House(far, at, new Vector3(8, 4 + (n % 3), 7), yaw, walls[n % walls.Length], Color.FromRgba32(0x6A, 0x3A, 0x2A), snow);
                // A string of lights along the eaves.
                for (int b = -3; b <= 3; b++)
                    near.Box(at + Vector3.Transform(new Vector3(b * 1.1f, 4 + (n % 3) - 0.2f, -3.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)), new Vector3(0.25f, 0.25f, 0.25f), b % 2 == 0 ? Color.FromRgba32(0xFF, 0xD0, 0x40) : Color.FromRgba32(0xFF, 0x50, 0x50));
                n++;
            }
        }
        // The big decorated tree at the head of the square.
        var treeAt = new Vector3(0, 0, Half + 10);
        far.Cylinder(treeAt + new Vector3(0, 1, 0), 0.6f, 2, 6, Scenery.Trunk);
        // Tiers start 3.2 apart but are 5 high, so each overlaps the next by 1.8 and no gap shows.
        // Radii shrink from 6 to 2.1.
        for (int tier = 0; tier < 4; tier++)
            far.Cone(treeAt + new Vector3(0, 1.5f + tier * 3.2f, 0), 6 - tier * 1.3f, 5, 8, Color.FromRgba32(0x2A, 0x7A, 0x4A));
        far.Cone(treeAt + new Vector3(0, 14.5f, 0), 0.9f, 1.8f, 5, Color.FromRgba32(0xFF, 0xD8, 0x40));
        for (int k = 0; k < 16; k++)
        {
            // Stepping 2.4 radians, about 137.5 degrees, spreads the ornaments around the tree
            // without lining them up. They climb from 2.5 to 13 while the radius shrinks from 5.5
            // to 1, following the tree's taper.
            float a = k * 2.4f;
            float y = 2.5f + k * 0.7f;
            float r = 5.5f - k * 0.3f;
            far.Box(treeAt + new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), new Vector3(0.5f, 0.5f, 0.5f), k % 3 == 0 ? Color.FromRgba32(0xE8, 0x3A, 0x3A) : k % 3 == 1 ? Color.FromRgba32(0xFF, 0xD0, 0x40) : Color.FromRgba32(0x4A, 0x9A, 0xF0));
        }
        int i = 0;
        foreach (var p in Scenery.Ring(55, Half + 22, 110, 37))
        {
            // Keeps pines off the lake, which spans Half + 15 to Half + 65 in x and 35 either way
            // in z, with a margin of 5 on the near and side shores.
            if (p.X > Half + 10 && MathF.Abs(p.Z) < 40) continue;
            Scenery.Pine(far, p, 1.3f + Scenery.Random01(37, i++) * 1.3f, Color.FromRgba32(0x2E, 0x6A, 0x4C), snow);
        }
        // Snowmen at the lot corners.
        foreach (var c in new[] { new Vector3(-Half - 5, 0, -Half - 5), new Vector3(Half + 5, 0, -Half - 5) })
        {
            // The parts are stacked by centre and height: the body ends at 1.4, where the head
            // begins, and the head ends at 2.4, where the hat begins.
            near.Cylinder(c + new Vector3(0, 0.7f, 0), 0.9f, 1.4f, 8, Color.white, null, null, 0.7f);
            near.Cylinder(c + new Vector3(0, 1.9f, 0), 0.6f, 1.0f, 8, Color.white, null, null, 0.45f);
            near.Cone(c + new Vector3(0, 1.95f, 0.55f), 0.1f, 0.5f, 5, Color.FromRgba32(0xF0, 0x80, 0x20));
            near.Cylinder(c + new Vector3(0, 2.65f, 0), 0.45f, 0.5f, 8, Color.FromRgba32(0x2A, 0x2A, 0x30));
        }
        Emit(near, "HolidayNear", root, NearLayer);
        Emit(far, "HolidayFar", root, FarLayer);
        Scenery.LotWalls(root, Half + 1.5f);
    }

    /// <summary>A racing circuit: an oval (or a twisting loop) of asphalt with kerbs, barriers and a grandstand.</summary>
    private static void RaceTrack(Transform root, bool twist)
    {
        var near = new LowPoly();
        var far = new LowPoly();
        far.Box(new Vector3(0, -0.06f, 0), new Vector3(300, 0.1f, 300), Color.FromRgba32(0x6E, 0xB8, 0x52));
        var road = Color.FromRgba32(0x4A, 0x4C, 0x54);
        // Each segment covers 7.5 degrees. Keep the count even: kerb colours alternate with s, and
        // an odd count would put two equal colours side by side where the lap closes.
        int segments = 48;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var p0 = TrackPoint(a0, twist);
            var p1 = TrackPoint(a1, twist);
            var dir = Vector3.Normalize(p1 - p0);
            // The horizontal perpendicular, pointing into the lap: at the start the oval runs
            // along +X, and (1, 0, 0) gives (0, 0, -1), towards the centre. The barrier placed at
            // side * 9 therefore follows the infield.
            var side = new Vector3(dir.Z, 0, -dir.X);
            // Straight boxes meet at an angle on a curve, so each is 0.6 longer than its chord,
            // 0.3 at either end, to close the wedge-shaped gaps.
            float len = Vector3.Distance(p0, p1) + 0.6f;
            var mid = (p0 + p1) / 2;
            // Atan2 takes X before Z to get the yaw that turns +Z, the boxes' long axis, onto dir;
            // for (1, 0, 0) that is a quarter turn.
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
            near.Box(mid + new Vector3(0, -0.03f, 0), new Vector3(12, 0.08f, len), road, q);
            // The kerb spans 5.9 to 6.7 from the centre line, so it overlaps the 6-unit half width
            // of the road by 0.1 and leaves no seam. The opposite kerb uses the reverse colours.
            near.Box(mid + side * 6.3f + new Vector3(0, 0.02f, 0), new Vector3(0.8f, 0.06f, len), s % 2 == 0 ? Color.FromRgba32(0xE8, 0x3A, 0x3A) : Color.white, q);
            near.Box(mid - side * 6.3f + new Vector3(0, 0.02f, 0), new Vector3(0.8f, 0.06f, len), s % 2 == 0 ? Color.white : Color.FromRgba32(0xE8, 0x3A, 0x3A), q);
            near.Box(mid + side * 9f + new Vector3(0, 0.5f, 0), new Vector3(0.4f, 1f, len), Color.FromRgba32(0xC8, 0xCC, 0xD4), q);
        }
        // Chequered start line and the grandstand beside it.
        var start = TrackPoint(0, twist);
        // Twelve unit squares from -5.5 to 5.5 fill the road's width of 12 along Z. The start
        // point is (0, 0, 36) on both circuits, since the wobble is zero at angle 0.
        for (int k = 0; k < 12; k++)
            near.Box(start + new Vector3(0, 0.02f, -5.5f + k), new Vector3(1f, 0.04f, 1f), k % 2 == 0 ? Color.white : Color.FromRgba32(0x20, 0x20, 0x24));
        // Outside the lap, beside the line: rows of seats stepping up away from the track.
        far.Box(start + new Vector3(0, 3, 19), new Vector3(30, 6, 6), Color.FromRgba32(0x9A, 0xA4, 0xB4));
        for (int row = 0; row < 5; row++)
            far.Box(start + new Vector3(0, 0.6f + row * 1.1f, 15.2f + row * 1.1f), new Vector3(28, 1.2f, 1.1f), row % 2 == 0 ? Color.FromRgba32(0x3A, 0x8C, 0xF2) : Color.FromRgba32(0xF2, 0xC1, 0x2E));
        int i = 0;
        // The inner radius of 95 keeps trees clear of the track, whose centre line stays within 70
        // of the middle even with the wobble.
        foreach (var p in Scenery.Ring(40, 95, 140, 53))
            Scenery.RoundTree(far, p, 1.3f + Scenery.Random01(53, i++), Color.FromRgba32(0x4E, 0x9C, 0x3E));
        Emit(near, "TrackNear", root, NearLayer);
        Emit(far, "TrackFar", root, FarLayer);
    }

    /// <summary>A point on the circuit's centre line at angle <paramref name="a"/>.</summary>
    public static Vector3 TrackPoint(float a, bool twist)
    {
        // Angles run from +Z towards +X: 0 gives (0, 0, 36) and a quarter turn on the oval gives
        // (60, 0, 0).
        float rx = 60, rz = 36;
        // Three full waves per lap push the line out and in by up to 10, and a whole number of
        // waves is what makes the loop close. At 30 degrees sin(3a) is 1, so the point is (0.5 *
        // 70, 0, 0.866 * 42), about (35, 0, 36.4).
        float wobble = twist ? 10f * MathF.Sin(3 * a) : 0f;
        return new Vector3(MathF.Sin(a) * (rx + wobble), 0, MathF.Cos(a) * (rz + wobble * 0.6f));
    }
}
