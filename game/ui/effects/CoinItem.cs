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
        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        var a = from / fromLength;
        var b = to / toLength;
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var length = fromLength + ((toLength - fromLength) * t);
        if (dot > 0.9995f)
        {
            return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        }

        var angle = MathF.Acos(dot) * t;
        Vector3 ortho;
        if (dot < -0.9995f)
        {
            // Opposite directions: any axis at right angles will do; prefer the screen's plane.
            ortho = MathF.Abs(a.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(a, Vector3.UnitZ)) : Vector3.Normalize(Vector3.Cross(a, Vector3.UnitY));
        }
        else
        {
            ortho = Vector3.Normalize(b - (a * dot));
        }

        var direction = (a * MathF.Cos(angle)) + (ortho * MathF.Sin(angle));
        return direction * length;
    }
}
