using System.Collections;

namespace Kordel.Engine;

/// <summary>
/// A scripted component. The world calls Awake when its object first becomes active,
/// OnEnable, Start before the first Update, Update, LateUpdate, FixedUpdate on the fixed
/// step, OnDisable and OnDestroy. Inactive objects and disabled behaviours get no calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool queuedForStart;
    internal bool isLive; // awake, enabled and active in hierarchy
    internal int liveIndex = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Current.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => isLive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Physics notifications; the other collider is passed.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Each step two bodies keep touching while one of them is awake.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The step two colliders stop touching; the collision carries no contacts.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="method"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string method, float delay) => World.Current.Invoker.Schedule(this, method, delay, -1f);

    public void InvokeRepeating(string method, float delay, float repeatRate) => World.Current.Invoker.Schedule(this, method, delay, repeatRate);

    public bool IsInvoking(string method) => World.Current.Invoker.IsInvoking(this, method);

    public bool IsInvoking() => World.Current.Invoker.IsInvoking(this, null);

    public void CancelInvoke(string method) => World.Current.Invoker.Cancel(this, method);

    public void CancelInvoke() => World.Current.Invoker.Cancel(this, null);
}
