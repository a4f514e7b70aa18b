namespace Kordel.Engine;

/// <summary>The default look of widgets made by <see cref="UIBuilder"/>; screens may change it before building.</summary>
public static class UITheme
{
    public static Color accent = new(0.20f, 0.52f, 0.98f);
    public static Color surface = new(1f, 1f, 1f);
    public static Color track = new(0.84f, 0.86f, 0.90f);
    public static Color text = new(0.13f, 0.15f, 0.19f);
    public static Color textOnAccent = new(1f, 1f, 1f);
    public static Color backdrop = new(0.05f, 0.07f, 0.12f, 0.62f);
    public static float cornerRadius = 18f;
    public static float fontSize = 30f;
}
