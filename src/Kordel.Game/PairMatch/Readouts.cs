using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;

namespace Kordel.Game.PairMatch;

/// <summary>Shows a number that changes now and then; the text is rebuilt only when it does.</summary>
public abstract class NumberReadout : Behaviour
{
    public UIText? text;
    private int _shown = int.MinValue;

    protected abstract int Value { get; }

    protected override void LateUpdate()
    {
        int v = Value;
        if (v == _shown || text == null) return;
        _shown = v;
        text.text = v.ToString(CultureInfo.InvariantCulture);
        OnChanged();
    }

    protected virtual void OnChanged() { }
}

/// <summary>The pair mode's score, with a little pop each time a star lands.</summary>
public class ScoreReadout : NumberReadout
{
    public Transform? pop;

    protected override int Value => GameManager.instance?.score ?? 0;

    protected override void OnChanged()
    {
        if (pop == null || Value == 0) return;
        var target = pop.gameObject;
        Tween.CancelAll(target);
        pop.localScale = Vector3.One;
        Tween.Scale(target, 1.25f, 0.08f).SetEase(Ease.OutQuad)
            .SetOnComplete(() => Tween.Scale(target, 1f, 0.12f).SetEase(Ease.OutQuad));
    }
}

/// <summary>The player's coins as they stand.</summary>
public class GoldReadout : NumberReadout
{
    protected override int Value => PlayerDataController.Instance?.playerData.PlayerGold ?? 0;
}

/// <summary>
/// Keeps its object at the world point a little in front of the camera that lies under an
/// interface element, turned like the camera: 3D things fly to and from interface labels.
/// </summary>
public class ScreenAnchor : Behaviour
{
    public UIRect? target;
    public float depth = 6f;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (target == null || Camera.main is not { } cam) return;
        var c = target.ScreenCenter;
        transform.position = cam.ScreenToWorldPoint(new Vector3(c.X, c.Y, depth));
        transform.rotation = cam.transform.rotation;
    }
}
