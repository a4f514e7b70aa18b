using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// Builds common widgets as small object trees with a consistent look (see <see cref="UITheme"/>).
/// Sizes and positions are reference pixels; an element is centred on its parent unless moved.
/// </summary>
public static class UIBuilder
{
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<UIRect>();
        return go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
    }

    /// <summary>An empty element of a size, centred on its parent.</summary>
    public static UIRect CreateRect(string name, Transform parent, Vector2 size, Vector2 anchoredPosition = default)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UIRect>();
        r.sizeDelta = size;
        r.anchoredPosition = anchoredPosition;
        return r;
    }

    /// <summary>An element filling its parent (with optional margins).</summary>
    public static UIRect CreateStretched(string name, Transform parent, float margin = 0)
    {
        var r = CreateRect(name, parent, Vector2.Zero);
        r.Stretch(margin, margin, margin, margin);
        return r;
    }

    public static UIImage CreateImage(string name, Transform parent, Vector2 size, Color color,
        ImageShape shape = ImageShape.RoundedRectangle, float? cornerRadius = null)
    {
        var r = CreateRect(name, parent, size);
        return r.gameObject.AddComponent<UIImage>(i =>
        {
            i.color = color;
            i.shape = shape;
            i.cornerRadius = cornerRadius ?? UITheme.cornerRadius;
        });
    }

    /// <summary>A full-size backdrop that takes every tap that reaches it.</summary>
    public static UIPanel CreatePanel(string name, Transform parent, Color? color = null)
    {
        var r = CreateStretched(name, parent);
        return r.gameObject.AddComponent<UIPanel>(p => p.color = color ?? UITheme.backdrop);
    }

    public static UIText CreateText(string name, Transform parent, string text, Vector2 size,
        float? fontSize = null, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var r = CreateRect(name, parent, size);
        return r.gameObject.AddComponent<UIText>(t =>
        {
            t.text = text;
            t.fontSize = fontSize ?? UITheme.fontSize;
            t.color = color ?? UITheme.text;
            t.alignment = alignment;
            t.bold = bold;
        });
    }

    /// <summary>A rounded button with a centred label on a child named "Label".</summary>
    public static UIButton CreateButton(string name, Transform parent, string label, Vector2 size, Color? color = null, Action? onClick = null)
    {
        var img = CreateImage(name, parent, size, color ?? UITheme.accent, ImageShape.RoundedRectangle, MathF.Min(UITheme.cornerRadius, size.Y * 0.5f));
        if (label.Length > 0)
        {
            var t = CreateText("Label", img.transform, label, Vector2.Zero, MathF.Min(UITheme.fontSize, size.Y * 0.45f), UITheme.textOnAccent, bold: true);
            t.rectTransform.Stretch(8, 8, 0, 0);
            t.bestFit = true;
        }
        var b = img.gameObject.AddComponent<UIButton>(x => x.targetGraphic = img);
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// One of several buttons that call the same handler with different arguments: named
    /// <see cref="TapName.Of"/>(handler, argument), calling <paramref name="onClick"/> with the argument.
    /// </summary>
    public static UIButton CreateButton<T>(string handler, T argument, Transform parent, string label, Vector2 size, Action<T> onClick, Color? color = null)
        => CreateButton(TapName.Of(handler, argument!), parent, label, size, color, () => onClick(argument));

    /// <summary>A pill-shaped on/off switch: a grey track, and an accent fill with the knob on the right while on.</summary>
    public static UIToggle CreateToggle(string name, Transform parent, bool isOn, Vector2? size = null)
    {
        var s = size ?? new Vector2(96, 52);
        float knob = s.Y - 8;
        var trackImg = CreateImage(name, parent, s, UITheme.track, ImageShape.RoundedRectangle, s.Y * 0.5f);
        var on = CreateImage("On", trackImg.transform, Vector2.Zero, UITheme.accent, ImageShape.RoundedRectangle, s.Y * 0.5f);
        on.rectTransform.Stretch();
        on.raycastTarget = false;
        var onKnob = CreateImage("Knob", on.transform, new Vector2(knob, knob), UITheme.surface, ImageShape.Ellipse);
        Place(onKnob.rectTransform, new Vector2(1, 0.5f), new Vector2(-4 - knob * 0.5f, 0));
        onKnob.raycastTarget = false;
        var offKnob = CreateImage("OffKnob", trackImg.transform, new Vector2(knob, knob), UITheme.surface, ImageShape.Ellipse);
        Place(offKnob.rectTransform, new Vector2(0, 0.5f), new Vector2(4 + knob * 0.5f, 0));
        offKnob.raycastTarget = false;
        return trackImg.gameObject.AddComponent<UIToggle>(t =>
        {
            t.targetGraphic = trackImg;
            t.SetIsOnWithoutNotify(isOn);
            t.graphic = on;
            t.offGraphic = offKnob;
            t.pressScale = 1f;
        });
    }

    /// <summary>A horizontal slider: a pill track, an accent fill and a round handle.</summary>
    public static UISlider CreateSlider(string name, Transform parent, Vector2 size, float min = 0, float max = 1, float value = 0)
    {
        var root = CreateRect(name, parent, size);
        // An invisible hit area taller than the track makes the slider easy to grab.
        root.gameObject.AddComponent<UIImage>(i => i.color = Color.clear);
        float h = MathF.Min(14, size.Y * 0.4f);
        var bg = CreateImage("Background", root.transform, Vector2.Zero, UITheme.track, ImageShape.RoundedRectangle, h * 0.5f);
        bg.rectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        bg.rectTransform.sizeDelta = new Vector2(0, h);
        bg.raycastTarget = false;
        var fill = CreateImage("Fill", bg.transform, Vector2.Zero, UITheme.accent, ImageShape.RoundedRectangle, h * 0.5f);
        fill.rectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        fill.raycastTarget = false;
        float k = MathF.Min(size.Y, h * 2.4f);
        var handle = CreateImage("Handle", bg.transform, new Vector2(k, k), UITheme.surface, ImageShape.Ellipse);
        handle.outlineColor = new Color(0, 0, 0, 0.12f);
        handle.outlineWidth = 2;
        handle.raycastTarget = false;
        return root.gameObject.AddComponent<UISlider>(s =>
        {
            s.minValue = min;
            s.maxValue = max;
            s.SetValueWithoutNotify(value);
            s.fillRect = fill.rectTransform;
            s.handleRect = handle.rectTransform;
            s.targetGraphic = handle;
            s.pressScale = 1f;
        });
    }

    /// <summary>A horizontally scrolling, clipped view; put items under <paramref name="content"/> (a grid of one row by default).</summary>
    public static UIScrollView CreateHorizontalScrollView(string name, Transform parent, Vector2 size, Vector2 cellSize, float spacing, out UIRect content)
    {
        var view = CreateRect(name, parent, size);
        view.gameObject.AddComponent<UIImage>(i => i.color = Color.clear);
        content = CreateRect("Content", view.transform, Vector2.Zero);
        content.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        content.pivot = new Vector2(0, 0.5f);
        var c = content;
        content.gameObject.AddComponent<UIGridLayout>(g =>
        {
            g.cellSize = cellSize;
            g.spacing = new Vector2(spacing, 0);
            g.constraint = GridConstraint.FixedRowCount;
            g.constraintCount = 1;
            g.childAlignment = TextAnchor.MiddleLeft;
            g.padding = new UIPadding(spacing, spacing, 0, 0);
            g.fitContainer = true;
        });
        return view.gameObject.AddComponent<UIScrollView>(s =>
        {
            s.content = c;
            s.horizontal = true;
            s.vertical = false;
        });
    }

    /// <summary>Anchors an element at a point of its parent (fractions, bottom-left origin) with an offset.</summary>
    public static void Place(UIRect r, Vector2 anchor, Vector2 offset)
    {
        r.SetAnchors(anchor, anchor);
        r.anchoredPosition = offset;
    }
}
