using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// Looks along its transform's forward (−Z) with +X right and +Y up. Perspective (vertical
/// field of view in degrees) or orthographic (half the view height in world units). Screen
/// points are pixels from the top-left corner of the world's screen.
/// </summary>
public sealed class Camera : RegisteredComponent
{
    public const string MainCameraTag = "MainCamera";

    private float? _aspect;

    public bool orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Half of the view height in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    public int pixelWidth => Math.Max(1, OwnerWorld.ScreenWidth);

    public int pixelHeight => Math.Max(1, OwnerWorld.ScreenHeight);

    /// <summary>Width over height; the screen's unless set.</summary>
    public float aspect
    {
        get => _aspect ?? pixelWidth / (float)pixelHeight;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The active camera tagged "MainCamera", else the first active camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderRegistry.Current.Cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].gameObject.tag == MainCameraTag) return list[i];
            return list.Count > 0 ? list[0] : null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => RenderRegistry.Current.Cameras;

    /// <summary>World to view space (row vectors: v * ViewMatrix); scale of the transform is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(camToWorld, out var view);
            return view;
        }
    }

    /// <summary>View to clip space (row vectors), OpenGL depth range −1..1.</summary>
    public Matrix4x4 ProjectionMatrix(float aspectRatio)
    {
        float n = nearClipPlane, f = farClipPlane;
        if (orthographic)
        {
            float hh = orthographicSize, hw = orthographicSize * aspectRatio;
            return new Matrix4x4(
                1f / hw, 0, 0, 0,
                0, 1f / hh, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float k = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            k / aspectRatio, 0, 0, 0,
            0, k, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    /// <summary>Projection for the current aspect.</summary>
    public Matrix4x4 projectionMatrix => ProjectionMatrix(aspect);

    /// <summary>x pixels from the left, y pixels from the top, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * pixelWidth, (1f - vp.Y) * pixelHeight, vp.Z);
    }

    /// <summary>0..1 across the view from the bottom-left, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }

    /// <summary>The world point at screen (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, 1f - screen.Y / pixelHeight, screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (origin, dir) = ViewRay(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        // dir has unit depth along the view axis, so depth z is reached at origin + dir * z.
        return origin + dir * viewport.Z;
    }

    /// <summary>The ray from the near plane through the screen point (pixels from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
        => ViewportPointToRay(new Vector2(screen.X / pixelWidth, 1f - screen.Y / pixelHeight));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (origin, dir) = ViewRay(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        return new Ray(origin + dir * nearClipPlane, dir);
    }

    // Origin at depth 0 and a direction whose component along forward is 1.
    private (Vector3 origin, Vector3 dir) ViewRay(float ndcX, float ndcY)
    {
        var t = transform;
        var rot = t.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        if (orthographic)
        {
            float hh = orthographicSize, hw = hh * aspect;
            return (t.position + right * (ndcX * hw) + up * (ndcY * hh), fwd);
        }
        float th = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        return (t.position, fwd + right * (ndcX * th * aspect) + up * (ndcY * th));
    }

    private protected override void Register(RenderRegistry registry, bool on) => registry.Set(this, on);
}
