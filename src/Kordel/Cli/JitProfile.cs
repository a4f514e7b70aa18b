using System.Runtime;

namespace Kordel;

/// <summary>
/// The runtime's record of the methods a session compiled, kept in the user's cache folder: the
/// next start compiles them again on spare cores from its first moment, in the order they were
/// needed, so the first board load and the first moves do not compile on the frame thread.
/// The first start of a new build has no record yet and relies on <c>CodeWarmup</c> alone.
/// </summary>
public static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>The largest record kept: a session's methods take a few hundred KB.</summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>Starts recording (and replaying the last record) in <paramref name="folder"/>, or the user's cache folder; false if it cannot be made.</summary>
    public static bool Start(string? folder = null)
    {
        try
        {
            folder ??= DefaultFolder();
            Directory.CreateDirectory(folder);
            // The record is disposable: anything in its place but a plain file of a sensible size
            // is removed, never opened (a named pipe would block the start for good, a device
            // never end, and the runtime would write its record through a link).
            var record = new FileInfo(Path.Combine(folder, FileName));
            if (record.LinkTarget is not null || (record.Exists && (record.Length == 0 || record.Length > MaxBytes)))
                record.Delete();
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only start-up speed is lost.
            return false;
        }
    }

    /// <summary>The cache folder for Kordel: $XDG_CACHE_HOME or ~/.cache on Linux, the local application data elsewhere.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(root, "kordel");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Kordel", "Cache");
    }
}
