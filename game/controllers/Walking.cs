using System.Numerics;
using System.Runtime.CompilerServices;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>The rules every worker's trip moves by.</summary>
public static class Walking
{
    /// <summary>A point counts as reached below this squared distance (a distance of 10^-5).</summary>
    public const float ReachedSquared = 9.9999994e-11f;

    /// <summary>Moves toward the target by at most <paramref name="maxStep"/>, landing exactly on it when within reach.</summary>
    public static Vector3 MoveTowards(Vector3 position, Vector3 target, float maxStep)
    {
        var delta = target - position;
        var squared = delta.LengthSquared();
        return squared == 0f ? target : Advance(position, target, delta, squared, maxStep);
    }

    /// <summary>
    /// One frame's step of a walk: false, with the position left alone, when the target is
    /// reached (nearer than <see cref="ReachedSquared"/> says); otherwise the position moves as
    /// <see cref="MoveTowards"/> moves it. The distance is worked out once for both.
    /// </summary>
    public static bool StepOn(ref Vector3 position, Vector3 target, float maxStep)
    {
        var delta = target - position;
        var squared = delta.LengthSquared();
        if (squared < ReachedSquared)
        {
            return false;
        }

        position = Advance(position, target, delta, squared, maxStep);
        return true;
    }

    /// <summary>The step both walks take once the target is some way off: onto it when within reach, else <paramref name="maxStep"/> along the way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Advance(Vector3 position, Vector3 target, Vector3 delta, float squared, float maxStep) =>
        maxStep >= 0f && squared <= maxStep * maxStep ? target : position + (delta / MathF.Sqrt(squared) * maxStep);

    /// <summary>Turns a figure about the vertical axis by half a turn, kept within one turn.</summary>
    public static Vector3 Flip(Vector3 euler) => euler with { Y = (euler.Y + 180f) % 360f };
}
