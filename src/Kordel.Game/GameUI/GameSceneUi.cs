using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Content.Rope;
using Kordel.Levels;

namespace Kordel.Game.GameUI;

/// <summary>
/// Builds the game scene's interface on one canvas, as a scene editor would wire it: the in-play
/// overlay, the loading card, a layer for the tutorial pointer, then the screens over it (start
/// screen, win panel with the reward meter, pause, settings, gold, reward, next level, item
/// unlocks, no-video pop-up) and the coin animations on top. Laid out for a 540×960 portrait window.
/// </summary>
public static partial class GameSceneUi
{
    public const string CanvasName = "GameCanvas";

    /// <summary>
    /// Builds the interface into the scene being built and returns its <see cref="UIManager"/>.
    /// The scene "GameScene" gets the start screen over the level; "Gameplay" goes straight into play.
    /// </summary>
    /// <param name="tutorialLayer">Where the tutorial's veil and pointer go: over the overlay, under every screen.</param>
    public static UIManager Build(Scene scene, out Transform tutorialLayer)
    {
        bool startScreen = scene.name != SceneFlow.Gameplay;
        var canvas = UIBuilder.CreateCanvas(CanvasName, 10);
        var root = canvas.transform;
        var ui = canvas.gameObject.AddComponent<UIManager>();
        canvas.gameObject.AddComponent<BackKey>(b => b.ui = ui);

        BuildPlayOverlay(ui, root, startScreen);
        BuildLoading(ui, root);
        tutorialLayer = UIBuilder.CreateStretched("TutorialLayer", root).transform;

        var screens = UIBuilder.CreateStretched("Screens", root).transform;
        if (startScreen) BuildStartScreen(ui, screens);
        BuildWin(ui, screens);
        ui.pauseMenu = BuildPause(ui, screens);
        ui.settingMenu = BuildSettings(ui, screens);
        ui.goldMenu = BuildGold(ui, screens);
        ui.rewardPanel = BuildReward(ui, screens);
        ui.nextLevelPanel = BuildNextLevel(ui, screens);
        ui.itemUnlockPanel = BuildItemUnlock(ui, screens, "ItemUnlockPanel", "NEW REEL!", ItemArt.Reel);
        ui.itemUnlockPanel2 = BuildItemUnlock(ui, screens, "ItemUnlockPanel2", "NEW WALLPAPER!", ItemArt.Wallpaper);
        ui.noVideoPopup = BuildNoVideo(ui, screens);
        BuildCoinGain(ui, root);
        ui.winConfeti = BuildConfetti();
        return ui;
    }

    /// <summary>The top bar: pause and restart on the left, the level in the middle, the coins on the right.</summary>
    private static void BuildPlayOverlay(UIManager ui, Transform root, bool startScreen)
    {
        var play = UIBuilder.CreateStretched("GamePlay", root);
        var content = UIBuilder.CreateStretched("Content", play.transform);

        var pause = IconButton(content.transform, "OnClickPause", 76, Palette.WhiteButton, ui.OnClickPause);
        UIBuilder.Place(pause.transform.parent!.GetComponent<UIRect>()!, new Vector2(0, 1), new Vector2(56, -60));
        foreach (float x in (float[])[-10, 10])
        {
            var bar = Decor(UIBuilder.CreateImage("Bar", pause.transform, new Vector2(10, 30), Palette.Ink, ImageShape.RoundedRectangle, 4));
            bar.rectTransform.anchoredPosition = new Vector2(x, 0);
        }

        var restart = IconButton(content.transform, "OnClickRestart", 76, Palette.WhiteButton, ui.OnClickRestart);
        UIBuilder.Place(restart.transform.parent!.GetComponent<UIRect>()!, new Vector2(0, 1), new Vector2(56, -150));
        var arc = Decor(UIBuilder.CreateImage("Arc", restart.transform, new Vector2(36, 36), Palette.Ink, ImageShape.Ring));
        arc.ringThickness = 6;
        arc.fillMethod = FillMethod.Radial360;
        arc.fillAmount = 0.78f;
        arc.fillOrigin = FillOrigin.Top;
        var head = Decor(UIBuilder.CreateImage("Arrow", restart.transform, new Vector2(16, 14), Palette.Ink, ImageShape.Triangle));
        head.rectTransform.anchoredPosition = new Vector2(1, 17);
        head.transform.localRotation = MathUtil.Euler(0, 0, -90);

        var label = Text(content.transform, "txtLevel", "LEVEL 1", new Vector2(190, 60), Vector2.Zero, 38, Palette.Ink, bold: true);
        // Sits a little left of centre so a three-digit level never runs under the coin pill.
        UIBuilder.Place(label.rectTransform, new Vector2(0.5f, 1), new Vector2(-22, -60));
        label.bestFit = true;

        var coins = CoinPill(content.transform, "Coins", out var goldText, out _);
        Button(coins.transform, "OnClickGold_Store", "+", new Vector2(42, 42), new Vector2(57, 2), Palette.GreenButton, ui.OnClickGold_Store, 34, ImageShape.Ellipse);

        ui.goldCoins = goldText;
        ui.animatorScript = goldText.gameObject.AddComponent<NumberAnimatorScript>(n =>
        {
            n.goldTextGui = goldText;
            n.CoinSound = CoinSound(goldText.gameObject);
        });
        var gamePlay = play.gameObject.AddComponent<GamePlay>(g =>
        {
            g.Content = content.gameObject;
            g.txtLevel = label;
            g.btnRestart = restart;
        });
        // Under the start screen the overlay waits: the board takes no taps until play begins.
        gamePlay.enabled = !startScreen;
        ui._Gameplay = gamePlay;
    }

