using System.Diagnostics;
using Lanternfall.Client.Update;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// Live reload of the Lua folder the game runs from. A watcher notes every changed script (its events come on
/// other threads); once saves have been quiet for the debounce time, the main thread compiles each changed
/// script in a scratch Lua state and, when all compile, restarts the Lua host. A script that does not compile
/// goes to <see cref="SyntaxError"/> and the running game stays as it is; it is checked again with the next
/// change, so the host restarts only when every script that failed compiles.
/// </summary>
public sealed class LuaReloader : IFrameHook, IDisposable
{
    /// <summary>Frames between looks for a watched folder that is missing or was replaced.</summary>
    private const int WatchRetryFrames = 60;

    private readonly object gate = new();
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> broken = new(StringComparer.Ordinal);

    // What the shell's own writes left in the folder (size and time of the last write), by full path: a change
    // that leaves a file just as the update wrote it is the update's, not a person's save.
    private readonly Dictionary<string, (long Length, long WriteTicks)> shellWrites = new(StringComparer.Ordinal);
    private readonly Func<bool> isRunning;
    private readonly Action restart;
    private readonly long debounceTicks;
    private readonly bool watch;
    private FileSystemWatcher? watcher;
    private LuaState? scratch;
    private LuaFunction? compile;
    private long lastChange;
    private bool everything;
    private int dirty;
    private int framesToWatch;
    private bool wasRunning;

    /// <param name="folder">The Lua folder (the host's search path).</param>
    /// <param name="isRunning">Whether there is a Lua host to restart (not before the game scene has loaded).</param>
    /// <param name="restart">Restarts the Lua host.</param>
    /// <param name="debounce">How long saves must be quiet before a reload.</param>
    /// <param name="watch">Whether to watch the folder; without it only <see cref="ReloadAll"/> reloads.</param>
    public LuaReloader(string folder, Func<bool> isRunning, Action restart, TimeSpan debounce, bool watch = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(isRunning);
        ArgumentNullException.ThrowIfNull(restart);
        Folder = Path.GetFullPath(folder).TrimEnd('/');
        this.isRunning = isRunning;
        this.restart = restart;
        debounceTicks = (long)(debounce.TotalSeconds * Stopwatch.Frequency);
        this.watch = watch;
        if (watch)
        {
            ContentWrites.Written += OnShellWrite;
            TryWatch();
        }
    }

    public string Folder { get; }

    /// <summary>Whether the folder is being watched now (it may not exist yet: the first run extracts it).</summary>
    public bool IsWatching => watcher is not null;

    /// <summary>Restarts done so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>A script that does not compile: the error, on the main thread.</summary>
    public event Action<ErrorReport>? SyntaxError;

    /// <summary>Just before the host restarts.</summary>
    public event Action? Restarting;

    /// <summary>Main thread, once per frame: reloads when changes have been quiet for the debounce time.</summary>
    public void RunFrame()
    {
        if (watch)
        {
            // The update may make or replace the folder before the game starts: watch afresh once it does.
            var running = isRunning();
            if ((running && !wasRunning) || (--framesToWatch <= 0 && (watcher is null || !Directory.Exists(Folder))))
            {
                StopWatching();
                TryWatch();
            }

            if (framesToWatch <= 0)
            {
                framesToWatch = WatchRetryFrames;
            }

            wasRunning = running;
        }

        if (Volatile.Read(ref dirty) == 0 || Stopwatch.GetTimestamp() - Interlocked.Read(ref lastChange) < debounceTicks)
        {
            return;
        }

        string[] files;
        bool all;
        lock (gate)
        {
            files = [.. changed];
            all = everything;
            changed.Clear();
            everything = false;
            Volatile.Write(ref dirty, 0);
        }

        files = WithoutShellWrites(files);
        if (files.Length > 0 || all)
        {
            Reload(files, all);
        }
    }

    /// <summary>Checks every script of the folder and restarts the host when all compile (the error screen's reload).</summary>
    public bool ReloadAll() => Reload([], all: true);

