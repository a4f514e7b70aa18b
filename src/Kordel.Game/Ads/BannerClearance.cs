using Kordel.Engine;
using Kordel.Game.Rope;

namespace Kordel.Game.Ads;

/// <summary>
/// Keeps a play scene's bottom controls clear of the bottom banner: while it shows, the
/// <see cref="target"/> area's lower edge rises by <see cref="Band"/>, so everything anchored
/// to it sits above the banner. Also names the mode being played, which the banner then leaves out.
/// </summary>
public class BannerClearance : Behaviour
{
    /// <summary>The band along the bottom the banner takes, the same the menu hub keeps clear.</summary>
    public const float Band = 96f;

    private static BannerClearance? _current;

    /// <summary>The clearance of the scene being played, if it has one.</summary>
    public static BannerClearance? current
    {
        get => WorldBound.Live(_current) is { isActiveAndEnabled: true } c ? c : null;
        private set => _current = value;
    }

    /// <summary>A stretched area holding the bottom-anchored controls.</summary>
    public UIRect? target;

    /// <summary>The mode this scene plays; the house banner promotes something else here.</summary>
    public HouseAdArt? playing;

    /// <summary>True while the controls are lifted above the banner.</summary>
    public bool lifted { get; private set; }

    protected override void Awake()
    {
        WorldBound.Bind(this);
        current = this;
    }

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        bool up = BgManager.instance is { bottomBannerShown: true };
        if (target != null && up != lifted)
            target.offsetMin = new System.Numerics.Vector2(target.offsetMin.X, up ? Band : 0f);
        lifted = up;
    }
}
