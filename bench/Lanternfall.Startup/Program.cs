using System.Diagnostics;
using System.Globalization;

namespace Lanternfall.Startup;

/// <summary>
/// Start-up benchmark: launches the published App and LÖVE and reports, for both and their ratio, the
/// time from launch to the first frame update of the Lua game, and the peak memory of a run of 600 frames, in
/// a window and without one. Whole processes, medians; the launches of the two sides alternate (and which side
/// goes first turns), so that a busy moment of the machine falls on both. Each side's game reports after its
/// first update whether its LuaJIT compiles; an App launch whose Lua ran without the JIT fails the run. Run
/// through bench/startup.sh, which publishes the App, installs LÖVE and provides a display.
/// </summary>
internal static class Program
{
    private const string Marker = "FIRST-UPDATE";
    private const string JitMarker = "LUA-JIT ";

    // Printed after the first update's marker, so it costs the measured time nothing: whether a fresh hot loop
    // compiles a trace. Both sides' games run it.
    private const string JitProbe = """
        local function lfjit()
          if not (jit and jit.status()) then return "off" end
          local ok, tu = pcall(require, "jit.util")
          if not ok then return "on" end
          local function count() local n = 0 while tu.traceinfo(n + 1) do n = n + 1 end return n end
          local before = count()
          local s = 0
          for i = 1, 2000 do s = s + i % 7 end
          return count() > before and "on" or "off"
        end
        """;

    private static int Main(string[] args)
    {
        if (args is ["--hello"])
        {
            // The .NET baseline: a hello world started the ordinary way (JIT, framework-dependent).
            Console.WriteLine("hello");
            return 0;
        }

        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Lanternfall.Startup APP [--runs N] [--memory-runs N]");
            return 2;
        }

