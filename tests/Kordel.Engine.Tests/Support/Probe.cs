namespace Kordel.Engine.Tests;

/// <summary>Writes every lifecycle call into a shared journal as "name.Call".</summary>
internal class Probe : Behaviour
{
    public List<string> Journal = new();
    public Action<Probe>? OnUpdate;

    private void Note(string call) => Journal.Add($"{name}.{call}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Counts its Update calls.</summary>
internal sealed class Counter : Behaviour
{
    public int Updates;
    protected internal override void Update() => Updates++;
}

/// <summary>A behaviour that only hosts routines and scheduled calls.</summary>
internal sealed class Pinger : Behaviour
{
    public int Pings;
    public void Ping() => Pings++;
}
