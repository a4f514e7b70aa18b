/*
 * Boots the real KordelGame on a headless host and checks the scene it opens on: its camera and
 * light, its moving objects, what is in view, the Esc key and the saved sound setting. The
 * constructor boots one host per test and Dispose ends it. Scene objects are reached through the
 * engine's static lookups, so they belong to the game booted last. The sound test boots two
 * further hosts in turn on a shared data folder, to carry a setting from one start to the next.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.Behaviours;

public sealed class SplashSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions());

    public SplashSceneTests() => _host.Boot(new KordelGame());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A missing object fails the test with the type's name instead of a null reference later on.
    /// </summary>
    private static T One<T>() where T : class => EngineObject.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");

    [Fact]
    public void The_game_opens_on_a_lit_splash_scene_with_a_main_camera()
    {
        Assert.Equal("Splash", new KordelGame().FirstScene);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(Camera.MainCameraTag, Camera.main?.gameObject.tag);
        Assert.NotNull(Light.main);
    }

    [Fact]
    public void Its_behaviours_are_at_work_without_errors()
    {
        var spool = One<Rotate>().transform;
        var pendulum = One<Rotator>().transform;
        var shuttle = One<MoveRepeatedly>().transform;
        var top = One<RotateGO>().transform;
        // The values are read before the frames run, so each object is compared with its own
        // earlier pose.
        var before = (spool.rotation, pendulum.rotation, shuttle.position, top.rotation);

        // Under the splash's wait, so the scene stays.
        for (int i = 0; i < 280; i++)
        {
            _host.RunFrames(1);
        }

        Assert.NotEqual(before.Item1, spool.rotation);
        Assert.NotEqual(before.Item2, pendulum.rotation);
        Assert.NotEqual(before.Item3, shuttle.position);
        Assert.NotEqual(before.Item4, top.rotation);
        Assert.Equal(0, _host.World.ExceptionCount);
    }

    [Fact]
    public void Everything_it_draws_is_in_view_and_within_the_triangle_budget()
    {
        var camera = Camera.main!;
        int triangles = 0;
        foreach (var r in RenderRegistry.Current.Renderers)
        {
            // A renderer without a filter or mesh adds 0. The lower bound of 1 below makes the
            // test fail when nothing at all is drawn.
            triangles += r.filter?.sharedMesh?.triangleCount ?? 0;
            // Only the centre of the bounds is tested: X and Y must lie strictly between 0 and 1,
            // and a positive Z means in front of the camera.
            var v = camera.WorldToViewportPoint(r.bounds.center);
            Assert.True(v.X is > 0f and < 1f && v.Y is > 0f and < 1f && v.Z > 0f, $"{r.gameObject.name} is out of view at {v}");
        }
        Assert.InRange(triangles, 1, 40_000);
    }

    [Fact]
    public void Esc_quits_from_the_splash_at_once()
    {
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(_host, "key esc"));
        Assert.True(_host.Recording.QuitRequested);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_saved_sound_off_is_applied_when_the_game_starts_again()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kordel-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new HeadlessHost(new HostOptions { DataDir = dir }))
            {
                first.Boot(new KordelGame());
                first.RunFrames(2);
                // Full volume on the first start shows that the later 0 comes from the saved
                // record.
                Assert.Equal(1f, AudioListener.volume);
                var store = Kordel.Game.PlayerData.PlayerDataController.Instance!;
                store.playerData.isSoundOn = false;
                store.Save();
            }
            // The first host is disposed by now, and this one is disposed at the end of the try
            // block, before the finally deletes the folder.
            using var again = new HeadlessHost(new HostOptions { DataDir = dir });
            again.Boot(new KordelGame());
            again.RunFrames(2);
            Assert.Equal(0f, AudioListener.volume);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
