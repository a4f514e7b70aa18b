using System.Globalization;
using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>
/// Developer tool: P nearly freezes time, R restores it, S saves a screenshot at four times
/// the screen size into the persistent data folder. Only the first of P, R, S pressed in a frame counts.
/// </summary>
public class ScreenShotTaker : Behaviour
{
    /// <summary>Time scale while frozen; not 0, so a frozen scene still creeps and can be framed.</summary>
    public const float FrozenTimeScale = 0.0001f;

    /// <summary>Screenshot size as a multiple of the screen.</summary>
    public const int CaptureScale = 4;

    private const string Pattern = "yyyy-MM-dd_HH-mm-ss";
    private readonly HashSet<string> _taken = new(StringComparer.Ordinal);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.P)) Time.timeScale = FrozenTimeScale;
        else if (Input.GetKeyDown(Key.R)) Time.timeScale = 1f;
        else if (Input.GetKeyDown(Key.S)) TakeScreenshot();
    }

    private void TakeScreenshot()
    {
        string folder = Application.persistentDataPath;
        if (string.IsNullOrEmpty(folder))
        {
            Log.Error("Screenshot not taken: there is no persistent data folder.");
            return;
        }
        string stem = DateTime.Now.ToString(Pattern, CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        // Two presses within one second would share a name; keep every shot.
        for (int n = 2; _taken.Contains(path) || File.Exists(path); n++)
            path = Path.Combine(folder, $"{stem}_{n}.png");
        _taken.Add(path);
        ScreenCapture.CaptureScreenshot(path, CaptureScale);
        Log.Info($"Screenshot: {path}");
    }
}
