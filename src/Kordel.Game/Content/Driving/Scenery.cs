/*
 * Adds simple solids to a caller's LowPoly and sets up the colliders of a driving lot. The drawing
 * methods only append to the LowPoly they are given, so the caller decides when the mesh is
 * finished and shown. LotWalls and Ground draw nothing; they create game objects with box
 * colliders under the given root. Ring and Random01 turn a seed into repeatable positions and
 * numbers for placing and varying the pieces. No changing state is kept here, so the calls can
 * come in any order.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Art;
using Kordel.Game.Driving.Parking;
using Kordel.Game.Driving.Vehicle;

namespace Kordel.Game.Content.Driving;

/// <summary>Scenery pieces the environments share: trees, fences, houses, lamps, hills; all added to merged meshes.</summary>
internal static class Scenery
{
    /// <summary>
    /// Shared by the three kinds of tree, so a change here recolours them all.
    /// </summary>
    public static readonly Color Trunk = Color.FromRgba32(0x7A, 0x52, 0x34);

    /// <summary>
    /// The foot of the trunk is at the given point and every measure scales with size. Snow
    /// replaces the colour of the upper cone only; without it that cone is the leaf colour at 1.1
    /// shade.
    /// </summary>
    public static void Pine(LowPoly lp, Vector3 at, float size, Color leaves, Color? snow = null)
    {
        lp.Cylinder(at + new Vector3(0, 0.5f * size, 0), 0.18f * size, 1.0f * size, 5, Trunk);
        lp.Cone(at + new Vector3(0, 0.8f * size, 0), 1.3f * size, 1.9f * size, 7, leaves);
        lp.Cone(at + new Vector3(0, 1.9f * size, 0), 0.95f * size, 1.6f * size, 7, snow ?? LowPoly.Shade(leaves, 1.1f));
    }

    public static void RoundTree(LowPoly lp, Vector3 at, float size, Color leaves)
    {
        lp.Cylinder(at + new Vector3(0, 0.8f * size, 0), 0.2f * size, 1.6f * size, 5, Trunk);
        lp.Cylinder(at + new Vector3(0, 2.3f * size, 0), 1.2f * size, 1.6f * size, 7, leaves, null, LowPoly.Shade(leaves, 1.12f), 0.7f * size);
        // A darker skirt from 1.45 to 1.65 of size, overlapping the crown, which starts at 1.5, so
        // no gap shows between them.
        lp.Cylinder(at + new Vector3(0, 1.55f * size, 0), 0.7f * size, 0.2f * size, 7, LowPoly.Shade(leaves, 0.85f), null, null, 1.2f * size);
    }

    public static void Palm(LowPoly lp, Vector3 at, float size, Color leaves)
    {
        // Four trunk pieces, each 1.15 long but only 1.1 above the last, so they overlap by 0.05
        // of size. The sideways step of 0.08 and the small tilt both lean towards +x and make the
        // trunk curve.
        for (int i = 0; i < 4; i++)
            lp.Cylinder(at + new Vector3(0.08f * i * size, (0.6f + i * 1.1f) * size, 0), 0.18f * size, 1.15f * size, 5, Trunk, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.06f));
        var top = at + new Vector3(0.3f * size, 4.6f * size, 0);
        for (int i = 0; i < 5; i++)
        {
            // The right-hand factor applies first: the leaf is tipped down by 0.35 radians, then
            // turned to its fifth of the circle. Swapped, the leaves would all tip about the same
            // world axis instead of drooping outwards.
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / 5) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
            lp.Box(top + Vector3.Transform(new Vector3(0, 0, 1.1f * size), q), new Vector3(0.5f * size, 0.08f, 2.2f * size), leaves, q);
        }
    }

    /// <summary>A house: walls, a pitched roof, a door and windows, facing +z turned by <paramref name="yaw"/>.</summary>
    public static void House(LowPoly lp, Vector3 at, Vector3 size, float yaw, Color wall, Color roof, Color? roofSnow = null)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        // Only offsets with an x or z part need turning by the yaw; a purely vertical one, as
        // here, is unchanged by it.
        lp.Box(at + new Vector3(0, size.Y / 2, 0), size, wall, q);
        // Roof as a narrowed box: its ridge runs along x.
        lp.Frustum(at + new Vector3(0, size.Y + size.Y * 0.3f, 0), new Vector3(size.X + 0.5f, size.Y * 0.6f, size.Z + 0.5f), size.X + 0.5f, 0.2f, roofSnow ?? roof, q);
        var door = Color.FromRgba32(0x6A, 0x44, 0x2A);
        var glass = Color.FromRgba32(0x9E, 0xD0, 0xF0);
        // The door is 0.05 thick and centred 0.02 outside the wall, so its back sinks 0.005 into
        // the wall and its front stands 0.045 proud, which avoids two faces in one plane.
        lp.Box(at + Vector3.Transform(new Vector3(0, 0.9f, size.Z / 2 + 0.02f), q), new Vector3(0.9f, 1.8f, 0.05f), door, q);
        lp.Box(at + Vector3.Transform(new Vector3(-size.X * 0.3f, size.Y * 0.6f, size.Z / 2 + 0.02f), q), new Vector3(0.9f, 0.8f, 0.05f), glass, q);
        lp.Box(at + Vector3.Transform(new Vector3(size.X * 0.3f, size.Y * 0.6f, size.Z / 2 + 0.02f), q), new Vector3(0.9f, 0.8f, 0.05f), glass, q);
    }

    /// <summary>A block of flats with rows of lit windows.</summary>
    public static void Tower(LowPoly lp, Vector3 at, Vector3 size, Color wall, Color glass, int seed)
    {
        lp.Box(at + new Vector3(0, size.Y / 2, 0), size, wall);
        lp.Box(at + new Vector3(0, size.Y + 0.2f, 0), new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f), LowPoly.Shade(wall, 0.8f));
        // At least one floor is tried. For a height of 10 the result is 3, with strips at 2, 5.2
        // and 8.4.
        int floors = Math.Max(1, (int)(size.Y / 3.2f));
        for (int f = 0; f < floors; f++)
        {
            float y = 2f + f * 3.2f;
            // Takes effect only below a height of 3, where the forced single floor would put its
            // strip too near the top; such a block gets no windows.
            if (y > size.Y - 1) break;
            // Every third floor is lit, shifted by the seed: with seed 1 these are floors 2, 5, 8.
            // The colour is used on the +z and -x faces only.
            var lit = ((f + seed) % 3 == 0) ? Color.FromRgba32(0xFF, 0xE6, 0x9A) : glass;
            // One long strip per face per floor keeps the count low.
            lp.Box(at + new Vector3(0, y, size.Z / 2 + 0.03f), new Vector3(size.X * 0.84f, 1.3f, 0.05f), lit);
            lp.Box(at + new Vector3(0, y, -size.Z / 2 - 0.03f), new Vector3(size.X * 0.84f, 1.3f, 0.05f), glass);
            lp.Box(at + new Vector3(size.X / 2 + 0.03f, y, 0), new Vector3(0.05f, 1.3f, size.Z * 0.84f), glass);
            lp.Box(at + new Vector3(-size.X / 2 - 0.03f, y, 0), new Vector3(0.05f, 1.3f, size.Z * 0.84f), lit);
        }
    }

    public static void Lamp(LowPoly lp, Vector3 at, Color pole, Color light)
    {
        lp.Cylinder(at + new Vector3(0, 2.5f, 0), 0.08f, 5f, 5, pole);
        lp.Box(at + new Vector3(0.45f, 5f, 0), new Vector3(1.0f, 0.12f, 0.2f), pole);
        // The light's top, 4.94, meets the underside of the arm.
        lp.Box(at + new Vector3(0.85f, 4.88f, 0), new Vector3(0.4f, 0.12f, 0.3f), light);
    }

    /// <summary>A fence of posts and two rails around the square lot, open at the south for the way in.</summary>
    public static void LotFence(LowPoly lp, float half, Color wood)
    {
        for (int side = 0; side < 4; side++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2);
            // Posts stand every 4 units from one corner. The far corner is left to the next side,
            // which starts there, and the 0.1 margin stops rounding from adding a post. Rails end
            // exactly at the corner when the side, twice half, is a multiple of 4.
            for (float s = -half; s < half - 0.1f; s += 4f)
            {
                var a = Vector3.Transform(new Vector3(s, 0, half), q);
                lp.Box(a + new Vector3(0, 0.6f, 0), new Vector3(0.18f, 1.2f, 0.18f), wood);
                var mid = Vector3.Transform(new Vector3(s + 2f, 0, half), q);
                lp.Box(mid + new Vector3(0, 0.85f, 0), new Vector3(4f, 0.12f, 0.08f), LowPoly.Shade(wood, 1.1f), q);
                lp.Box(mid + new Vector3(0, 0.45f, 0), new Vector3(4f, 0.12f, 0.08f), LowPoly.Shade(wood, 1.1f), q);
            }
        }
    }

    /// <summary>Colliders along the lot's edge so the car stays on it.</summary>
    public static void LotWalls(Transform root, float half)
    {
        for (int side = 0; side < 4; side++)
        {
            var wall = new GameObject("LotEdge" + (side + 1), root);
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2);
            // Moved out by half the wall's 0.6 thickness, so the inner face lies exactly at half.
            // The extra 1.2 of length closes the corners.
            wall.transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 0.75f, half + 0.3f), q), q);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(half * 2 + 1.2f, 1.5f, 0.6f));
        }
    }

    /// <summary>The ground the wheels stand on: one wide static box, its top at y = 0, tagged as land.</summary>
    public static void Ground(Transform root, float half = 150f)
    {
        var ground = new GameObject("Ground", root) { layer = CarController.DrivableLayer, tag = CrateController.LandTag };
        ground.transform.position = new Vector3(0, -1f, 0);
        ground.AddComponent<BoxCollider>(c => c.size = new Vector3(half * 2, 2f, half * 2));
    }

    /// <summary>Deterministic scatter positions in a ring around the lot.</summary>
    public static IEnumerable<Vector3> Ring(int count, float inner, float outer, int seed)
    {
        // Runs when the result is enumerated, not when Ring is called, so each enumeration starts
        // again from the seed and gives the same points.
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            // The distance is drawn evenly between inner and outer, so points lie denser near the
            // inner edge. With 20 and 50, a draw of 0.5 gives 35.
            float r = inner + (float)rng.NextDouble() * (outer - inner);
            yield return new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        }
    }

    /// <summary>
    /// A fresh generator per call makes the value depend on seed and i alone, not on the order of
    /// calls. Results run from 0 to 1, and the narrowing to float can round the highest draws up to
    /// 1 itself.
    /// </summary>
    public static float Random01(int seed, int i) => (float)new Random(seed * 7919 + i).NextDouble();
}
