using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>A half-line in world space; <see cref="direction"/> is unit length.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// A camera looking along its object's forward (+Z) axis with its up (+Y) axis up. Projection math
/// lives here so every host agrees: screen pixels have their origin at the bottom-left corner with y
/// up; the camera draws into the reference canvas' rectangle on the screen above the publisher's
/// banner strip (<see cref="pixelRect"/>), so that the board is letterboxed with the HUD, whole at
/// any window shape and never under the banner, and that rectangle gives the aspect; <see cref="fieldOfView"/> is vertical in degrees and
/// <see cref="orthographicSize"/> is half the visible height in world units.
/// </summary>
public sealed class Camera : Component
{
    public bool orthographic;
    public float fieldOfView = 60f;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Clear to <see cref="backgroundColor"/> before drawing (otherwise draw over what is there).</summary>
    public bool clearToColor = true;

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth;

    /// <summary>Called by the host after this camera's frame has been drawn (picture capture).</summary>
    public Action? onPostRender;

    /// <summary>
    /// Where on the screen the camera draws, in screen pixels: the canvas' letterboxed rectangle, less
    /// the banner strip along its bottom edge while the banner shows.
    /// </summary>
    public Rect pixelRect
    {
        get
        {
            var s = RequireScene();
            float reserved = Publisher.Pellora.bannerHeight;
            return CanvasMapping.For(s.screenWidth, s.screenHeight)
                .CanvasToScreen(new Rect(0f, reserved, CanvasMapping.ReferenceWidth, CanvasMapping.ReferenceHeight - reserved));
        }
    }

    public float pixelWidth => pixelRect.width;
    public float pixelHeight => pixelRect.height;
    public float aspect => pixelWidth / pixelHeight;

    private Vector2 pixelCentre => pixelRect.center;

    /// <summary>World units per pixel scale: pixels per unit of (camera-space x / depth) for perspective, per world unit for orthographic.</summary>
    private float PixelsPerUnit()
    {
        float halfH = pixelHeight * 0.5f;
        return orthographic ? halfH / orthographicSize : halfH / MathF.Tan(fieldOfView * 0.5f * EulerMath.Deg2Rad);
    }

    /// <summary>Screen pixel (x, y) of a world point, and as z its distance in front of the camera along its forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var o = sceneObject;
        var d = world - o.position;
        var rot = o.rotation;
        float cx = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        float cy = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        float cz = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        float k = PixelsPerUnit();
        float sx, sy;
        if (orthographic)
        {
            sx = cx * k;
            sy = cy * k;
        }
        else
        {
            float z = MathF.Abs(cz) < 1e-6f ? 1e-6f : cz;
            sx = cx / z * k;
            sy = cy / z * k;
        }
        var centre = pixelCentre;
        return new Vector3(centre.X + sx, centre.Y + sy, cz);
    }

    /// <summary>The world point under screen pixel <paramref name="screen"/> at <paramref name="depth"/> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth)
    {
        var o = sceneObject;
        var rot = o.rotation;
        float k = PixelsPerUnit();
        var centre = pixelCentre;
        float sx = screen.X - centre.X, sy = screen.Y - centre.Y;
        float cx, cy;
        if (orthographic) { cx = sx / k; cy = sy / k; }
        else { cx = sx / k * depth; cy = sy / k * depth; }
        return o.position + Vector3.Transform(new Vector3(cx, cy, depth), rot);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenAndDepth) => ScreenToWorldPoint(new Vector2(screenAndDepth.X, screenAndDepth.Y), screenAndDepth.Z);

    /// <summary>The ray from the camera through screen pixel <paramref name="screen"/>, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(screen, nearClipPlane);
        if (orthographic) return new Ray(near, sceneObject.forward);
        var far = ScreenToWorldPoint(screen, nearClipPlane + 1f);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>Viewport point (0..1 across the camera's rectangle, y up) to screen pixels.</summary>
    public Vector2 ViewportToScreenPoint(Vector2 viewport)
    {
        var r = pixelRect;
        return new Vector2(r.x + viewport.X * r.width, r.y + viewport.Y * r.height);
    }
}
