namespace Lanternfall.Engine;

/// <summary>A motion callback that runs a plain delegate, for code where one allocation at set-up does not matter.</summary>
public sealed class ActionCallback(Action action) : IMotionCallback
{
    private readonly Action action = action ?? throw new ArgumentNullException(nameof(action));

    public void Run(Motion motion) => action();
}
