using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Content.Showcase;

/// <summary>
/// A test scene of the engine's drawing: thumbnails baked from 3D models in a grid of sliced
/// panels, a garage camera drawing into a render texture that an image shows, painted icons
/// and fill amounts, and below them a stage seen by the main camera in the lower part of the
/// screen with an overhead camera in its corner (another viewport and layer mask) and fog: a car
/// on ray-cast wheels parked on a ramp, a heap of bodies in a tray (drag them with the pointer),
/// spools, a coil and trees fading into the fog.
/// </summary>
public static class EngineShowcase
{
    public const string Name = "EngineShowcase";
    public const int BuildIndex = 950;

    /// <summary>Layers of the scene: the garage's car and floor are seen only by the garage camera; props not by the overhead one.</summary>
    public const int GarageLayer = 10, PropsLayer = 9;

    private static readonly Color Sky = Color.FromRgba32(0xF3, 0xEA, 0xDF);
    private static readonly Color Ink = Color.FromRgba32(0x4A, 0x3F, 0x55);

    /// <summary>The overhead camera's part of the screen, top-left of the stage.</summary>
    private static readonly RectF OverheadRect = new(0.02f, 0.67f, 0.26f, 0.12f);

    public static void Register(World world) => world.Scenes.Register(Name, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        ShowcaseArt.Register(SpriteLibrary.Current);
        BuildCameras();
        BuildStage();
        var garageView = BuildGarage();
        BuildInterface(BakeThumbnails(), garageView);
    }

