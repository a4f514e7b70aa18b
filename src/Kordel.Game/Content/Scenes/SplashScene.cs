using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Kordel.Game.Menu;
using Kordel.Game.Sound;

namespace Kordel.Game.Content.Scenes;

/// <summary>
/// The opening scene: a spool of rope turning on a table, a pendulum swinging, a bead shuttling
/// along a rail, a top turning, the game's name and a loading card whose count and bar run while
/// the menu hub waits to load. It makes the run's persistent services. Framed for the 540×960
/// portrait window.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";
    public const int BuildIndex = 0;

    // A soft palette: warm paper, pastel ropes, light wood.
    private static readonly Color Sky = Color.FromRgba32(0xF3, 0xEA, 0xDF);
    private static readonly Color Table = Color.FromRgba32(0xEC, 0xCF, 0xB0);
    private static readonly Color Wood = Color.FromRgba32(0xC8, 0xA0, 0x7A);
    private static readonly Color Ink = Color.FromRgba32(0x4A, 0x3F, 0x55);
    private static readonly Color[] Ropes =
    [
        Color.FromRgba32(0xF0, 0x8A, 0x7E), // coral
        Color.FromRgba32(0xF5, 0xC8, 0x6A), // butter
        Color.FromRgba32(0x7C, 0xC9, 0xB0), // mint
        Color.FromRgba32(0x8F, 0xB6, 0xE8), // sky
        Color.FromRgba32(0xB3, 0x9D, 0xDE), // lavender
    ];

    public static void Register(World world) => world.Scenes.Register(Name, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        BuildCameraAndLight();
        BuildTable();
        BuildSpool(new Vector3(0f, 0.15f, 0f));
        BuildPendulum(new Vector3(-1.4f, 3.25f, -0.5f));
        BuildTop(new Vector3(1.25f, 0.15f, 0.55f));
        BuildShuttle(new Vector3(-1.3f, 0.32f, 1.45f), new Vector3(1.3f, 0.32f, 1.45f));
        var splash = BuildCaptions();
        new GameObject("Tools").AddComponent<ScreenShotTaker>();
        new GameObject("BackKey").AddComponent<OnBack>();
        // The first scene makes the services that live for the whole run (the player record among them).
        PersistentServices.EnsureCreated();
        new GameObject("SavedSoundSwitch").AddComponent<SavedSoundSwitch>();
        new GameObject("SplashScreen").AddComponent<SplashScreen>(s =>
        {
            s.loadingBar = splash.bar;
            s.percentageText = splash.text;
        });
    }

    private static void BuildCameraAndLight()
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 4.6f, 8.8f);
        camera.transform.LookAt(new Vector3(0f, 1.75f, 0.2f));
        camera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 50f;
            c.backgroundColor = Sky;
        });

        var light = new GameObject("Directional Light");
        light.transform.rotation = MathUtil.Euler(-50f, -35f, 0f);
        light.AddComponent<Light>(l =>
        {
            l.color = Color.FromRgba32(0xFF, 0xF6, 0xEA);
            l.intensity = 0.95f;
        });
    }

    private static void BuildTable()
    {
        // More sides than the shared cylinder: its rim runs across the whole window.
        var table = GameObjectFactory.CreateMeshObject("Table", Primitives.Cylinder(0.5f, 2f, 64), new Material(Table) { name = "Table" });
        table.transform.localScale = new Vector3(5.4f, 0.15f, 5.4f);
        table.transform.position = new Vector3(0f, 0f, 0.3f);
    }

    /// <summary>A reel wound with four ropes, turning about its axis.</summary>
    private static void BuildSpool(Vector3 at)
    {
        var spool = new GameObject("Spool");
        spool.transform.position = at;
        spool.AddComponent<Rotate>(r =>
        {
            r.IsRoate = true;
            r.rotationSpeedX = 0f;
            r.rotationSpeedY = 50f;
            r.rotationSpeedZ = 0f;
        });

        var core = Shape(PrimitiveKind.Cylinder, "Core", spool.transform, Wood);
        core.transform.localScale = new Vector3(0.9f, 1.25f, 0.9f);
        core.transform.localPosition = new Vector3(0f, 1.25f, 0f);
        for (int end = 0; end < 2; end++)
        {
            var flange = Shape(PrimitiveKind.Cylinder, end == 0 ? "Base" : "Cap", spool.transform, Wood);
            flange.transform.localScale = new Vector3(1.9f, 0.06f, 1.9f);
            flange.transform.localPosition = new Vector3(0f, end == 0 ? 0.06f : 2.44f, 0f);
        }
        for (int i = 0; i < 4; i++)
        {
            var rope = Shape(PrimitiveKind.Torus, $"Rope{i + 1}", spool.transform, Ropes[i]);
            // Scaled so the ring's inner edge sits on the core and four rings fill it from flange to flange.
            rope.transform.localScale = new Vector3(1.29f, 1.88f, 1.29f);
            rope.transform.localPosition = new Vector3(0f, 0.4f + i * 0.565f, 0f);
        }
    }

    /// <summary>A bob on a rod hanging from a pin, swinging side to side.</summary>
    private static void BuildPendulum(Vector3 pin)
    {
        var post = Shape(PrimitiveKind.Cylinder, "Post", null, Wood);
        post.transform.localScale = new Vector3(0.1f, pin.Y / 2f + 0.1f, 0.1f);
        // Far enough from the pin that the bob clears it at the end of its swing.
        post.transform.position = new Vector3(pin.X - 0.7f, pin.Y / 2f + 0.1f, pin.Z);
        var arm = Shape(PrimitiveKind.Cube, "Arm", null, Wood);
        arm.transform.localScale = new Vector3(0.85f, 0.08f, 0.08f);
        arm.transform.position = new Vector3(pin.X - 0.33f, pin.Y + 0.04f, pin.Z);

        var pivot = new GameObject("Pendulum");
        pivot.transform.position = pin;
        pivot.AddComponent<Rotator>(r =>
        {
            r._Angle = 18f;
            r._Period = 0.32f;
        });
        var rod = Shape(PrimitiveKind.Cylinder, "Rod", pivot.transform, Ink);
        rod.transform.localScale = new Vector3(0.035f, 0.6f, 0.035f);
        rod.transform.localPosition = new Vector3(0f, -0.6f, 0f);
        var bob = Shape(PrimitiveKind.Sphere, "Bob", pivot.transform, Ropes[4]);
        bob.transform.localScale = new Vector3(0.42f, 0.42f, 0.42f);
        bob.transform.localPosition = new Vector3(0f, -1.32f, 0f);
    }

    /// <summary>A spinning top on the table.</summary>
    private static void BuildTop(Vector3 at)
    {
        var top = new GameObject("Top");
        top.transform.position = at;
        top.AddComponent<RotateGO>(r => r.speed = 90f);
        var body = Shape(PrimitiveKind.Cone, "Body", top.transform, Ropes[3]);
        body.transform.localRotation = MathUtil.Euler(180f, 0f, 0f); // point down
        body.transform.localScale = new Vector3(0.9f, 0.55f, 0.9f);
        body.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var crown = Shape(PrimitiveKind.Sphere, "Crown", top.transform, Ropes[1]);
        crown.transform.localScale = new Vector3(0.9f, 0.22f, 0.9f);
        crown.transform.localPosition = new Vector3(0f, 0.58f, 0f);
        var stem = Shape(PrimitiveKind.Cylinder, "Stem", top.transform, Ink);
        stem.transform.localScale = new Vector3(0.08f, 0.14f, 0.08f);
        stem.transform.localPosition = new Vector3(0f, 0.78f, 0f);
    }

    /// <summary>A bead that runs back and forth along a rail at the front of the table.</summary>
    private static void BuildShuttle(Vector3 from, Vector3 to)
    {
        var rail = Shape(PrimitiveKind.Cube, "Rail", null, Wood);
        rail.transform.position = (from + to) / 2f - new Vector3(0f, 0.14f, 0f);
        rail.transform.localScale = new Vector3(Vector3.Distance(from, to) + 0.5f, 0.06f, 0.12f);

        var end = new GameObject("ShuttleEnd");
        end.transform.position = to;
        var bead = Shape(PrimitiveKind.Capsule, "Shuttle", null, Ropes[0]);
        bead.transform.position = from;
        bead.transform.rotation = MathUtil.Euler(0f, 0f, 90f);
        bead.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        bead.AddComponent<MoveRepeatedly>(m =>
        {
            m.targetPoint = end.transform;
            m.WaitTime = 0.35f;
            m.MoveSpeed = 1.4f;
        });
    }

    private static (UIImage bar, UIText text) BuildCaptions()
    {
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var title = UIBuilder.CreateText("Title", canvas.transform, "KORDEL", new Vector2(500f, 110f), fontSize: 84f, color: Ink, bold: true);
        UIBuilder.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -130f));
        title.effect = TextEffect.Shadow;
        title.effectColor = Ink.WithAlpha(0.18f);
        title.effectDistance = new Vector2(0, 4);
        var tagline = UIBuilder.CreateText("Tagline", canvas.transform, "sort the ropes, wind the reels", new Vector2(500f, 40f), fontSize: 26f, color: Ink.WithAlpha(0.7f));
        UIBuilder.Place(tagline.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -200f));

        // The loading card: a soft shadow, a white face, the count and a bar in the ropes' coral.
        var card = UIBuilder.CreateRect("LoadingCard", canvas.transform, new Vector2(360f, 96f));
        UIBuilder.Place(card, new Vector2(0.5f, 0f), new Vector2(0f, 92f));
        var shadow = UIBuilder.CreateImage("Shadow", card.transform, new Vector2(360f, 96f), new Color(0.12f, 0.06f, 0.16f, 0.22f), ImageShape.RoundedRectangle, 26f);
        shadow.rectTransform.anchoredPosition = new Vector2(0f, -6f);
        UIBuilder.CreateImage("Face", card.transform, new Vector2(360f, 96f), Color.white, ImageShape.RoundedRectangle, 26f);
        var label = UIBuilder.CreateText("LoadingLabel", card.transform, "LOADING", new Vector2(200f, 34f), fontSize: 22f, color: Ink.WithAlpha(0.75f), alignment: TextAnchor.MiddleLeft, bold: true);
        label.rectTransform.anchoredPosition = new Vector2(-60f, 18f);
        var count = UIBuilder.CreateText("percentageText", card.transform, "0%", new Vector2(110f, 34f), fontSize: 24f, color: Ink, alignment: TextAnchor.MiddleRight, bold: true);
        count.rectTransform.anchoredPosition = new Vector2(105f, 18f);
        var track = UIBuilder.CreateImage("LoadingTrack", card.transform, new Vector2(310f, 20f), Table, ImageShape.RoundedRectangle, 10f);
        track.rectTransform.anchoredPosition = new Vector2(0f, -18f);
        var bar = UIBuilder.CreateImage("loadingBar", track.transform, new Vector2(310f, 20f), Ropes[0], ImageShape.RoundedRectangle, 10f);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        return (bar, count);
    }

    private static GameObject Shape(PrimitiveKind kind, string name, Transform? parent, Color color)
        => GameObjectFactory.CreatePrimitive(kind, name, parent, color);
}
