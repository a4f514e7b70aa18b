using System.Numerics;

namespace Kordel.Engine;

/// <summary>What a camera does to its target before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills its viewport with <see cref="Camera.backgroundColor"/> and clears depth.</summary>
    SolidColor,
    /// <summary>Keeps what cameras before it drew and clears depth only (an overlay view).</summary>
    DepthOnly,
    /// <summary>Clears nothing.</summary>
    Nothing,
}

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

    private float _depth;
    private RectF _rect = new(0, 0, 1, 1);
    private readonly float[] _layerCullDistances = new float[LayerMask.LayerCount];

    /// <summary>Draw order: lower first, so a higher camera draws over it.</summary>
    public float depth
    {
        get => _depth;
        set { _depth = value; RenderRegistry.For(OwnerWorld).CameraOrderChanged(); }
    }

    /// <summary>The part of the target drawn into, 0..1 from the top-left corner (clamped to the target).</summary>
    public RectF rect
    {
        get => _rect;
        set
        {
            float x0 = Math.Clamp(value.xMin, 0f, 1f), y0 = Math.Clamp(value.yMin, 0f, 1f);
            float x1 = Math.Clamp(value.xMax, 0f, 1f), y1 = Math.Clamp(value.yMax, 0f, 1f);
            _rect = new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
    }

    /// <summary>Layers this camera draws (all unless set).</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Per layer, how far away objects are still drawn; 0 means up to the far plane.</summary>
    public float[] layerCullDistances => _layerCullDistances;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Draws into this texture instead of the screen (a garage view a UI image shows).</summary>
    public RenderTexture? targetTexture
    {
        get => _target;
        set { _target = value; RenderRegistry.For(OwnerWorld).CameraOrderChanged(); }
    }

    private RenderTexture? _target;

    /// <summary>The scene's fog (see <see cref="RenderSettings.fog"/>) applies to this camera.</summary>
    public bool allowFog { get; set; } = true;

    /// <summary>Width and height of the target: the texture's or the screen's.</summary>
    public (int width, int height) targetSize => targetTexture is { } t
        ? (t.width, t.height)
        : (Math.Max(1, OwnerWorld.ScreenWidth), Math.Max(1, OwnerWorld.ScreenHeight));

    /// <summary>The drawn part of the target in pixels from its top-left corner.</summary>
    public RectF pixelRect
    {
        get
        {
            var (w, h) = targetSize;
            return PixelRectFor(w, h);
        }
    }

    /// <summary><see cref="rect"/> on a target of the given size, whole pixels, at least one.</summary>
    public RectF PixelRectFor(int targetWidth, int targetHeight)
    {
        float x0 = MathF.Round(_rect.xMin * targetWidth), y0 = MathF.Round(_rect.yMin * targetHeight);
        float x1 = MathF.Round(_rect.xMax * targetWidth), y1 = MathF.Round(_rect.yMax * targetHeight);
        return new RectF(x0, y0, MathF.Max(1, x1 - x0), MathF.Max(1, y1 - y0));
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    /// <summary>Width over height; the viewport's unless set.</summary>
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
        return Perspective(fieldOfView, aspectRatio, n, f);
    }

    /// <summary>A perspective projection for row vectors, OpenGL depth range −1..1.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspectRatio, float near, float far)
    {
        float k = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            k / aspectRatio, 0, 0, 0,
            0, k, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Projection for the current aspect.</summary>
    public Matrix4x4 projectionMatrix => ProjectionMatrix(aspect);

    /// <summary>x pixels from the left, y pixels from the top, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var pr = pixelRect;
        return new Vector3(pr.x + vp.X * pr.width, pr.y + (1f - vp.Y) * pr.height, vp.Z);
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
    {
        var pr = pixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - pr.x) / pr.width, 1f - (screen.Y - pr.y) / pr.height, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (origin, dir) = ViewRay(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        // dir has unit depth along the view axis, so depth z is reached at origin + dir * z.
        return origin + dir * viewport.Z;
    }

    /// <summary>The ray from the near plane through the screen point (pixels from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var pr = pixelRect;
        return ViewportPointToRay(new Vector2((screen.X - pr.x) / pr.width, 1f - (screen.Y - pr.y) / pr.height));
    }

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

    /// <summary>The view volume for a target of this aspect.</summary>
    public Frustum GetFrustum(float aspectRatio) => Frustum.FromViewProjection(ViewMatrix * ProjectionMatrix(aspectRatio));

    /// <summary>Whether the camera draws this layer at all.</summary>
    public bool DrawsLayer(int layer) => (uint)layer < LayerMask.LayerCount && (cullingMask & (1 << layer)) != 0;

    /// <summary>Layer, draw distance and view volume: whether this camera draws the renderer.</summary>
    public bool ShouldDraw(MeshRenderer r, in Frustum frustum)
    {
        int layer = r.gameObject.layer;
        if (!DrawsLayer(layer)) return false;
        var b = r.bounds;
        float limit = _layerCullDistances[layer];
        if (limit > 0f)
        {
            var eye = transform.position;
            var nearest = Vector3.Clamp(eye, b.min, b.max);
            if (Vector3.DistanceSquared(eye, nearest) > limit * limit) return false;
        }
        return frustum.Intersects(b);
    }

    /// <summary>Adds to <paramref name="into"/> the renderers of <paramref name="from"/> this camera draws.</summary>
    public void Cull(IReadOnlyList<MeshRenderer> from, List<MeshRenderer> into, float aspectRatio)
    {
        var f = GetFrustum(aspectRatio);
        for (int i = 0; i < from.Count; i++)
            if (ShouldDraw(from[i], f)) into.Add(from[i]);
    }

    private protected override void Register(RenderRegistry registry, bool on) => registry.Set(this, on);
}
