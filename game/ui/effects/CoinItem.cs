using System.Numerics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.UI.Effects;

/// <summary>
/// One flying coin of a burst: it curves through its waypoints (world positions) and, at the
/// last one, credits its share of the amount to the player and goes back to the pool. Disabled
/// while idle.
/// </summary>
public sealed class CoinItem : Behaviour
{
    /// <summary>How close (in scene units) a waypoint counts as reached.</summary>
    public const float ReachDistance = 0.1f;

    public float movementSpeed = 4f;
    public double cash;
    public Vector3[] path = [];
    public int pathIndex;

    /// <summary>Sets the path and the amount and starts the flight.</summary>
    public void Init(Vector3[] path, double cash)
    {
        this.path = path;
        this.cash = cash;
        Enabled = true;
    }

    protected override void OnDisable()
    {
        cash = 0;
        pathIndex = 0;
    }

    protected override void Update()
    {
        if (pathIndex >= path.Length)
        {
            Arrive();
            return;
        }

        var target = path[pathIndex];
        var position = Slerp(Transform.Position, target, Time.DeltaTime * movementSpeed);
        Transform.Position = position;
        if (Vector3.Distance(position, target) < ReachDistance)
        {
            pathIndex++;
            if (pathIndex >= path.Length)
            {
                Arrive();
            }
        }
    }

    private void Arrive()
    {
        GameManager.Instance.SetCash(cash);
        SoundManager.Instance.Play("Cash");
        Enabled = false;
        ObjectPool.Despawn(SceneObject);
    }

    /// <summary>
    /// Spherical interpolation of two position vectors about the origin: the direction turns by
    /// the fraction <paramref name="t"/> (clamped to 0..1) of the angle between them while the
    /// length moves linearly, which bends the flight into an arc.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t >= 1f)
        {
            return to;
        }

        // Double precision: near-opposite directions lose the angle in single precision.
        var fromLength = Math.Sqrt(((double)from.X * from.X) + ((double)from.Y * from.Y) + ((double)from.Z * from.Z));
        var toLength = Math.Sqrt(((double)to.X * to.X) + ((double)to.Y * to.Y) + ((double)to.Z * to.Z));
        if (fromLength < 1e-6 || toLength < 1e-6)
        {
            return Vector3.Lerp(from, to, t);
        }

        var (ax, ay, az) = (from.X / fromLength, from.Y / fromLength, from.Z / fromLength);
        var (bx, by, bz) = (to.X / toLength, to.Y / toLength, to.Z / toLength);
        var dot = Math.Clamp((ax * bx) + (ay * by) + (az * bz), -1.0, 1.0);
        var length = fromLength + ((toLength - fromLength) * t);
        double ox, oy, oz;
        if (dot < -0.999999)
        {
            // Opposite directions: any axis at right angles will do; prefer one in the screen's plane.
            (ox, oy, oz) = Math.Abs(az) < 0.9 ? (-ay, ax, 0.0) : (0.0, -az, ay);
        }
        else
        {
            (ox, oy, oz) = (bx - (ax * dot), by - (ay * dot), bz - (az * dot));
        }

        var orthoLength = Math.Sqrt((ox * ox) + (oy * oy) + (oz * oz));
        if (orthoLength < 1e-12)
        {
            return Vector3.Lerp(from, to, t);
        }

        (ox, oy, oz) = (ox / orthoLength, oy / orthoLength, oz / orthoLength);
        var angle = Math.Acos(dot) * t;
        var (c, s) = (Math.Cos(angle), Math.Sin(angle));
        return new Vector3(
            (float)(((ax * c) + (ox * s)) * length),
            (float)(((ay * c) + (oy * s)) * length),
            (float)(((az * c) + (oz * s)) * length));
    }
}
