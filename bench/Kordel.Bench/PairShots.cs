/*
 * Drives one real-window session of the pair game from start to end and saves seven pictures of it
 * as PNG files. Run boots the game on a temporary data folder with a fixed seed, and its local
 * functions do the repeated work: Run steps frames, Click and Match play by pointer, Shot saves
 * the window. The steps share one world, so their order matters: each picture starts from the
 * state the one before left. The later panels are reached by setting game state directly, not by
 * playing up to them.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.Content.Pair;
using Kordel.Game.PairMatch;
using Kordel.Game.Rope;
using Kordel.Raylib;

namespace Kordel.Bench;

/// <summary>
/// Pictures of the pair mode in a real window, played by pointer input: a level at its start,
/// three quick matches (stars flying, the streak at 3X), an item dragged, the time-out panel,
/// an unlock panel, the level-complete panel and the no-video panel.
/// </summary>
public static class PairShots
{
    public static int Run(string[] args)
    {
        string outDir = args.Length > 0 ? args[0] : "pair-shots";
        Directory.CreateDirectory(outDir);
        // The new Guid gives each run its own data folder, so prefs and saves of an earlier run
        // cannot change the pictures.
        var dir = Path.Combine(Path.GetTempPath(), "kordel-pair-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new RaylibHost(new HostOptions { DataDir = dir, Seed = 5 }, new WindowSettings { Audio = false, RememberPlacement = false });
            // Stored before Boot, so the level is already in the prefs when the scene comes up.
            host.World.Services.Prefs.SetInt("Level", 12);
            host.Boot(new KordelGame(), PairGameScene.Name);
            var input = host.World.Input;
            void Run(int frames)
            {
                for (int i = 0; i < frames; i++) host.Step();
            }
            void Shot(string name)
            {
                host.SaveScreenshot(Path.Combine(outDir, name + ".png"));
                Console.WriteLine($"saved {name}.png");
            }
            // Press and release are each followed by a frame, so the game sees them as two
            // separate events.
            void Click(Vector2 at)
            {
                input.PointerMove(at);
                input.PointerPress(at);
                Run(1);
                input.PointerRelease(at);
                Run(1);
            }
            // Clicks the first two different items that share an id, are not yet selected and both
            // have a visible point. It returns straight after the clicks, so the loops do not go
            // on over a list the match may have changed.
            bool Match()
            {
                var gen = Levelgenerator.Instance!;
                var cam = Camera.main!;
                foreach (var a in gen.itempair)
                    foreach (var b in gen.itempair)
                    {
                        if (!a || !b || a == b || a.id != b.id || a.isSelected || b.isSelected) continue;
                        if (PairAutoPlayer.VisiblePoint(cam, a.gameObject) is not { } pa || PairAutoPlayer.VisiblePoint(cam, b.gameObject) is null) continue;
                        Click(pa);
                        // Looked up again, because the two frames of the first click may have
                        // moved or covered the second item.
                        if (PairAutoPlayer.VisiblePoint(cam, b.gameObject) is { } pb) Click(pb);
                        return true;
                    }
                return false;
            }

            Run(150);
            Shot("pair-start");
            for (int m = 0; m < 3; m++)
            {
                Match();
                // Past the pull, so the next picks are not dropped by its landing.
                Run(m < 2 ? 40 : 22);
            }
            Shot("pair-match-streak");
            Run(200);

            var cam = Camera.main!;
            var gen = Levelgenerator.Instance!;
            var item = gen.itempair.First(p => p && PairAutoPlayer.VisiblePoint(cam, p.gameObject) != null);
            var from = PairAutoPlayer.VisiblePoint(cam, item.gameObject)!.Value;
            var to = new Vector2(270, 470);
            input.PointerMove(from);
            input.PointerPress(from);
            Run(25);
            // Twenty moves of 5 % each, one a frame: at i = 10 the pointer is halfway. The item
            // gets a drag to follow, not a jump.
            for (int i = 1; i <= 20; i++)
            {
                input.PointerMove(Vector2.Lerp(from, to, i / 20f));
                Run(1);
            }
            Run(8);
            Shot("pair-drag");
            input.PointerRelease(to);
            Run(30);

            // Leaves almost no time on the clock, so the level fails within the next frames.
            GameManager.instance!.currentTime = 0.05f;
            Run(20);
            Shot("pair-failed");

            // Straight on to level 3 by the next-level control, as after a won level 2.
            gen.levelfailed!.SetActive(false);
            Time.timeScale = 1f;
            foreach (var p in gen.itempair) if (p) EngineObject.Destroy(p.gameObject);
            // Lets the destroyed items go before the next level is set up.
            Run(2);
            gen.currentlevel = 3;
            gen.OnClick_nextlevel();
            Run(40);
            Shot("pair-unlock");

            gen.itemUnlock?.SetActive(false);
            // Plenty of time again, so the clock does not run out during the pictures that follow.
            GameManager.instance!.currentTime = 100f;
            gen.levelfailed!.SetActive(false);
            gen.RewardPanel?.SetActive(true);
            Run(90);
            Shot("pair-complete");
            gen.RewardPanel?.SetActive(false);
            gen.NoAdAvailable?.SetActive(true);
            Run(20);
            Shot("pair-no-video");
            return 0;
        }
        finally
        {
            // The host is declared inside the try, so it is already disposed here. An IOException
            // only leaves the temporary folder behind and does not fail the run.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
