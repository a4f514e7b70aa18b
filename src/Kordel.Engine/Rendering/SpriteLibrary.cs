namespace Kordel.Engine;

/// <summary>
/// The sprites a world's content asks for by name: registered as factories, made on first
/// use and kept. A name nobody registered gives one clear log line and no sprite.
/// </summary>
public sealed class SpriteLibrary
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, SpriteLibrary> ByWorld = new();

    private readonly Dictionary<string, Func<Sprite>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _made = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    internal SpriteLibrary() { }

    public static SpriteLibrary Current => For(World.Current);

    public static SpriteLibrary For(World world) => ByWorld.GetValue(world, static _ => new SpriteLibrary());

    /// <summary>Registers (or replaces) how the named sprite is made.</summary>
    public void Register(string name, Func<Sprite> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _factories[name] = factory;
        _made.Remove(name);
    }

    public bool Contains(string name) => _factories.ContainsKey(name);

    /// <summary>The named sprite, made once; null (and one log line per name) when none is registered.</summary>
    public Sprite? Get(string name)
    {
        if (_made.TryGetValue(name, out var s)) return s;
        if (!_factories.TryGetValue(name, out var make))
        {
            if (_reported.Add(name)) Log.Warning($"Sprite '{name}' is not in the game; its image draws nothing.");
            return null;
        }
        s = make();
        if (string.IsNullOrEmpty(s.name) || s.name == "Sprite") s.name = name;
        _made[name] = s;
        return s;
    }
}
