namespace Kordel.Game.Persistence;

/// <summary>
/// Hands out object ids and keeps the records that members refer to until their owner is
/// finished, so every object is written once, after the record that first points to it.
/// </summary>
internal sealed class NrbfGraphWriter(NrbfWriter output)
{
    private readonly Queue<Action> _pending = new();
    private int _nextId = NrbfFormat.FirstObjectId;

    public NrbfWriter Out { get; } = output;

    public int NewId() => _nextId++;

    public void Defer(Action write) => _pending.Enqueue(write);

    public void WritePending()
    {
        while (_pending.TryDequeue(out var write))
            write();
    }
}