        var app = Path.GetFullPath(args[0]);
        var runs = Option(args, "--runs", 20);
        var memoryRuns = Option(args, "--memory-runs", 3);
        var work = Directory.CreateTempSubdirectory("lf-startup-").FullName;
        try
        {
            var games = new Games(work);
            var hello = new[] { Environment.ProcessPath!, "--hello" };
            var jit = new JitTally();
            var rows = new List<string[]>
            {
                Row("window: launch to first update", Times(runs, [app, "--scene", "Main", "--data", games.AppQuitData], ["love", games.LoveWindow], jit), "s"),
                Row("headless: launch to first update", Times(runs, [app, "--scene", "Main", "--headless", "--data", games.AppQuitData], ["love", games.LoveHeadless], jit), "s"),
                Row("window: peak memory, 600 frames", Memories(memoryRuns, [app, "--scene", "Main", "--frames", "600", "--data", games.AppRunData], ["love", games.LoveWindow, "600"]), "MB"),
                Row("headless: peak memory, 600 frames", Memories(memoryRuns, [app, "--scene", "Main", "--headless", "--unpaced", "--frames", "600", "--data", games.AppRunData], ["love", games.LoveHeadless, "600"]), "MB"),
            };
            var helloTime = Time(runs, hello, marker: "hello");
            Print(rows);
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $".NET hello world (JIT, framework-dependent), launch to its line: {helloTime:F3} s; headless start-up of the App = {Median(rows[1], 1) / helloTime:F2}x of it"));
            Console.WriteLine(jit.Summary());
            return jit.AppAlwaysOn ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static string[] Row(string what, (double Ours, double Love) m, string unit)
        => [what, Format(m.Ours, unit), Format(m.Love, unit), (m.Ours / m.Love).ToString("F2", CultureInfo.InvariantCulture) + "x"];

    private static double Median(string[] row, int column) => double.Parse(row[column].Split(' ')[0], CultureInfo.InvariantCulture);

    private static string Format(double v, string unit) => v.ToString(unit == "s" ? "F3" : "F1", CultureInfo.InvariantCulture) + " " + unit;

    private static void Print(List<string[]> rows)
    {
        string[] header = ["", "Lanternfall", "LÖVE", "ratio"];
        var all = rows.Prepend(header).ToList();
        var widths = Enumerable.Range(0, header.Length).Select(c => all.Max(r => r[c].Length)).ToArray();
        foreach (var r in all)
        {
            Console.WriteLine(string.Join("  ", r.Select((cell, c) => c == 0 ? cell.PadRight(widths[c]) : cell.PadLeft(widths[c]))));
        }
    }

    /// <summary>Median seconds from launch to the marker line, after one warm-up launch.</summary>
    private static double Time(int runs, string[] command, string marker = Marker)
    {
        var times = new List<double>();
        for (var i = 0; i <= runs; i++)
        {
            var launch = Launch(command, marker);
            if (i > 0)
            {
                times.Add(launch.Seen ?? throw new InvalidOperationException($"'{string.Join(' ', command)}' never printed {marker}."));
            }
        }

        return MedianOf(times);
    }

    /// <summary>
    /// Median seconds from launch to the first update of each side, launches alternating (ours, LÖVE, then LÖVE,
    /// ours, ...), after one warm-up launch of each.
    /// </summary>
    private static (double Ours, double Love) Times(int runs, string[] ours, string[] love, JitTally jit)
    {
        var oursTimes = new List<double>();
        var loveTimes = new List<double>();
        for (var i = 0; i <= runs; i++)
        {
            foreach (var ourTurn in i % 2 == 0 ? [true, false] : (bool[])[false, true])
            {
                var command = ourTurn ? ours : love;
                var launch = Launch(command, Marker);
                var seen = launch.Seen ?? throw new InvalidOperationException($"'{string.Join(' ', command)}' never printed {Marker}.");
                jit.Add(ourTurn, launch.Jit);
                if (i > 0)
                {
                    (ourTurn ? oursTimes : loveTimes).Add(seen);
                }
            }
        }

        return (MedianOf(oursTimes), MedianOf(loveTimes));
    }

    /// <summary>
    /// Median peak resident memory in MB of each side (the kernel's high-water mark of the process, through
    /// /usr/bin/time), launches alternating as in <see cref="Times"/>.
    /// </summary>
    private static (double Ours, double Love) Memories(int runs, string[] ours, string[] love)
    {
        var oursPeaks = new List<double>();
        var lovePeaks = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            foreach (var ourTurn in i % 2 == 0 ? [true, false] : (bool[])[false, true])
            {
                var launch = Launch(["/usr/bin/time", "-f", "LFPEAK %M", .. ourTurn ? ours : love], marker: null);
                (ourTurn ? oursPeaks : lovePeaks).Add((launch.PeakKb ?? throw new InvalidOperationException("/usr/bin/time gave no peak memory.")) / 1024.0);
            }
        }

        return (MedianOf(oursPeaks), MedianOf(lovePeaks));
    }

    private static double MedianOf(List<double> values)
    {
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[(values.Count / 2) - 1] + values[values.Count / 2]) / 2;
    }

    /// <summary>
    /// Runs a command to its end; the seconds until a line containing the marker, a peak from /usr/bin/time, and
    /// the JIT state the game reported ("on", "off", or null when it reported none).
    /// </summary>
    private static (double? Seen, double? PeakKb, string? Jit) Launch(string[] command, string? marker)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1))
        {
            start.ArgumentList.Add(a);
        }

        // Without a window nothing should touch the display (LÖVE's event loop would connect to it: +40 ms).
        if (command.Contains("--headless") || command.Any(a => a.EndsWith("love-headless", StringComparison.Ordinal)))
        {
            start.Environment.Remove("DISPLAY");
        }

        double? seen = null;
        double? peak = null;
        string? jit = null;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stderr = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardError.ReadLine()) is not null)
            {
                if (line.StartsWith("LFPEAK ", StringComparison.Ordinal))
                {
                    peak = double.Parse(line[7..], CultureInfo.InvariantCulture);
                }
            }
        });
        var stdout = Task.Run(() =>
        {
            string? l;
            while ((l = process.StandardOutput.ReadLine()) is not null)
            {
                if (seen is null && marker is not null && l.Contains(marker, StringComparison.Ordinal))
                {
                    seen = clock.Elapsed.TotalSeconds;
                }

                var at = l.IndexOf(JitMarker, StringComparison.Ordinal);
                if (at >= 0)
                {
                    jit = l[(at + JitMarker.Length)..].Trim();
                }
            }
        });

        // A game that never quits (a Lua error leaves LÖVE on its error screen) must not hang the benchmark.
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{string.Join(' ', command)}' did not finish within 2 minutes.");
        }

        stdout.Wait();
        stderr.Wait();
        return (seen, peak, jit);
    }

    /// <summary>The JIT states the two sides' launches reported.</summary>
    private sealed class JitTally
    {
        private readonly Dictionary<(bool Ours, string State), int> counts = [];

        /// <summary>Whether every launch of the App reported a compiling JIT.</summary>
        public bool AppAlwaysOn => counts.Where(static c => c.Key.Ours).All(static c => c.Key.State == "on");

        public void Add(bool ours, string? state)
        {
            var key = (ours, state ?? "not reported");
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        public string Summary()
        {
            string Side(bool ours) => string.Join(", ", counts.Where(c => c.Key.Ours == ours).Select(static c => $"{c.Key.State} in {c.Value}"));
            return $"JIT state of the timed launches: Lanternfall {Side(true)}; LÖVE {Side(false)}"
                + (AppAlwaysOn ? string.Empty : " -- the App ran Lua without the JIT: its figures do not count");
        }
    }

    /// <summary>The two games: the App's data folders with an entry script, and LÖVE's game folders.</summary>
    private sealed class Games
    {
        public Games(string work)
        {
            AppQuitData = Path.Combine(work, "app-quit");
            AppRunData = Path.Combine(work, "app-run");
            LoveWindow = Path.Combine(work, "love-window");
            LoveHeadless = Path.Combine(work, "love-headless");

            // Quits in its first update; the other one runs until the App's frame budget is spent.
            WriteEntry(AppQuitData, $"{JitProbe}\nfunction luaMain:update() print(\"{Marker}\") print(\"{JitMarker}\" .. lfjit()) Application.Quit() end");
            WriteEntry(AppRunData, "function luaMain:update() end");

            // Quits in its first update, or after the number of frames given on its command line.
            const string main = JitProbe + "\n" + """
                local frames, n = 1, 0
                function love.load(args) frames = tonumber(args[1] or "") or 1 end
                function love.update(dt)
                  n = n + 1
                  if n == 1 then io.stdout:write("FIRST-UPDATE\n") io.stdout:flush() io.stdout:write("LUA-JIT " .. lfjit() .. "\n") io.stdout:flush() end
                  if n >= frames then love.event.quit() end
                end
                """;

            // Neither side opens audio: the App has none by default.
            Directory.CreateDirectory(LoveWindow);
            File.WriteAllText(Path.Combine(LoveWindow, "main.lua"), main);
            File.WriteAllText(Path.Combine(LoveWindow, "conf.lua"), "function love.conf(t) t.modules.audio = false t.modules.sound = false end\n");
            Directory.CreateDirectory(LoveHeadless);
            File.WriteAllText(Path.Combine(LoveHeadless, "main.lua"), main);
            File.WriteAllText(Path.Combine(LoveHeadless, "conf.lua"), """
                function love.conf(t)
                  t.window = false
                  t.modules.window = false
                  t.modules.graphics = false
                  t.modules.audio = false
                  t.modules.sound = false
                end
                """);
        }

        public string AppQuitData { get; }

        public string AppRunData { get; }

        public string LoveWindow { get; }

        public string LoveHeadless { get; }

        private static void WriteEntry(string data, string update)
        {
            var framework = Path.Combine(data, "lanternfall", "lua", "framework");
            Directory.CreateDirectory(framework);
            File.WriteAllText(Path.Combine(framework, "luaMain.lua"), $"""
                luaMain = {"{}"}
                function luaMain:start() end
                function luaMain.getAudioManager() return {"{ playSound = function() end }"} end
                {update}
                function luaMain:onApplicationQuit() end
                """);
        }
    }
}
