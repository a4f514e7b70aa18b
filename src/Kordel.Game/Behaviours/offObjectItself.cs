using System.Collections;
using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>Hides its own object 0.95 s of real time after each enable, even while the game is paused.</summary>
public class offObjectItself : Behaviour
{
    private static readonly WaitForSecondsRealtime Delay = new(0.95f);
    private Coroutine? _hide;

    protected override void OnEnable() => _hide = StartCoroutine(HideLater());

    // A disable without hiding the object leaves routines running; stop it so a re-enable starts afresh.
    protected override void OnDisable() => StopCoroutine(_hide);

    private IEnumerator HideLater()
    {
        yield return Delay;
        gameObject.SetActive(false);
    }
}
