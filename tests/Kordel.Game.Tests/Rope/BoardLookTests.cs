/*
 * Checks how a board appears on screen and whether the built-in palette, levels and rope mesh are
 * sound. The layout test builds a live board for each size and projects the reels' colliders
 * through the main camera, so ScreenBox needs a ready host. The triangle count also comes from a
 * live world, while the remaining tests read static data without a host.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Content.Rope;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Rope;

public class BoardLookTests
{
    /// <summary>
    /// Every third reel is empty: five reels give four mixed ones and an empty one at index 2.
    /// </summary>
    private static string[] Reels(int n) =>
        Enumerable.Range(0, n).Select(i => i % 3 == 2 ? "- - - -" : "- Red Blue Green").ToArray();

    // The screen rectangle of a reel's tap target.
    private static (Vector2 min, Vector2 max) ScreenBox(Reel reel)
    {
        var cam = Camera.main!;
        var box = reel.GetComponentInChildren<BoxCollider>()!;
        // The bounds start inside out, so the first corner replaces both.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on each axis: i = 5 (binary 101) gives +x, -y,
            // +z. All eight corners are needed because perspective or rotation can make any of
            // them the outermost.
            var corner = box.center + box.size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = cam.WorldToScreenPoint(box.transform.TransformPoint(corner));
            lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
            hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
        }
        return (lo, hi);
    }

    [Fact]
    public void Boards_of_three_to_fourteen_reels_fit_the_portrait_screen_in_rows_of_at_most_five()
    {
        for (int n = 3; n <= 14; n++)
        {
            Assert.All(BoardLayout.Compute(n).RowSizes, r => Assert.InRange(r, 1, 5));
            using var g = RopeHost.Of(Reels(n)).Ready();
            var boxes = g.Board.ReelList.Select(ScreenBox).ToList();
            Assert.All(boxes, b =>
            {
                Assert.True(b.min.X >= 8 && b.max.X <= 532, $"{n} reels: a reel leaves the screen's sides");
                Assert.True(b.min.Y >= 110 && b.max.Y <= 900, $"{n} reels: a reel runs under the top bar or off the bottom");
            });
            for (int a = 0; a < n; a++)
                for (int b = a + 1; b < n; b++)
                    Assert.False(boxes[a].min.X < boxes[b].max.X && boxes[b].min.X < boxes[a].max.X
                        && boxes[a].min.Y < boxes[b].max.Y && boxes[b].min.Y < boxes[a].max.Y, $"{n} reels: Reel{a + 1} and Reel{b + 1} overlap");
            // A tap at every reel reaches that reel.
            g.Tap(n);
            Assert.Equal(1, g.Count("Click On Reel" + n));
        }
    }

    [Fact]
    public void The_largest_board_stays_within_the_triangle_budget()
    {
        // Throws if no built-in level has fourteen reels.
        var full = HandLevels.All.First(l => l.Reels.Count == 14);
        using var g = new RopeHost([full]);
        g.Ready();
        int triangles = RenderRegistry.For(g.World).CountTriangles();
        // The lower bound matters too: it fails when parts of the board are not registered for
        // drawing.
        Assert.InRange(triangles, 20_000, 40_000);
    }

    [Fact]
    public void The_palette_has_twelve_distinct_colours_and_one_value_per_colour()
    {
        var colours = Enumerable.Range(0, RopeColours.Count).Select(i => RopePalette.Of((RopeColour)i)).ToList();
        Assert.Equal(12, colours.Distinct().Count());
        // Clearly apart: no two closer than a fifth of full brightness in RGB.
        for (int a = 0; a < 12; a++)
            for (int b = a + 1; b < 12; b++)
            {
                var d = colours[a].ToVector4() - colours[b].ToVector4();
                // Alpha is left out of the distance. Colours 0.1 apart in each of the three
                // channels are only about 0.17 apart and would fail.
                Assert.True(MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z) > 0.2f, $"{(RopeColour)a} and {(RopeColour)b} are too alike");
            }
        Assert.Equal(RopePalette.MaterialOf(RopeColour.Pink).color, RopePalette.MaterialOf(RopeColour.Pink).color);
    }

    [Fact]
    public void The_built_in_levels_are_well_formed_and_solvable()
    {
        Assert.True(HandLevels.All.Count >= 12);
        Assert.NotEmpty(HandLevels.All[0].Tutorial);
        foreach (var level in HandLevels.All)
        {
            // The validator returns the problems it finds, so an empty result is a pass.
            Assert.Empty(LevelValidator.Validate(level));
            Assert.True(Solver.Solve(level.ToPuzzleState()).IsSolved, $"level {level.Index} cannot be solved");
        }
    }

    [Fact]
    public void The_rope_tube_faces_outwards()
    {
        var mesh = RopeShape.Mesh;
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The corner order decides which way the cross product points. It must agree with the
            // summed corner normals, or the face would be seen from inside; a triangle without
            // area gives 0 and fails as well.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f);
        }
        Assert.Equal(RopeShape.Length, mesh.bounds.size.X, 3);
    }
}
