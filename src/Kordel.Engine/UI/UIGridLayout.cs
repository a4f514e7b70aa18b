using System.Numerics;

namespace Kordel.Engine;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

public enum GridAxis { Horizontal, Vertical }

/// <summary>Inner margins in reference pixels.</summary>
public record struct UIPadding(float left, float right, float top, float bottom)
{
    public static UIPadding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Lays out the active child elements in cells, in hierarchy order from the top-left corner.
/// Children get top-left anchors, the cell size and their cell's position; the layout runs
/// before hit testing and before drawing each frame, or at once with <see cref="SetLayoutNow"/>.
/// </summary>
public sealed class UIGridLayout : Behaviour
{
    private readonly List<UIRect> _items = new();

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public UIPadding padding { get; set; }
    public GridConstraint constraint { get; set; } = GridConstraint.Flexible;
    public int constraintCount { get; set; } = 2;

    /// <summary>Horizontal fills a row before the next; vertical fills a column first.</summary>
    public GridAxis startAxis { get; set; } = GridAxis.Horizontal;

    /// <summary>Where the block of cells sits when it is smaller than the padded area.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Resizes this element to the block of cells plus padding on its non-stretched axes (for scroll view content).</summary>
    public bool fitContainer { get; set; }

    /// <summary>Columns and rows used by the last layout.</summary>
    public int columns { get; private set; }
    public int rows { get; private set; }

    /// <summary>Size of the cells plus spacing and padding for the current children.</summary>
    public Vector2 preferredSize { get; private set; }

    protected internal override void OnEnable() => UISystem.Ensure().Register(this);

    protected internal override void OnDisable() => UISystem.Find()?.Unregister(this);

    public void SetLayoutNow()
    {
        var self = gameObject.GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();
        _items.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var go = transform.GetChild(i).gameObject;
            if (!go.activeSelf) continue;
            var r = go.GetComponent<UIRect>();
            if (r is not null) _items.Add(r);
        }
        int n = _items.Count;
        var pad = padding;
        var area = self.rect;
        float cw = cellSize.X, ch = cellSize.Y, sx = spacing.X, sy = spacing.Y;
        int cols, rws;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rws = Math.Max(1, (n + cols - 1) / cols);
                break;
            case GridConstraint.FixedRowCount:
                rws = Math.Max(1, constraintCount);
                cols = Math.Max(1, (n + rws - 1) / rws);
                break;
            default:
                if (startAxis == GridAxis.Horizontal)
                {
                    cols = Fit(area.width - pad.left - pad.right, cw, sx);
                    rws = Math.Max(1, (n + cols - 1) / cols);
                }
                else
                {
                    rws = Fit(area.height - pad.top - pad.bottom, ch, sy);
                    cols = Math.Max(1, (n + rws - 1) / rws);
                }
                break;
        }
        // Never more columns or rows than the items fill.
        if (n > 0)
        {
            if (startAxis == GridAxis.Horizontal) cols = Math.Min(cols, n);
            else rws = Math.Min(rws, n);
        }
        columns = cols;
        rows = rws;
        var block = new Vector2(cols * cw + (cols - 1) * sx, rws * ch + (rws - 1) * sy);
        preferredSize = block + new Vector2(pad.left + pad.right, pad.top + pad.bottom);

        if (fitContainer)
        {
            // Only axes with a fixed size: a stretched axis keeps following its parent.
            var sd = self.sizeDelta;
            if (self.anchorMin.X == self.anchorMax.X) sd.X = preferredSize.X;
            if (self.anchorMin.Y == self.anchorMax.Y) sd.Y = preferredSize.Y;
            self.sizeDelta = sd;
            area = self.rect;
        }

        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float freeX = area.width - pad.left - pad.right - block.X;
        float freeY = area.height - pad.top - pad.bottom - block.Y;
        float x0 = pad.left + (col == 0 ? 0 : col == 1 ? freeX * 0.5f : freeX);
        float y0 = pad.top + (row == 0 ? 0 : row == 1 ? freeY * 0.5f : freeY);

        for (int i = 0; i < n; i++)
        {
            int c, r;
            if (startAxis == GridAxis.Horizontal) { c = i % cols; r = i / cols; }
            else { r = i % rws; c = i / rws; }
            var item = _items[i];
            item.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            item.sizeDelta = cellSize;
            float left = x0 + c * (cw + sx), top = y0 + r * (ch + sy);
            item.anchoredPosition = new Vector2(left + cw * item.pivot.X, -(top + ch * (1f - item.pivot.Y)));
        }
    }

    private static int Fit(float span, float cell, float gap)
        => Math.Max(1, (int)MathF.Floor((span + gap + 1e-3f) / MathF.Max(1e-3f, cell + gap)));
}
