using System.Numerics;

namespace Kordel.Engine;

/// <summary>What a host implements to draw the UI: called in draw order by <see cref="UISystem.Walk{T}"/>.</summary>
internal interface IUIDrawVisitor
{
    void BeginCanvas(Canvas canvas);

    /// <summary>One graphic with its resolved frame and the product of its groups' alpha.</summary>
    void Draw(UIGraphic graphic, in UIFrame frame, float alpha);

    /// <summary>Children drawn until the matching <see cref="PopClip"/> are clipped to this screen rectangle.</summary>
    void PushClip(RectF screenRect);

    void PopClip();
}

public sealed partial class UISystem
{
    /// <summary>The topmost raycast target at a screen point (pixels from the top-left), or null.</summary>
    public UIGraphic? Raycast(Vector2 screen)
    {
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            var hit = HitNode(c.gameObject, UIFrame.ForCanvas(c), screen, null, isRoot: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every raycast target at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<UIGraphic> results)
    {
        results.Clear();
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (c.isActiveAndEnabled) HitNode(c.gameObject, UIFrame.ForCanvas(c), screen, results, isRoot: true);
        }
    }

    private static UIGraphic? HitNode(GameObject go, in UIFrame parent, Vector2 p, List<UIGraphic>? all, bool isRoot)
    {
        if (!go.activeSelf) return null;
        var group = go.GetComponent<UICanvasGroup>();
        if (group is not null && group.enabled && !group.blocksRaycasts) return null;
        var rect = go.GetComponent<UIRect>();
        var frame = isRoot || rect is null ? parent : rect.ResolveUnder(parent);

        var mask = go.GetComponent<UIMask>();
        if (mask is null || !mask.enabled || frame.Contains(p))
        {
            var t = go.transform;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i).gameObject;
                if (child.GetComponent<Canvas>() is not null) continue;
                var hit = HitNode(child, frame, p, all, isRoot: false);
                if (hit is not null && all is null) return hit;
            }
        }

        if (rect is null && !isRoot) return null;
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not UIGraphic g || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (!frame.Contains(p)) return null;
            if (all is null) return g;
            all.Add(g);
        }
        return null;
    }

    /// <summary>Visits every visible graphic in draw order.</summary>
    internal void Walk<T>(T visitor) where T : class, IUIDrawVisitor
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            visitor.BeginCanvas(c);
            DrawNode(c.gameObject, UIFrame.ForCanvas(c), 1f, visitor, isRoot: true);
        }
    }

    private static void DrawNode<T>(GameObject go, in UIFrame parent, float alpha, T visitor, bool isRoot) where T : class, IUIDrawVisitor
    {
        if (!go.activeSelf) return;
        var group = go.GetComponent<UICanvasGroup>();
        if (group is not null && group.enabled)
        {
            alpha *= group.alpha;
            if (alpha <= 0f) return;
        }
        var rect = go.GetComponent<UIRect>();
        var frame = isRoot || rect is null ? parent : rect.ResolveUnder(parent);
        var mask = go.GetComponent<UIMask>();
        bool clip = mask is not null && mask.enabled;

        if (rect is not null || isRoot)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UIGraphic g || !g.isActiveAndEnabled) continue;
                if (clip && !mask!.showMaskGraphic) continue;
                if (g is UIImage { drawsNothing: true }) continue;
                visitor.Draw(g, frame, alpha);
            }
        }

        var t = go.transform;
        if (t.childCount == 0) return;
        if (clip) visitor.PushClip(frame.ScreenBounds);
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.GetComponent<Canvas>() is not null) continue;
            DrawNode(child, frame, alpha, visitor, isRoot: false);
        }
        if (clip) visitor.PopClip();
    }

    /// <summary>
    /// The centre of a UI element's visible part on screen (pixels from the top-left), for
    /// tapping it by name. False when it is not an active element of an enabled canvas, or
    /// when masks hide it entirely.
    /// </summary>
    public static bool TryGetScreenCenter(GameObject go, out Vector2 center)
    {
        center = default;
        if (!EngineObject.Alive(go) || !go.activeInHierarchy) return false;
        var rect = go.GetComponent<UIRect>();
        var canvas = go.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null || !canvas.isActiveAndEnabled) return false;
        var visible = rect.ScreenRect;
        for (var p = go.transform.parent; p is not null; p = p.parent)
        {
            var m = p.gameObject.GetComponent<UIMask>();
            var r = p.gameObject.GetComponent<UIRect>();
            if (m is not null && m.enabled && r is not null) visible = visible.Intersect(r.ScreenRect);
            if (ReferenceEquals(p.gameObject, canvas.gameObject)) break;
        }
        if (visible.width <= 0 || visible.height <= 0) return false;
        center = visible.center;
        return true;
    }
}
