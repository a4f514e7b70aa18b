using System.Collections;
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Cameras;

/// <summary>
/// Keeps its object at an offset from <see cref="target"/>; <see cref="SetTarget"/> switches to
/// a new target without a jump and glides to the standard offset along <see cref="reframeCurve"/>.
/// </summary>
public class ChangeCameraTargetSmoothly : Behaviour
{
    /// <summary>The global instance, set when the component wakes.</summary>
    public static ChangeCameraTargetSmoothly? instance;

    /// <summary>Duration of a glide to a new target, in game seconds.</summary>
    public float reframeTime;

    /// <summary>Maps the glide's time fraction to its blend weight; weights outside [0, 1] overshoot.</summary>
    public AnimationCurve reframeCurve = AnimationCurve.EaseInOut();

    /// <summary>The object followed.</summary>
    public Transform? target;

    /// <summary>The standard offset from the target, measured once at start.</summary>
    public Vector3 targetOffset;

    /// <summary>The offset applied each frame.</summary>
    public Vector3 currentOffSet;

    private Coroutine? _glide;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (target is not null && target) targetOffset = transform.position - target.position;
        Log.Info("qfdegdfgegde");
    }

    // After Update and the glide's step, so the view sees where the target went this frame.
    protected override void LateUpdate()
    {
        if (target is not null && target) transform.position = target.position + currentOffSet;
    }

    /// <summary>Follows <paramref name="Target"/> from where the object stands, gliding to the standard offset.</summary>
    public void SetTarget(Transform Target)
    {
        if (Target is null || !Target) return;
        currentOffSet = transform.position - Target.position;
        target = Target;
        StopCoroutine(_glide);
        _glide = StartCoroutine(Glide());
    }

    private IEnumerator Glide()
    {
        var from = currentOffSet;
        currentOffSet = from + (targetOffset - from) * reframeCurve.Evaluate(0f);
        yield return null;
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            float t = reframeTime > 0f ? elapsed / reframeTime : 1f;
            if (t >= 1f)
            {
                currentOffSet = targetOffset;
                yield break;
            }
            currentOffSet = from + (targetOffset - from) * reframeCurve.Evaluate(t);
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
