namespace Lanternfall.Engine;

/// <summary>The places in the frame where subsystems outside the core hook in, in frame order.</summary>
public enum FramePhase
{
    /// <summary>Input gathered by the backend is taken in.</summary>
    Input,

    /// <summary>Pointer events are hit-tested and dispatched.</summary>
    Events,

    /// <summary>Tweens advance, after Update and the routines.</summary>
    Tweens,

    /// <summary>Layout and mesh rebuilds, after AfterUpdate.</summary>
    Layout,

    /// <summary>The frame is drawn.</summary>
    Render,
}
