using Kordel.Engine;

namespace Kordel.Game.Driving.Parking;

/// <summary>A parameterless event whose listeners run in the order they were added.</summary>
public sealed class MyEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) l();
    }
}

/// <summary>Fires its event when something enters its trigger (only objects with <see cref="Tag"/>, when set).</summary>
public sealed class TriggerEvent : Behaviour
{
    public string? Tag;
    public MyEvent? OnTriggerEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!string.IsNullOrEmpty(Tag) && other.gameObject.tag != Tag) return;
        OnTriggerEvent?.Invoke();
    }
}
