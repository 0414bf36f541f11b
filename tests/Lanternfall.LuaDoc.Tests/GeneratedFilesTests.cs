/*
 * Checks the generated Lua documentation against live registrations and against the tools that
 * read it. Repo.Files holds the generated texts by path; the tests compare them with the committed
 * files, or with the class records of a state on which ScriptApi.Register and Start have run, in
 * that order. Section and Rows cut the Markdown pages down to one class and one member. Luacheck
 * runs the external program of that name, which must be installed, and UnknownNames picks the
 * relevant warnings from its output.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Lanternfall.Client.Boot;
using Lanternfall.Lua;
using Lanternfall.Tools.LuaDoc;

namespace Lanternfall.LuaDoc.Tests;

/// <summary>
/// The reference, the editor definitions and the luacheck configuration are what the registrations give, and
/// the tools that read them accept them.
/// </summary>
public sealed partial class GeneratedFilesTests
{
    [Fact]
    public void CommittedFilesAreWhatTheRegistrationsGive()
    {
        // A registration changed without running the generator again shows up here, as does a
        // generated file edited by hand.
        var stale = LuaDocs.Stale(Repo.Root, Repo.Files);
        Assert.True(stale.Count == 0, "Differ from the registrations (run `dotnet run --project tools/luadoc` and commit): " + string.Join(", ", stale));
    }

    [Fact]
    public void TheReferenceListsEveryRegisteredMember()
    {
        using var state = LuaState.Create(EngineLuaHooks.Options);
        ScriptApi.Register(state);
        state.Start();
        // Repo.Files also holds the editor definitions, so the reference pages are picked by
        // folder and extension.
        var pages = Repo.Files.Where(f => f.Key.StartsWith("docs/lua/", StringComparison.Ordinal) && f.Key.EndsWith(".md", StringComparison.Ordinal))
            .ToDictionary(f => f.Key, f => f.Value);
        var index = pages["docs/lua/README.md"];
        // Gaps are collected rather than asserted one by one, so a single run names them all.
        var missing = new List<string>();
        var classes = state.DescribeClasses();
        // Known classes are asked for first: with an empty class list the loop below would check
        // nothing and pass.
        Assert.Contains(classes, c => c.Name == "UIList");
        Assert.Contains(classes, c => c.Name == "DocumentLoader");
        Assert.Contains(classes, c => c.Name == "EaseCurve" && c.IsEnumeration);
        foreach (var c in classes)
        {
            if (!index.Contains($"[`{c.Name}`]", StringComparison.Ordinal))
            {
                missing.Add(c.Name + " (index)");
            }

            // Section gives null for pages without the heading. SingleOrDefault therefore yields
            // null for an undocumented class and throws when two pages document the same one. The
            // scripts page is left out of the search.
            var section = pages.Where(p => !p.Key.EndsWith(ReferenceWriter.ScriptsPage, StringComparison.Ordinal)).Select(p => Section(p.Value, c.Name)).SingleOrDefault(s => s is not null);
            if (section is null)
            {
                // Without a section there are no rows to look at, so the class is reported once
                // and its members are skipped.
                missing.Add(c.Name);
                continue;
            }

            foreach (var m in c.Members)
            {
                // The reference writes members the way a script uses them: "obj:" for methods,
                // "obj." for fields, and the class name for whatever is reached without an object.
                var rows = m.Kind switch
                {
                    LuaMemberRecordKind.Method => Rows(section, $"obj:{m.Name}"),
                    LuaMemberRecordKind.Function or LuaMemberRecordKind.Constructor => Rows(section, $"{c.Name}.{m.Name}"),
                    LuaMemberRecordKind.Field => Rows(section, $"obj.{m.Name}"),
                    LuaMemberRecordKind.StaticField => Rows(section, $"{c.Name}.{m.Name}"),
                    _ => null,
                };
                if (rows is null)
                {
                    continue;
                }

                // Overloads have a row per signature, so a method with two signatures needs two
                // rows. A field has one row, whether or not it can be written.
                var expected = m.Kind is LuaMemberRecordKind.Field or LuaMemberRecordKind.StaticField ? 1 : m.Signatures.Count;
                // The count is compared first because the writable check reads rows[0], which is
                // sure to exist once a field's count is known to be 1.
                if (rows.Count != expected)
                {
                    missing.Add($"{c.Name}.{m.Name} ({rows.Count} rows, {expected} expected)");
                }
                else if (m.Kind is LuaMemberRecordKind.Field or LuaMemberRecordKind.StaticField && !rows[0].Contains(m.Writable ? "| yes |" : "| no |", StringComparison.Ordinal))
                {
                    missing.Add($"{c.Name}.{m.Name} (writable {m.Writable})");
                }
            }

            // Enumeration values are checked here too, since they are reported as constants.
            foreach (var (k, _) in c.Constants)
            {
                if (Rows(section, $"{c.Name}.{k}").Count != 1)
                {
                    missing.Add($"{c.Name}.{k}");
                }
            }
        }

        Assert.True(missing.Count == 0, "Not in the reference as registered: " + string.Join(", ", missing));
    }

    [Fact]
    public void TheReferenceShowsArgumentsDefaultsResultsAndSummaries()
    {
        var ui = Repo.Files["docs/lua/client-ui.md"];
        // The expected text stops inside the summary, so the columns before it are fixed while the
        // rest of the sentence may change.
        Assert.Contains("| `obj:refreshView` | `force: boolean = false` | none | Gives objects to the entries", ui, StringComparison.Ordinal);
        Assert.Contains("| `obj:addItem` | `...args: any` | `UIList.Item` |", ui, StringComparison.Ordinal);
        Assert.Contains("| `obj.RectContent` | `UIRect` | no | The content's rectangle. |", ui, StringComparison.Ordinal);
        // Searching within the section keeps a match in another class on the same page from
        // counting.
        Assert.Contains("class · base class `Proxy`", Section(ui, "UIList"), StringComparison.Ordinal);
        Assert.Contains("**The list's child structure.**", Section(ui, "UIList"), StringComparison.Ordinal);
        Assert.Contains("**`setProxy`'s two forms.**", Section(ui, "Proxy"), StringComparison.Ordinal);
        var engine = Repo.Files["docs/lua/engine.md"];
        Assert.Contains("**`LoadPanel`.**", Section(engine, "DocumentLoader"), StringComparison.Ordinal);
        Assert.Contains("| `EaseCurve.Linear` |", Section(engine, "EaseCurve"), StringComparison.Ordinal);
    }

    [Fact]
    public void TheDefinitionsParseAsLuaAndNameEveryClass()
    {
        var meta = Repo.Files[MetaWriter.Path];
        Assert.StartsWith("---@meta", meta, StringComparison.Ordinal);
        using var state = LuaState.Create();
        // Passing the text as a global avoids having to quote it inside the Lua chunk.
        state.SetGlobal("source", meta);
        // loadstring compiles without running, so this tests the syntax alone. A failure gives
        // false and the parser's message.
        var r = state.DoString("local f, e = loadstring(source, '=lanternfall.lua') return f ~= nil, e");
        Assert.True(r[0] is true, "The definitions do not parse: " + r.ElementAtOrDefault(1));

        using var live = LuaState.Create(EngineLuaHooks.Options);
        ScriptApi.Register(live);
        live.Start();
        // Holds the names declared as class or enum, which are then compared with the registered
        // names by exact case.
        var declared = ClassLine().Matches(meta).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        var missing = live.DescribeClasses().Select(c => c.Name).Where(n => !declared.Contains(n)).ToArray();
        Assert.True(missing.Length == 0, "Not declared: " + string.Join(", ", missing));
        Assert.Contains("---@class UIList: Proxy", meta, StringComparison.Ordinal);
        Assert.Contains("---@param force? boolean (default false)\nfunction UIList:refreshView(force) end", meta, StringComparison.Ordinal);
        Assert.Contains("---@return UIList.Item\nfunction UIList:addItem(...) end", meta, StringComparison.Ordinal);
        // These are asked for by name, so they must be declared whether or not the list of
        // registered classes contains them.
        foreach (var g in new[] { "Vector2", "Color", "Event", "Routine", "Log" })
        {
            Assert.Contains(g, declared);
        }
    }

    [Fact]
    public void LuacheckFindsNoUnknownGlobalOrFieldInTheDemo()
    {
        var game = Path.Combine(Repo.Root, "content/game");
        // No configuration is passed, so luacheck searches for its own from the game folder
        // upwards.
        var (output, _) = Luacheck(game, "lua");
        // Other warnings are allowed, syntax errors are not. Requiring the total line also keeps a
        // luacheck run that printed nothing from passing as one without unknown names.
        Assert.Matches(@"Total: \d+ warnings? / 0 errors in \d+ files", output);
        var unknown = UnknownNames().Matches(output).Select(m => m.Value).ToArray();
        Assert.True(unknown.Length == 0, "luacheck: " + string.Join("\n", unknown));
    }

    [Fact]
    public void TheLuacheckConfigurationCatchesANameTheApiDoesNotHave()
    {
        var dir = Directory.CreateTempSubdirectory("lf-luacheck-").FullName;
        try
        {
            // Two names are unknown, a field and a global. LoadPanel and UIList.Item.New exist and
            // must not be reported.
            File.WriteAllText(Path.Combine(dir, "probe.lua"), "local list = UIList.notAMember\nlocal x = NoSuchGlobal\nlocal ok = DocumentLoader.LoadPanel\nlocal d = UIList.Item.New\nreturn list, x, ok, d\n");
            // The probe lies in a temporary folder outside the repository, so the configuration
            // has to be named.
            var (output, _) = Luacheck(dir, "probe.lua", Path.Combine(Repo.Root, LuacheckWriter.Path));
            var found = UnknownNames().Matches(output).Select(m => m.Value).ToArray();
            // The exact count makes a false report on one of the two valid names fail the test.
            Assert.Equal(2, found.Length);
            Assert.Contains(found, f => f.Contains("notAMember", StringComparison.Ordinal));
            Assert.Contains(found, f => f.Contains("NoSuchGlobal", StringComparison.Ordinal));
        }
        finally
        {
            // Runs after a failed assertion too, so no probe folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Runs luacheck twice on the same target: once in the plain format for one line per warning,
    /// once in the default format for the total line. Returns the first run's output with that
    /// total appended, and the first run's exit code.
    /// </summary>
    private static (string Output, int Exit) Luacheck(string folder, string target, string? config = null)
    {
        // --codes puts the "(W113)" style codes into the lines, which UnknownNames needs in order
        // to match. --no-color keeps escape sequences out of the text.
        var args = new List<string> { "--no-color", "--formatter", "plain", "--codes" };
        if (config is not null)
        {
            args.AddRange(["--config", config]);
        }

        args.Add(target);
        var start = new ProcessStartInfo("luacheck") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so a path with spaces needs no quoting.
        args.ForEach(start.ArgumentList.Add);
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // A missing program surfaces as a Win32Exception from Process.Start; the new message
            // says how to install it and keeps the cause.
            throw new InvalidOperationException("luacheck is not installed: scripts/setup.sh --tests installs Debian's lua-check.", e);
        }

        using (p)
        {
            // The output is read before waiting for the exit: a child blocked on a full pipe would
            // never end.
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            var summary = new ProcessStartInfo("luacheck") { WorkingDirectory = folder, RedirectStandardOutput = true };
            // Drops the formatter option together with its value, which leaves the default format.
            foreach (var a in args.Where(a => a is not "--formatter" and not "plain"))
            {
                summary.ArgumentList.Add(a);
            }

            using var s = Process.Start(summary)!;
            var total = s.StandardOutput.ReadToEnd();
            s.WaitForExit();
            // If no total line was printed, null is appended as nothing and the caller's pattern
            // for it fails.
            return (output + "\n" + total.Split('\n').LastOrDefault(l => l.StartsWith("Total:", StringComparison.Ordinal)), p.ExitCode);
        }
    }

    // The part of a page from "## name" to the next class heading.
    private static string? Section(string page, string name)
    {
        // The line breaks on both sides make the whole heading match, so "UIList" does not find
        // "UIList.Item".
        var head = "\n## " + name + "\n";
        var at = page.IndexOf(head, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        // The search starts behind the heading itself. "### " subheadings do not end a section,
        // and the last class runs to the end of the page.
        var end = page.IndexOf("\n## ", at + head.Length, StringComparison.Ordinal);
        return end < 0 ? page[at..] : page[at..end];
    }

    /// <summary>
    /// The closing backtick and bar are part of the match, so `obj:add` does not count the rows of
    /// `obj:addItem`. No match gives an empty list.
    /// </summary>
    private static List<string> Rows(string section, string lua) =>
        section.Split('\n').Where(l => l.StartsWith($"| `{lua}` |", StringComparison.Ordinal)).ToList();

    // Accessing, setting or mutating a global or a field of one that the configuration does not know.
    [GeneratedRegex(@"^.*\((W11[123]|W14[23])\).*$", RegexOptions.Multiline)]
    private static partial Regex UnknownNames();

    [GeneratedRegex(@"^---@(?:class|enum) ([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex ClassLine();
}
