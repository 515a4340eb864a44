namespace Glimmerkin.Platform.Ui;

/// <summary>A critically damped spring, stepped exactly: it eases a value toward a target without bouncing.</summary>
public static class Spring
{
    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> over <paramref name="dt"/>
    /// seconds. <paramref name="smoothTime"/> is roughly the time to get there (the spring's
    /// angular frequency is 2 / smoothTime); <paramref name="velocity"/> is the value's speed and
    /// receives its new one. A step that would pass the target stops on it.
    /// </summary>
    public static float Step(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(1e-4f, smoothTime);
        var omega = 2f / smoothTime;
        var offset = current - target;
        // x(t) = (x0 + (v0 + ω x0) t) e^(−ωt) solves x'' + 2ω x' + ω² x = 0 exactly.
        var decay = MathF.Exp(-omega * dt);
        var slope = velocity + omega * offset;
        var next = (offset + slope * dt) * decay;
        var nextVelocity = (velocity - omega * slope * dt) * decay;
        if (offset != 0f && MathF.Sign(next) == -MathF.Sign(offset))
        {
            velocity = 0f;
            return target;
        }
        velocity = nextVelocity;
        return target + next;
    }
}
