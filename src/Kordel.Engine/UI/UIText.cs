using System.Numerics;

namespace Kordel.Engine;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum TextEffect { None, Outline, Shadow }

/// <summary>Width of a run of text at a font size, in the same units as the size.</summary>
public delegate float TextMeasurer(ReadOnlySpan<char> text, float fontSize, bool bold);

/// <summary>A text on a UI rectangle: size in reference pixels, 9-way alignment, optional wrapping.</summary>
public sealed class UIText : UIGraphic
{
    private string _text = "";
    private TextLayout? _layout;

    public UIText()
    {
        raycastTarget = false;
    }

    /// <summary>
    /// Measures text for layout. Headless runs use an approximation; the desktop host replaces
    /// it with its font's real metrics so wrapping matches what is drawn.
    /// </summary>
    public static TextMeasurer Measurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? ApproximateWidth;
            MeasurerVersion++;
        }
    }

    private static TextMeasurer _measurer = ApproximateWidth;

    internal static int MeasurerVersion;

    /// <summary>Average advance of a proportional sans font: about 0.55 em (0.6 em bold).</summary>
    public static float ApproximateWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float em = 0;
        foreach (var ch in text)
            em += ch switch
            {
                ' ' or 'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'I' or 't' or 'f' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' or >= '0' and <= '9' => 0.65f,
                _ => 0.55f,
            };
        return em * fontSize * (bold ? 1.08f : 1f);
    }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Glyph size in reference pixels.</summary>
    public float fontSize { get; set; } = 32f;

    public bool bold { get; set; }

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces (and inside words longer than a line) to fit the width.</summary>
    public bool wrap { get; set; } = true;

    /// <summary>Multiplies the natural line advance (1.15 em).</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Shrinks the size (down to <see cref="minFontSize"/>) until the text fits its rectangle.</summary>
    public bool bestFit { get; set; }

    public float minFontSize { get; set; } = 10f;

    public TextEffect effect { get; set; } = TextEffect.None;

    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Outline width, or shadow offset (x right, y down), in reference pixels.</summary>
    public Vector2 effectDistance { get; set; } = new(2f, 2f);

    /// <summary>Width of the widest line, unwrapped, at <see cref="fontSize"/> (reference pixels).</summary>
    public float preferredWidth
    {
        get
        {
            float best = 0;
            var s = _text.AsSpan();
            while (true)
            {
                int nl = s.IndexOf('\n');
                var line = nl < 0 ? s : s[..nl];
                best = MathF.Max(best, Measurer(line, fontSize, bold));
                if (nl < 0) break;
                s = s[(nl + 1)..];
            }
            return best;
        }
    }

    /// <summary>Height of the laid-out block at the current width (reference pixels).</summary>
    public float preferredHeight => GetLayout().blockHeight;

    /// <summary>Lines, widths and size as they will be drawn in the current rectangle (cached).</summary>
    public TextLayout GetLayout() => GetLayout(rectTransform.rect);

    internal TextLayout GetLayout(RectF localRect)
    {
        var key = new TextLayoutKey(_text, fontSize, bold, wrap, lineSpacing, bestFit, minFontSize,
            localRect.width, bestFit ? localRect.height : 0, MeasurerVersion);
        if (_layout is not null && _layout.key == key) return _layout;
        _layout = TextLayout.Build(key);
        return _layout;
    }
}

internal readonly record struct TextLayoutKey(string Text, float FontSize, bool Bold, bool Wrap, float LineSpacing,
    bool BestFit, float MinFontSize, float Width, float Height, int MeasurerVersion);

/// <summary>A text broken into lines for one rectangle width: what the host draws.</summary>
public sealed class TextLayout
{
    public const float LineAdvanceEm = 1.15f;

    internal TextLayoutKey key;
    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();

    public IReadOnlyList<string> lines => _lines;

    /// <summary>Width of each line in reference pixels.</summary>
    public IReadOnlyList<float> widths => _widths;

