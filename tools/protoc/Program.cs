/*
 * Runs protoc on the console, redrawing progress unless standard error is redirected.
 */
namespace Lanternfall.Tools.Protoc;

internal static class Program
{
    private static int Main(string[] args) => ProtocCommand.Run(args, Console.Out, Console.Error, !Console.IsErrorRedirected);
}
