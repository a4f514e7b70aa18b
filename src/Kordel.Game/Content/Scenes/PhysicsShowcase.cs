using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Kordel.Game.Content.Showcase;

namespace Kordel.Game.Content.Scenes;

/// <summary>
/// A test scene of the physics: a low-poly car parked half way up a ramp beyond a walled tray
/// in which a heap of mixed bodies settles. Arrows or WASD drive the car (Space brakes); a
/// body in the tray can be dragged with the pointer. Framed for the 540×960 portrait window.
/// </summary>
public static class PhysicsShowcase
{
    public const string Name = "PhysicsShowcase";
    public const int BuildIndex = 91;
    public const int HeapCount = 40;

    private static readonly Color Sky = Color.FromRgba32(0xDD, 0xEC, 0xF3);
    private static readonly Color Ink = Color.FromRgba32(0x4A, 0x3F, 0x55);

    /// <summary>Where the tray's floor is, in front of the camera.</summary>
    public static readonly Vector3 TrayCentre = new(0f, 0.25f, 3.2f);

    /// <summary>Where the ramp starts; it climbs towards -X, across the view.</summary>
    public static readonly Vector3 RampStart = new(3.6f, 0f, -3.2f);

    public const float RampLength = 5f, RampHeight = 1.2f;

    public static void Register(World world) => world.Scenes.Register(Name, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 10.5f, 11.5f);
        camera.transform.LookAt(new Vector3(0f, 0.4f, 0.2f));
        camera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 55f;
            c.backgroundColor = Sky;
        });
        var light = new GameObject("Directional Light");
        light.transform.rotation = MathUtil.Euler(-55f, -30f, 0f);
        light.AddComponent<Light>(l => { l.color = Color.FromRgba32(0xFF, 0xF6, 0xEA); l.intensity = 0.95f; });

        ShowcaseCourse.Build(RampStart, yawDegrees: 90f, length: RampLength, plateau: 14f, height: RampHeight, posts: 0);
        // Facing up the slope, half way up; with no throttle its hold brake keeps it there.
        float slope = MathF.Atan2(RampHeight, RampLength);
        var (car, _, _) = ShowcaseCar.Build(RampStart + new Vector3(-0.5f * RampLength, 0.5f * RampHeight + 0.6f, 0f), yawDegrees: 90f);
        car.transform.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope);

        ShowcaseHeap.Tray(TrayCentre);
        ShowcaseHeap.Drop(TrayCentre, HeapCount, seed: 1);
        new GameObject("Dragger").AddComponent<BodyDragger>();

        var canvas = UIBuilder.CreateCanvas("Canvas");
        var title = UIBuilder.CreateText("Title", canvas.transform, "PHYSICS", new Vector2(500f, 70f), fontSize: 52f, color: Ink, bold: true);
        UIBuilder.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -70f));
        var hint = UIBuilder.CreateText("Hint", canvas.transform, "arrows or WASD drive, Space brakes · drag a toy in the tray", new Vector2(520f, 34f), fontSize: 20f, color: Ink.WithAlpha(0.75f));
        UIBuilder.Place(hint.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -120f));
        new GameObject("Tools").AddComponent<ScreenShotTaker>();
    }
}
