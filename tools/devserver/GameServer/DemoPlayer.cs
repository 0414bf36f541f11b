namespace Lanternfall.Tools.DevServer.Game;

/// <summary>A logged-in player of the demo mode, with the payment orders already credited to them.</summary>
public sealed record DemoPlayer(long Id, string Nickname, int Gems = DemoMessages.StartingGems)
{
    public HashSet<string> CreditedOrders { get; init; } = new(StringComparer.Ordinal);
}
