using System.Numerics;

namespace Kordel.Engine;

/// <summary>A directional light shining along its transform's forward.</summary>
public sealed class Light : RegisteredComponent
{
    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>The direction the light travels (world space).</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The first active light of the current world, or null.</summary>
    public static Light? main
    {
        get
        {
            var l = RenderRegistry.Current.Lights;
            return l.Count > 0 ? l[0] : null;
        }
    }

    private protected override void Register(RenderRegistry registry, bool on) => registry.Set(this, on);
}
