using System.Numerics;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.UI.Effects;

/// <summary>Gently scales and bobs its object, to draw the eye to a hint; still at rest with reduced motion.</summary>
public sealed class Pulse : Behaviour
{
    private Vector3 rest;
    private bool hasRest;
    private float time;

    /// <summary>Fraction the size swings around 1.</summary>
    public float Amount { get; set; } = 0.08f;

    /// <summary>Swings per second.</summary>
    public float Speed { get; set; } = 1.6f;

    /// <summary>Distance of the bob along Y, in the parent's units.</summary>
    public float Bob { get; set; } = 12f;

    protected override void OnEnable()
    {
        if (!hasRest)
        {
            rest = Transform.LocalPosition;
            hasRest = true;
        }

        time = 0;
    }

    protected override void OnDisable()
    {
        if (hasRest)
        {
            Transform.LocalPosition = rest;
            Transform.LocalScale = Vector3.One;
        }
    }

    protected override void Update()
    {
        if (PlayerSettings.MotionReduced)
        {
            if (time != 0)
            {
                time = 0;
                Transform.LocalScale = Vector3.One;
                Transform.LocalPosition = rest;
            }

            return;
        }

        time += Time.DeltaTime;
        var wave = MathF.Sin(time * Speed * MathF.Tau);
        var scale = 1f + (Amount * wave);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        Transform.LocalPosition = rest + new Vector3(0, Bob * wave, 0);
    }
}
