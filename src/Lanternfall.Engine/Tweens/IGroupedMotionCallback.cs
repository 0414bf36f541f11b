namespace Lanternfall.Engine;

/// <summary>
/// A motion callback whose calls can share set-up work when the runner makes many of them in a row (the step
/// calls it puts off to the end of a pass). Consecutive callbacks with the same <see cref="Group"/> share one
/// opening: the runner opens it before the first of them and closes it after the last. The group is read
/// when the callback is set and must not change; opening and closing must not throw.
/// </summary>
public interface IGroupedMotionCallback : IMotionCallback
{
    object Group { get; }

    void OpenGroup();

    void CloseGroup();
}
