namespace Lanternfall.Tools.Protoc;

/// <summary>What one protoc run compiles and where it writes.</summary>
/// <param name="Paths">Files and folders as given on the command line.</param>
/// <param name="OutDir">Full path of the output folder.</param>
/// <param name="LoaderPath">Full path of the loader file to write, or null for none.</param>
/// <param name="RequirePrefix">Put in front of each module name in the loader.</param>
/// <param name="Quiet">Print only errors and warnings.</param>
public sealed record BuildOptions(IReadOnlyList<string> Paths, string OutDir, string? LoaderPath, string RequirePrefix, bool Quiet)
{
    /// <summary>Full path of the folder to write each file's editor definitions to, or null for none.</summary>
    public string? DefinitionsDir { get; init; }
}
