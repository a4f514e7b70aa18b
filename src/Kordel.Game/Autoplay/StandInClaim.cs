using Kordel.Engine;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;

namespace Kordel.Game.Autoplay;

/// <summary>
/// TEMPORARY: covers for the stand-in win panel until the one with the reward meter lands. That
/// panel's claim pays 200 coins, advances the level and reloads; the stand-in's only advances and
/// reloads, or there is no claim button at all. Delete this class (and its two calls in
/// <see cref="AutoPlayer"/>) once the real panel is in.
/// </summary>
internal static class StandInClaim
{
    /// <summary>What the real claim button pays.</summary>
    public const int Reward = 200;

    /// <summary>The player's gold as the record holds it, or null without a record store.</summary>
    public static int? Gold => PlayerDataController.Instance is { } store ? store.playerData.PlayerGold : null;

    /// <summary>After a claim's reload: pays the reward when the claim did not (the stand-in panel).</summary>
    public static void PayIfUnpaid(int? goldBefore)
    {
        if (goldBefore is not { } before || Gold is not { } now || now != before) return;
        Log.Warning($"Autoplay: the win panel paid nothing; paying the {Reward} coins itself (stand-in panel)");
        Pay();
    }

    /// <summary>Without any claim button: what the real claim does, minus the coin animation.</summary>
    public static void ClaimWithoutPanel(GameManager gm)
    {
        Log.Warning($"Autoplay: no claim button on the win panel; paying {Reward} coins and loading the next level itself (stand-in panel)");
        Pay();
        gm._LevelManager?.ApplyNextLevel();
        SceneManager.LoadScene(gm.gameObject.Scene?.buildIndex ?? SceneManager.GetActiveScene().buildIndex);
    }

    private static void Pay()
    {
        var store = PlayerDataController.Instance;
        if (store is null)
        {
            Log.Error("Autoplay: no player record to pay the reward into");
            return;
        }
        store.playerData.PlayerGold += Reward;
        store.Save();
    }
}
