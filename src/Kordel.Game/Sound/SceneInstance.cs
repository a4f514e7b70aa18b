using Kordel.Engine;

namespace Kordel.Game.Sound;

/// <summary>
/// A static "current instance" slot that only answers for the running world, so a component
/// left over from an earlier host or a destroyed scene never passes for the current one.
/// </summary>
internal struct SceneInstance<T> where T : Component
{
    private T? _value;
    private World? _world;

    public T? Value
    {
        readonly get => _value is { } v && EngineObject.Alive(v) && World.HasCurrent && ReferenceEquals(_world, World.Current) ? v : null;
        set
        {
            _value = value;
            _world = value is null ? null : World.Current;
        }
    }
}
