namespace Kordel.Engine;

/// <summary>
/// How much grip a tyre gives for how fast its contact patch slides (metres per second), as a
/// share of the load on the wheel. Grip rises in a straight line to <see cref="extremumValue"/>
/// at <see cref="extremumSlip"/>, falls to <see cref="asymptoteValue"/> at
/// <see cref="asymptoteSlip"/> and stays there; <see cref="stiffness"/> scales it all. Below the
/// peak the tyre holds: it stops the patch sliding within the peak's grip.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip { get; set; }
    public float extremumValue { get; set; }
    public float asymptoteSlip { get; set; }
    public float asymptoteValue { get; set; }
    public float stiffness { get; set; }

    /// <summary>Grip along the wheel's rolling direction.</summary>
    public static WheelFrictionCurve DefaultForward => new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };

    /// <summary>Grip across it.</summary>
    public static WheelFrictionCurve DefaultSideways => new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    /// <summary>Share of the load the tyre resists with at this sliding speed.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float k = Clean(stiffness);
        float es = MathF.Max(Clean(extremumSlip), 1e-4f), ev = Clean(extremumValue);
        float @as = MathF.Max(Clean(asymptoteSlip), es), av = Clean(asymptoteValue);
        float v;
        if (!float.IsFinite(slip)) v = av;
        else if (slip <= es) v = ev * slip / es;
        else if (slip >= @as || @as - es < 1e-6f) v = av;
        else v = ev + (av - ev) * (slip - es) / (@as - es);
        return v * k;
    }

    /// <summary>The most grip the tyre gives before it slides.</summary>
    public readonly float Peak => Clean(extremumValue) * Clean(stiffness);

    private static float Clean(float x) => float.IsFinite(x) && x > 0 ? x : 0f;
}

/// <summary>
/// A suspension spring: <see cref="spring"/> in newtons per metre of compression,
/// <see cref="damper"/> in newtons per metre per second, and <see cref="targetPosition"/>, the
/// point of its travel (0 fully out, 1 fully in) where it holds the car's weight at rest.
/// </summary>
public struct JointSpring
{
    public float spring { get; set; }
    public float damper { get; set; }
    public float targetPosition { get; set; }
}