    private static void BuildCameras()
    {
        // Fills the whole screen first and draws no object: the interface's ground.
        new GameObject("BackdropCamera").AddComponent<Camera>(c =>
        {
            c.depth = -10;
            c.cullingMask = 0;
            c.backgroundColor = Sky;
        });
        var main = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        main.transform.position = new Vector3(0f, 8f, 12.5f);
        main.transform.LookAt(new Vector3(0.4f, 0.4f, -0.6f));
        main.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 45f;
            c.rect = new RectF(0f, 0.66f, 1f, 0.34f);
            c.backgroundColor = Color.FromRgba32(0xDC, 0xE8, 0xF2);
            c.cullingMask = ~(1 << GarageLayer);
            c.farClipPlane = 120f;
        });
        var overhead = new GameObject("OverheadCamera");
        overhead.transform.position = new Vector3(0f, 30f, 0f);
        overhead.transform.rotation = MathUtil.Euler(-90f, 0f, 0f);
        overhead.AddComponent<Camera>(c =>
        {
            c.depth = 1;
            c.orthographic = true;
            c.orthographicSize = 7f;
            c.rect = new RectF(OverheadRect.x, OverheadRect.y, OverheadRect.width, OverheadRect.height);
            c.backgroundColor = Color.FromRgba32(0x3A, 0x46, 0x5A);
            c.cullingMask = ~((1 << GarageLayer) | (1 << PropsLayer));
            c.allowFog = false;
        });
        var light = new GameObject("Directional Light");
        light.transform.rotation = MathUtil.Euler(-50f, -35f, 0f);
        light.AddComponent<Light>(l => { l.color = Color.FromRgba32(0xFF, 0xF6, 0xEA); l.intensity = 0.95f; });
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.FromRgba32(0xDC, 0xE8, 0xF2);
        RenderSettings.fogStartDistance = 16f;
        RenderSettings.fogEndDistance = 60f;
    }

    /// <summary>Where the stage's ramp starts; it climbs towards +X, right of the heap's tray.</summary>
    public static readonly Vector3 RampStart = new(1.2f, 0f, -1.2f);

    public static readonly Vector3 TrayCentre = new(-3.7f, 0.25f, 0.6f);

    public const float RampLength = 5f, RampHeight = 1.2f;
    public const int HeapCount = 30;

    private static void BuildStage()
    {
        // A car on four ray-cast wheels parked half way up a ramp, and a heap settling in a tray.
        ShowcaseCourse.Build(RampStart, yawDegrees: -90f, length: RampLength, plateau: 8f, height: RampHeight, groundSize: 120f, posts: 0);
        float slope = MathF.Atan2(RampHeight, RampLength);
        var (car, _, _) = ShowcaseCar.Build(RampStart + new Vector3(0.5f * RampLength, 0.5f * RampHeight + 0.6f, 0f), yawDegrees: -90f);
        car.transform.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope);
        ShowcaseHeap.Tray(TrayCentre);
        ShowcaseHeap.Drop(TrayCentre, HeapCount, seed: 1);
        new GameObject("Dragger").AddComponent<BodyDragger>();
        for (int i = 0; i < 3; i++)
        {
            var spool = ShowcaseModels.Spool($"Spool{i + 1}", [ShowcaseModels.Ropes[i], ShowcaseModels.Ropes[i + 1], ShowcaseModels.Ropes[(i + 2) % 5]]);
            spool.transform.position = new Vector3(-4.4f + i * 1.6f, 0f, -4.6f - (i % 2) * 0.5f);
            SetLayer(spool, PropsLayer);
        }
        var coil = ShowcaseModels.Coil("Coil", ShowcaseModels.Ropes[4]);
        coil.transform.position = new Vector3(0.2f, 0f, 2.8f);
        SetLayer(coil, PropsLayer);
        // Trees far down the road fade into the fog.
        var trunk = Primitives.Cylinder(0.15f, 1f, 8);
        var crown = Primitives.Cone(0.9f, 2.2f, 10);
        var bark = new Material(ShowcaseModels.Wood) { name = "Bark" };
        var leaves = new Material(Color.FromRgba32(0x5E, 0x9E, 0x6A)) { name = "Leaves" };
        for (int i = 0; i < 24; i++)
        {
            float z = -4f - i * 3.2f, x = (i % 2 == 0 ? -1 : 1) * (5.5f + (i * 7 % 5) * 0.6f);
            var tree = new GameObject($"Tree{i + 1}");
            tree.transform.position = new Vector3(x, 0f, z);
            GameObjectFactory.CreateMeshObject("Trunk", trunk, bark, tree.transform).transform.localPosition = new Vector3(0, 0.5f, 0);
            GameObjectFactory.CreateMeshObject("Crown", crown, leaves, tree.transform).transform.localPosition = new Vector3(0, 1f, 0);
            SetLayer(tree, PropsLayer);
        }
    }

    /// <summary>A car on a turntable far from the stage, seen only by the garage camera, drawn into a texture.</summary>
    private static RenderTexture BuildGarage()
    {
        var at = new Vector3(200f, 0f, 0f);
        var floor = GameObjectFactory.CreateMeshObject("GarageFloor", Primitives.Cylinder(3.2f, 0.2f, 48), new Material(Color.FromRgba32(0x5A, 0x5F, 0x6E)) { name = "Turntable" });
        floor.transform.position = at;
        floor.layer = GarageLayer;
        var car = ShowcaseModels.Car("GarageCar", Color.FromRgba32(0x4F, 0x86, 0xE0));
        car.transform.position = at + new Vector3(0, 0.1f, 0);
        car.AddComponent<Turntable>();
        SetLayer(car, GarageLayer);
        var view = new RenderTexture(320, 200, "GarageView");
        var cam = new GameObject("GarageCamera");
        cam.transform.position = at + new Vector3(0f, 2.6f, 6.6f);
        cam.transform.LookAt(at + new Vector3(0f, 0.7f, 0f));
        cam.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 40f;
            c.targetTexture = view;
            c.cullingMask = 1 << GarageLayer;
            c.backgroundColor = Color.FromRgba32(0x2E, 0x34, 0x44);
            c.allowFog = false;
        });
        return view;
    }

    private static Sprite?[] BakeThumbnails()
    {
        // Built inactive: never drawn, only baked.
        var stash = new GameObject("ThumbnailModels");
        stash.SetActive(false);
        var models = new List<GameObject>
        {
            ShowcaseModels.Spool("SpoolA", [ShowcaseModels.Ropes[0], ShowcaseModels.Ropes[1], ShowcaseModels.Ropes[2], ShowcaseModels.Ropes[3]], stash.transform),
            ShowcaseModels.Spool("SpoolB", [ShowcaseModels.Ropes[3], ShowcaseModels.Ropes[3], ShowcaseModels.Ropes[4]], stash.transform),
            ShowcaseModels.Spool("SpoolC", [ShowcaseModels.Ropes[1], ShowcaseModels.Ropes[1]], stash.transform),
            ShowcaseModels.Coil("CoilCoral", ShowcaseModels.Ropes[0], stash.transform),
            ShowcaseModels.Coil("CoilMint", ShowcaseModels.Ropes[2], stash.transform),
            ShowcaseModels.Car("CarRed", Color.FromRgba32(0xE0, 0x4F, 0x4F), stash.transform),
            ShowcaseModels.Car("CarBlue", Color.FromRgba32(0x4F, 0x86, 0xE0), stash.transform),
        };
        models.Add(GameObjectFactory.CreateMeshObject("Cone", Primitives.Cone(0.5f, 1f, 24), new Material(ShowcaseModels.Ropes[1]), stash.transform));
        models.Add(GameObjectFactory.CreateMeshObject("Capsule", Primitives.Capsule(0.35f, 1.4f, 16), new Material(ShowcaseModels.Ropes[4]), stash.transform));
        var framing = new ThumbnailFraming { width = 128, height = 128, yaw = 35f, pitch = 25f };
        var baker = ThumbnailBaker.Current;
        return models.Select(m => baker.Bake(m, m.name.StartsWith("Car") ? framing with { yaw = 140f, pitch = 20f } : framing)).ToArray();
    }

    private static void BuildInterface(Sprite?[] thumbnails, RenderTexture garageView)
    {
        var canvas = UIBuilder.CreateCanvas("ShowcaseCanvas");
        var root = canvas.transform;
        var title = UIBuilder.CreateText("Title", root, "ENGINE SHOWCASE", new Vector2(500, 44), 30, Ink, bold: true);
        UIBuilder.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -30));

        var grid = UIBuilder.CreateRect("ThumbnailGrid", root, new Vector2(500, 336));
        UIBuilder.Place(grid, new Vector2(0.5f, 1f), new Vector2(0, -226));
        grid.gameObject.AddComponent<UIGridLayout>(g =>
        {
            g.cellSize = new Vector2(160, 106);
            g.spacing = new Vector2(10, 9);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 3;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        for (int i = 0; i < thumbnails.Length; i++)
        {
            var cell = Sliced($"Thumb{i + 1}", grid.transform, new Vector2(160, 106));
            var pic = UIBuilder.CreateImage("Picture", cell.transform, new Vector2(150, 98), Color.white);
            pic.sprite = thumbnails[i];
            pic.preserveAspect = true;
            pic.raycastTarget = false;
        }

        // The garage camera's texture in a framed image.
        var frame = Sliced("GarageFrame", root, new Vector2(272, 184));
        UIBuilder.Place(frame.rectTransform, new Vector2(0f, 1f), new Vector2(20 + 136, -404 - 92));
        var garage = UIBuilder.CreateImage("GarageView", frame.transform, new Vector2(256, 168), Color.white);
        garage.texture = garageView;
        garage.preserveAspect = true;
        var caption = UIBuilder.CreateText("GarageCaption", root, "garage camera, render texture", new Vector2(272, 22), 15, Ink);
        UIBuilder.Place(caption.rectTransform, new Vector2(0f, 1f), new Vector2(20 + 136, -404 - 196));

        // Painted icons, two rows of three.
        string[] icons = [ShowcaseArt.Coin, ShowcaseArt.Star, ShowcaseArt.Heart, ShowcaseArt.Lock, ShowcaseArt.Tick, ShowcaseArt.Arrow];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = UIBuilder.CreateImage($"Icon{i + 1}", root, new Vector2(56, 56), Color.white);
            icon.spriteName = icons[i];
            UIBuilder.Place(icon.rectTransform, new Vector2(0f, 1f), new Vector2(322 + (i % 3) * 70, -436 - (i / 3) * 66));
        }
        // Fills over sprites: a sliced bar, a radial coin and a heart filling upwards.
        var bar = UIBuilder.CreateImage("FillBar", root, new Vector2(200, 24), Color.white);
        bar.spriteName = ShowcaseArt.Bar;
        bar.imageType = ImageType.Sliced;
        bar.fillMethod = FillMethod.Horizontal;
        UIBuilder.Place(bar.rectTransform, new Vector2(0f, 1f), new Vector2(392, -548));
        bar.gameObject.AddComponent<FillCycler>(f => f.phase = 0.7f);
        var radial = UIBuilder.CreateImage("FillCoin", root, new Vector2(44, 44), Color.white);
        radial.spriteName = ShowcaseArt.Coin;
        radial.fillMethod = FillMethod.Radial360;
        UIBuilder.Place(radial.rectTransform, new Vector2(0f, 1f), new Vector2(322, -590));
        radial.gameObject.AddComponent<FillCycler>(f => f.phase = 0.2f);
        var rising = UIBuilder.CreateImage("FillHeart", root, new Vector2(44, 44), Color.white);
        rising.spriteName = ShowcaseArt.Heart;
        rising.fillMethod = FillMethod.Vertical;
        UIBuilder.Place(rising.rectTransform, new Vector2(0f, 1f), new Vector2(382, -590));
        rising.gameObject.AddComponent<FillCycler>(f => f.phase = 1.4f);
        // A frame around the overhead camera's viewport (its rectangle in reference pixels).
        var o = OverheadRect;
        var overhead = UIBuilder.CreateImage("OverheadFrame", root, new Vector2(o.width * 540 + 4, o.height * 960 + 4), Color.clear, ImageShape.RoundedRectangle, 4);
        overhead.outlineColor = Ink;
        overhead.outlineWidth = 3;
        overhead.raycastTarget = false;
        UIBuilder.Place(overhead.rectTransform, new Vector2(0f, 1f), new Vector2(o.center.X * 540, -o.center.Y * 960));
        var tinted = UIBuilder.CreateImage("TintedStar", root, new Vector2(44, 44), Color.FromRgba32(0xB3, 0x9D, 0xDE));
        tinted.spriteName = ShowcaseArt.Star;
        UIBuilder.Place(tinted.rectTransform, new Vector2(0f, 1f), new Vector2(442, -590));
    }

    private static UIImage Sliced(string name, Transform parent, Vector2 size)
    {
        var img = UIBuilder.CreateImage(name, parent, size, Color.white);
        img.spriteName = ShowcaseArt.Panel;
        img.imageType = ImageType.Sliced;
        return img;
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        for (int i = 0; i < go.transform.childCount; i++) SetLayer(go.transform.GetChild(i).gameObject, layer);
    }

    /// <summary>Turns its object slowly about the vertical axis.</summary>
    private sealed class Turntable : Behaviour
    {
        protected override void Update() => transform.Rotate(0f, 25f * Time.deltaTime, 0f, Space.World);
    }

    /// <summary>Runs an image's fill amount up and down, so fills can be seen moving.</summary>
    private sealed class FillCycler : Behaviour
    {
        public float phase;
        private UIImage? _image;

        protected override void Awake() => _image = GetComponent<UIImage>();

        protected override void Update()
        {
            if (_image is not null) _image.fillAmount = 0.5f + 0.5f * MathF.Sin(Time.time * 1.2f + phase);
        }
    }
}
