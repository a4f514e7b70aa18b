using System.Text.Json;
using Kordel.Engine;

namespace Kordel.Game.Settings;

/// <summary>
/// One authored setting: its key in Content/settings.json, its default, and what a valid value is.
/// Declared once in <see cref="GameSettings"/>; <see cref="Value"/> reads the running game's value.
/// </summary>
public abstract class SettingKey
{
    private protected SettingKey(string name, string about)
    {
        Name = name;
        About = about;
        SettingRegistry.Add(this);
    }

    /// <summary>The key in the settings file.</summary>
    public string Name { get; }

    /// <summary>What the setting is for (shown in the README table).</summary>
    public string About { get; }

    /// <summary>The default, as the settings file would write it.</summary>
    public abstract string DefaultText { get; }

    /// <summary>Reads the key's value from the file; null and a reason when it is not valid.</summary>
    internal abstract object? Read(JsonElement value, out string? problem);

    internal abstract object DefaultObject { get; }
}

/// <summary>A setting of type <typeparamref name="T"/>.</summary>
public sealed class SettingKey<T> : SettingKey where T : notnull
{
    private readonly Func<JsonElement, (bool ok, T value)> _parse;
    private readonly Func<T, string?>? _check;
    private readonly string _kind;

    internal SettingKey(string name, T defaultValue, string kind, Func<JsonElement, (bool, T)> parse, Func<T, string?>? check, string about)
        : base(name, about)
    {
        Default = defaultValue;
        _kind = kind;
        _parse = parse;
        _check = check;
    }

    public T Default { get; }

    /// <summary>The value in force for the running game (the default when the file lacks or refuses it).</summary>
    public T Value => GameSettings.Current.Get(this);

    public override string DefaultText => Default switch
    {
        string s => JsonSerializer.Serialize(s),
        bool b => b ? "true" : "false",
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Default.ToString() ?? "",
    };

    internal override object DefaultObject => Default;

    internal override object? Read(JsonElement value, out string? problem)
    {
        var (ok, v) = _parse(value);
        if (!ok)
        {
            problem = "is not " + _kind;
            return null;
        }
        problem = _check?.Invoke(v);
        return problem is null ? v : null;
    }
}

/// <summary>Every declared key, in declaration order.</summary>
internal static class SettingRegistry
{
    private static readonly List<SettingKey> Keys = new();
    private static readonly object Gate = new();

    public static void Add(SettingKey key)
    {
        lock (Gate)
        {
            if (Keys.Exists(k => k.Name == key.Name)) throw new InvalidOperationException("Setting '" + key.Name + "' is declared twice");
            Keys.Add(key);
        }
    }

    public static IReadOnlyList<SettingKey> All { get { lock (Gate) return Keys.ToArray(); } }
}

/// <summary>Builders for the kinds of setting the game uses.</summary>
public static class Setting
{
    /// <summary>Any text.</summary>
    public static SettingKey<string> Text(string name, string defaultValue, string about)
        => new(name, defaultValue, "a text", ReadString, null, about);

    /// <summary>An absolute http or https address; <paramref name="optional"/> allows "" for none.</summary>
    public static SettingKey<string> Address(string name, string defaultValue, string about, bool optional = false)
        => new(name, defaultValue, "a text", ReadString,
            v => (optional && v.Length == 0) || WebAddress.IsHttp(v) ? null : "is not an http or https address", about);

    /// <summary>One of a few fixed words.</summary>
    public static SettingKey<string> Choice(string name, string defaultValue, string[] choices, string about)
        => new(name, defaultValue, "a text", ReadString,
            v => Array.IndexOf(choices, v) >= 0 ? null : "must be one of " + string.Join(", ", choices.Select(c => "\"" + c + "\"")), about);

    public static SettingKey<bool> Switch(string name, bool defaultValue, string about)
        => new(name, defaultValue, "true or false",
            e => e.ValueKind is JsonValueKind.True or JsonValueKind.False ? (true, e.GetBoolean()) : (false, false), null, about);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static SettingKey<int> Whole(string name, int defaultValue, int min, int max, string about)
        => new(name, defaultValue, "a whole number",
            e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? (true, i) : (false, 0),
            v => v >= min && v <= max ? null : $"must be from {min} to {max}", about);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static SettingKey<float> Number(string name, float defaultValue, float min, float max, string about)
        => new(name, defaultValue, "a number",
            e => e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f) ? (true, f) : (false, 0f),
            v => v >= min && v <= max ? null : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"must be from {min} to {max}"), about);

    private static (bool, string) ReadString(JsonElement e)
        => e.ValueKind == JsonValueKind.String ? (true, e.GetString() ?? "") : (false, "");
}
