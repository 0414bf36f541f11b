namespace Lanternfall.Engine;

/// <summary>A subsystem called once per frame at its <see cref="FramePhase"/>.</summary>
public interface IFrameHook
{
    void RunFrame();
}
