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
        world.Scenes.Register(Name, BuildIndex, _ => Build(defs, templates, pieces));
    }

    private static void Build(IReadOnlyList<LevelDefinition> defs, List<Prefab> templates, Prefab[] pieces)
    {
        BuildCameraAndLight();
        var ui = BuildInterface(out var tutorial);
        BuildTutorialSteps(tutorial, defs.Count > 0 ? defs[0] : null);

        SoundRig.Add();
        var ads = new GameObject("AdsManager");
        ads.SetActive(false);
        ads.AddComponent<AdsManager>();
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
        var light = new GameObject("Directional Light");
        light.transform.rotation = MathUtil.Euler(-35f, -28f, 0f);
        light.AddComponent<Light>(l =>
        {
            l.color = Color.FromRgba32(0xFF, 0xF7, 0xEC);
            l.intensity = 1.0f;
        });
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.55f, 1f);
    }

    private static UIManager BuildInterface(out TutorialManagerSc tutorial)
    {
        var canvas = UIBuilder.CreateCanvas("GameCanvas", 10);
        var root = canvas.transform;
        var ui = canvas.gameObject.AddComponent<UIManager>();

        // Level label and restart along the top.
        var play = UIBuilder.CreateStretched("GamePlay", root);
        var content = UIBuilder.CreateStretched("Content", play.transform);
        var label = UIBuilder.CreateText("txtLevel", content.transform, "LEVEL 1", new Vector2(320, 64), 44, Ink, bold: true);
        UIBuilder.Place(label.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -58));
        label.raycastTarget = false;
        var restart = UIBuilder.CreateButton("OnClickRestart", content.transform, "RESTART", new Vector2(124, 48), Accent, ui.OnClickRestart);
        UIBuilder.Place(restart.GetComponent<UIRect>()!, new Vector2(1f, 1f), new Vector2(-78, -58));
        ui._Gameplay = play.gameObject.AddComponent<GamePlay>(g =>
        {
            g.Content = content.gameObject;
            g.txtLevel = label;
            g.btnRestart = restart;
        });

        // Loading bar along the bottom while the reels are shown.
        var loading = UIBuilder.CreateImage("Loading", root, new Vector2(380, 92), new Color(1f, 1f, 1f, 0.92f));
        UIBuilder.Place(loading.rectTransform, new Vector2(0.5f, 0f), new Vector2(0, 78));
        var loadingText = UIBuilder.CreateText("txtLoading", loading.transform, "", new Vector2(350, 36), 22, Ink, bold: true);
        UIBuilder.Place(loadingText.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -26));
        var track = UIBuilder.CreateImage("LoadingTrack", loading.transform, new Vector2(330, 18), new Color(0.85f, 0.82f, 0.78f), ImageShape.RoundedRectangle, 9);
        UIBuilder.Place(track.rectTransform, new Vector2(0.5f, 0f), new Vector2(0, 26));
        var bar = UIBuilder.CreateImage("IMG_Loading", track.transform, new Vector2(330, 18), Accent, ImageShape.RoundedRectangle, 9);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        loading.gameObject.SetActive(false);
        ui.Loading = loading.gameObject;
        ui.txtLoading = loadingText;
        ui.IMG_Loading = bar;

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

        // Win message, shown a few seconds after the last reel completes.
        var win = UIBuilder.CreateStretched("GameWin", root);
        var winContent = UIBuilder.CreatePanel("Content", win.transform, new Color(0.12f, 0.08f, 0.16f, 0.55f));
        var card = UIBuilder.CreateImage("Card", winContent.transform, new Vector2(420, 300), Color.white);
        var title = UIBuilder.CreateText("Title", card.transform, "LEVEL COMPLETE!", new Vector2(380, 70), 42, Ink, bold: true);
        UIBuilder.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -70));
        var sub = UIBuilder.CreateText("Message", card.transform, "Every reel is sorted.", new Vector2(380, 40), 26, Ink);
        UIBuilder.Place(sub.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -128));
        var gameWin = win.gameObject.AddComponent<GameWin>();
        var next = UIBuilder.CreateButton("OnClaim", card.transform, "NEXT LEVEL", new Vector2(260, 70), Accent, () => Claim(gameWin));
        UIBuilder.Place(next.GetComponent<UIRect>()!, new Vector2(0.5f, 0f), new Vector2(0, 64));
        gameWin.Background = winContent.gameObject;
        gameWin.Content = winContent.gameObject;
        gameWin.btnNext = next;
        winContent.gameObject.SetActive(false);
        ui._GameWin = gameWin;

        // Confetti over the board, thrown when the level is won.
        var confetti = new GameObject("WinConfetti");
        confetti.transform.position = new Vector3(0f, 3.2f, 3f);
        confetti.AddComponent<ParticleBurst>(p =>
        {
            p.shape = ParticleShape.Confetti;
            p.playOnAwake = true;
            p.burstCount = 160;
            p.spreadAngle = 70f;
            p.speedMin = 4f;
            p.speedMax = 8f;
            p.sizeMin = 0.12f;
            p.sizeMax = 0.22f;
            p.lifetimeMin = 2.2f;
            p.lifetimeMax = 3.4f;
            p.gravity = new Vector3(0f, -4f, 0f);
            p.drag = 0.9f;
            var colours = new Color[RopePalette.Count];
            for (int i = 0; i < colours.Length; i++) colours[i] = RopePalette.Of((RopeColour)i);
            p.palette = colours;
        });
        confetti.SetActive(false);
        ui.winConfeti = confetti;
        return ui;
    }

    // Until the reward meter sits on the win panel, its claim only moves on to the next level.
    private static void Claim(GameWin panel)
    {
        var gm = GameManager.Instance();
        if (gm == null || gm._LevelManager == null) return;
        gm._LevelManager.ApplyNextLevel();
        SceneManager.LoadScene(panel.gameObject.Scene?.buildIndex ?? SceneManager.GetActiveScene().buildIndex);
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
