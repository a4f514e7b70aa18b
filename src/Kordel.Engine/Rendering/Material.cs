namespace Kordel.Engine;

/// <summary>
/// Surface settings for the lit shader: named colours ("_Color" is the main one), named floats
/// and keyword toggles (such as "_EMISSION" with "_EmissionColor"). Each material is its own
/// object; renderers that share one see each other's changes.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionKeyword = "_EMISSION";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string GlossinessProperty = "_Glossiness";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Color _color = Color.white;

    public Material() { }

    public Material(Color color) => _color = color;

    /// <summary>A copy with the same colours, floats and keywords.</summary>
    public Material(Material source)
    {
        name = source.name;
        _color = source._color;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
        renderQueue = source.renderQueue;
        doubleSided = source.doubleSided;
        _unlit = source._unlit;
    }

    private bool _unlit;

    /// <summary>Drawn in its own colour (times vertex colours, plus emission) without light or shade: signs, sky, shadows.</summary>
    public bool unlit
    {
        get => _unlit;
        set { if (_unlit != value) { _unlit = value; Version++; } }
    }

    /// <summary>A material drawn without lighting.</summary>
    public static Material Unlit(Color color) => new(color) { unlit = true, name = "Unlit" };

    public string name { get; set; } = "Material";

    /// <summary>Bumped on every change, so a backend can cache what it derives.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour, the "_Color" property.</summary>
    public Color color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    /// <summary>Draw order hint: materials with a higher queue draw later (transparent ones last).</summary>
    public int renderQueue { get; set; } = 2000;

    /// <summary>Draw both sides of each triangle (thin sheets such as ribbons and paper).</summary>
    public bool doubleSided { get; set; }

    /// <summary>True when the main colour is not opaque; such surfaces are blended after opaque ones.</summary>
    public bool isTransparent => _color.a < 0.999f;

    public bool HasProperty(string property) => property == ColorProperty || _colors.ContainsKey(property) || _floats.ContainsKey(property);

    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty) _color = value;
        else _colors[property] = value;
        Version++;
    }

    /// <summary>The named colour, or clear black when it was never set (white for "_Color").</summary>
    public Color GetColor(string property)
    {
        if (property == ColorProperty) return _color;
        return _colors.TryGetValue(property, out var c) ? c : Color.clear;
    }

    public void SetFloat(string property, float value)
    {
        _floats[property] = value;
        Version++;
    }

    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Turns the glow on (with a colour, when given) or off.</summary>
    public void SetEmission(bool on, Color? color = null)
    {
        if (color is { } c) SetColor(EmissionColorProperty, c);
        if (on) EnableKeyword(EmissionKeyword);
        else DisableKeyword(EmissionKeyword);
    }

    /// <summary>What the lit shader adds on top of lighting: the emission colour when "_EMISSION" is on.</summary>
    public Color emission => _keywords.Contains(EmissionKeyword) && _colors.TryGetValue(EmissionColorProperty, out var e) ? e : Color.clear;

    public override string ToString() => $"Material '{name}' {_color}";
}
