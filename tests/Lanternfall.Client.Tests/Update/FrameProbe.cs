using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Update;

/// <summary>Runs a check in the middle of every frame: after Update and the step routines, before the end of the frame.</summary>
internal sealed class FrameProbe : Component
{
    public Action? OnLate { get; set; }

    protected override void AfterUpdate() => OnLate?.Invoke();
}
