/*
 * Compiles a small registration class in memory with the binding generator attached and keeps what
 * came out of it. Of wraps the given entries in a fixed source text, runs the generator, and
 * stores the generated text, the generator's own diagnostics and the errors of the resulting
 * compilation separately. Entries then reads the registrations back out of the generated text with
 * a regular expression, so it depends on the exact form of the AddGenerated calls.
 */
using System.Collections.Immutable;
using System.Text.RegularExpressions;
using Lanternfall.Lua;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Lanternfall.Lua.Generator.Tests;

/// <summary>The generator run over one registration list, as the compiler runs it in a build.</summary>
internal sealed partial class GeneratorRun
{
    /// <summary>
    /// Built once and shared by the runs. The platform list is one string joined with the path
    /// separator; the assembly of LuaClassBuilder is added so that the registration source can bind
    /// to the Lua types.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> References =
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator).Select(p => MetadataReference.CreateFromFile(p)),
        MetadataReference.CreateFromFile(typeof(LuaClassBuilder).Assembly.Location),
    ];

    private GeneratorRun(string generated, ImmutableArray<Diagnostic> generatorDiagnostics, ImmutableArray<Diagnostic> compileErrors)
    {
        Generated = generated;
        GeneratorDiagnostics = generatorDiagnostics;
        CompileErrors = compileErrors;
    }

    public string Generated { get; }

    public ImmutableArray<Diagnostic> GeneratorDiagnostics { get; }

    public ImmutableArray<Diagnostic> CompileErrors { get; }

    /// <summary>Runs the generator over a class whose Register method holds <paramref name="entries"/> after <c>r.Class&lt;Thing&gt;("Thing")</c>.</summary>
    public static GeneratorRun Of(string entries)
    {
        var source = $$"""
            using System;
            using System.Numerics;
            using Lanternfall.Lua;

            public sealed class Thing { public int N; public string S = ""; }
            public sealed class Opaque { }

            public static class ThingBinding
            {
                public static void Register(LuaRegistrar r) => r.Class<Thing>("Thing")
                    {{entries}}
                    .End();
            }
            """;
        // The source and the driver get the same options because a compilation rejects syntax
        // trees of differing language versions. The compiler accepts interceptors only in
        // namespaces listed under this feature.
        var options = new CSharpParseOptions(LanguageVersion.Preview).WithFeatures([new("InterceptorsNamespaces", "Lanternfall.Lua.Generated")]);
        var compilation = CSharpCompilation.Create(
            "Registrations",
            [CSharpSyntaxTree.ParseText(source, options, path: "ThingBinding.cs")],
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create([new LuaBindingGenerator().AsSourceGenerator()], parseOptions: options);
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        // The input is the first tree and generated trees are appended after it, so skipping one
        // leaves only generated code.
        var generated = string.Concat(output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray();
        return new GeneratorRun(generated, diagnostics, errors);
    }

    /// <summary>The registrations the interceptors make, in order: (Lua name from the list, min, max, fast kinds or null).</summary>
    public IReadOnlyList<(string Kind, int Min, int Max, string? Fast)> Entries =>
        [.. Added().Matches(Generated).Select(m => (m.Groups["kind"].Value, int.Parse(m.Groups["min"].Value), int.Parse(m.Groups["max"].Value),
            m.Groups["fast"].Value == "null" ? null : m.Groups["fast"].Value.Trim('"')))];

    /// <summary>
    /// The dot does not match a line break, so a registration must stand on one line up to its fast
    /// kinds to be found.
    /// </summary>
    [GeneratedRegex("""AddGenerated\(global::Lanternfall\.Lua\.LuaGeneratedKind\.(?<kind>\w+), name, .*?\.Call\), (?<min>\d+), (?<max>\d+), (?<fast>null|"[a-z]*"),""")]
    private static partial Regex Added();
}
