using System.Numerics;
using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Paths;

/// <summary>Creates a copy of its template at a point, under a parent (a checkpoint appearing when the previous one is passed).</summary>
public sealed class CreateCheckPoint : Behaviour
{
    public Transform? parent;
    public Prefab? clone;
    public Transform? transformPos;

    public GameObject? createObject()
    {
        if (clone is null || transformPos is null) return null;
        var copy = clone.Instantiate();
        copy.transform.position = transformPos.position;
        copy.transform.SetParent(parent, true);
        return copy;
    }
}

/// <summary>Puts a copy of an obstacle vehicle where it stands when it starts.</summary>
public sealed class HurdleCreator : Behaviour
{
    public Prefab? eneyVehicle;

    protected override void Start()
    {
        if (eneyVehicle is null) return;
        var copy = eneyVehicle.Instantiate();
        copy.transform.SetPositionAndRotation(transform.position, transform.rotation);
    }
}

/// <summary>A direction marker that hides itself for players whose record has mode 1 (every new record).</summary>
public sealed class IndicatorController : Behaviour
{
    protected override void Start()
    {
        if (PlayerDataController.Instance?.playerData is { CurrentMode: 1 }) gameObject.SetActive(false);
    }
}

/// <summary>Gives its camera per-layer draw distances: small props (layer 9) to 100 units, buildings (layer 14) to 150, the rest to the far limit.</summary>
public sealed class LayerCullingScript : Behaviour
{
    public float[] distances = new float[32];

    protected override void Start()
    {
        distances = new float[32];
        distances[9] = 100f;
        distances[14] = 150f;
        if (GetComponent<Camera>() is { } cam) Array.Copy(distances, cam.layerCullDistances, Math.Min(distances.Length, cam.layerCullDistances.Length));
    }
}

/// <summary>Keeps a weather effect above and ahead of the camera, turned to its heading.</summary>
public sealed class SnowController : Behaviour
{
    public Camera? Camera;
    public GameObject? RainFallParticleSystem;
    public float RainHeight = 25f;
    public float RainForwardOffset = -7f;

    protected override void Update()
    {
        if (RainFallParticleSystem is null || RainFallParticleSystem.IsDestroyed || Camera is null) return;
        var t = RainFallParticleSystem.transform;
        var cam = Camera.transform;
        t.position = cam.position + Vector3.Transform(new Vector3(0, RainHeight, RainForwardOffset), t.rotation);
        var f = cam.forward;
        t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-f.X, -f.Z));
    }
}

/// <summary>No behaviour: marks the traffic of a scene.</summary>
public sealed class TrafficController : Behaviour;
