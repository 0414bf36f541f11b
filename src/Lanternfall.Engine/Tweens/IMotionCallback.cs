namespace Lanternfall.Engine;

/// <summary>
/// Something a motion calls when it steps or completes. An object rather than a delegate, so a caller
/// can keep its state in fields and one callback object can serve many motions without a closure each.
/// </summary>
public interface IMotionCallback
{
    void Run(Motion motion);
}
