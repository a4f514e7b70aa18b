namespace Kordel.Engine;

/// <summary>The clocks of one world. Game time stops at time scale 0; real time never does.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public int FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>Largest scaled step one frame may take (a long hitch does not teleport the game).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>While a fixed step runs, DeltaTime reads the fixed step like scripts expect.</summary>
    internal bool InFixedStep;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0 || float.IsNaN(unscaledDt)) unscaledDt = 0;
        UnscaledDeltaTime = unscaledDt;
        DeltaTime = MathF.Min(unscaledDt, MaximumDeltaTime) * _timeScale;
        GameTime += DeltaTime;
        RealTime += unscaledDt;
        FrameCount++;
    }
}

/// <summary>Clock facade for scripts.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    /// <summary>Scaled duration of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime * S.TimeScale : S.DeltaTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float time => (float)S.GameTime;
    public static float realtimeSinceStartup => (float)S.RealTime;
    public static float unscaledTime => (float)S.RealTime;
    public static int frameCount => S.FrameCount;
    public static float fixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float timeScale { get => S.TimeScale; set => S.TimeScale = value; }
}
