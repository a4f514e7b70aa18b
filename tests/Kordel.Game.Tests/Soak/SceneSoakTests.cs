using Kordel.Engine;
using Kordel.Engine.Hosting;
using Xunit;
using Xunit.Abstractions;

namespace Kordel.Game.Tests.Soak;

/// <summary>
/// Every scene the game registers, started on its own with a fresh data folder, gets a minute of
/// game time of random taps on its buttons, presses and drags anywhere, keys, held driving keys
/// and stops of the clock. Wherever the buttons lead, nothing may throw. (The bench's scene-soak
/// runs the same player for longer.)
/// </summary>
public class SceneSoakTests(ITestOutputHelper output)
{
    private const float Seconds = 60f;

    private static string NewDir() => Path.Combine(Path.GetTempPath(), "kordel-scene-soak-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_minute_of_random_input_on_every_registered_scene_throws_nothing()
    {
        List<string> scenes;
        using (var probe = new HeadlessHost(new HostOptions { DataDir = NewDir() }))
        {
            new KordelGame().Register(probe.World, probe.Options);
            scenes = probe.World.Scenes.Names.Order(StringComparer.Ordinal).ToList();
        }
        Assert.Contains("Splash", scenes);

        var failures = new List<string>();
        foreach (var scene in scenes)
        {
            string dir = NewDir();
            try
            {
                using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 3 });
                new KordelGame().Register(host.World, host.Options);
                host.World.Scenes.LoadNow(scene);
                var player = new RandomInput(3);
                int away = 0;
                for (int f = 0, total = (int)(Seconds / host.Step); f < total; f++)
                {
                    // Back to the scene under test after a while wherever its buttons led.
                    if (host.World.Scenes.ActiveScene.name != scene && ++away > (int)(15f / host.Step))
                    {
                        host.World.Scenes.LoadScene(scene);
                        away = 0;
                    }
                    player.BeforeFrame(host.World);
                    host.Frame(host.Step);
                }
                output.WriteLine($"{scene}: {player.ButtonTaps} button taps, {player.Keys} keys, {player.Pauses} pauses, ended in {host.World.Scenes.ActiveScene.name}");
                if (host.World.ExceptionCount > 0)
                    failures.Add($"{scene}: {host.World.ExceptionCount} thrown, first {host.World.LastException}");
            }
            catch (Exception e)
            {
                failures.Add($"{scene}: the host itself threw {e}");
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
