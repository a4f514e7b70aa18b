using System.Collections;
using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>
/// Blinks a widget: shown 0.3 s, hidden 0.3 s of game time, for as long as the object is
/// active; each enable starts again visible. Showing and hiding flips the widget's enabled flag,
/// so the widget may sit on this component's own object.
/// </summary>
public abstract class WidgetBlinker<TWidget> : Behaviour where TWidget : UIGraphic
{
    /// <summary>Half of the blink cycle, in game seconds.</summary>
    public const float HalfPeriod = 0.3f;

    private static readonly WaitForSeconds Half = new(HalfPeriod);

    /// <summary>The widget that blinks.</summary>
    public TWidget? flashingText;

    private Coroutine? _blink;

    protected override void OnEnable() => _blink = StartCoroutine(Blink());

    // A disable without hiding the object leaves routines running; stop it so a re-enable starts afresh.
    protected override void OnDisable() => StopCoroutine(_blink);

    private IEnumerator Blink()
    {
        while (true)
        {
            Show(true);
            yield return Half;
            Show(false);
            yield return Half;
        }
    }

    private void Show(bool visible)
    {
        if (flashingText is not null && flashingText) flashingText.enabled = visible;
    }
}
