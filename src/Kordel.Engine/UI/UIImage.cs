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

/// <summary>How a texture covers the rectangle: stretched whole, or sliced so its borders keep their size.</summary>
public enum ImageType { Simple, Sliced }

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, Top/Right/Bottom/Left for radial.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A flat-coloured shape or a texture (a sprite or a camera's render texture), tinted by its
/// colour, optionally partly filled (progress bars, radial timers) or sliced (panels).
/// </summary>
public class UIImage : UIGraphic
{
    private float _fillAmount = 1f;
    private Texture? _texture;
    private string? _spriteName;

    /// <summary>What the image shows; null draws the flat <see cref="shape"/>.</summary>
    public Texture? texture
    {
        get => _texture;
        set { _texture = value; _spriteName = null; spriteMissing = false; }
    }

    /// <summary>The texture when it is a sprite.</summary>
    public Sprite? sprite
    {
        get => _texture as Sprite;
        set => texture = value;
    }

    /// <summary>
    /// Shows the sprite the world's <see cref="SpriteLibrary"/> has under this name. A name it
    /// does not have is logged once and the image draws nothing (not a flat box in its place).
    /// </summary>
    public string? spriteName
    {
        get => _spriteName;
        set
        {
            if (string.IsNullOrEmpty(value)) { texture = null; return; }
            var s = SpriteLibrary.Current.Get(value);
            _texture = s;
            _spriteName = value;
            spriteMissing = s is null;
        }
    }

    /// <summary>A sprite was asked for by name and the game has none: nothing is drawn.</summary>
    public bool spriteMissing { get; private set; }

    /// <summary>Draws nothing at all this frame (a missing sprite).</summary>
    public bool drawsNothing => spriteMissing && _texture is null;

    /// <summary>A simple image keeps its texture's proportions, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    public ImageType imageType { get; set; } = ImageType.Simple;

    /// <summary>A sliced image draws its middle part too (off: a frame only).</summary>
    public bool fillCenter { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's own size in reference pixels (render textures: their pixel size).</summary>
    public void SetNativeSize()
    {
        if (_texture is null) return;
        var (w, h) = _texture is Sprite s ? s.nativeSize : (_texture.width, _texture.height);
        rectTransform.sizeDelta = new System.Numerics.Vector2(w, h);
    }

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
