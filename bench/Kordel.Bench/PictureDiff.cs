using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kordel.Bench;

/// <summary>
/// "pic-diff A B OUT [ZOOM]": where two pictures of the same size differ, for looking at a change
/// of drawing. Writes OUT with the differing pixels bright on a dimmed copy of A, prints the
/// bounds of the differing area, and with ZOOM above 1 writes OUT-a/OUT-b: both pictures cut
/// around the largest difference and enlarged, to compare by eye.
/// </summary>
public static class PictureDiff
{
    public static unsafe int Run(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("pic-diff A B OUT [ZOOM]");
            return 2;
        }
        int zoom = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = RL.LoadImage(args[0]);
        var b = RL.LoadImage(args[1]);
        var img = RL.GenImageColor(Math.Max(1, a.Width), Math.Max(1, a.Height), Color.Black);
        var d = Compare(a, b, &img);
        if (d is null)
        {
            Console.Error.WriteLine("pic-diff: the pictures could not be read or differ in size");
            return 2;
        }
        var (n, largest, (lx, ly), (x0, y0, x1, y1), over) = d.Value;
        RL.ExportImage(img, args[2]);
        Console.WriteLine("pic-diff: pixels differing by more than 0, 32, 64 ... 224: " + string.Join(" ", over));
        Console.WriteLine(n == 0 ? "pic-diff: the pictures are the same" : $"pic-diff: {n} pixels differ within ({x0},{y0})-({x1},{y1}); the largest, {largest} in a channel, at ({lx},{ly})");
        if (zoom > 1 && n > 0)
        {
            int w = Math.Min(a.Width, 48), h = Math.Min(a.Height, 48);
            var cut = new Rectangle(Math.Clamp(lx - w / 2, 0, a.Width - w), Math.Clamp(ly - h / 2, 0, a.Height - h), w, h);
            foreach (var (src, suffix) in new[] { (a, "-a.png"), (b, "-b.png") })
            {
                var part = RL.ImageFromImage(src, cut);
                RL.ImageResizeNN(ref part, w * zoom, h * zoom);
                RL.ExportImage(part, Path.ChangeExtension(args[2], null) + suffix);
                RL.UnloadImage(part);
            }
        }
        RL.UnloadImage(img);
        RL.UnloadImage(a);
        RL.UnloadImage(b);
        return 0;
    }

    /// <summary>What differs between two pictures of the same size.</summary>
    public readonly record struct Differences(int Pixels, int Largest, (int X, int Y) LargestAt, (int X0, int Y0, int X1, int Y1) Bounds, int[] Over);

    /// <summary>The pixels of A and B whose colour differs; null if they differ in size or did not load.</summary>
    public static unsafe Differences? Difference(string a, string b)
    {
        var ia = RL.LoadImage(a);
        var ib = RL.LoadImage(b);
        try { return Compare(ia, ib, null); }
        finally
        {
            RL.UnloadImage(ia);
            RL.UnloadImage(ib);
        }
    }

    // The largest channel difference per pixel; with an overlay, the differing pixels are marked
    // bright on a dimmed copy of A.
    private static unsafe Differences? Compare(Image a, Image b, Image* overlay)
    {
        if (a.Width == 0 || b.Width == 0 || a.Width != b.Width || a.Height != b.Height) return null;
        var ca = RL.LoadImageColors(a);
        var cb = RL.LoadImageColors(b);
        var over = new int[8];
        int n = 0, largest = 0, lx = 0, ly = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                int i = y * a.Width + x;
                var p = ca[i];
                var q = cb[i];
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (overlay is not null)
                {
                    var grey = (byte)((p.R + p.G + p.B) / 12);
                    RL.ImageDrawPixel(ref *overlay, x, y, d == 0 ? new Color(grey, grey, grey, (byte)255) : new Color((byte)Math.Min(255, 80 + 4 * d), (byte)255, (byte)0, (byte)255));
                }
                if (d == 0) continue;
                n++;
                for (int k = 0; k < 8; k++) if (d > 32 * k) over[k]++;
                if (d > largest) { largest = d; lx = x; ly = y; }
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        RL.UnloadImageColors(ca);
        RL.UnloadImageColors(cb);
        return new Differences(n, largest, (lx, ly), (x0, y0, x1, y1), over);
    }
}
