using System.Numerics;

namespace Zantor.Platform.Timing;

/// <summary>
/// A critically damped spring step: a value follows a moving target as fast as it can without
/// overshooting, reaching it in about <c>smoothTime</c> seconds. The caller keeps the velocity
/// between frames.
/// </summary>
public static class Damping
{
    /// <summary>One step of <paramref name="deltaTime"/> seconds towards <paramref name="target"/>;
    /// <paramref name="maxSpeed"/> caps how fast the value moves. A zero or negative time step
    /// leaves the value where it is.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A close rational fit of e^-x, good for the step lengths of a frame loop.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        float goal = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float result = goal + (change + temp) * decay;
        // Never step past the target: that would be an overshoot the spring is meant to avoid.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }

    /// <summary>The vector form: each axis follows its own spring, the speed cap applies to the whole move.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        var offset = current - target;
        float maxLength = maxSpeed * MathF.Max(0.0001f, smoothTime);
        if (offset.LengthSquared() > maxLength * maxLength)
        {
            offset = Vector3.Normalize(offset) * maxLength;
        }

        var capped = target + offset;
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(capped.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(capped.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(capped.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }
}
