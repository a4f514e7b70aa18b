using System.Collections;
using Kordel.Engine;

namespace Kordel.Game.PairMatch;

/// <summary>
/// A pair object of a level: its pair identity, whether the player holds it picked, and the
/// selector it reports to. Two objects match when their <see cref="id"/>s are equal.
/// </summary>
public class ObjectProperties : Behaviour
{
    public bool isSelected;
    public int id;
    public SelectObject? selectObjectScript;

    protected override void Start()
    {
        isSelected = false;
        selectObjectScript = GetComponentInParent<SelectObject>();
    }

    /// <summary>
    /// While picked, turns the object toward an upright pose whose yaw grows with
    /// <paramref name="rotateSpeed"/>; every call adds another instance, so a dragged object
    /// rights itself faster the longer it is held.
    /// </summary>
    public IEnumerator Rotate(float rotateSpeed)
    {
        float started = Time.time;
        while (isSelected && this)
        {
            var target = MathUtil.Euler(0f, rotateSpeed * (Time.time - started), 0f);
            transform.rotation = System.Numerics.Quaternion.Slerp(transform.rotation, target, MathUtil.Clamp01(Time.deltaTime));
            yield return null;
        }
    }
}
