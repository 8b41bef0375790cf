using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Rendering;

/// <summary>
/// A view of the scene. Screen coordinates are pixels from the top left of the window (or target texture);
/// view space is the camera's local space (+Z forward), and clip depth runs 0 (near) to 1 (far).
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float depth;
    public int cullingMask = -1;
    public RenderTexture? targetTexture;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    /// <remarks>Looked up on every read, without allocating: aim and punch assists read it per blow and shot.</remarks>
    public static Camera? main => EngineLoop.Require().FindEnabledWithTag<Camera>("MainCamera");

    public static IReadOnlyList<Camera> allCameras => EngineLoop.Require().Rendering().Cameras;

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;
    public float aspect => pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 1f;

    /// <summary>World to view: the inverse of the camera's position and rotation (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var rot = Matrix4x4.CreateFromQuaternion(transform.rotation);
            rot.Translation = transform.position;
            Matrix4x4.Invert(rot, out var view);
            return view;
        }
    }

    /// <summary>View to clip (row-vector convention; x right, y up, depth 0..1, w = view z).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                var h = MathF.Abs(orthographicSize);
                var w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 1f / (f - n), 0,
                    0, 0, -n / (f - n), 1);
            }
            var sy = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            var sx = sy / aspect;
            return new Matrix4x4(
                sx, 0, 0, 0,
                0, sy, 0, 0,
                0, 0, f / (f - n), 1,
                0, 0, -n * f / (f - n), 0);
        }
    }

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>A ray from the camera through a screen point (pixels from the top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndcX = screen.X / MathF.Max(1, pixelWidth) * 2f - 1f;
        var ndcY = 1f - screen.Y / MathF.Max(1, pixelHeight) * 2f;
        var t = transform;
        if (orthographic)
        {
            var h = MathF.Abs(orthographicSize);
            var origin = t.position + t.right * (ndcX * h * aspect) + t.up * (ndcY * h) + t.forward * nearClipPlane;
            return new Ray(origin, t.forward);
        }
        var tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var local = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
        return new Ray(t.position, Vector3.Transform(local, t.rotation));
    }

    public Ray ViewportPointToRay(Vector2 viewport) =>
        ScreenPointToRay(new Vector2(viewport.X * pixelWidth, (1f - viewport.Y) * pixelHeight));

    /// <summary>Screen pixel (from the top left) and view depth in metres of a world point; depth ≤ 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjectionMatrix);
        var viewZ = Vector3.Transform(world, worldToCameraMatrix).Z;
        var w = orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f * pixelWidth, (1f - ndcY) * 0.5f * pixelHeight, viewZ);
    }

    /// <summary>The six frustum planes of this camera in world space.</summary>
    public void GetFrustumPlanes(Span<Plane> planes) => Frustum.CalculatePlanes(viewProjectionMatrix, planes);

    public override void OnEnable() => engine.Rendering().Add(this);
    public override void OnDisable() => engine.Rendering().Remove(this);
}
