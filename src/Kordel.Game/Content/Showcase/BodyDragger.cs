using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Content.Showcase;

/// <summary>
/// Drags physics bodies with the pointer: a press over a body tagged "Selectable" (found by a
/// ray from the main camera) makes it kinematic and lifts it; while held it follows the point
/// under the pointer on a level plane <see cref="liftHeight"/> above where it was picked; the
/// release lets physics have it back.
/// </summary>
public sealed class BodyDragger : Behaviour
{
    public float liftHeight = 0.8f;
    public Rigidbody? held;
    private float _planeY;

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam is null) return;
        if (Input.GetMouseButtonDown(0) && held is null)
        {
            var ray = cam.ScreenPointToRay(Input.mousePosition);
            if (Physics.Raycast(ray, out var hit) && hit.collider.CompareTag(ShowcaseHeap.SelectableTag) && hit.rigidbody is { } rb)
            {
                held = rb;
                rb.isKinematic = true;
                _planeY = hit.point.Y + liftHeight;
            }
        }
        if (held is not null && !held.IsDestroyed && Input.GetMouseButton(0))
        {
            var ray = cam.ScreenPointToRay(Input.mousePosition);
            if (MathF.Abs(ray.direction.Y) > 1e-4f)
            {
                float t = (_planeY - ray.origin.Y) / ray.direction.Y;
                if (t > 0f) held.transform.position = ray.GetPoint(t);
            }
        }
        if (held is not null && (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)))
        {
            if (!held.IsDestroyed) held.isKinematic = false;
            held = null;
        }
    }
}
