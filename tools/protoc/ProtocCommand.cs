/*
 * Turns the protoc command line into a BuildOptions and hands it to one ProtocolBuild, whose
 * result becomes the exit code. The options are declared first, then gathered in the root command,
 * and their values are read only inside its action, which runs when the parsed line is invoked.
 */
using System.CommandLine;

namespace Lanternfall.Tools.Protoc;

/// <summary>The command line of protoc: <c>protoc --out DIR PATH...</c>.</summary>
public static class ProtocCommand
{
    /// <summary>Parses <paramref name="args"/>, compiles, and returns the process exit code.</summary>
    /// <param name="interactive">Whether <paramref name="error"/> is a terminal, so progress can redraw one line.</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, bool interactive = false)
    {
        var outDir = new Option<DirectoryInfo>("--out", "-o")
        {
            Description = "Folder to write the compiled <name>.lua files to (created if missing).",
            HelpName = "DIR",
            Required = true,
        };
        var loader = new Option<FileInfo?>("--loader")
        {
            Description = "Also write a Lua file that requires every compiled file, included files first.",
            HelpName = "FILE",
        };
        // The prefix is joined to the name as it is, so the dot belongs to it: "protocol." and
        // "role" give "protocol.role".
        var prefix = new Option<string>("--require-prefix")
        {
            Description = "Module prefix for the loader's require lines, for example \"protocol.\".",
            HelpName = "PREFIX",
            DefaultValueFactory = _ => string.Empty,
        };
        var defs = new Option<DirectoryInfo?>("--defs")
        {
            Description = "Also write each file's definitions for the Lua language server (<name>.lua, a ---@meta file) to this folder.",
            HelpName = "DIR",
        };
        var quiet = new Option<bool>("--quiet", "-q")
        {
            Description = "Print only errors and warnings.",
        };
        var paths = new Argument<string[]>("PATH")
        {
            Description = "A .prot file, or a folder whose .prot files are all compiled. A file's includes are looked up in its own folder.",
            Arity = ArgumentArity.OneOrMore,
        };

        var root = new RootCommand("Compiles protocol description files (.prot) into Lua code that builds, sends and reads the messages.")
        {
            outDir, loader, prefix, defs, quiet, paths,
        };
        // Runs only when parsing found no errors, so the required values are there.
        root.SetAction(result =>
        {
            // Folders and the loader become full paths here, which the build's comparison of
            // loader and output paths relies on. The input paths stay as typed, so messages can
            // quote them.
            var options = new BuildOptions(
                result.GetRequiredValue(paths),
                result.GetRequiredValue(outDir).FullName,
                result.GetValue(loader)?.FullName,
                result.GetValue(prefix) ?? string.Empty,
                result.GetValue(quiet)) { DefinitionsDir = result.GetValue(defs)?.FullName };
            return new ProtocolBuild(options, output, error, interactive).Run();
        });

        // Help and parse errors go to the caller's writers too, not straight to the console.
        return root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
    }
}
