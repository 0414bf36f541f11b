using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanternfall.Engine;

/// <summary>
/// What one frame of a glide in mid-run needs, copied out of the glide when it gets there and kept in the
/// runner's array beside its slot: the pass then reads one small record in order instead of three cache lines
/// of a pooled object somewhere on the heap. The glide's clock, loop count and value live here meanwhile.
/// </summary>
internal struct GlideLane
{
    /// <summary>What the glide writes (null for a value glide); its destruction sends the glide back to the general seek.</summary>
    public EngineObject? Target;

    public double Clock;

    /// <summary>The lane holds while the clock stays below this; minus infinity when the slot has no lane.</summary>
    public double Until;

    public double InverseDuration;

    public Vector4 From;

    /// <summary>The end minus the start.</summary>
    public Vector4 Span;

    public double Delay;

    public float Value;

    public int LoopsDone;

    public GlideKind Kind;

    public EaseCurve Ease;

    public bool BackAndForth;

    public bool RawTime;

    public bool HasStep;

    /// <summary>True when the lane still holds after the clock moves to <paramref name="at"/> and its target is there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Holds(double at) => at < Until && (Target is null || !Target.IsDestroyed);

    /// <summary>Shows the glide at clock <paramref name="at"/>, as the general seek would in mid-run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Step(double at)
    {
        Clock = at;

        // Past the delay and before the last loop an int can count (Motion.LaneUntil), so truncation is the floor.
        var q = (at - Delay) * InverseDuration;
        var loop = (int)q;
        var fraction = (float)(q - loop);
        if (BackAndForth && (loop & 1) == 1)
        {
            fraction = 1f - fraction;
        }

        // The ease first: the vectors are then read after the call rather than kept across it.
        var k = Eases.Evaluate(Ease, fraction);
        var v = From + (Span * k);
        LoopsDone = loop;
        Value = v.X;

        // Last, as the write may run outside code (a size change tells the object's components) that makes
        // motions and so moves the lanes to a larger array: nothing of this one is written after it.
        // UI motion is by far the most common kind: its write is inlined here, the rest take one call.
        if (Kind == GlideKind.AnchorOffset)
        {
            Unsafe.As<UIRect>(Target!).AnchorOffset = new Vector2(v.X, v.Y);
        }
        else if (Kind != GlideKind.Value)
        {
            Write(Kind, Target!, v);
        }
    }

    /// <summary>
    /// Writes the value of a glide of a kind without a guard or a text; the target's type was fixed by the kind
    /// when the glide was made.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void Write(GlideKind kind, EngineObject target, Vector4 v)
    {
        switch (kind)
        {
            case GlideKind.AnchorOffset:
                Unsafe.As<UIRect>(target).AnchorOffset = new Vector2(v.X, v.Y);
                break;
            case GlideKind.Extent:
                Unsafe.As<UIRect>(target).Extent = new Vector2(v.X, v.Y);
                break;
            case GlideKind.Position:
                Unsafe.As<Placement>(target).Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case GlideKind.PositionInParent:
                Unsafe.As<Placement>(target).PositionInParent = new Vector3(v.X, v.Y, v.Z);
                break;
            case GlideKind.Rotation:
                Unsafe.As<Placement>(target).Angles = new Vector3(v.X, v.Y, v.Z);
                break;
            case GlideKind.RotationInParent:
                Unsafe.As<Placement>(target).AnglesInParent = new Vector3(v.X, v.Y, v.Z);
                break;
            case GlideKind.Scale:
                Unsafe.As<Placement>(target).Scale = new Vector3(v.X, v.Y, v.Z);
                break;
            case GlideKind.Color:
                Unsafe.As<Visual>(target).Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case GlideKind.Alpha:
                var visual = Unsafe.As<Visual>(target);
                visual.Color = visual.Color.WithAlpha(v.X);
                break;
            case GlideKind.GroupAlpha:
                Unsafe.As<UIGroup>(target).Alpha = v.X;
                break;
        }
    }
}
