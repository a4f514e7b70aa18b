using System.Globalization;
using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Menu;

/// <summary>The profile page: rank, levels solved and balances from the record, written when it opens.</summary>
public class ProfilePanel : Behaviour
{
    public UIText? rank;
    public UIText? levels;
    public UIText? coins;
    public UIText? cash;

    protected override void OnEnable()
    {
        var record = PlayerDataController.Instance?.playerData;
        if (record == null) return;
        Set(rank, "RANK " + Num(Math.Max(1, record.Rank)));
        Set(levels, Num(GamePrefs.GameLevelNo));
        Set(coins, Num(Math.Max(0, record.PlayerGold)));
        Set(cash, Num(Math.Max(0, record.PlayerCash)));
    }

    internal static void Set(UIText? t, string s)
    {
        if (t != null) t.text = s;
    }

    internal static string Num(int n) => n.ToString("N0", CultureInfo.InvariantCulture);
}

/// <summary>The daily task page: each task's progress from the player's levels and coins, shown when it opens.</summary>
public class DailyTaskPanel : Behaviour
{
    public UIImage?[] bars = [];
    public UIText?[] counts = [];

    /// <summary>Levels to solve, coins to hold, the rank to reach: the three tasks' goals.</summary>
    public int[] goals = [3, 2000, 5];

    protected override void OnEnable()
    {
        var record = PlayerDataController.Instance?.playerData;
        int levels = GamePrefs.GameLevelNo;
        int[] done = [levels, Math.Max(0, record?.PlayerGold ?? 0), Math.Max(1, record?.Rank ?? 1)];
        for (int i = 0; i < goals.Length; i++)
        {
            int d = Math.Min(done[i], goals[i]);
            if (i < bars.Length && bars[i] != null) bars[i]!.fillAmount = goals[i] == 0 ? 1 : d / (float)goals[i];
            if (i < counts.Length) ProfilePanel.Set(counts[i], ProfilePanel.Num(d) + "/" + ProfilePanel.Num(goals[i]));
        }
    }
}

/// <summary>The exchange page's balances, rewritten when it opens and after each exchange.</summary>
public class CashReadout : Behaviour
{
    public UIText? coins;
    public UIText? cash;
    private (int, int)? _shown;

    protected override void OnEnable()
    {
        _shown = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    // Written only when a balance changed, so an open page costs nothing per frame.
    private void Refresh()
    {
        var record = PlayerDataController.Instance?.playerData;
        if (record == null || _shown == (record.PlayerGold, record.PlayerCash)) return;
        _shown = (record.PlayerGold, record.PlayerCash);
        ProfilePanel.Set(coins, ProfilePanel.Num(Math.Max(0, record.PlayerGold)));
        ProfilePanel.Set(cash, ProfilePanel.Num(Math.Max(0, record.PlayerCash)));
    }
}
