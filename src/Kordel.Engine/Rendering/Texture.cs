namespace Kordel.Engine;

/// <summary>
/// Something a UI image can show: pixels the engine owns (<see cref="Sprite"/>) or what a
/// camera drew (<see cref="RenderTexture"/>). The host uploads each once and again only when
/// <see cref="Version"/> moves.
/// </summary>
public abstract class Texture
{
    private static int _nextId;

    protected Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        this.name = name;
        this.width = width;
        this.height = height;
        id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique for the process; the host's cache key.</summary>
    public int id { get; }

    public string name { get; set; }

    public int width { get; protected set; }

    public int height { get; protected set; }

    /// <summary>Bumped whenever the content or the size changes.</summary>
    public int Version { get; protected set; }

    public override string ToString() => $"{GetType().Name} '{name}' {width}x{height}";
}

/// <summary>A camera's drawing target; the host draws into it, a UI image can show it.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(name, width, height) { }

    /// <summary>Changes the size (the host makes a new target).</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        Version++;
    }
}
