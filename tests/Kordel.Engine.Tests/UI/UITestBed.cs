using System.Numerics;
using Kordel.Engine.Hosting;

namespace Kordel.Engine.Tests.Widgets;

/// <summary>A headless host with one canvas and helpers that drive the pointer frame by frame.</summary>
internal sealed class UITestBed : IDisposable
{
    public UITestBed(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(new HostOptions { Width = width, Height = height });
        Canvas = UIBuilder.CreateCanvas("Canvas");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Canvas Canvas { get; }
    public Transform Root => Canvas.transform;
    public UISystem System => UISystem.Find()!;

    public void Frame() => Host.RunFrames(1);

    public void Press(Vector2 p)
    {
        World.Input.SetPointer(p, true);
        Frame();
    }

    /// <summary>Moves the held pointer in a few steps, one frame each.</summary>
    public void DragTo(Vector2 to, int steps = 4)
    {
        var from = World.Input.PointerPosition;
        for (int i = 1; i <= steps; i++)
        {
            World.Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            Frame();
        }
    }

    public void Release(Vector2 p)
    {
        World.Input.SetPointer(p, false);
        Frame();
    }

    public void Tap(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    /// <summary>A button of a size at a centre given in screen pixels of the 540×960 reference window.</summary>
    public UIButton Button(string name, Vector2 centre, Vector2 size, Transform? parent = null, List<string>? clicks = null)
    {
        var b = UIBuilder.CreateButton(name, parent ?? Root, name, size);
        b.GetComponent<UIRect>()!.SetScreenPosition(centre);
        if (clicks is not null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public void Dispose() => Host.Dispose();
}
