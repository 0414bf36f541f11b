using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Client.Ui;

/// <summary>
/// Endless back-and-forth animations of its UI object, one per <see cref="Config"/>: a sway along x or y, a
/// pulse in scale or a rocking turn, each half taking the config's time, eased to slow down at its end. It
/// starts when created; <see cref="stop"/> ends it and <see cref="start"/> starts it again from where the
/// object is then. The component steps its own animations every frame, on scaled time.
/// </summary>
public partial class UILoopEffect : EventSender
{
    public Config?[] configs = [];

    /// <summary>Whether the effect is meant to run; false after <see cref="stop"/>.</summary>
    public bool valid = true;

    // Every running animation, those of earlier starts that no stop ended included.
    private readonly List<(Config.Type Kind, EffectMotion Motion)> running = [];

    /// <summary>The running animations of the last <see cref="start"/>, one per config that animates something.</summary>
    internal List<(Config.Type Kind, EffectMotion Motion)> sequences { get; } = [];

    /// <summary>
    /// Starts one endless animation per config, from the object's position, scale and rotation now.
    /// Animations of an earlier start are not stopped: two starts without a stop run both sets.
    /// </summary>
    public void start()
    {
        valid = true;
        sequences.Clear();
        var rect = Transform as UIRect;
        foreach (var config in configs)
        {
            if (config is null)
            {
                continue;
            }

            var a = config.a;
            var b = config.b;
            float from;
            float to;
            switch (config.type)
            {
                case Config.Type.MoveX when rect is not null:
                    var px = rect.AnchoredPosition;
                    rect.AnchoredPosition = new Vector2(px.X + a, px.Y);
                    (from, to) = (px.X + a, px.X + a - b);
                    break;
                case Config.Type.MoveY when rect is not null:
                    var py = rect.AnchoredPosition;
                    rect.AnchoredPosition = new Vector2(py.X, py.Y + a);
                    (from, to) = (py.Y + a, py.Y + a - b);
                    break;
                case Config.Type.Scale:
                    Transform.LocalScale = new Vector3(a, a, a);
                    (from, to) = (a, b);
                    break;
                case Config.Type.Rotate:
                    Transform.LocalEulerAngles = new Vector3(0f, 0f, a);

                    // The shortest turn from a to b, and back.
                    var turn = (((b - a) % 360f) + 540f) % 360f - 180f;
                    (from, to) = (a, a + turn);
                    break;
                default:
                    continue;
            }

            var motion = new EffectMotion();
            motion.Start(new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), config.time, EffectMotionMode.BothWays);
            sequences.Add((config.type, motion));
            running.Add((config.type, motion));
        }
    }

    /// <summary>Ends the running animations where they are (without finishing them).</summary>
    public void stop()
    {
        if (sequences.Count > 0)
        {
            foreach (var (_, motion) in sequences)
            {
                motion.Kill();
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

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var rect = Transform as UIRect;
        var w = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var (kind, motion) = running[i];
            if (!motion.IsActive)
            {
                continue;
            }

            var v = motion.Step(dt).X;
            switch (kind)
            {
                case Config.Type.MoveX when rect is not null:
                    rect.AnchoredPosition = rect.AnchoredPosition with { X = v };
                    break;
                case Config.Type.MoveY when rect is not null:
                    rect.AnchoredPosition = rect.AnchoredPosition with { Y = v };
                    break;
                case Config.Type.Scale:
                    Transform.LocalScale = new Vector3(v, v, v);
                    break;
                case Config.Type.Rotate:
                    Transform.LocalEulerAngles = new Vector3(0f, 0f, v);
                    break;
            }

            running[w++] = running[i];
        }

        running.RemoveRange(w, running.Count - w);
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (UILoopEffect)source;
        configs = Array.ConvertAll(s.configs, static c => c?.Clone());
        valid = s.valid;
    }
}
