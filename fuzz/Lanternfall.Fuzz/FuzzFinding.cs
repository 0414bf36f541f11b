namespace Lanternfall.Fuzz;

/// <summary>Raised by a target when a reader gave a wrong result or went over a bound without crashing.</summary>
internal sealed class FuzzFinding(string message) : Exception(message);
