using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Hud;

namespace Kordel.Game.Menu.Driving.Garage;

/// <summary>
/// A camera orbiting its target: an optional slow turn, drags that spin it (their speeds are
/// what the sensitivity sliders write), a pitch kept between the limits, and a view pulled in
/// front of whatever stands between the target and the camera.
/// </summary>
public class OrbitCameraMenu : Behaviour, IOrbitSpeed
{
    public Transform? target;
    public bool autoRotateOn;
    public bool autoRotateReverse;
    public float autoRotateSpeed = 1f;
    public float autoRotateValue = 1f;
    public float distance = 1.5f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float smoothTime = 2f;
    public bool collision;

    /// <summary>Spin per pixel dragged, across and up and down (what the orbit-speed sliders set).</summary>
    public float xSpeed { get; set; } = 1f;

    public float ySpeed { get; set; } = 1f;

    /// <summary>Layers the view ray stops at (the cars themselves are left out).</summary>
    public int collisionMask = Physics.DefaultRaycastLayers;

    /// <summary>How far in front of an obstacle the camera stays.</summary>
    public float collisionMargin = 0.2f;

    public float rotationXAxis, rotationYAxis, velocityX, velocityY;

    /// <summary>The distance used this frame: <see cref="distance"/>, or less while something is in the way.</summary>
    public float viewDistance { get; private set; }

    private bool _warned;

    protected override void Start()
    {
        var angles = MathUtil.ToEuler(transform.rotation);
        // Pitch here counts upward from the horizon to a camera above its target, looking down.
        rotationXAxis = -angles.X;
        rotationYAxis = angles.Y;
        if (GetComponent<Rigidbody>() is { } body) body.freezeRotation = true;
        viewDistance = distance;
    }

    protected override void Update()
    {
        if (autoRotateOn) velocityX += autoRotateSpeed * autoRotateValue * Time.deltaTime;
        autoRotateValue = autoRotateReverse ? -1f : 1f;
    }

    /// <summary>A drag over the view, in pixels.</summary>
    public void Drag(Vector2 pixels)
    {
        velocityX += pixels.X * xSpeed * DragScale;
        velocityY += pixels.Y * ySpeed * DragScale;
    }

    /// <summary>Spin gained per pixel of drag at speed 1.</summary>
    public const float DragScale = 0.02f;

    protected override void LateUpdate()
    {
        if (target == null)
        {
            if (!_warned) Log.Warning("Orbit Camera - No Target Set");
            _warned = true;
            return;
        }
        _warned = false;
        rotationYAxis += velocityX;
        rotationXAxis -= velocityY;
        if (rotationXAxis < -360f) rotationXAxis += 360f;
        if (rotationXAxis > 360f) rotationXAxis -= 360f;
        rotationXAxis = Math.Clamp(rotationXAxis, yMinLimit, yMaxLimit);
        var rotation = MathUtil.Euler(-rotationXAxis, rotationYAxis, 0f);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var from = target.position;
        // The stored distance stays: only this frame's view comes in front of the obstacle.
        viewDistance = distance;
        if (collision && Physics.Raycast(from, -forward, out var hit, distance, collisionMask))
            viewDistance = MathF.Max(0.1f, hit.distance - collisionMargin);
        transform.rotation = rotation;
        transform.position = from - forward * viewDistance;
        float t = Math.Clamp(Time.deltaTime * smoothTime, 0f, 1f);
        velocityX += (0f - velocityX) * t;
        velocityY += (0f - velocityY) * t;
    }
}

/// <summary>Drags over the garage's view turn its orbit camera.</summary>
public class GarageViewDrag : Behaviour, IUIDragHandler
{
    public OrbitCameraMenu? orbit;

    public bool DragWithoutThreshold => false;

    public void OnDrag(in UIPointerEvent e)
    {
        // Screen y grows downward: dragging down lifts the view over the car.
        orbit?.Drag(new Vector2(e.delta.X, -e.delta.Y));
    }
}
