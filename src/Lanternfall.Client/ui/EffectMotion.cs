using System.Numerics;

namespace Lanternfall.Client.Ui;

/// <summary>
/// One eased change of up to four numbers, stepped by the effect component that owns it: once from a start
/// to an end, for ever there and back with the way back played in reverse, or for ever there and back with
/// each way eased on its own. The ease is the quadratic slow-down that tweens use by default.
/// </summary>
internal sealed class EffectMotion
{
    private Vector4 from;
    private Vector4 to;
    private float duration;
    private double elapsed;
    private EffectMotionMode mode;

    public bool IsActive { get; private set; }

    public static float Ease(float t) => 1f - ((1f - t) * (1f - t));

    public void Start(Vector4 start, Vector4 end, float seconds, EffectMotionMode how)
    {
        from = start;
        to = end;
        duration = seconds;
        mode = how;
        elapsed = 0;
        IsActive = true;
    }

    public void Kill() => IsActive = false;

    /// <summary>Moves on by <paramref name="dt"/> seconds and gives the value there.</summary>
    public Vector4 Step(float dt)
    {
        elapsed += dt;
        if (duration <= 0f)
        {
            if (mode == EffectMotionMode.Once)
            {
                IsActive = false;
                return to;
            }

            return from;
        }

        var loops = Math.Floor(elapsed / duration);
        var local = (float)((elapsed - (loops * duration)) / duration);
        switch (mode)
        {
            case EffectMotionMode.Once:
                if (elapsed >= duration)
                {
                    IsActive = false;
                    return to;
                }

                return Vector4.Lerp(from, to, Ease(local));
            case EffectMotionMode.Reversing:
                return Vector4.Lerp(from, to, Ease(((long)loops & 1) == 0 ? local : 1f - local));
            default:
                return ((long)loops & 1) == 0 ? Vector4.Lerp(from, to, Ease(local)) : Vector4.Lerp(to, from, Ease(local));
        }
    }
}
