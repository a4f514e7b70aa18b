using System.Diagnostics;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Kordel.Game.Tests.Desktop;

/// <summary>
/// A window run of the real executable on a fresh data folder, for tests that compare the
/// screenshots its script takes; the folder goes when the test does.
/// </summary>
public abstract class WindowPictures : IDisposable
{
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "kordel-pictures-" + Guid.NewGuid().ToString("N"));

    protected WindowPictures() => Directory.CreateDirectory(DataDir);

    protected string DataDir => Path.Combine(Dir, "data");

    protected string Png(string name) => Path.Combine(Dir, name + ".png");

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs these script lines in the window on the data folder, after the given options; it must end and exit 0.</summary>
    protected void RunScript(IEnumerable<string> lines, params string[] options)
    {
        string script = Path.Combine(Dir, "s.txt");
        File.WriteAllText(script, string.Join('\n', lines) + "\n");
        using var p = Process.Start(GameProcess.Start(window: true, ["--data-dir", DataDir, .. options, "--script", script]))!;
        _ = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "the window run did not end");
        Assert.True(p.ExitCode == 0, $"the window run exited with {p.ExitCode}: {errors.Result}");
    }

    /// <summary>Pixels of the two pictures whose colour differs by more than <paramref name="above"/> in some channel.</summary>
    protected static int Differing(string a, string b, int above)
    {
        var ia = RL.LoadImage(a);
        var ib = RL.LoadImage(b);
        try
        {
            Assert.True(ia.Width > 0 && ia.Width == ib.Width && ia.Height == ib.Height, $"{Path.GetFileName(a)} and {Path.GetFileName(b)} differ in size");
            int n = 0;
            for (int y = 0; y < ia.Height; y++)
                for (int x = 0; x < ia.Width; x++)
                {
                    var ca = RL.GetImageColor(ia, x, y);
                    var cb = RL.GetImageColor(ib, x, y);
                    if (Math.Abs(ca.R - cb.R) > above || Math.Abs(ca.G - cb.G) > above || Math.Abs(ca.B - cb.B) > above) n++;
                }
            return n;
        }
        finally
        {
            RL.UnloadImage(ia);
            RL.UnloadImage(ib);
        }
    }
}
