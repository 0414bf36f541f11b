using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// Endless back-and-forth animations of its UI object, one per <see cref="Config"/>: a sway along x or y, a
/// pulse in scale or a rocking turn, each half taking the config's time with the tweening library's default
/// ease. It starts when created; <see cref="stop"/> ends it and <see cref="start"/> starts it again from where
/// the object is then.
/// </summary>
public partial class UILoopEffect : EventSender
{
    public Config?[] configs = [];

    /// <summary>The running sequences of the last <see cref="start"/>.</summary>
    public readonly List<MotionHandle> sequences = [];

    /// <summary>Whether the effect is meant to run; false after <see cref="stop"/>.</summary>
    public bool valid = true;

    /// <summary>
    /// Builds and starts one endless sequence per config, from the object's position, scale and rotation now.
    /// Sequences of an earlier start are not stopped: two starts without a stop run both sets.
    /// </summary>
    public void start()
    {
        valid = true;
        sequences.Clear();
        var rect = Placement as UIRect;
        var runner = Tweening.Runner;
        foreach (var config in configs)
        {
            if (config is null)
            {
                continue;
            }

            var a = config.a;
            var b = config.b;
            var time = config.time;
            Timeline? sequence = null;
            switch (config.type)
            {
                case Config.Type.MoveX when rect is not null:
                {
                    var p = rect.AnchorOffset;
                    rect.AnchorOffset = new Vector2(p.X + a, p.Y);
                    sequence = runner.CreateTimeline()
                        .Append(MoveX(runner, rect, p.X + a - b, time))
                        .Append(MoveX(runner, rect, p.X + a, time));
                    break;
                }

                case Config.Type.MoveY when rect is not null:
                {
                    var p = rect.AnchorOffset;
                    rect.AnchorOffset = new Vector2(p.X, p.Y + a);
                    sequence = runner.CreateTimeline()
                        .Append(MoveY(runner, rect, p.Y + a - b, time))
                        .Append(MoveY(runner, rect, p.Y + a, time));
                    break;
                }

                case Config.Type.Scale:
                    Placement.Scale = new Vector3(a, a, a);
                    sequence = runner.CreateTimeline()
                        .Append(runner.AnimateScale(Placement, new Vector3(b, b, b), time))
                        .Append(runner.AnimateScale(Placement, new Vector3(a, a, a), time));
                    break;
                case Config.Type.Rotate:
                    Placement.AnglesInParent = new Vector3(0f, 0f, a);
                    sequence = runner.CreateTimeline()
                        .Append(runner.AnimateRotationInParent(Placement, new Vector3(0f, 0f, b), time))
                        .Append(runner.AnimateRotationInParent(Placement, new Vector3(0f, 0f, a), time));
                    break;
            }

            if (sequence is not null)
            {
                sequence.WithLoops(-1, RepeatMode.Restart);
                sequences.Add(sequence.Handle);
            }
        }
    }

    /// <summary>Kills the running sequences where they are (without finishing them).</summary>
    public void stop()
    {
        if (sequences.Count > 0)
        {
            foreach (var s in sequences)
            {
                s.Kill();
            }

            sequences.Clear();
        }

        valid = false;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (valid)
        {
            start();
        }
    }

    protected override void OnDestroyed()
    {
        // The sequences would otherwise go on writing to a rectangle that is gone.
        foreach (var s in sequences)
        {
            s.Kill();
        }

        sequences.Clear();
        base.OnDestroyed();
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (UILoopEffect)source;
        configs = Array.ConvertAll(s.configs, static c => c?.Clone());
        valid = s.valid;
    }

    // One axis only, so that a sway along x and one along y on the same object do not fight.
    private static Glide MoveX(TweenRunner runner, UIRect rect, float to, float time)
        => runner.AnimateNumber(() => rect.AnchorOffset.X, x => rect.AnchorOffset = rect.AnchorOffset with { X = x }, to, time);

    private static Glide MoveY(TweenRunner runner, UIRect rect, float to, float time)
        => runner.AnimateNumber(() => rect.AnchorOffset.Y, y => rect.AnchorOffset = rect.AnchorOffset with { Y = y }, to, time);
}
