/*
 * Turns the process arguments into an AppOptions record and hands it to a caller's run function,
 * whose return value becomes the exit code. Run is the entry: it has Build assemble the command,
 * parses the arguments, and invokes the command's action only when parsing left no errors. The
 * value checks happen during that parse, so the action can convert the results without reporting
 * faults itself. TrySplit serves both stages, first to refuse a bad KEY=VALUE and then to produce
 * the pair.
 */
using System.CommandLine;

namespace Lanternfall.App;

/// <summary>The App's command line.</summary>
internal static class CommandLine
{
    /// <summary>The exit code of a command line that does not parse.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Calls nothing itself: run is captured by the action and starts only on Invoke. The option
    /// objects are locals because the closures below look up values by these same instances.
    /// </summary>
    public static RootCommand Build(Func<AppOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, one fixed time step per frame." };
        var unpaced = new Option<bool>("--unpaced") { Description = "Run frames as fast as the machine allows (headless: no real-time pacing; in a window: no frame-rate cap)." };
        var frames = new Option<int>("--frames") { Description = "Quit after N frames (the quit callbacks run).", HelpName = "N" };
        var scene = new Option<string?>("--scene") { Description = "The first scene (default: the update scene; Main starts the Lua game).", HelpName = "NAME" };
        var data = new Option<string?>("--data") { Description = "The persistent data folder (default: the per-user data folder).", HelpName = "DIR" };
        var content = new Option<string?>("--content") { Description = "The packaged content folder (default: the demo content built with the app).", HelpName = "DIR" };
        var lua = new Option<string?>("--lua") { Description = "Run the Lua scripts from this folder instead of the data folder's lua/ (live reload watches it).", HelpName = "DIR" };
        // Each pair needs its own --set, as in --set A=1 --set B=2.
        var set = new Option<string[]>("--set")
        {
            Description = "Override a setting, e.g. GMCPort=9801 or Device:Platform=Android (repeatable).",
            HelpName = "KEY=VALUE",
            AllowMultipleArgumentsPerToken = false,
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "In a window: save the last frame as a PNG before quitting.", HelpName = "FILE" };
        var log = new Option<string?>("--log") { Description = "Also write the log to a file.", HelpName = "FILE" };
        var profile = new Option<string?>("--profile")
        {
            Description = "Write the run's frame profile to FILE as Chrome trace JSON, with the Lua profiler's samples (their folded stacks go beside it, ending in .folded).",
            HelpName = "FILE",
        };

        // Parsed here rather than by the library, whose own failure for "abc" is an exception, not a message.
        frames.CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : string.Empty;
            // NumberStyles.None admits digits only, so "60" gives 60 while "-5", " 5" and
            // "99999999999" (overflow) fail. The second, sign-accepting parse just picks the
            // message: "-5" is told the range, "-x" that a number is expected.
            if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
            {
                r.AddError(text.StartsWith('-') && int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out _)
                    ? "--frames must be 0 or more."
                    : $"--frames expects a whole number of frames (0 or more), got '{text}'.");
                // A placeholder: the added error keeps the action from running, so this 0 is not
                // taken as "no frame limit".
                return 0;
            }

            return n;
        };
        set.Validators.Add(r =>
        {
            foreach (var item in r.GetValueOrDefault<string[]>() ?? [])
            {
                if (!TrySplit(item, out _))
                {
                    r.AddError($"--set expects KEY=VALUE, got '{item}'.");
                }
            }
        });

        // A new option must be listed here, or the parser rejects it, and copied into AppOptions
        // below, or its value is lost.
        var root = new RootCommand("Lanternfall: the client shell that runs the Lua game.")
        {
            headless, unpaced, frames, scene, data, content, lua, set, screenshot, log, profile,
        };
        root.SetAction(result =>
        {
            var pairs = new List<KeyValuePair<string, string>>();
            foreach (var item in result.GetValue(set) ?? [])
            {
                // The result can be ignored because the validator has already refused items that
                // do not split. Pairs keep their command-line order, duplicates included.
                TrySplit(item, out var pair);
                pairs.Add(pair);
            }

            return run(new AppOptions
            {
                Headless = result.GetValue(headless),
                Unpaced = result.GetValue(unpaced),
                Frames = result.GetValue(frames),
                Scene = result.GetValue(scene),
                DataDir = result.GetValue(data),
                ContentDir = result.GetValue(content),
                LuaDir = result.GetValue(lua),
                Sets = pairs,
                Screenshot = result.GetValue(screenshot),
                LogFile = result.GetValue(log),
                ProfilePath = result.GetValue(profile),
            });
        });
        return root;
    }

    /// <summary>
    /// Parses and runs: a command line that does not parse gets one line per fault on standard error (the
    /// option and what it expects) and exit code 2, never a stack trace or the whole help text.
    /// </summary>
    public static int Run(string[] args, Func<AppOptions, int> run, TextWriter? errors = null)
    {
        var result = Build(run).Parse(args);
        // Checked before Invoke, which would otherwise answer a faulty line with the library's own
        // error output and help.
        if (result.Errors.Count == 0)
        {
            return result.Invoke();
        }

        errors ??= Console.Error;
        foreach (var error in result.Errors)
        {
            errors.WriteLine(error.Message);
        }

        // GameLauncher also returns 2, for an unknown scene.
        return UsageExitCode;
    }

    private static bool TrySplit(string item, out KeyValuePair<string, string> pair)
    {
        var eq = item.IndexOf('=');
        // Refuses a missing '=' (-1) and one in first place (0).
        if (eq <= 0)
        {
            pair = default;
            return false;
        }

        // Splits at the first '=', so "A=b=c" gives A and "b=c". The value stays untrimmed and may
        // be empty, which AppSettings' GetInt, GetLong and GetBool treat as unset.
        pair = new KeyValuePair<string, string>(item[..eq].Trim(), item[(eq + 1)..]);
        return true;
    }
}
