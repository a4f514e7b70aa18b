using Kordel.Engine;
using Kordel.Game.Rope;

namespace Kordel.Game.Ads;

/// <summary>The ad façade's global instance; with no ad network attached it does nothing yet.</summary>
public class AdsManager : Behaviour
{
    private static AdsManager? _instance;

    public static AdsManager? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
    }
}
