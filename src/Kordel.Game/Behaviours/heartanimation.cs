using System.Collections;
using Kordel.Engine;

namespace Kordel.Game.Behaviours;

#pragma warning disable CS8981 // the authored name is all lower case
/// <summary>Hides its own object 1 s of real time after each enable, even while the game is paused.</summary>
public class heartanimation : Behaviour
{
    private static readonly WaitForSecondsRealtime Delay = new(1f);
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
#pragma warning restore CS8981
