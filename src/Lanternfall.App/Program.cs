namespace Lanternfall.App;

internal static class Program
{
    private static int Main(string[] args) => CommandLine.Build(GameLauncher.Run).Parse(args).Invoke();
}
