namespace Lanternfall.Engine;

/// <summary>
/// The slices of a frame that the engine itself measures, by their number in every <see cref="FrameProfiler"/>.
/// A host or a system adds its own with <see cref="FrameProfiler.DefineSlice"/>.
/// </summary>
public static class FrameSlices
{
    /// <summary>Input hooks, messages to scene objects and pointer events.</summary>
    public const int Input = 0;

    /// <summary>First frames and the Update of components.</summary>
    public const int Update = 1;

    /// <summary>Step routines waiting for the next frame, for seconds or for an operation.</summary>
    public const int Routines = 2;

    /// <summary>Tween hooks and the motions of the tween runner.</summary>
    public const int Tweens = 3;

    /// <summary>The AfterUpdate of components.</summary>
    public const int AfterUpdate = 4;

    /// <summary>Layout hooks: UI layout and mesh rebuilds.</summary>
    public const int Layout = 5;

    /// <summary>Render hooks: the frame is drawn.</summary>
    public const int Drawing = 6;

    /// <summary>End-of-frame routines, destruction and scene loads.</summary>
    public const int EndOfFrame = 7;

    /// <summary>The drawn frame shown in the window (and the wait for the frame rate).</summary>
    public const int Present = 8;

    /// <summary>How many slices the engine defines.</summary>
    public const int EngineCount = 9;

    internal static readonly string[] Names =
    [
        "Input", "Update", "Routines", "Tweens", "After update", "Layout", "Drawing", "End of frame", "Present",
    ];
}
