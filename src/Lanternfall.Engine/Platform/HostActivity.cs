namespace Lanternfall.Engine;

/// <summary>
/// The current activity, if the platform has one. A fresh engine has none; the host installs one after
/// <see cref="EngineLoop.Initialize"/>.
/// </summary>
public static class HostActivity
{
    /// <summary>The activity of the running application; null when the platform has no activity.</summary>
    public static IHostActivity? Current
    {
        get => EngineContext.Current.HostActivity;
        set => EngineContext.Current.HostActivity = value;
    }
}
