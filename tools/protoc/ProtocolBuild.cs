/*
 * Compiles a set of .prot files into one output folder and can add a loader that requires the
 * results. Run finds the inputs, compiles them one by one, then writes the loader and the summary.
 * Errors the build expects don't stop it: Fail prints and counts them, and the count decides the
 * exit code and whether a loader is written. An instance is meant for one Run, because that count
 * is never reset.
 */
using System.Text;
using Protocol;

namespace Lanternfall.Tools.Protoc;

/// <summary>
/// One protoc run: finds the input files, compiles each into OUT/&lt;base name&gt;.lua, reports every failure and
/// goes on with the other files, and optionally writes a loader that requires the results in dependency order.
/// </summary>
public sealed class ProtocolBuild
{
    /// <summary>From this many files on, progress is shown.</summary>
    public const int ProgressThreshold = 20;

    /// <summary>
    /// Keeps StreamWriter from starting each file with the byte order mark that Encoding.UTF8 would
    /// add.
    /// </summary>
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly BuildOptions options;
    private readonly TextWriter output;
    private readonly TextWriter error;
    private readonly bool interactive;
    /// <summary>
    /// Counts error messages, not files: a path that doesn't exist adds one although it never
    /// becomes an input.
    /// </summary>
    private int failures;
    /// <summary>
    /// True while the cursor stands at the end of a redrawn progress line, so that WriteError knows
    /// to break the line first.
    /// </summary>
    private bool progressLineOpen;

    public ProtocolBuild(BuildOptions options, TextWriter output, TextWriter error, bool interactive)
    {
        this.options = options;
        this.output = output;
        this.error = error;
        this.interactive = interactive;
    }

    /// <summary>Runs the build; 0 when every input compiled (and the loader, if asked for, was written), else 1.</summary>
    public int Run()
    {
        var inputs = FindInputs();
        var compiled = new List<(string BaseName, string File, List<string> Dependencies)>();
        if (inputs.Count > 0)
        {
            Directory.CreateDirectory(options.OutDir);
        }

        var progress = !options.Quiet && inputs.Count >= ProgressThreshold;
        // Base name to the input that claimed it.
        var outputs = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var k = 0; k < inputs.Count; k++)
        {
            var file = inputs[k];
            if (progress)
            {
                ShowProgress(k, inputs.Count, file);
            }

            var baseName = ProtocolParser.BaseName(file);
            if (outputs.TryGetValue(baseName, out var first))
            {
                // With a/role.prot and b/role.prot as inputs, the second would overwrite the first
                // one's role.lua, so it is refused.
                Fail($"{file}: not compiled, {first} already writes {baseName}.lua (all inputs share one output folder)");
                continue;
            }

            // Claimed before compiling, so a second file of that name is refused even if this one
            // fails.
            outputs[baseName] = file;
            var dependencies = Compile(file);
            if (dependencies != null)
            {
                compiled.Add((baseName, file, dependencies));
            }
        }

        if (progress)
        {
            ShowProgress(inputs.Count, inputs.Count, null);
        }

        // Comes after the last compile, when the failure count is complete, and before the
        // summary, so that a failed loader shows in it and in the exit code.
        if (options.LoaderPath != null)
        {
            WriteLoader(compiled);
        }

        if (!options.Quiet)
        {
            output.WriteLine(failures == 0
                ? $"compiled {compiled.Count} file{(compiled.Count == 1 ? "" : "s")} into {options.OutDir}"
                : $"compiled {compiled.Count} of {inputs.Count} files into {options.OutDir}; {failures} error{(failures == 1 ? "" : "s")}");
        }

