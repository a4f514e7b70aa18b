/*
 * Tests the symbol switch through two successive hosts sharing one data folder, and measures how
 * far apart the rope colours look. The measurement is a chain: Linear undoes the screen encoding,
 * Simulate applies a vision matrix, Lab converts the result, and DeltaE2000 gives the distance
 * between two such values. The order matters, as the matrices work on linear light and the
 * distance formula on Lab values.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Rope;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Rope;

/// <summary>Colour symbols: the settings switch, kept across runs, and a palette that stays apart without full colour vision.</summary>
public sealed class ColourSymbolTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so saved options cannot leak from
    /// one test into another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-symbols-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never start a host with this folder leave nothing to delete. The resulting
        // DirectoryNotFoundException is an IOException and is swallowed here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static void Run(RopeHost g, string script) => Assert.Equal(0, ScriptRunner.Run(g.Host, script).ExitCode);

    [Fact]
    public void The_settings_switch_shows_a_symbol_on_every_rope_and_is_kept_across_runs()
    {
        // Twelve ropes, each colour exactly once, so the symbols shown can be compared with the
        // numbers 0 to 11.
        var level = Boards.Level("- Red Orange Yellow", "Lime Green Cyan Blue", "Purple Pink Brown White", "- - - Gray");
        using (var g = new RopeHost([level], dataDir: _dir).Ready())
        {
            var symbols = RopeSymbols.instance!;
            g.Frames(1);
            Assert.Equal(0, symbols.Shown);
            Run(g, "tap OnClickPause");
            Run(g, "tap OnClickOpenSettingMenu");
            Run(g, "tap ToggleSymbols");
            Run(g, "tap OnClickCloseSettingMenu");
            Run(g, "tap OnClickResume");
            g.Frames(2);
            Assert.True(symbols.on);
            Assert.Equal(12, symbols.Shown);
            // Each colour its own symbol, shown on its own rope.
            Assert.Equal(Enumerable.Range(0, 12).OrderBy(i => i), symbols.ShownColours().OrderBy(i => i));
        }
        // Read after the first host is disposed. The match is on text, so the spacing after the
        // colon counts.
        Assert.Contains("\"colourSymbols\": 1", File.ReadAllText(Path.Combine(_dir, RopeRecordFile.OptionsFileName)));

        // A new host on the same folder acts as the next run: nothing but the saved options can
        // have turned the symbols on.
        using (var g = new RopeHost([level], dataDir: _dir).Ready())
        {
            g.Frames(1);
            Assert.True(RopeSymbols.instance!.on);
            Assert.Equal(12, RopeSymbols.instance.Shown);
            Run(g, "tap OnClickPause");
            Run(g, "tap OnClickOpenSettingMenu");
            // The switch itself must show the stored value, not only the ropes.
            Assert.True(GameObject.Find("ToggleSymbols")!.GetComponent<UIToggle>()!.isOn);
            Run(g, "tap ToggleSymbols");
            g.Frames(2);
            Assert.Equal(0, RopeSymbols.instance.Shown);
        }
        Assert.Contains("\"colourSymbols\": 0", File.ReadAllText(Path.Combine(_dir, RopeRecordFile.OptionsFileName)));
    }

    [Fact]
    public void Every_colour_has_a_symbol_of_its_own()
    {
        Assert.Equal(RopePalette.Count, RopeSymbols.Glyphs.Length);
        // Each glyph becomes one string of its points, so two colours with the same points in the
        // same order would collapse in Distinct.
        var shapes = RopeSymbols.Glyphs.Select(g => string.Join(";", g.Select(p => p.ToString()))).ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
    }

    // The standard simulation (Machado, Oliveira and Fernandes 2009, full severity) on linear RGB.
    private static readonly Dictionary<string, float[,]?> Sight = new()
    {
        ["normal"] = null,
        ["protanopia"] = new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        ["deuteranopia"] = new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        ["tritanopia"] = new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>
    /// Each name must be a key of Sight, or the lookup in the tests throws.
    /// </summary>
    public static TheoryData<string> Sights => new() { "normal", "protanopia", "deuteranopia", "tritanopia" };

    [Theory]
    [MemberData(nameof(Sights))]
    public void Every_pair_of_rope_colours_stays_apart(string sight)
    {
        var labs = Enumerable.Range(0, RopePalette.Count).Select(i => Lab(Simulate(RopePalette.Of((RopeColour)i), Sight[sight]))).ToList();
        // Starts at the largest double so the first pair replaces it. Twelve colours make 66
        // pairs, and only the closest is kept, so a failure names the pair to change first.
        var worst = (d: double.MaxValue, a: 0, b: 0);
        for (int i = 0; i < labs.Count; i++)
            for (int j = i + 1; j < labs.Count; j++)
            {
                double d = DeltaE2000(labs[i], labs[j]);
                if (d < worst.d) worst = (d, i, j);
            }
        Assert.True(worst.d >= 12, $"{sight}: {(RopeColour)worst.a} and {(RopeColour)worst.b} are only {worst.d:F1} apart");
    }

    [Theory]
    [MemberData(nameof(Sights))]
    public void The_white_rope_stands_out_from_the_spool_core(string sight)
    {
        // The core colour is written out here and not read from the game, so a change to the core
        // must be repeated here for the test to keep its meaning.
        var core = Color.FromRgba32(0xC8, 0x9C, 0x6A);
        double d = DeltaE2000(Lab(Simulate(RopePalette.Of(RopeColour.White), Sight[sight])), Lab(Simulate(core, Sight[sight])));
        Assert.True(d >= 25, $"{sight}: {d:F1}");
    }

    /// <summary>
    /// Undoes the sRGB curve: near black it is a straight line, above that a power. An encoded 0.5
    /// becomes about 0.214.
    /// </summary>
    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double[] Simulate(Color c, float[,]? m)
    {
        double[] l = [Linear(c.r), Linear(c.g), Linear(c.b)];
        if (m == null) return l;
        var o = new double[3];
        // Each matrix row makes one output channel. The clamp is needed because results can leave
        // the range: pure green under protanopia gives 1.053 for red and -0.048 for blue, which
        // become 1 and 0.
        for (int i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * l[0] + m[i, 1] * l[1] + m[i, 2] * l[2], 0, 1);
        return o;
    }

    private static (double L, double a, double b) Lab(double[] l)
    {
        // Goes through XYZ, with x and z divided by the white point so that white gives about 1 in
        // all three, hence L near 100 and a and b near 0.
        double x = (0.4124 * l[0] + 0.3576 * l[1] + 0.1805 * l[2]) / 0.95047;
        double y = 0.2126 * l[0] + 0.7152 * l[1] + 0.0722 * l[2];
        double z = (0.0193 * l[0] + 0.1192 * l[1] + 0.9505 * l[2]) / 1.08883;
        // Near zero a straight line replaces the cube root, which would be too steep there. F(0)
        // is 16/116, so black gets L = 0.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Rad(double deg) => deg * Math.PI / 180;

    /// <summary>
    /// The CIEDE2000 colour difference, with all angles kept in degrees and converted by Rad only
    /// for the trigonometric calls.
    /// </summary>
    private static double DeltaE2000((double L, double a, double b) p, (double L, double a, double b) q)
    {
        double c1 = Math.Sqrt(p.a * p.a + p.b * p.b), c2 = Math.Sqrt(q.a * q.a + q.b * q.b), cb = (c1 + c2) / 2;
        // Stretches the a axis for weak colours: g is 0.5 for greys, about 0.15 at a mean chroma
        // of 25, and near 0 for strong colours.
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cb, 7) / (Math.Pow(cb, 7) + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.a, a2 = (1 + g) * q.a;
        double c1p = Math.Sqrt(a1 * a1 + p.b * p.b), c2p = Math.Sqrt(a2 * a2 + q.b * q.b);
        // Atan2 gives -180 to 180; adding 360 and taking the remainder moves that into 0 to 360,
        // so -90 becomes 270.
        double h1 = (Math.Atan2(p.b, a1) * 180 / Math.PI + 360) % 360, h2 = (Math.Atan2(q.b, a2) * 180 / Math.PI + 360) % 360;
        double dL = q.L - p.L, dC = c2p - c1p, dh = 0;
        // Takes the short way round the circle: from 350 to 10 the difference is -340, which
        // becomes 20. A grey has no hue, so the difference then stays 0.
        if (c1p * c2p != 0) dh = h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lb = (p.L + q.L) / 2, cbp = (c1p + c2p) / 2;
        // The mean hue must also respect the wrap: 350 and 10 average to 0, not 180. If one colour
        // is a grey its hue is 0, so the sum is simply the other's hue.
        double hb = c1p * c2p == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hb - 30)) + 0.24 * Math.Cos(Rad(2 * hb)) + 0.32 * Math.Cos(Rad(3 * hb + 6)) - 0.20 * Math.Cos(Rad(4 * hb - 63));
        double dth = 30 * Math.Exp(-Math.Pow((hb - 275) / 25, 2));
        double rc = 2 * Math.Sqrt(Math.Pow(cbp, 7) / (Math.Pow(cbp, 7) + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * Math.Pow(lb - 50, 2) / Math.Sqrt(20 + Math.Pow(lb - 50, 2)), sc = 1 + 0.045 * cbp, sh = 1 + 0.015 * cbp * t;
        // Couples the chroma and hue differences for strong colours with a hue near 275; elsewhere
        // dth is close to 0 and the term vanishes.
        double rt = -Math.Sin(Rad(2 * dth)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
