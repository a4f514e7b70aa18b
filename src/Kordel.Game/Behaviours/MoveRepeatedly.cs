using System.Collections;
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>
/// Shuttles its object between where it stood at start and <see cref="targetPoint"/>, pausing
/// <see cref="WaitTime"/> at each end; each leg takes <see cref="MoveSpeed"/> seconds of game time.
/// </summary>
public class MoveRepeatedly : Behaviour
{
    /// <summary>The far end of the shuttle, read once at start.</summary>
    public Transform? targetPoint;

    /// <summary>Pause at each end, in game seconds.</summary>
    public float WaitTime;

    /// <summary>Duration of one leg, in game seconds.</summary>
    public float MoveSpeed;

    protected override void Start()
    {
        if (targetPoint is null || !targetPoint) return;
        StartCoroutine(Shuttle(transform.position, targetPoint.position));
    }

    private IEnumerator Shuttle(Vector3 a, Vector3 b)
    {
        var wait = new WaitForSeconds(WaitTime);
        yield return wait;
        while (true)
        {
            yield return Leg(a, b);
            yield return wait;
            yield return Leg(b, a);
            yield return wait;
        }
    }

    private IEnumerator Leg(Vector3 from, Vector3 to)
    {
        float p = 0f;
        while (p < 1f)
        {
            // A zero-length leg jumps to its end instead of dividing by zero.
            p = MoveSpeed > 0f ? p + Time.deltaTime / MoveSpeed : 1f;
            transform.position = p >= 1f ? to : Vector3.Lerp(from, to, p);
            yield return null;
        }
    }
}
