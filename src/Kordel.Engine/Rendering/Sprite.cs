namespace Kordel.Engine;

/// <summary>Widths of a sprite's edges that keep their size when a sliced image stretches (sprite pixels).</summary>
public readonly record struct SpriteBorder(float left, float top, float right, float bottom)
{
    public static SpriteBorder All(float w) => new(w, w, w, w);

    public bool IsZero => left <= 0 && top <= 0 && right <= 0 && bottom <= 0;
}

/// <summary>
/// RGBA pixels owned by the engine, row 0 at the top, straight (not premultiplied) alpha.
/// Drawn by code (<see cref="SpritePainter"/>) or baked from meshes (<see cref="ThumbnailBaker"/>).
/// </summary>
public sealed class Sprite : Texture
{
    private readonly byte[] _pixels;

    public Sprite(int width, int height, string name = "Sprite") : base(name, width, height)
    {
        _pixels = new byte[width * height * 4];
    }

    /// <summary>RGBA bytes, 4 per pixel, rows from the top. Call <see cref="Apply"/> after writing.</summary>
    public byte[] pixels => _pixels;

    /// <summary>Edges kept at size by a sliced image.</summary>
    public SpriteBorder border { get; set; }

    /// <summary>Sprite pixels per reference pixel of the interface (2 for an icon drawn at double detail).</summary>
    public float pixelsPerUnit { get; set; } = 1f;

    /// <summary>Size in interface reference pixels, what "native size" means.</summary>
    public (float width, float height) nativeSize => (width / MathF.Max(1e-3f, pixelsPerUnit), height / MathF.Max(1e-3f, pixelsPerUnit));

    /// <summary>Set on sprites made by the thumbnail baker: how to draw them again on a GPU.</summary>
    public ThumbnailBake? bake { get; internal set; }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromRgba32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        var (r, g, b, a) = c.ToRgba32();
        _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {this}.");
        return (y * width + x) * 4;
    }

    /// <summary>Marks the pixels changed, so the host uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>A checksum of the size and every pixel (FNV-1a, 64 bits): equal pictures, equal sums.</summary>
    public ulong ContentHash()
    {
        ulong h = 14695981039346656037UL;
        h = Mix(h, (uint)width);
        h = Mix(h, (uint)height);
        foreach (var b in _pixels) { h ^= b; h *= 1099511628211UL; }
        return h;
    }

    private static ulong Mix(ulong h, uint v)
    {
        for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= 1099511628211UL; }
        return h;
    }

    /// <summary>Pixels whose alpha is above zero.</summary>
    public int CountOpaquePixels()
    {
        int n = 0;
        for (int i = 3; i < _pixels.Length; i += 4) if (_pixels[i] > 0) n++;
        return n;
    }
}