        return failures == 0 ? 0 : 1;
    }

    /// <summary>The .prot files named on the command line, folders expanded (sorted), each file once.</summary>
    private List<string> FindInputs()
    {
        var files = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in options.Paths)
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                // Looks in the folder itself, not in folders below it. The second test is there
                // because the search pattern ignores case on some platforms, while the extension
                // must match exactly.
                var found = Directory.GetFiles(full, "*" + ProtocolParser.Extension)
                    .Where(f => f.EndsWith(ProtocolParser.Extension, StringComparison.Ordinal))
                    .Order(StringComparer.Ordinal)
                    .ToList();
                if (found.Count == 0)
                {
                    // Only a warning: an empty folder alone leaves the exit code at 0.
                    Warn($"{path}: the folder holds no {ProtocolParser.Extension} files");
                }

                // Add returns false for a path already taken, so a file named both directly and
                // through its folder is compiled once, at its first place.
                foreach (var f in found.Where(seen.Add))
                {
                    files.Add(f);
                }
            }
            else if (File.Exists(full))
            {
                if (!full.EndsWith(ProtocolParser.Extension, StringComparison.Ordinal))
                {
                    Fail($"{path}: not a {ProtocolParser.Extension} file");
                }
                else if (seen.Add(full))
                {
                    files.Add(full);
                }
            }
            else
            {
                Fail($"{path}: no such file or folder");
            }
        }

        return files;
    }

    /// <summary>Compiles one file; returns its dependency list, or null after reporting the failure.</summary>
    private List<string>? Compile(string file)
    {
        var folder = Path.GetDirectoryName(file)! + Path.DirectorySeparatorChar;
        var dependencies = new List<string>();
        var parser = new ProtocolParser();
        try
        {
            // Fills the dependency list as well as the parser, which then holds what toLua and
            // EditorDefinitions write out.
            parser.parse(dependencies, folder, Path.GetFileName(file), true);
        }
        catch (ProtocolFileException e)
        {
            // The trailing newline goes because WriteError ends the line itself.
            Fail(e.Message.TrimEnd('\n'));
            return null;
        }
        catch (Exception e) when (e is ProtocolException or IOException or UnauthorizedAccessException)
        {
            Fail($"{file}: {e.Message}");
            return null;
        }

        var target = Path.Combine(options.OutDir, ProtocolParser.BaseName(file) + ".lua");
        // Streamed into the file as it is made: the Lua text is several times the size of its source.
        if (!WriteAtomically(target, parser.toLua, file))
        {
            return null;
        }

        if (options.DefinitionsDir is { } defs)
        {
            Directory.CreateDirectory(defs);
            // A failure here makes the whole file count as failed, although its compiled .lua is
            // already in place.
            if (!WriteAtomically(Path.Combine(defs, ProtocolParser.BaseName(file) + ".lua"), w => EditorDefinitions.Write(parser, w), file))
            {
                return null;
            }
        }

        return dependencies;
    }

    /// <summary>Writes through a temporary file, so a failed write never leaves half a file behind.</summary>
    private bool WriteAtomically(string target, Action<TextWriter> write, string source)
    {
        // Lies beside the target, so the move is a rename within one folder; the process id keeps
        // two runs at the same time from sharing a temporary file.
        var temp = target + ".tmp-" + Environment.ProcessId;
        try
        {
            // The block must end before the move, since closing the writer flushes the last of the
            // text and releases the file.
            using (var writer = new StreamWriter(temp, append: false, Utf8NoBom))
            {
                write(writer);
            }

            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ProtocolFileException)
        {
            // A file whose Lua LuaJIT would refuse fails before any of it is written; its message names the place.
            Fail(e is ProtocolFileException ? e.Message.TrimEnd('\n') : $"{source}: cannot write {target}: {e.Message}");
            try
            {
                // Does nothing if the temporary file was never made.
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more can be done; the main failure is already reported.
            }

            return false;
        }
    }

    private void WriteLoader(List<(string BaseName, string File, List<string> Dependencies)> compiled)
    {
        var loader = options.LoaderPath!;
        if (failures > 0)
        {
            Warn($"loader {loader} not written: some files failed, and a loader without them would fail only when the game runs");
            return;
        }

        var names = compiled.Select(c => c.BaseName).ToHashSet(StringComparer.Ordinal);
        // With role.prot among the inputs, --loader OUT/role.lua would replace the compiled file
        // by the loader.
        if (compiled.Any(c => Path.GetFullPath(Path.Combine(options.OutDir, c.BaseName + ".lua")) == loader))
        {
            Fail($"loader {loader}: the path is that of a compiled file");
            return;
        }

        // Each file's list already has its includes first; merging the lists in input order keeps that.
        var order = new List<string>();
        var placed = new HashSet<string>(StringComparer.Ordinal);
        // If a lists common, a and b lists common, b, the order becomes common, a, b. Names come
        // only from these lists, so a file is required only if it stands in one of them.
        foreach (var (baseName, file, dependencies) in compiled)
        {
            foreach (var dep in dependencies)
            {
                if (!names.Contains(dep))
                {
                    Warn($"{file}: includes {dep}{ProtocolParser.Extension}, which is not among the inputs; the loader does not require it");
                }
                else if (placed.Add(dep))
                {
                    order.Add(dep);
                }
            }
        }

        var sb = new StringBuilder();
        sb.Append("-- Generated by protoc: requires the compiled protocol files, included files first.\n");
        // Both tables exist before the first require runs, and "or {}" keeps them if the game has
        // already made them.
        sb.Append("protocol = protocol or {}\n");
        sb.Append("protocol.reflections = protocol.reflections or {}\n");
        foreach (var name in order)
        {
            var module = options.RequirePrefix + name;
            if (name.Contains('.'))
            {
                // For a name "a.b" the compiled file is a.b.lua, but Lua's default search looks
                // for a/b.lua.
                Warn($"{name}{ProtocolParser.Extension}: require reads the dots in \"{module}\" as folder separators");
            }

            sb.Append("require(\"").Append(EscapeLua(module)).Append("\")\n");
        }

        var dir = Path.GetDirectoryName(loader);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // The result needs no check: a failure has already been counted, and Run reads the count
        // afterwards.
        WriteAtomically(loader, w => w.Write(sb), "loader");
    }

    /// <summary>
    /// Backslashes must go first, or those added for quotes and line ends would be doubled.
    /// </summary>
    private static string EscapeLua(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n").Replace("\r", "\\r");

    /// <summary>
    /// Takes the number of files finished so far; a null current file means the run is over.
    /// </summary>
    private void ShowProgress(int done, int total, string? current)
    {
        if (interactive)
        {
            // Shows the file being worked on, hence the added one: the first of 25 reads [1/25].
            var line = current == null ? $"[{done}/{total}] done" : $"[{done + 1}/{total}] {Path.GetFileName(current)}";
            // The carriage return goes back to the start of the line, and the padding wipes what a
            // longer file name left there.
            error.Write("\r" + line.PadRight(60));
            progressLineOpen = current != null;
            if (current == null)
            {
                error.WriteLine();
            }

            return;
        }

        // Not a terminal: one line per tenth, so a log shows the run advancing without a line per file.
        var step = Math.Max(1, total / 10);
        // With 25 files the step is 2, so lines appear at 2, 4 and so on to 24, then the closing
        // [25/25].
        if (current == null || (done > 0 && done % step == 0))
        {
            error.WriteLine($"[{done}/{total}]");
        }
    }

    private void Fail(string message)
    {
        failures++;
        WriteError(message);
    }

    /// <summary>
    /// Isn't counted, so a warning never changes the exit code.
    /// </summary>
    private void Warn(string message) => WriteError("warning: " + message);

    private void WriteError(string message)
    {
        if (progressLineOpen)
        {
            error.WriteLine();
            progressLineOpen = false;
        }

        error.WriteLine(message);
    }
}
