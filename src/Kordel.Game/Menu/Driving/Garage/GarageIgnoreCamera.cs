using Kordel.Engine;

namespace Kordel.Game.Menu.Driving.Garage;

/// <summary>
/// Clears the garage camera's view: whatever its ray meets is moved to a layer the camera does
/// not draw. The result is logged when it changes, not every step.
/// </summary>
public class GarageIgnoreCamera : Behaviour
{
    /// <summary>The layer the ray never stops at (the vehicles on show).</summary>
    public const int KeptLayer = 8;

    public Transform? from;
    public float distance = 3f;
    public int IgnoreLayerIndex = 2;

    private bool? _lastHit;

    /// <summary>Objects moved out of view so far.</summary>
    public int cleared { get; private set; }

    protected override void FixedUpdate()
    {
        var origin = (from != null ? from : transform).position;
        bool hit = Physics.Raycast(origin, transform.forward, out var info, distance, ~(1 << KeptLayer));
        if (hit && info.collider != null && info.collider.gameObject.layer != IgnoreLayerIndex)
        {
            SetLayer(info.collider.transform, IgnoreLayerIndex);
            cleared++;
        }
        if (hit != _lastHit) Log.Info(hit ? "Did Hit" : "Did not Hit");
        _lastHit = hit;
    }

    // The object's drawn parts hang under it: they move with it.
    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }
}
