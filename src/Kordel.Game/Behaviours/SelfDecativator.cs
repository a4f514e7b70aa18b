using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>Hides its own object <see cref="deactiveTime"/> seconds of game time after each enable.</summary>
public class SelfDecativator : Behaviour
{
    /// <summary>Game seconds from enable to hide.</summary>
    public float deactiveTime = 10f;

    protected override void OnEnable() => Invoke(nameof(Deactive), deactiveTime);

    /// <summary>Hides the object.</summary>
    public void Deactive() => gameObject.SetActive(false);
}