    /// <summary>The size used (smaller than asked when best fit shrank it).</summary>
    public float fontSize { get; private set; }

    public float lineAdvance { get; private set; }

    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float blockHeight => _lines.Count == 0 ? 0 : fontSize + (_lines.Count - 1) * lineAdvance;

    public float maxWidth
    {
        get
        {
            float m = 0;
            foreach (var w in _widths) m = MathF.Max(m, w);
            return m;
        }
    }

    /// <summary>
    /// Top-left corner of line <paramref name="index"/> measured from the rectangle's top-left,
    /// x to the right and y DOWN, in reference pixels.
    /// </summary>
    public Vector2 LineOffset(int index, float rectWidth, float rectHeight, TextAnchor anchor)
    {
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float x = col switch { 0 => 0, 1 => (rectWidth - _widths[index]) * 0.5f, _ => rectWidth - _widths[index] };
        float y = row switch { 0 => 0, 1 => (rectHeight - blockHeight) * 0.5f, _ => rectHeight - blockHeight };
        return new Vector2(x, y + index * lineAdvance);
    }

    internal static TextLayout Build(TextLayoutKey key)
    {
        var layout = new TextLayout { key = key };
        float size = MathF.Max(0, key.FontSize);
        layout.Fill(key, size);
        if (key.BestFit && key.Width > 0)
        {
            float min = MathF.Min(size, MathF.Max(1, key.MinFontSize));
            // Shrink in small steps; texts are short so a few passes are cheap.
            while (size > min && !layout.Fits(key))
            {
                size = MathF.Max(min, size * 0.92f);
                layout.Fill(key, size);
            }
        }
        return layout;
    }

    private bool Fits(TextLayoutKey key)
    {
        if (maxWidth > key.Width + 0.01f) return false;
        return key.Height <= 0 || blockHeight <= key.Height + 0.01f;
    }

    private void Fill(TextLayoutKey key, float size)
    {
        _lines.Clear();
        _widths.Clear();
        fontSize = size;
        lineAdvance = size * LineAdvanceEm * key.LineSpacing;
        if (key.Text.Length == 0) return;
        var measure = UIText.Measurer;
        var text = key.Text;
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            if (key.Wrap && key.Width > 0) WrapParagraph(text, start, end, size, key, measure);
            else Add(text.Substring(start, end - start), size, key.Bold, measure);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void Add(string line, float size, bool bold, TextMeasurer measure)
    {
        _lines.Add(line);
        _widths.Add(measure(line, size, bold));
    }

    private void WrapParagraph(string text, int start, int end, float size, TextLayoutKey key, TextMeasurer measure)
    {
        float max = key.Width;
        int lineStart = start;
        while (true)
        {
            if (measure(text.AsSpan(lineStart, end - lineStart), size, key.Bold) <= max)
            {
                Add(text.Substring(lineStart, end - lineStart), size, key.Bold, measure);
                return;
            }
            // Longest prefix ending at a space that fits.
            int breakAt = -1;
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ') continue;
                if (measure(text.AsSpan(lineStart, i - lineStart).TrimEnd(' '), size, key.Bold) <= max) breakAt = i;
                else break;
            }
            int next;
            if (breakAt > lineStart)
            {
                Add(text.Substring(lineStart, breakAt - lineStart).TrimEnd(' '), size, key.Bold, measure);
                next = breakAt;
            }
            else
            {
                // A word longer than the line: cut it where it stops fitting (at least one char).
                int cut = lineStart + 1;
                while (cut < end && measure(text.AsSpan(lineStart, cut + 1 - lineStart), size, key.Bold) <= max) cut++;
                Add(text.Substring(lineStart, cut - lineStart), size, key.Bold, measure);
                next = cut;
            }
            while (next < end && text[next] == ' ') next++;
            if (next >= end) return;
            lineStart = next;
        }
    }
}
