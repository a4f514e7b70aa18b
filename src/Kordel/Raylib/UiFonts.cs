using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kordel.Raylib;

/// <summary>
/// The UI's fonts: DejaVu Sans (regular and bold) from the system when present, the built-in
/// font otherwise. Glyphs are rendered once at a large size and drawn scaled with mipmapped
/// filtering; the engine's text measurer is replaced by these fonts' real advances.
/// </summary>
internal static unsafe class UiFonts
{
    private const int BaseSize = 64;
    private const string Folder = "/usr/share/fonts/truetype/dejavu/";

    private static bool _loaded;
    private static Face _regular = null!, _bold = null!;
    private static readonly Dictionary<string, byte[]> Utf8 = new(StringComparer.Ordinal);

    /// <summary>One loaded font with its advance per codepoint at the base size.</summary>
    internal sealed class Face
    {
        public Font font;
        public bool builtIn;
        public bool loadedFromFile;
        public readonly Dictionary<int, float> advances = new();
        public readonly float[] latin = new float[256];
        public float fallback;

        /// <summary>Pixels between glyphs at a size: the built-in font is drawn with a tenth of its size.</summary>
        public float Spacing(float size) => builtIn ? MathF.Max(1f, size / 10f) : 0f;

        public float Advance(int cp) => cp < 256 ? latin[cp] : advances.TryGetValue(cp, out var a) ? a : fallback;
    }

    public static Face Regular => _regular;

    /// <summary>The bold face; the regular one (drawn twice) when no bold font was found.</summary>
    public static Face Bold => _bold;

    public static bool HasRealBold => _bold != _regular;

    /// <summary>Bytes of the loaded font atlases with their mipmaps (a third more).</summary>
    public static long AtlasBytes()
    {
        if (!_loaded) return 0;
        // The atlas is grey with alpha (two bytes a pixel) as the font loader builds it.
        static long Of(Face f) => f.loadedFromFile
            ? (long)f.font.Texture.Width * f.font.Texture.Height * (f.font.Texture.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4) * 4 / 3
            : 0;
        return Of(_regular) + (HasRealBold ? Of(_bold) : 0);
    }

    /// <summary>Loads the fonts once a window exists and hands their metrics to the engine.</summary>
    public static void EnsureLoaded()
    {
        if (_loaded || !RL.IsWindowReady()) return;
        _loaded = true;
        var def = RL.GetFontDefault();
        var builtIn = Index(new Face { font = def, builtIn = true });
        _regular = TryLoad(Folder + "DejaVuSans.ttf") ?? builtIn;
        _bold = TryLoad(Folder + "DejaVuSans-Bold.ttf") ?? _regular;
        Engine.UIText.Measurer = Measure;
    }

    private static Face? TryLoad(string path)
    {
        if (!File.Exists(path)) return null;
        var codepoints = Codepoints();
        var font = RL.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!RL.IsFontValid(font) || font.GlyphCount == 0) return null;
        // Mipmaps keep small text crisp when the large atlas is drawn scaled down.
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        DropGlyphImages(font);
        return Index(new Face { font = font, loadedFromFile = true });
    }

    // Each glyph's picture is also kept apart from the atlas; drawing reads only the atlas.
    private static void DropGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data == null) continue;
            RL.UnloadImage(image);
            image.Data = null;
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>(260);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Punctuation and symbols screens are likely to use.
        foreach (var c in "–—‘’“”•…€×÷←↑→↓✓✔✕★☆♥♪⏸▶")
            list.Add(c);
        return list.ToArray();
    }

    private static Face Index(Face f)
    {
        var font = f.font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            if (g.Value >= 0 && g.Value < 256) f.latin[g.Value] = adv;
            else f.advances[g.Value] = adv;
        }
        int q = RL.GetGlyphIndex(font, '?');
        f.fallback = font.Glyphs[q].AdvanceX != 0 ? font.Glyphs[q].AdvanceX : font.Recs[q].Width;
        for (int c = 0; c < 256; c++)
            if (f.latin[c] == 0 && c >= 32) f.latin[c] = f.fallback;
        return f;
    }

    /// <summary>Same sum as the library's own measuring: advances scaled to the size, plus spacing between glyphs.</summary>
    public static float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty) return 0;
        var f = bold ? _bold : _regular;
        float scale = size / f.font.BaseSize;
        float sum = 0;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            sum += f.Advance(cp);
            count++;
        }
        float width = sum * scale + (count - 1) * f.Spacing(size);
        // Fake bold is drawn twice, a little apart.
        if (bold && !HasRealBold) width += FakeBoldOffset(size);
        return width;
    }

    public static float FakeBoldOffset(float size) => MathF.Max(1f, size / 24f);

    /// <summary>The text as NUL-terminated UTF-8, cached so steady frames do not allocate.</summary>
    public static byte[] Bytes(string s)
    {
        if (Utf8.TryGetValue(s, out var b)) return b;
        if (Utf8.Count > 4096) Utf8.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        Utf8[s] = b;
        return b;
    }
}
