using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;

namespace Kordel.Game.Tests.Behaviours;

/// <summary>A headless host with a scratch data folder; objects are built straight into its world.</summary>
internal sealed class Stage : IDisposable
{
    public Stage(bool withDataFolder = true, RecordingPlatform? platform = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "kordel-stage-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { DataDir = withDataFolder ? DataDir : null }, platform);
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public InputState Input => Host.World.Input;

    /// <summary>Seconds of game time per frame (one 60 fps frame at time scale 1).</summary>
    public float Step => Host.Step;

    public GameObject Object(string name, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go;
    }

    /// <summary>Adds a component wired before it wakes.</summary>
    public static T Add<T>(GameObject go, Action<T>? configure = null) where T : Component, new()
        => go.AddComponent<T>(configure ?? (_ => { }));

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }
}