    /// <summary>Notes a changed file as the watcher would; any thread.</summary>
    public void NoteChange(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!path.EndsWith(".lua", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        lock (gate)
        {
            changed.Add(Path.GetFullPath(path));
            Touch();
        }
    }

    public void Dispose()
    {
        ContentWrites.Written -= OnShellWrite;
        StopWatching();
        compile?.Dispose();
        compile = null;
        scratch?.Dispose();
        scratch = null;
    }

    private bool Reload(string[] files, bool all)
    {
        // Before the game runs (the update writing the folder, say) there is nothing to restart: the host
        // reads the scripts as they are when it starts.
        if (!isRunning())
        {
            return false;
        }

        var check = all ? AllScripts() : files.Where(File.Exists).Concat(broken).Distinct(StringComparer.Ordinal).ToArray();
        foreach (var file in check)
        {
            if (Compile(file) is { } error)
            {
                broken.Add(file);

                // Reported before it is logged, so that the log lines shown with it are those that came before it.
                SyntaxError?.Invoke(ErrorReport.ForLua("Lua syntax error", error, string.Empty, []));
                Log.Error("Lua reload skipped: " + error);
                return false;
            }

            broken.Remove(file);
        }

        Log.Info(all
            ? "Lua reload: restarting the Lua host with every script"
            : $"Lua reload: {string.Join(", ", files.Select(Name))} changed; restarting the Lua host");
        Restarting?.Invoke();
        Reloads++;
        restart();
        return true;
    }

    /// <summary>The files of <paramref name="files"/> that someone other than the shell changed since it wrote them.</summary>
    private string[] WithoutShellWrites(string[] files)
    {
        lock (gate)
        {
            if (shellWrites.Count == 0)
            {
                return files;
            }

            var kept = new List<string>(files.Length);
            foreach (var file in files)
            {
                if (shellWrites.TryGetValue(file, out var written))
                {
                    if (Stamp(file) == written)
                    {
                        continue;
                    }

                    // Saved over since: from now on the file is a person's.
                    shellWrites.Remove(file);
                }

                kept.Add(file);
            }

            return [.. kept];
        }
    }

    private static (long Length, long WriteTicks)? Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string Name(string path)
        => path.StartsWith(Folder + "/", StringComparison.Ordinal) ? path[(Folder.Length + 1)..] : path;

    private string[] AllScripts()
        => Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*.lua", SearchOption.AllDirectories) : [];

    /// <summary>The compile error of one script, or null when it compiles (or is gone).</summary>
    private string? Compile(string path)
    {
        string code;
        try
        {
            code = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Deleted or still being written: the next change event brings it back.
            return File.Exists(path) ? $"{Name(path)}: {e.Message}" : null;
        }

        if (compile is null)
        {
            scratch = LuaState.Create();

            // Only compiled here, never run: no need for machine code, which this process has little room for.
            scratch.DoString("if jit then jit.off() end", "reload");
            compile = (LuaFunction)scratch.DoString("return function(code, name) local _, e = loadstring(code, name) return e end", "reload")[0]!;
        }

        // The chunk name the host gives the file, so the message reads as a start would show it.
        return compile.Invoke(code, "@" + path) as string;
    }

    private void Touch()
    {
        Interlocked.Exchange(ref lastChange, Stopwatch.GetTimestamp());
        Volatile.Write(ref dirty, 1);
    }

    private void TryWatch()
    {
        if (!Directory.Exists(Folder))
        {
            return;
        }

        try
        {
            var w = new FileSystemWatcher(Folder)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
                InternalBufferSize = 64 * 1024,
            };
            w.Changed += OnChanged;
            w.Created += OnChanged;
            w.Deleted += OnChanged;
            w.Renamed += OnRenamed;
            w.Error += OnError;
            w.EnableRaisingEvents = true;
            watcher = w;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Warning($"Lua reload cannot watch {Folder}: {e.Message}");
        }
    }

    private void StopWatching()
    {
        if (watcher is null)
        {
            return;
        }

        watcher.EnableRaisingEvents = false;
        watcher.Dispose();
        watcher = null;
    }

    // The writing thread of the update: noted before the watcher's event for the same write can be handled.
    private void OnShellWrite(string path)
    {
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(Folder + "/", StringComparison.Ordinal) || Stamp(full) is not { } stamp)
        {
            return;
        }

        lock (gate)
        {
            shellWrites[full] = stamp;
        }
    }

    // Watcher threads from here on.
    private void OnChanged(object sender, FileSystemEventArgs e) => NoteChange(e.FullPath);

    private void OnRenamed(object sender, RenamedEventArgs e)
    {
        // Editors save through a temporary file renamed over the script.
        NoteChange(e.FullPath);
        NoteChange(e.OldFullPath);
    }

    private void OnError(object sender, ErrorEventArgs e)
    {
        // Events were lost (a burst that overflowed the buffer): check the whole folder.
        lock (gate)
        {
            everything = true;
            Touch();
        }
    }
}
