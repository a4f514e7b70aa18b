using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Autoplay;
using Kordel.Game.Content.Rope;

namespace Kordel.Game.Rope;

/// <summary>
/// With the colour-symbol option on, every rope on the board carries its colour's symbol on the
/// front of its coil: a dot, triangles, a square, a diamond, a ring, a plus, a cross, bars, two
/// dots and a bullseye, dark on light ropes and light on dark ones, sized to the slot on screen.
/// </summary>
public class RopeSymbols : Behaviour
{
    /// <summary>One symbol: up to two shapes, each with a size (as a share of the symbol) and a turn.</summary>
    public readonly record struct Part(ImageShape Shape, float W, float H, float Turn, float X = 0f, float Y = 0f);

    /// <summary>The symbol of each palette colour, in palette order.</summary>
    public static readonly Part[][] Glyphs =
    [
        [new(ImageShape.Ellipse, 0.8f, 0.8f, 0)],                                                 // Red: dot
        [new(ImageShape.Triangle, 0.95f, 0.85f, 0)],                                              // Orange: triangle up
        [new(ImageShape.Rectangle, 0.72f, 0.72f, 0)],                                             // Yellow: square
        [new(ImageShape.Rectangle, 0.62f, 0.62f, 45)],                                            // Lime: diamond
        [new(ImageShape.Ring, 0.9f, 0.9f, 0)],                                                    // Green: ring
        [new(ImageShape.Triangle, 0.95f, 0.85f, 180)],                                            // Cyan: triangle down
        [new(ImageShape.Rectangle, 0.95f, 0.3f, 0), new(ImageShape.Rectangle, 0.3f, 0.95f, 0)],   // Blue: plus
        [new(ImageShape.Rectangle, 1f, 0.26f, 45), new(ImageShape.Rectangle, 1f, 0.26f, -45)],    // Purple: cross
        [new(ImageShape.Ellipse, 0.45f, 0.45f, 0, -0.28f), new(ImageShape.Ellipse, 0.45f, 0.45f, 0, 0.28f)], // Pink: two dots
        [new(ImageShape.Rectangle, 1f, 0.34f, 0)],                                                // Brown: bar
        [new(ImageShape.Ring, 0.95f, 0.95f, 0), new(ImageShape.Ellipse, 0.34f, 0.34f, 0)],        // White: bullseye
        [new(ImageShape.Rectangle, 0.34f, 1f, 0)],                                                // Gray: upright bar
    ];

    private static readonly Color Dark = Color.FromRgba32(0x2A, 0x22, 0x33);
    private static readonly Color Light = Color.FromRgba32(0xFF, 0xFF, 0xFF);

    private static RopeSymbols? _instance;

    public static RopeSymbols? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    /// <summary>Where the marks go (a layer of the interface).</summary>
    public Transform? layer;

    /// <summary>Whether the symbols show; read from the options at start, set by the settings switch.</summary>
    public bool on;

    private readonly List<Mark> _marks = new();

