using Lanternfall.Lua;

namespace Lanternfall.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        // First of all, before a window, its graphics driver and their threads map memory next to LuaJIT.
        LuaMachineCode.Reserve();
        return CommandLine.Run(args, GameLauncher.Run);
    }
}
