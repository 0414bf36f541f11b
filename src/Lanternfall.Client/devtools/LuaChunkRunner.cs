using Lanternfall.Lua;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// Runs a console chunk in the game's Lua state: first as an expression ("return " in front), then as
/// statements; print is caught for the length of the call. The answer is the printed lines, then the results
/// (tab-separated, as tostring writes them) or "error: " and the message; null when the chunk is not complete
/// yet. Main thread only.
/// </summary>
public sealed class LuaChunkRunner : IDisposable
{
    private const string Script = """
        local select, tostring, concat, loadstring, xpcall = select, tostring, table.concat, loadstring, xpcall
        local function join(n, ...)
          local parts = {}
          for i = 1, n do parts[i] = tostring((select(i, ...))) end
          return concat(parts, "\t")
        end
        local function finish(out, ok, ...)
          if not ok then
            out[#out + 1] = "error: " .. tostring((...))
          elseif select("#", ...) > 0 then
            out[#out + 1] = join(select("#", ...), ...)
          end
          return concat(out, "\n")
        end
        return function(source)
          local f = loadstring("return " .. source, "=console")
          if not f then
            local err
            f, err = loadstring(source, "=console")
            if not f then
              if err:sub(-7) == "'<eof>'" then return nil end
              return "error: " .. err
            end
          end
          local out, shown = {}, print
          print = function(...) out[#out + 1] = join(select("#", ...), ...) end
          local answer = finish(out, xpcall(f, function(e) return tostring(e) end))
          print = shown
          return answer
        end
        """;

    private readonly Func<LuaState?> stateOf;
    private LuaState? compiledIn;
    private LuaFunction? run;

    public LuaChunkRunner(Func<LuaState?> stateOf)
    {
        ArgumentNullException.ThrowIfNull(stateOf);
        this.stateOf = stateOf;
    }

    /// <summary>The answer to the chunk; null while it is incomplete.</summary>
    public string? Run(string chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var state = stateOf();
        if (state is null || state.IsDisposed)
        {
            return "error: the Lua game is not running";
        }

        if (!ReferenceEquals(state, compiledIn) || run is not { IsAlive: true })
        {
            run?.Dispose();
            run = state.DoString(Script, "console")[0] as LuaFunction;
            compiledIn = state;
        }

        try
        {
            return run!.Invoke(chunk) as string;
        }
        catch (LuaException e)
        {
            return "error: " + e.Message;
        }
    }

    public void Dispose()
    {
        if (run is { IsAlive: true })
        {
            run.Dispose();
        }

        run = null;
        compiledIn = null;
    }
}
