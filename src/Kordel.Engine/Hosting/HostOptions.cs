namespace Kordel.Engine.Hosting;

/// <summary>Options of one run, from the command line or a test.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public string? Scene { get; set; }
    public int? Frames { get; set; }
    public string? Script { get; set; }
    public string? LogFile { get; set; }
    public string? Screenshot { get; set; }
    public float? FixedDt { get; set; }
    public int? Autoplay { get; set; }

    /// <summary>Window mode: no 60 fps cap and no waiting for the display (for measuring).</summary>
    public bool Uncapped { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>The user's data folder for Kordel.</summary>
    public static string DefaultDataDir()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Kordel");
    }
}
