/*
 * Registers the pair-matching scene and assembles it when the scene is built. Register makes the
 * item and star prefabs once and hands them to Build through a callback, so each build of the
 * scene uses the same ones. Build then creates the camera, tray, interface, generator, controller,
 * matcher and selector, passing each the references it needs as it is added. Some of these refer
 * to one another, so the last links are set after both ends exist, and the buttons are connected
 * at the very end.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.PairMatch;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Game.Sound;
using static Kordel.Game.Content.Pair.PairWidgets;
using P = Kordel.Game.GameUI.GameSceneUi.Palette;

namespace Kordel.Game.Content.Pair;

/// <summary>
/// The pair-matching scene: a walled tray under a camera looking down on it, the level
/// container with its selector, the matcher with its combo bar and stars, the generator and the
/// game controller's countdown, the booster panel, and the interface over it all.
/// </summary>
public static partial class PairGameScene
{
    public const string Name = "PairGameScene";
    public const int BuildIndex = 20;

    /// <summary>The countdown's length when a level sets none (levels 1 to 5, 7, 11 and 25).</summary>
    public const float StartingMinutes = 1.5f;

    /// <summary>How long a mouse press lasts before it drags instead of only picking.</summary>
    public const float HoldThreshold = 0.25f;

    /// <summary>Where the pointer's drag point lies in front of the camera: about the heap's top.</summary>
    public const float DragDepth = 17.5f;

    /// <summary>
    /// Becomes the selector's rotateSpeed.
    /// </summary>
    public const float SpinDegreesPerSecond = 90f;

    private static readonly Color Background = Color.FromRgba32(0xF4, 0xEE, 0xE4);

    /// <summary>Registers the item templates and the scene; <paramref name="levels"/> replaces the shipped pair counts (tests).</summary>
    public static void Register(World world, IReadOnlyList<int>? levels = null)
    {
        // Both lists are captured by the callback below and so outlive a single build of the
        // scene.
        var (everyday, rewards) = PairItems.Register();
        var star = Prefabs.Register("PairStar", PairArt.BuildStar);
        world.Scenes.Register(Name, BuildIndex, scene => Build(levels ?? PairLevels.Shipped, everyday, rewards, star));
    }

    private static void Build(IReadOnlyList<int> levels, List<Prefab> everyday, List<Prefab> rewards, Prefab star)
    {
        var camera = BuildCameraAndLight();
        PairArt.BuildTray();
        var hand = PairArt.BuildHand();
        // Beyond the near wall, whose outer face is at z = 6.8, so the hand starts outside the
        // tray. The generator receives it as handObject.
        hand.transform.position = new Vector3(2.5f, 0.2f, 8f);

        SoundRig.Add();
        var ads = AdServices.Create(active: false);
        var playerData = PlayerDataTemplate.Create(active: false);

        // Built before the game components, because their set-up below reads its labels, buttons
        // and panels.
        var ui = PairHud.Build();

        var levelRoot = new GameObject("PairLevel");
        var level1 = new GameObject("Level1", levelRoot.transform);
        var burst = BuildBurst();

        // The object comes early because the matcher needs its streak meter and audio source. The
        // Matcher itself is added further down, once the generator and the controller exist.
        var matcherObject = new GameObject("Matcher");
        var streak = matcherObject.AddComponent<StreakMeter>(s =>
        {
            s.mySlider = ui.ComboBar;
            s.speedsliderText = ui.Multiplier;
        });
        var matchSound = matcherObject.AddComponent<AudioSource>(a =>
        {
            a.clip = PairSounds.Match;
            a.outputAudioMixerGroup = GameAudio.SoundGroup;
        });

        // Made before the controller, so the level's own countdown length is set when the controller starts.
        var generatorObject = new GameObject("Levelgenerator");
        var generator = generatorObject.AddComponent<Levelgenerator>(g =>
        {
            g.handObject = hand;
            g.tutorialText = ui.Caption;
            // Copied, so changes to the generator's own list do not reach the list that Register
            // captured. The same goes for the everyday items, while the rewards are passed as the
            // shared list itself.
            g.listoflevels = levels.ToList();
            g.itemsToGenerate = everyday.ToList();
            g.rewardItems = rewards;
            g.rewardUIItems = ui.RewardPictures;
            g.rewardMain = ui.RewardMain;
            g.level1 = level1;
            g.RewardPanel = ui.LevelComplete;
            g.levelfailed = ui.LevelFailed;
            g.itemUnlock = ui.ItemUnlock;
            g.NoAdAvailable = ui.NoAd;
            g.LevelText = ui.LevelLabel;
            g.AutoMatchBtn = ui.AutoMatchButton;
        });

        var controller = new GameObject("GameController");
        var gm = controller.AddComponent<GameManager>(g =>
        {
            g.timerText = ui.Timer;
            g.totalMinutes = StartingMinutes;
            g.adManager = ads;
            g.playerdata = playerData;
            g.state = GameManager.GameState.Gameplay;
        });

        // Needs the generator, the controller, the streak meter, the sound and the burst, so it
        // cannot move above any of them.
        var matcher = matcherObject.AddComponent<Matcher>(m =>
        {
            m.multiplierLocation = ui.MultiplierAnchor;
            m.starIndicator = ui.ScoreAnchor;
            m.starPrefab = star;
            m.particleManagerScript = burst;
            m.gameManagerScript = gm;
            m.lerpSpeed = 2.2f;
            m.duration = 1f;
            m.speedsliderText = ui.Multiplier;
            m.fillcombobar = streak;
            m.levelCompletePanel = ui.LevelComplete;
            m.levelgenerator = generator;
            m.matchSound = matchSound;
        });
        var selector = levelRoot.AddComponent<SelectObject>(s =>
        {
            s.cam = camera;
            s.holdDurationThreshold = HoldThreshold;
            s.matchScript = matcher;
            s.rotateSpeed = SpinDegreesPerSecond;
            // On the centre line of the view this depth falls at a height of about 3.7: the camera
            // is at 18.5 and looks down 19 units over a distance of about 22.4. Moving the camera
            // therefore moves the drag plane too.
            s.zCameraSetting = DragDepth;
        });
        // The selector and the matcher need each other, as do the matcher and the generator, so
        // one direction of each pair is filled in afterwards. Until these two lines have run the
        // fields are unset, so nothing that runs while the components are being added may rely on
        // them.
        matcher.selectObjectScript = selector;
        generator.refmatchcounter = matcher;

        // Placed on the interface's own booster object, which PairHud creates without this
        // component.
        var boosters = ui.Boosters.AddComponent<DimondController>(d =>
        {
            d.autoMatch = ui.AutoMatchPrice;
            d.stopTimer = ui.StopTimerPrice;
            d.stop_start_time = gm;
            d.levelgenerator = generator;
            d.AutoMatchBtn = ui.AutoMatchButton;
            d.StopTimerBtn = ui.StopTimerButton;
        });
        // Comes last, since the button handlers are given both the generator and the booster
        // panel.
        ui.Wire(generator, boosters);
    }

    /// <summary>
    /// Adds the camera, one directional light and the ambient colour, and returns the camera for
    /// the selector to use.
    /// </summary>
    private static Camera BuildCameraAndLight()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0f, 18.5f, 12.5f);
        // Looks down at roughly 58 degrees, at a point just below the tray's floor and slightly
        // towards the viewer from its middle.
        go.transform.LookAt(new Vector3(0f, -0.5f, 0.6f));
        var camera = go.AddComponent<Camera>(c =>
        {
            // KeepWidthInView below is given the same 48 as its base; change the two together.
            c.fieldOfView = 48f;
            c.nearClipPlane = 0.5f;
            c.farClipPlane = 80f;
            c.backgroundColor = Background;
        });
        // A tall, narrow window still shows the tray from wall to wall.
        go.AddComponent<Cameras.KeepWidthInView>(k => k.baseFieldOfView = 48f);
        var light = new GameObject("Directional Light");
        light.transform.rotation = MathUtil.Euler(-62f, -24f, 0f);
        light.AddComponent<Light>(l =>
        {
            l.color = Color.FromRgba32(0xFF, 0xF7, 0xEC);
            l.intensity = 1.0f;
        });
        // A static setting and not an object of this scene, so it is assigned on every build.
        RenderSettings.ambientLight = new Color(0.52f, 0.52f, 0.58f, 1f);
        return camera;
    }

    /// <summary>Sparkles and a puff of confetti where a pair meets.</summary>
    private static ParticleManager BuildBurst()
    {
        var go = new GameObject("MatchBurst");
        var sparkle = new GameObject("Sparkle", go.transform).AddComponent<ParticleBurst>(p =>
        {
            p.shape = ParticleShape.Billboard;
            p.burstCount = 28;
            p.spreadAngle = 180f;
            p.speedMin = 2.5f;
            p.speedMax = 5f;
            p.sizeMin = 0.16f;
            p.sizeMax = 0.3f;
            p.lifetimeMin = 0.35f;
            p.lifetimeMax = 0.7f;
            p.gravity = Vector3.Zero;
            p.drag = 3f;
            // Room for four full bursts of 28 at once, 112 in all; a fifth would pass the limit.
            p.maxParticles = 128;
            p.palette = [Color.FromRgba32(0xFF, 0xF1, 0x9C), Color.FromRgba32(0xFF, 0xD2, 0x3F), Color.white];
        });
        var confetti = new GameObject("Confetti", go.transform).AddComponent<ParticleBurst>(p =>
        {
            p.shape = ParticleShape.Confetti;
            p.burstCount = 18;
            p.spreadAngle = 60f;
            p.speedMin = 3f;
            p.speedMax = 6f;
            p.sizeMin = 0.1f;
            p.sizeMax = 0.18f;
            p.lifetimeMin = 0.8f;
            p.lifetimeMax = 1.2f;
            // Unlike the sparkles, which have no gravity and are slowed by drag, the confetti is
            // pulled down, and it lives longer so that the fall can be seen.
            p.gravity = new Vector3(0f, -9f, 0f);
            p.maxParticles = 128;
            p.palette = [P.Coral, P.Gold, P.Green, P.Lavender];
        });
        // The manager sits on the parent of both bursts, and the matcher gets it as
        // particleManagerScript.
        return go.AddComponent<ParticleManager>(m => m.particlesArray = [sparkle, confetti]);
    }
}
