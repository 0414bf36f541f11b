namespace Lanternfall.Tools.DevServer.Game;

/// <summary>
/// The demo game's messages. Every body starts with its message id as a 16-bit big-endian number (the
/// client's WriteShort and ReadShort); the fields follow in the order listed, in the client byte buffer's
/// encodings (strings from the client through WriteString, strings to the client for ReadString).
/// </summary>
public static class DemoMessages
{
    /// <summary>Client to server: string account.</summary>
    public const short LoginRequest = 1001;

    /// <summary>Server to client: int result (0 accepted, 1 refused), long playerId, string nickname, string text, long serverTimeMs, int gems.</summary>
    public const short LoginResponse = 1002;

    /// <summary>Client to server: string text.</summary>
    public const short ChatRequest = 1003;

    /// <summary>Server to every logged-in client: long playerId, string nickname, string text, long serverTimeMs.</summary>
    public const short ChatNotify = 1004;

    /// <summary>Client to server: int goodsId, int price (in gems).</summary>
    public const short BuyRequest = 1005;

    /// <summary>Server to client: int result (0 bought, 1 not enough gems), int goodsId, int gems (the balance), string text.</summary>
    public const short BuyResponse = 1006;

    /// <summary>Client to server, after the channel reported a payment as succeeded: string order, int amount (in yuan).</summary>
    public const short RechargeRequest = 1007;

    /// <summary>Server to client: int result (0 credited, 1 already credited), string order, int gems (the balance), string text.</summary>
    public const short RechargeResponse = 1008;

    /// <summary>Server to client, for a request it could not serve: short requestId, string reason.</summary>
    public const short ErrorNotify = 1099;

    /// <summary>The longest account name the demo accepts, in characters.</summary>
    public const int MaxAccountLength = 32;

    /// <summary>The longest chat text the demo accepts, in characters.</summary>
    public const int MaxChatLength = 500;

    /// <summary>The gems a new player starts with.</summary>
    public const int StartingGems = 5000;

    /// <summary>The dearest goods the demo sells, in gems.</summary>
    public const int MaxPrice = 100_000;

    /// <summary>The largest payment the demo credits, in yuan.</summary>
    public const int MaxRechargeAmount = 648;

    /// <summary>The gems a yuan buys.</summary>
    public const int GemsPerYuan = 10;

    /// <summary>The longest order id the demo accepts, in characters.</summary>
    public const int MaxOrderLength = 64;

    public const int LoginAccepted = 0;

    public const int LoginRefused = 1;

    public const int BuyDone = 0;

    public const int BuyRefused = 1;

    public const int RechargeCredited = 0;

    public const int RechargeRefused = 1;
}
