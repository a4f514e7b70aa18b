namespace Kordel.Engine;

public enum ImageShape
{
    Rectangle,
    /// <summary>Rectangle with corners of <see cref="UIImage.cornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>Circle or ellipse inscribed in the rectangle.</summary>
    Ellipse,
    /// <summary>Circular band of <see cref="UIImage.ringThickness"/> inside the inscribed circle.</summary>
    Ring,
    /// <summary>Isosceles triangle pointing up (turn the element for other directions).</summary>
    Triangle,
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, Top/Right/Bottom/Left for radial.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A flat-coloured shape, optionally partly filled (progress bars, radial timers).</summary>
public class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    public ImageShape shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, reference pixels (clamped to half the short side).</summary>
    public float cornerRadius { get; set; } = 12f;

    /// <summary>Band width of a ring, reference pixels.</summary>
    public float ringThickness { get; set; } = 8f;

    /// <summary>Border drawn inside the shape's edge; width 0 draws none.</summary>
    public Color outlineColor { get; set; } = Color.black;

    public float outlineWidth { get; set; }

    public FillMethod fillMethod { get; set; } = FillMethod.None;

    private FillOrigin? _fillOrigin;

    /// <summary>Where the fill starts; unless set, left for horizontal, bottom for vertical and top for radial fills.</summary>
    public FillOrigin fillOrigin
    {
        get => _fillOrigin ?? fillMethod switch
        {
            FillMethod.Vertical => FillOrigin.Bottom,
            FillMethod.Radial360 => FillOrigin.Top,
            _ => FillOrigin.Left,
        };
        set => _fillOrigin = value;
    }

    /// <summary>Radial fills go clockwise from the origin when true.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Shown fraction, 0..1 (clamped).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(float.IsNaN(value) ? 0 : value);
    }

    /// <summary>Turns a radial fill amount into start and end angles (degrees, clockwise from 12 o'clock on screen).</summary>
    public (float start, float end) RadialAngles()
    {
        float origin = fillOrigin switch
        {
            FillOrigin.Top => 0f,
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            _ => 270f,
        };
        float sweep = 360f * fillAmount;
        return fillClockwise ? (origin, origin + sweep) : (origin - sweep, origin);
    }
}