    /// <summary>The coin read-out pill at the top right, the same on the overlay and over the win panel.</summary>
    internal static UIRect CoinPill(Transform parent, string name, out UIText text, out UIRect icon)
    {
        var pill = UIBuilder.CreateRect(name, parent, new Vector2(168, 56));
        UIBuilder.Place(pill, new Vector2(1, 1), new Vector2(-100, -60));
        var lip = Decor(UIBuilder.CreateImage("Lip", pill.transform, new Vector2(168, 56), Palette.WhiteLip, ImageShape.RoundedRectangle, 28));
        lip.rectTransform.anchoredPosition = new Vector2(0, -4);
        Decor(UIBuilder.CreateImage("Face", pill.transform, new Vector2(168, 56), Palette.Surface, ImageShape.RoundedRectangle, 28));
        icon = Coin(pill.transform, "CoinIcon", 42, new Vector2(-59, 0));
        // Between the coin and the + button, clear of both.
        text = Text(pill.transform, "txtCoins", "0", new Vector2(62, 44), new Vector2(-1, 0), 28, Palette.Ink, bold: true);
        text.bestFit = true;
        return pill;
    }

    /// <summary>A looping coin tick for a counter while it counts.</summary>
    internal static AudioSource CoinSound(GameObject on) => on.AddComponent<AudioSource>(a =>
    {
        a.clip = Sound.SoundSynth.CoinTick;
        a.loop = true;
        a.volume = 0.6f;
        a.outputAudioMixerGroup = Sound.GameAudio.SoundGroup;
    });

    /// <summary>The loading card along the bottom while the reels are shown.</summary>
    private static void BuildLoading(UIManager ui, Transform root)
    {
        var loading = UIBuilder.CreateRect("Loading", root, new Vector2(380, 92));
        UIBuilder.Place(loading, new Vector2(0.5f, 0), new Vector2(0, 80));
        var shadow = Decor(UIBuilder.CreateImage("Shadow", loading.transform, new Vector2(380, 92), Palette.Shadow, ImageShape.RoundedRectangle, 24));
        shadow.rectTransform.anchoredPosition = new Vector2(0, -6);
        Decor(UIBuilder.CreateImage("Face", loading.transform, new Vector2(380, 92), Palette.Surface, ImageShape.RoundedRectangle, 24));
        var message = Text(loading.transform, "txtLoading", "", new Vector2(350, 36), new Vector2(0, 18), 22, Palette.Ink, bold: true);
        message.bestFit = true;
        var track = Decor(UIBuilder.CreateImage("LoadingTrack", loading.transform, new Vector2(330, 18), Palette.WhiteLip, ImageShape.RoundedRectangle, 9));
        track.rectTransform.anchoredPosition = new Vector2(0, -20);
        var bar = Decor(UIBuilder.CreateImage("IMG_Loading", track.transform, new Vector2(330, 18), Palette.Coral, ImageShape.RoundedRectangle, 9));
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        loading.gameObject.SetActive(false);
        ui.Loading = loading.gameObject;
        ui.txtLoading = message;
        ui.IMG_Loading = bar;
    }

    /// <summary>The rope colours confetti is cut from.</summary>
    public static readonly Color[] ConfettiColours =
    [
        RopePalette.Of(RopeColour.Red), RopePalette.Of(RopeColour.Orange), RopePalette.Of(RopeColour.Yellow),
        RopePalette.Of(RopeColour.Lime), RopePalette.Of(RopeColour.Green), RopePalette.Of(RopeColour.Cyan),
        RopePalette.Of(RopeColour.Blue), RopePalette.Of(RopeColour.Purple), RopePalette.Of(RopeColour.Pink),
    ];

    /// <summary>Confetti over the board (the interface's top bar draws over it), thrown when the level is won.</summary>
    private static GameObject BuildConfetti()
    {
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
            // The palette's bright colours only: no brown, grey or white paper.
            p.palette = ConfettiColours;
        });
        confetti.SetActive(false);
        return confetti;
    }
}
