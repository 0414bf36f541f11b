namespace Lanternfall.Engine;

/// <summary>Something a step routine can yield to wait on: it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
