using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Game.Sound;
using Kordel.Levels;

namespace Kordel.Game.Content.Rope;

/// <summary>
/// The rope puzzle's scene: camera and light framing the board area, the object pool of rope
/// pieces, the tap input, the game controller with its level manager, the tutorial pointer and
/// the in-level interface (level label, loading bar, win message, confetti).
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";
    public const int BuildIndex = 2;

    /// <summary>Copies of each piece template the pool makes in advance (single, 2, 3, 4).</summary>
    public static readonly int[] PoolBuffer = [24, 8, 6, 6];

    private static readonly Color Background = Color.FromRgba32(0xF4, 0xEE, 0xE4);
    private static readonly Color Ink = Color.FromRgba32(0x3E, 0x34, 0x4A);
    private static readonly Color Accent = Color.FromRgba32(0xF2, 0x6B, 0x4F);

    private static readonly Lazy<IReadOnlyList<LevelDefinition>> Shipped = new(() => RopeLevels.Load(RopeLevels.DefaultPath));

    /// <summary>Registers the rope templates and the scene; <paramref name="levels"/> replaces the shipped levels (tests).</summary>
    public static void Register(World world, IReadOnlyList<LevelDefinition>? levels = null)
    {
        ReelTapTargets.Install();
        var defs = levels ?? Shipped.Value;
        var pieces = RopePieces.Register();
        var reel = ReelTemplate.Register(pieces);
        var templates = RopeLevels.Register(defs, reel);
        world.Scenes.Register(Name, BuildIndex, scene => Build(scene, defs, templates, pieces));
        world.Scenes.Register(SceneFlow.Gameplay, SceneFlow.GameplayBuildIndex, scene => Build(scene, defs, templates, pieces));
    }

    private static void Build(Scene scene, IReadOnlyList<LevelDefinition> defs, List<Prefab> templates, Prefab[] pieces)
    {
        BuildCameraAndLight();
        var ui = BuildInterface(scene, out var tutorial);
        BuildTutorialSteps(tutorial, defs.Count > 0 ? defs[0] : null);

        SoundRig.Add();
        var ads = AdServices.Create(active: false);
        var playerData = PlayerDataTemplate.Create(active: false);

        var pool = new GameObject("ObjectPoolManager");
        pool.AddComponent<ObjectPool>(p =>
        {
            p.objectPrefabs = pieces;
            p.amountToBuffer = PoolBuffer;
        });
        new GameObject("ReelTapInput").AddComponent<ReelTapInput>();

        var levelManager = new GameObject("LevelManager").AddComponent<LevelManager>(l => l.levels = templates);
        var controller = new GameObject("GameController");
        var gm = controller.AddComponent<GameManager>(g =>
        {
            g._UIManager = ui;
            g._LevelManager = levelManager;
            g.tutManagerSc = tutorial;
            g.adManager = ads;
            g.playerdata = playerData;
        });
        ui._GameManager = gm;

        var assist = new GameObject("PlayAssist").AddComponent<PlayAssist>(a => a.levels = defs);
        GameSceneUi.BuildAssist(ui, assist);
        var symbolLayer = ui._Gameplay!.Content!.transform.Find("AssistLayer");
        new GameObject("RopeSymbols").AddComponent<RopeSymbols>(r => r.layer = symbolLayer);
    }

    private static void BuildCameraAndLight()
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // Aimed a little above the board's centre, so the board sits below the top bar.
        camera.transform.position = new Vector3(0f, 3.0f, 19.5f);
        camera.transform.LookAt(new Vector3(0f, 0.95f, 0f));
        camera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 30f;
            c.nearClipPlane = 1f;
            c.farClipPlane = 60f;
            c.backgroundColor = Background;
        });
        // A tall, narrow window still shows the whole board across.
        camera.AddComponent<Cameras.KeepWidthInView>(k => k.baseFieldOfView = 30f);
        var light = new GameObject("Directional Light");
        light.transform.rotation = MathUtil.Euler(-35f, -28f, 0f);
        light.AddComponent<Light>(l =>
        {
            l.color = Color.FromRgba32(0xFF, 0xF7, 0xEC);
            l.intensity = 1.0f;
        });
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.55f, 1f);
    }

    private static UIManager BuildInterface(Scene scene, out TutorialManagerSc tutorial)
    {
        var ui = GameSceneUi.Build(scene, out var root);

        // Tutorial: a faint veil with a hint, and a pulsing ring over the reel to tap.
        var veil = UIBuilder.CreatePanel("TutorialBg", root, new Color(0.2f, 0.15f, 0.25f, 0.1f));
        veil.raycastTarget = false;
        var hint = UIBuilder.CreateText("Hint", veil.transform, "Tap a reel, then tap the reel its top rope should go to", new Vector2(440, 80), 26, Ink, bold: true);
        UIBuilder.Place(hint.rectTransform, new Vector2(0.5f, 0f), new Vector2(0, 150));
        hint.raycastTarget = false;
        veil.gameObject.SetActive(false);
        var pointer = UIBuilder.CreateImage("TutorialPointer", root, new Vector2(120, 120), Accent, ImageShape.Ring);
        pointer.ringThickness = 10f;
        pointer.raycastTarget = false;
        UIBuilder.Place(pointer.rectTransform, Vector2.Zero, Vector2.Zero);
        Tween.Scale(pointer.gameObject, 1.18f, 0.55f).SetEase(Ease.InOutSine).SetPingPong();
        pointer.gameObject.SetActive(false);
        tutorial = new GameObject("TutorialManager").AddComponent<TutorialManagerSc>(t =>
        {
            t.tutorialBg = veil.gameObject;
            t.tutorialImage = pointer.rectTransform;
            t.tutorialUiObjects.Add(hint.gameObject);
        });
        return ui;
    }

    // Points over the first level's reels, where the tutorial pointer goes step by step.
    private static void BuildTutorialSteps(TutorialManagerSc tutorial, LevelDefinition? first)
    {
        if (first == null || first.Tutorial.Count == 0) return;
        var layout = BoardLayout.Compute(first.Reels.Count);
        var steps = new Transform[first.Tutorial.Count];
        for (int i = 0; i < steps.Length; i++)
        {
            int reel = Math.Clamp(first.Tutorial[i], 0, first.Reels.Count - 1);
            var point = new GameObject("TutorialStep" + (i + 1), tutorial.transform);
            point.transform.position = RopeLevels.ReelCentre(layout, reel);
            steps[i] = point.transform;
        }
        tutorial.tutorialSteps = steps;
    }
}
