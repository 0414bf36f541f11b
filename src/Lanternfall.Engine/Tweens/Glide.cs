using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanternfall.Engine;

/// <summary>
/// One value moving from a start to an end: a placement's position, rotation or scale, a UI rectangle's
/// anchored position or size, a visual's colour or alpha, a canvas group's alpha, a slider's value, a text
/// revealed from the left, or a plain number. The start is read from the target when the glide gets past its
/// delay, unless it was given.
/// </summary>
public sealed class Glide : Motion
{
    private TextReveal? reveal;
    private EngineObject? target;
    private Vector4 from;
    private Vector4 to;
    private bool fromGiven;
    private TurnMode turn;
    private Func<float>? getter;
    private Action<float>? setter;
    private float value;

    internal Glide()
    {
    }

    public GlideKind Kind { get; private set; }

    /// <summary>The object animated, or null for numbers.</summary>
    public EngineObject? Target => target;

    /// <summary>The value as of the last step (the first component for vectors and colours; the revealed count for texts).</summary>
    public float Value
    {
        get => OnLane ? Runner!.LaneOf(this).Value : value;
        private set => this.value = value;
    }

    public Vector4 StartValue => from;

    public Vector4 EndValue => to;

    /// <summary>
    /// From-mode: the target jumps to the end value now and animates back to the value it has at this
    /// moment. Call it before the glide starts (right after creating it).
    /// </summary>
    public Glide Invert()
    {
        if (Kind == GlideKind.Text)
        {
            throw new InvalidOperationException("A text reveal cannot be inverted.");
        }

        if (TargetLost)
        {
            return this;
        }

        LeaveLane();
        var current = fromGiven ? from : Read();
        from = to;
        to = current;
        fromGiven = true;
        Apply(0f);
        return this;
    }

    internal void Setup(GlideKind kind, EngineObject? obj, Vector4 end, float duration)
    {
        Kind = kind;
        target = obj;
        Watched = obj;
        to = end;
        from = default;
        fromGiven = false;
        turn = TurnMode.Shortest;
        Duration = Math.Max(0f, duration);
        Value = 0f;
    }

    internal void SetStart(Vector4 start)
    {
        from = start;
        fromGiven = true;
        Value = start.X;
    }

    internal void SetTurn(TurnMode mode) => turn = mode;

    internal void SetAccess(Func<float> get, Action<float> set)
    {
        getter = get;
        setter = set;
    }

    internal void SetText(string text, bool keepTags, string scramble)
    {
        // Only text glides need the builder; keeping it off the others keeps pooled glides small and close together.
        reveal ??= new TextReveal();
        reveal.Set(text, keepTags, scramble);
    }

    private protected override bool Begin()
    {
        if (TargetLost)
        {
            return false;
        }

        if (!fromGiven)
        {
            from = Read();
        }

        if (Kind is GlideKind.Rotation or GlideKind.RotationInParent)
        {
            // Work in unwrapped angles from here on: the end becomes start plus the turn to take.
            var delta = to - from;
            if (turn == TurnMode.Shortest)
            {
                delta = new Vector4(Wrap(delta.X), Wrap(delta.Y), Wrap(delta.Z), 0f);
            }

            to = from + delta;
        }

        return true;
    }

    /// <summary>
    /// Whether the runner may step this glide in its lane: not the kinds whose write is guarded because it runs
    /// anyone's code (a number's setter, a slider's listeners), and not a text reveal.
    /// </summary>
    internal bool FitsLane => Kind is not (GlideKind.Number or GlideKind.SliderValue or GlideKind.Text);

    internal Vector4 From => from;

    internal Vector4 To => to;

    internal float CurrentValue => value;

    internal void TakeValueBack(float v) => value = v;

    private protected override bool Render(int loop, double local, float fraction, bool backward)
    {
        // The runner and the timeline test the target before seeking, so a lost one never gets here.
        Apply(Eases.Evaluate(Ease, backward ? 1f - fraction : fraction));
        return true;
    }

    private protected override void ClearTargets()
    {
        target = null;
        getter = null;
        setter = null;
        reveal?.Clear();
    }

    private void Apply(float k)
    {
        var v = from + ((to - from) * k);
        Value = v.X;
        switch (Kind)
        {
            case GlideKind.Value:
                break;
            case GlideKind.Number:
                Guarded(this, v.X, static (g, x) => g.setter?.Invoke(x));
                break;
            case GlideKind.SliderValue:
                // The slider tells its listeners, which may be anyone's code.
                Guarded(this, v.X, static (g, x) => g.As<Slider>().Value = x);
                break;
            case GlideKind.Text:
                var count = (int)MathF.Round(k * reveal!.VisibleLength);
                Value = count;
                if (reveal.Build(count, Runner!.Random) is { } s)
                {
                    As<Text>().Value = s;
                }

                break;
            default:
                GlideLane.Write(Kind, target!, v);
                break;
        }
    }

    /// <summary>Runs a write that calls outside code; when it throws, logs it and drops the glide, which would throw every frame.</summary>
    private static void Guarded(Glide g, float value, Action<Glide, float> write)
    {
        try
        {
            write(g, value);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            g.Kill();
        }
    }

    private Vector4 Read() => Kind switch
    {
        GlideKind.Value => from,
        GlideKind.Number => new Vector4(getter?.Invoke() ?? 0f, 0f, 0f, 0f),
        GlideKind.Position => V4(As<Placement>().Position),
        GlideKind.PositionInParent => V4(As<Placement>().PositionInParent),
        GlideKind.Rotation => V4(As<Placement>().Angles),
        GlideKind.RotationInParent => V4(As<Placement>().AnglesInParent),
        GlideKind.Scale => V4(As<Placement>().Scale),
        GlideKind.AnchorOffset => V4(As<UIRect>().AnchorOffset),
        GlideKind.Extent => V4(As<UIRect>().Extent),
        GlideKind.Color => ColorVector(As<Visual>().Color),
        GlideKind.Alpha => new Vector4(As<Visual>().Color.A, 0f, 0f, 0f),
        GlideKind.GroupAlpha => new Vector4(As<UIGroup>().Alpha, 0f, 0f, 0f),
        GlideKind.SliderValue => new Vector4(As<Slider>().Value, 0f, 0f, 0f),
        _ => default,
    };

    // The kind fixes the target's type when the glide is made, so the per-frame casts need no check.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T As<T>()
        where T : EngineObject => Unsafe.As<T>(target!);

    private static Vector4 V4(Vector3 v) => new(v, 0f);

    private static Vector4 V4(Vector2 v) => new(v.X, v.Y, 0f, 0f);

    internal static Vector4 ColorVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }
}