    private sealed class Mark
    {
        public UIRect root = null!;
        public UIImage a = null!, b = null!;
        public int colour = -2;
        public bool dark;
    }

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
        on = RopeOptions.Symbols;
    }

    /// <summary>Switches the symbols and keeps the choice.</summary>
    public void Set(bool value)
    {
        on = value;
        RopeOptions.Symbols = value;
    }

    /// <summary>Symbols on the board now, one per rope (for tests).</summary>
    public int Shown
    {
        get
        {
            int n = 0;
            foreach (var m in _marks) if (m.root.gameObject.activeSelf) n++;
            return n;
        }
    }

    /// <summary>The colour id each shown mark stands for, in board order (for tests).</summary>
    public IEnumerable<int> ShownColours()
    {
        foreach (var m in _marks) if (m.root.gameObject.activeSelf) yield return m.colour;
    }

    protected override void LateUpdate()
    {
        var board = ReelManager.instance;
        var cam = Camera.main;
        int used = 0;
        if (on && board != null && cam != null && layer != null)
        {
            foreach (var reel in board.ReelList)
            {
                if (reel == null) continue;
                var slots = reel.RopeTransmitters;
                float scale = reel.transform.lossyScale.Y;
                for (int i = 0; i < slots.Count; i++)
                {
                    var seg = slots[i];
                    if (seg == null || !seg.HasColored) continue;
                    int id = LiveBoard.ColourId(seg.colour) ?? -1;
                    if (id < 0) continue;
                    float y = (slots.Count - 1 - i) * RopeShape.SlotHeight;
                    var centre = reel.transform.TransformPoint(new Vector3(0f, y, 0f));
                    var front = centre + new Vector3(0f, 0f, (RopeShape.CoilRadius + RopeShape.RopeRadius) * scale);
                    var p = cam.WorldToScreenPoint(front);
                    var top = cam.WorldToScreenPoint(front + new Vector3(0f, RopeShape.SlotHeight * 0.5f * scale, 0f));
                    float px = MathF.Abs(p.Y - top.Y) * 2f;
                    var mark = Take(used++);
                    Show(mark, id, seg.colour);
                    float size = Math.Clamp(px * 0.62f, 12f, 34f);
                    mark.root.sizeDelta = new Vector2(size, size);
                    Fit(mark.a, Glyphs[id][0], size);
                    if (Glyphs[id].Length > 1) Fit(mark.b, Glyphs[id][1], size);
                    mark.root.SetScreenPosition(new Vector2(p.X, p.Y));
                }
            }
        }
        for (int i = used; i < _marks.Count; i++)
            if (_marks[i].root.gameObject.activeSelf) _marks[i].root.gameObject.SetActive(false);
    }

    private Mark Take(int index)
    {
        while (_marks.Count <= index)
        {
            var root = UIBuilder.CreateRect("Symbol" + (_marks.Count + 1), layer!, new Vector2(24, 24));
            var a = UIBuilder.CreateImage("A", root.transform, new Vector2(20, 20), Dark, ImageShape.Ellipse);
            var b = UIBuilder.CreateImage("B", root.transform, new Vector2(20, 20), Dark, ImageShape.Ellipse);
            a.raycastTarget = b.raycastTarget = false;
            _marks.Add(new Mark { root = root, a = a, b = b });
        }
        var m = _marks[index];
        if (!m.root.gameObject.activeSelf) m.root.gameObject.SetActive(true);
        return m;
    }

    private static void Show(Mark m, int id, Color rope)
    {
        bool dark = 0.2126f * rope.r + 0.7152f * rope.g + 0.0722f * rope.b > 0.45f;
        if (m.colour == id && m.dark == dark) return;
        m.colour = id;
        m.dark = dark;
        var ink = dark ? Dark : Light;
        var edge = dark ? new Color(1f, 1f, 1f, 0.85f) : new Color(0.1f, 0.08f, 0.12f, 0.85f);
        var g = Glyphs[id];
        Style(m.a, g[0], ink, edge);
        m.b.gameObject.SetActive(g.Length > 1);
        if (g.Length > 1) Style(m.b, g[1], ink, edge);
    }

    private static void Style(UIImage img, Part p, Color ink, Color edge)
    {
        img.shape = p.Shape;
        img.color = ink;
        img.outlineColor = edge;
        img.outlineWidth = 1.5f;
        img.transform.localRotation = MathUtil.Euler(0, 0, p.Turn);
    }

    private static void Fit(UIImage img, Part p, float size)
    {
        img.rectTransform.sizeDelta = new Vector2(p.W * size, p.H * size);
        img.rectTransform.anchoredPosition = new Vector2(p.X * size, p.Y * size);
        if (p.Shape == ImageShape.Ring) img.ringThickness = MathF.Max(2.5f, size * 0.2f);
    }
}
