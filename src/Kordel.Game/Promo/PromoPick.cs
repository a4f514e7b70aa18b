using Kordel.Engine;

namespace Kordel.Game.Promo;

/// <summary>Random picks over the promoted-game lists, bounded so that no list can make them spin.</summary>
public static class PromoPick
{
    /// <summary>
    /// A random entry that has a wide image: a few random tries, then the first that has one;
    /// -1 when none has one (the caller falls back to the square icon).
    /// </summary>
    public static int WithWideImage(AdsList[] list)
    {
        if (list.Length == 0) return -1;
        for (int i = 0; i < 4 * list.Length; i++)
        {
            int at = Rand.Range(0, list.Length);
            if (list[at].RectangleIcon is not null) return at;
        }
        return Array.FindIndex(list, e => e.RectangleIcon is not null);
    }
}
