using Lanternfall.Lua.Tests.Fixtures;

namespace Lanternfall.Lua.Tests;

/// <summary>
/// The test assembly's entry point: <c>dotnet Lanternfall.Lua.Tests.dll hostile CODE</c> runs one script that
/// could bring the process down, in a process of its own, and prints what the script returned. A test that
/// starts it survives the script crashing that process.
/// </summary>
public static class HostileProbe
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "hostile")
        {
            Console.Error.WriteLine("usage: hostile CODE");
            return 2;
        }

        // On a thread with a small stack (a worker thread's is often 1.5 MB): the limits must hold there too.
        string? output = null;
        var thread = new Thread(
            () =>
            {
                using var f = new LuaFixture();
                var result = f.State.DoString(args[1]);
                output = result.Length > 0 ? Convert.ToString(result[0], System.Globalization.CultureInfo.InvariantCulture) : "";
            },
            1024 * 1024);
        thread.Start();
        thread.Join();
        Console.Out.Write(output);
        return output is null ? 1 : 0;
    }
}
