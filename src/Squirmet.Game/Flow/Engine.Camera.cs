using System.Numerics;
using Squirmet.Game.Data;

namespace Squirmet.Game;

// Where the camera rig stands: on the tall boards of the orthographic variants the rig follows the
// main snake's head up and down, smoothly and within the level's travel limit.
public partial class Engine
{
    /// <summary>Seconds the follow takes to catch up with the head, roughly.</summary>
    private const float CamFollowSmoothTime = 0.15f;

    protected override void LateUpdate()
    {
        if (!Config.isCameraOrtographic) return;
        var rig = mainCamera.container;
        rig.localPosition = SmoothDamp(rig.localPosition, CalculateCamPos(), ref camVelocity,
            CamFollowSmoothTime, clock.deltaTime);
    }

    /// <summary>The follow target: the rig's own x and z, the main snake's head height within the travel limit.</summary>
    public Vector3 CalculateCamPos()
    {
        var current = mainCamera.container.localPosition;
        float limit = mainCamera.moveLimit;
        float y = snakes[0].snakeHead.localPosition.Y;
        if (y < -limit) y = -limit;
        else if (y > limit) y = limit;
        return new Vector3(current.X, y, current.Z);
    }

    /// <summary>
    /// One step of a critically damped spring from <paramref name="current"/> towards
    /// <paramref name="target"/>, carrying <paramref name="velocity"/> between frames, without a speed
    /// limit. It never overshoots the target.
    /// </summary>
    internal static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Passed the target: stop there rather than swing back.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }
        return output;
    }
}
