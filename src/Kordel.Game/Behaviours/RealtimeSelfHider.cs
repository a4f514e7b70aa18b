using System.Collections;
using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>Hides its own object a fixed time of real time after each enable, even while the game is paused.</summary>
public abstract class RealtimeSelfHider : Behaviour
{
    private readonly WaitForSecondsRealtime _delay;
    private Coroutine? _hide;

    protected RealtimeSelfHider(float seconds) => _delay = new WaitForSecondsRealtime(seconds);

    protected override void OnEnable() => _hide = StartCoroutine(HideLater());

    // A disable without hiding the object leaves routines running; stop it so a re-enable starts afresh.
    protected override void OnDisable() => StopCoroutine(_hide);

    private IEnumerator HideLater()
    {
        yield return _delay;
        gameObject.SetActive(false);
    }
}
