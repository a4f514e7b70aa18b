/*
 * Walks the real game through its main screens in a Raylib window of the given size and saves a
 * PNG of each. Everything happens in one host and one fixed order, because each screen is reached
 * from the one before it. The local helpers carry the walk: Run steps frames so a screen can
 * settle, Shot saves the picture, and Load requests a scene and waits for it. Bad arguments return
 * 2 before any window opens, and the temporary data folder is deleted at the end.
 */
using System.Globalization;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.Driving;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Menu;
using Kordel.Game.PlayerData;
using Kordel.Raylib;

namespace Kordel.Bench;

/// <summary>
/// The main screens of every mode in a window of a chosen size (the layouts must hold from a
/// small portrait window to a wide one): splash, hub, a pop-up, the collection, the rope level
/// and its pause, the pair level, the driving menus, a driving HUD and its result.
/// </summary>
public static class SizeShots
{
    public static int Run(string[] args)
    {
        // Both sizes must parse as integers and be at least 100; 99 x 960 is refused with the
        // usage line.
        if (args.Length < 2 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int height) || width < 100 || height < 100)
        {
            Console.Error.WriteLine("usage: size-shots WIDTH HEIGHT [folder]");
            return 2;
        }
        string outDir = args.Length > 2 ? args[2] : $"size-shots-{width}x{height}";
        Directory.CreateDirectory(outDir);
        var dir = Path.Combine(Path.GetTempPath(), "kordel-size-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new RaylibHost(new HostOptions { DataDir = dir, Seed = 2, Width = width, Height = height },
                new WindowSettings { Audio = false, RememberPlacement = false });
            host.Boot(new KordelGame());
            void Run(int frames)
            {
                for (int i = 0; i < frames; i++) host.Step();
            }
            void Shot(string name)
            {
                host.SaveScreenshot(Path.Combine(outDir, name + ".png"));
                Console.WriteLine($"saved {name}.png");
            }
            void Load(string scene)
            {
                // Taken before the request, since the wait below recognises the load by this count
                // changing.
                int loads = host.World.Scenes.LoadCount;
                host.World.Scenes.LoadScene(scene);
                // The name alone would not do: when the requested scene is already active it
                // matches at once, before the reload. The wait ends after 900 steps even if no
                // load came.
                for (int i = 0; i < 900 && (host.World.Scenes.LoadCount == loads || host.World.Scenes.ActiveScene.name != scene); i++) host.Step();
                Run(60);
            }
            Run(40);
            Shot("splash");
            while (host.World.Scenes.ActiveScene.name != "UIScene") host.Step();
            Run(30);
            Shot("hub");
            var hub = MainMenuManager.Instance!;
            hub.openSettings();
            Run(20);
            Shot("hub-settings");
            // The settings menu is closed first so that it does not cover the collection shot.
            hub.CloseSubMenu();
            hub.OnClickUnlockReelBtn();
            Run(20);
            Shot("hub-collection");
            hub.OnClickHomeBtn();
            hub.OnClickDrivingModes();
            Run(30);
            Shot("drive-modes");

            Load("Gameplay");
            Shot("rope-play");
            EngineObject.FindObjectOfType<Kordel.Game.GameUI.UIManager>()!.OnClickPause();
            Run(20);
            Shot("rope-pause");

            Load("PairGameScene");
            Run(90);
            Shot("pair");

            int before = host.World.Scenes.LoadCount;
            DrivingModes.LoadEnvironment(1, MConstants.GAME_MODES.MODERN, 2);
            // A driving scene is ready once a load has happened and its HUD manager exists, and
            // the shots below need that manager.
            for (int i = 0; i < 900 && (host.World.Scenes.LoadCount == before || HudMenuManager.instance is null); i++) host.Step();
            Run(90);
            Shot("drive-hud");
            // Set before GameOver so that the win flag is already in place when the result opens.
            MConstants.isPlayerWin = true;
            HudMenuManager.instance!.GameOver();
            Run(40);
            Shot("drive-result");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
