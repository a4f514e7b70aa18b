using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// Runs the UI each frame: lays out grids, hit-tests the pointer against the canvases from the
/// topmost element down, routes presses, clicks, drags and wheel movement to widgets, and
/// updates their state look. Runs in EarlyUpdate, so behaviours already know whether the UI
/// took this frame's pointer (<see cref="PointerCapturedThisFrame"/>).
/// </summary>
/// <remarks>
/// Topmost means drawn last: the highest canvas <see cref="Canvas.sortingOrder"/>, then later
/// siblings over earlier ones, children over their parent. Only active, enabled graphics with
/// <see cref="UIGraphic.raycastTarget"/> are hit; a <see cref="UIMask"/> limits its children to
/// its rectangle; a <see cref="UICanvasGroup"/> with blocksRaycasts off lets taps through.
/// The widget that handles a hit is the first pointer handler on the hit object or above it.
/// A canvas nested under another is its own full-screen layer with its own sorting order.
/// </remarks>
public sealed partial class UISystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UISelectable> _selectables = new();
    private readonly List<UIGridLayout> _grids = new();
    private bool _orderDirty;
    private long _registrations;

    private bool _pressActive;
    private bool _dragging;
    private Vector2 _pressPos;
    private float _pressScale = 1f;
    private Component? _pressHandler;
    private Component? _dragHandler;
    private UISelectable? _selected;
    private Component? _lastClicked;
    private double _lastClickAt = double.NegativeInfinity;

    public UISystem(World world) => _world = world;

    /// <summary>
    /// How long after a click (real seconds) a press on any other widget is ignored: the second
    /// click of a quick double click must not fall through to what the first one opened, or to
    /// what it uncovered, nor to the same button of a scene it reloaded.
    /// </summary>
    public float clickThroughGuard { get; set; } = 0.3f;

    /// <summary>True while a press at this screen point would be ignored as the tail of a double click.</summary>
    public bool IgnoresPressAt(Vector2 screen)
    {
        var hit = Raycast(screen);
        return hit is not null && Guarded(FindHandler<IUIPointerHandler>(hit.gameObject));
    }

    private bool Guarded(Component? handler)
        => handler is UISelectable && !ReferenceEquals(handler, _lastClicked)
           && _world.Time.RealTime - _lastClickAt < clickThroughGuard;

    public int Order => -100;

    /// <summary>The running world's UI system, or null when no canvas was ever enabled.</summary>
    public static UISystem? Find() => World.HasCurrent ? World.Current.GetSystem<UISystem>() : null;

    internal static UISystem Ensure() => World.Current.GetOrAddSystem(static w => new UISystem(w));

    /// <summary>Enabled canvases in draw order (first drawn first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The pointer is over an active raycast target (panels included).</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>This frame's press, hold or release belongs to a press that began on the UI.</summary>
    public bool PointerCapturedThisFrame { get; private set; }

    /// <summary>The topmost graphic under the pointer this frame.</summary>
    public UIGraphic? HoverGraphic { get; private set; }

    /// <summary>The widget that would take a press at the pointer this frame.</summary>
    public Component? HoverHandler { get; private set; }

    /// <summary>The widget holding the current press, if any.</summary>
    public Component? PressedHandler => _pressHandler;

    public bool PointerHeld => _world.Input.PointerHeld;

    /// <summary>Movement (reference pixels) after which a press turns into a drag of a scroll view.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The widget with the input focus.</summary>
    public UISelectable? selected
    {
        get => _selected is not null && !_selected.IsDestroyed ? _selected : null;
        set => _selected = value;
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registration = ++_registrations;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(UISelectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void Unregister(UISelectable s)
    {
        _selectables.Remove(s);
        if (ReferenceEquals(_pressHandler, s)) _pressHandler = null;
    }

    internal void Register(UIGridLayout g)
    {
        if (_grids.Contains(g)) return;
        _grids.Add(g);
        // Outer grids first, so inner ones see their final cell size.
        _grids.Sort(static (a, b) => Depth(a.transform).CompareTo(Depth(b.transform)));
    }

    internal void Unregister(UIGridLayout g) => _grids.Remove(g);

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Later(_canvases[j], c)) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Later(Canvas a, Canvas b)
        => a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.registration > b.registration;

    /// <summary>Runs every grid layout now.</summary>
    public void LayoutNow()
    {
        for (int i = 0; i < _grids.Count; i++)
        {
            var g = _grids[i];
            if (g.isActiveAndEnabled) g.SetLayoutNow();
        }
    }

    public void EarlyUpdate()
    {
        LayoutNow();
        ProcessPointer(_world.Input);
    }

    public void LateFrame()
    {
        LayoutNow();
        float dt = _world.Time.UnscaledDeltaTime;
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].UpdateLook(dt);
    }

    public void SceneUnloaded(Scene scene)
    {
        if (_pressHandler is not null && _pressHandler.IsDestroyed) _pressHandler = null;
        if (_dragHandler is not null && _dragHandler.IsDestroyed) _dragHandler = null;
    }

    private void ProcessPointer(InputState input)
    {
        var pos = input.PointerPosition;
        var hit = Raycast(pos);
        HoverGraphic = hit;
        IsPointerOverUI = hit is not null;
        HoverHandler = hit is null ? null : FindHandler<IUIPointerHandler>(hit.gameObject);
        bool capturedAtStart = _pressActive;
        var e = new UIPointerEvent(pos, input.PointerDelta, _pressPos);

        if (input.PointerDown)
        {
            EndPress(e, click: false);
            _pressActive = hit is not null;
            if (_pressActive)
            {
                _pressPos = pos;
                e = e with { pressPosition = pos };
                _pressScale = hit!.rectTransform.canvas?.scaleFactor ?? 1f;
                _pressHandler = HoverHandler;
                _dragHandler = FindHandler<IUIDragHandler>(hit.gameObject);
                _dragging = false;
                // Taken, so nothing under the interface gets it either, but given to no one.
                if (Guarded(_pressHandler)) _pressHandler = _dragHandler = null;
                if (_pressHandler is IUIPointerHandler ph) Call(_pressHandler, ph, e, static (h, ev) => h.OnPointerDown(ev));
                if (_dragHandler is IUIDragHandler { DragWithoutThreshold: true }) BeginDrag(e);
            }
        }
        else if (_pressActive && input.PointerHeld)
        {
            if (!Alive(_dragHandler)) { _dragHandler = null; _dragging = false; }
            if (_dragHandler is not null && !_dragging && Vector2.Distance(pos, _pressPos) >= dragThreshold * _pressScale)
                BeginDrag(e);
            if (_dragging && e.delta != Vector2.Zero && _dragHandler is IUIDragHandler dh)
                Call(_dragHandler!, dh, e, static (h, ev) => h.OnDrag(ev));
        }
        else if (_pressActive && input.PointerUp)
        {
            // A press the window lost (focus gone mid-click) is no click.
            EndPress(e, click: !input.PointerCanceled);
        }
        else if (_pressActive && !input.PointerHeld)
        {
            // The release was missed (e.g. a scene load in between): end quietly.
            EndPress(e, click: false);
        }

        PointerCapturedThisFrame = input.PointerDown ? _pressActive
            : (input.PointerHeld || input.PointerUp) && capturedAtStart;

        if (input.ScrollDelta != 0 && hit is not null && FindHandler<IUIScrollHandler>(hit.gameObject) is IUIScrollHandler sh)
        {
            try { sh.OnScroll(input.ScrollDelta); }
            catch (Exception ex) { World.ReportException((EngineObject)sh, ex); }
        }
    }

    private void BeginDrag(in UIPointerEvent e)
    {
        if (_dragHandler is not IUIDragHandler dh) return;
        // A drag taken over by a parent (a scroll view) cancels the press on the child (a button).
        if (_pressHandler is not null && !ReferenceEquals(_pressHandler, _dragHandler))
        {
            if (_pressHandler is IUIPointerHandler ph && Alive(_pressHandler)) Call(_pressHandler, ph, e, static (h, ev) => h.OnPointerUp(ev));
            _pressHandler = null;
        }
        _dragging = true;
        Call(_dragHandler, dh, e, static (h, ev) => h.OnBeginDrag(ev));
    }

    private void EndPress(in UIPointerEvent e, bool click)
    {
        if (!_pressActive) return;
        if (_dragging && Alive(_dragHandler) && _dragHandler is IUIDragHandler dh)
            Call(_dragHandler!, dh, e, static (h, ev) => h.OnEndDrag(ev));
        var handler = _pressHandler;
        if (Alive(handler) && handler is IUIPointerHandler ph)
        {
            Call(handler!, ph, e, static (h, ev) => h.OnPointerUp(ev));
            if (click && ReferenceEquals(HoverHandler, handler))
            {
                _lastClicked = handler;
                _lastClickAt = _world.Time.RealTime;
                Call(handler!, ph, e, static (h, ev) => h.OnPointerClick(ev));
            }
        }
        _pressActive = false;
        _dragging = false;
        _pressHandler = null;
        _dragHandler = null;
    }

    private static bool Alive(Component? c) => c is not null && !c.IsDestroyed;

    private static void Call<TH>(Component c, TH handler, in UIPointerEvent e, Action<TH, UIPointerEvent> call)
    {
        try { call(handler, e); }
        catch (Exception ex) { World.ReportException(c, ex); }
    }

    /// <summary>The first live component of type T on the object or above it, up to its canvas.</summary>
    private static Component? FindHandler<T>(GameObject from) where T : class
    {
        for (var t = from.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is Behaviour { isActiveAndEnabled: true } b) return b;
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }
}
