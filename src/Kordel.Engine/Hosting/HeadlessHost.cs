namespace Kordel.Engine.Hosting;

/// <summary>
/// The same frame loop without a window, GPU or audio: each frame advances the clock by a
/// fixed step. Tests drive it directly.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions? options = null, RecordingPlatform? platform = null)
        : this(Prepare(options), platform ?? new RecordingPlatform(), new MemoryLogSink())
    {
    }

    private HeadlessHost(HostOptions options, RecordingPlatform platform, MemoryLogSink capture)
        : base(options, platform, capture)
    {
        Step = Options.FixedDt ?? 1f / 60f;
        World.ScreenWidth = Options.Width;
        World.ScreenHeight = Options.Height;
        LogCapture = capture;
    }

    private static HostOptions Prepare(HostOptions? o)
    {
        o ??= new HostOptions();
        o.Headless = true;
        o.Seed ??= 1;
        return o;
    }

    /// <summary>Seconds per frame.</summary>
    public float Step { get; }

    public RecordingPlatform Recording => (RecordingPlatform)Platform;

    /// <summary>Every line logged while this host lived.</summary>
    public MemoryLogSink LogCapture { get; }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Frame(Step);
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    /// <summary>Runs until the condition holds; false when <paramref name="maxSeconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int max = (int)MathF.Ceiling(maxSeconds / Step);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Frame(Step);
        }
        return condition();
    }

}
