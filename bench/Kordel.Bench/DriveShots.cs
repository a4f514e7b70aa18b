/*
 * Boots the game in a window, walks it through the driving screens and saves a picture of each one
 * as a PNG. Run sets up one host, and its local functions share it: Drive loads a level and waits
 * for its HUD, the inner Run lets frames pass so the screen can settle, and Shot writes the file.
 * The game's statics carry the state between steps, so a level must be loaded before
 * HudMenuManager.instance is read. Game data goes to a temporary folder that is deleted at the
 * end, while the pictures stay in the output folder.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.Driving;
using Kordel.Game.Driving.Hud;
using Kordel.Game.PlayerData;
using Kordel.Raylib;

namespace Kordel.Bench;

/// <summary>
/// Pictures of the driving screens in a real window: each environment's HUD a moment after the
/// start, the pause card, the result card won and lost, and the notices over it.
/// </summary>
public static class DriveShots
{
    public static int Run(string[] args)
    {
        string outDir = args.Length > 0 ? args[0] : "drive-shots";
        Directory.CreateDirectory(outDir);
        var dir = Path.Combine(Path.GetTempPath(), "kordel-drive-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = new RaylibHost(new HostOptions { DataDir = dir, Seed = 3 }, new WindowSettings { Audio = false, RememberPlacement = false });
            // No interstitial in front of the result card.
            Kordel.Game.Settings.GameSettings.Use(host.World, Kordel.Game.Settings.GameSettings.Defaults.With(Kordel.Game.Settings.GameSettings.Ads, "none"));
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
            void Drive(int env, MConstants.GAME_MODES mode, int level)
            {
                // Taken before the load: the previous level's HUD may still be there, and only a
                // changed count tells the new scene from the old one.
                int loads = host.World.Scenes.LoadCount;
                DrivingModes.LoadEnvironment(env, mode, level);
                // Gives up after 900 frames, so a level that never comes up cannot hang the run.
                for (int i = 0; i < 900 && (host.World.Scenes.LoadCount == loads || HudMenuManager.instance is null); i++) host.Step();
                Run(90);
            }
            while (host.World.Scenes.ActiveScene.name != "UIScene") host.Step();
            Run(10);

            (int env, MConstants.GAME_MODES mode, string name)[] places =
            [
                (1, MConstants.GAME_MODES.MODERN, "farm"),
                (2, MConstants.GAME_MODES.AMU, "hills"),
                (3, MConstants.GAME_MODES.MODERN, "city"),
                (4, MConstants.GAME_MODES.AMUSEMENTPARKING, "holiday"),
            ];
            foreach (var (env, mode, name) in places)
            {
                Drive(env, mode, 2);
                var chooser = HudMenuManager.instance!.ChooseControls;
                // Where the controls chooser opens, it is pictured and then answered, so that the
                // HUD picture after it is not covered.
                if (chooser is { activeSelf: true })
                {
                    Shot("drive-" + name + "-chooser");
                    HudMenuManager.instance.ChooseControl(2);
                    Run(5);
                }
                Shot("drive-" + name);
            }

            Drive(1, MConstants.GAME_MODES.MODERN, 2);
            var hud = HudMenuManager.instance!;
            hud.PauseGame();
            Run(20);
            Shot("drive-pause");
            hud.PauseMenu!.GetComponent<PauseMenuManager>()!.Resume();
            Run(5);
            // GameOver takes no result, so this flag is what makes the same call a win here and a
            // loss below; it must be set first.
            MConstants.isPlayerWin = true;
            hud.GameOver();
            Run(150);
            Shot("drive-win");
            var over = hud.gameOverMenu!.GetComponent<GameOverMenuManager>()!;
            foreach (var notice in new[] { over.RateUsUI, over.SkipUI, over.ModeCompleteUI })
            {
                // Each notice is shown alone and hidden again, otherwise the next picture would
                // hold two.
                notice!.SetActive(true);
                Run(10);
                Shot("drive-notice-" + notice.name);
                notice.SetActive(false);
            }

            // The level above is already over, so the lost card needs a freshly loaded one and its
            // new HUD instance.
            Drive(1, MConstants.GAME_MODES.MODERN, 2);
            hud = HudMenuManager.instance!;
            MConstants.isPlayerWin = false;
            hud.GameOver();
            Run(150);
            Shot("drive-lose");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
