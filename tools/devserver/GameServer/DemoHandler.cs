/*
 * Each frame body enters through OnFrame, which reads the message id, then the fields that id
 * calls for, and hands them to one method per request. Login must come first: it stores a
 * DemoPlayer in the session's State and registers the session in the players map, and the other
 * requests are refused until State holds one. DemoPlayer is an immutable record, so a change of
 * balance or nickname makes a copy that has to be put back into State. Requests that cannot be
 * served are answered with an ErrorNotify carrying the request's id.
 */
using System.Collections.Concurrent;

namespace Lanternfall.Tools.DevServer.Game;

/// <summary>
/// The demo game's server side: answers a login with the player's identity and a welcome text, and passes
/// each chat line of a logged-in player to every logged-in player, and sells goods for the player's gems.
/// </summary>
public sealed class DemoHandler : IFrameHandler
{
    /// <summary>
    /// Logged-in sessions by session id: Login adds, OnClosed removes, and Chat walks the values to
    /// broadcast. The player data itself is in each session's State.
    /// </summary>
    private readonly ConcurrentDictionary<int, GameSession> players = new();
    private readonly TimeProvider clock;
    private readonly TextWriter log;
    /// <summary>
    /// Holds the last id given out; Increment returns the raised value, so the first player gets
    /// 10001.
    /// </summary>
    private long nextPlayerId = 10000;

    public DemoHandler(TextWriter log, TimeProvider? clock = null)
    {
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    public void OnFrame(GameSession session, ReadOnlySpan<byte> body)
    {
        var message = new IncomingMessage(body);
        // Declared outside the try so the catch can name the request; it stays 0 when reading the
        // id itself fails.
        short id = 0;
        try
        {
            id = message.ReadShort();
            switch (id)
            {
                case DemoMessages.LoginRequest:
                    Login(session, message.ReadString());
                    break;
                case DemoMessages.ChatRequest:
                    Chat(session, message.ReadString());
                    break;
                case DemoMessages.BuyRequest:
                    // C# evaluates arguments from left to right, so the goods id is read before
                    // the price, matching the field order of BuyRequest.
                    Buy(session, message.ReadInt(), message.ReadInt());
                    break;
                case DemoMessages.RechargeRequest:
                    Recharge(session, message.ReadString(), message.ReadInt());
                    break;
                default:
                    Refuse(session, id, $"unknown message {id}");
                    break;
            }
        }
        catch (InvalidDataException e)
        {
            Refuse(session, id, "malformed message: " + e.Message);
        }
    }

    /// <summary>
    /// Does nothing for a session that never logged in, since TryRemove merely returns false.
    /// </summary>
    public void OnClosed(GameSession session) => players.TryRemove(session.Id, out _);

    private void Login(GameSession session, string account)
    {
        account = account.Trim();
        var reply = new OutgoingMessage().WriteShort(DemoMessages.LoginResponse);
        if (account.Length == 0 || account.Length > DemoMessages.MaxAccountLength)
        {
            // A refusal fills the same fields as an acceptance, with 0 and empty values, so the
            // client can read both with one layout.
            reply.WriteInt(DemoMessages.LoginRefused).WriteLong(0).WriteString(string.Empty)
                .WriteString($"an account name has 1 to {DemoMessages.MaxAccountLength} characters")
                .WriteLong(Now()).WriteInt(0);
            session.Send(reply.Body);
            return;
        }

        // A repeated login on the same session keeps the player's id, gems and credited orders and
        // changes only the nickname. Accounts are not looked up elsewhere, so the same name on a
        // session without a player starts a new one with StartingGems.
        var player = session.State as DemoPlayer ?? new DemoPlayer(Interlocked.Increment(ref nextPlayerId), account);
        player = player with { Nickname = account };
        session.State = player;
        players[session.Id] = session;
        reply.WriteInt(DemoMessages.LoginAccepted).WriteLong(player.Id).WriteString(player.Nickname)
            .WriteString($"Welcome to Lanternfall, {player.Nickname}!").WriteLong(Now()).WriteInt(player.Gems);
        session.Send(reply.Body);
        log.WriteLine($"session {session.Id}: login {player.Nickname} (player {player.Id})");
    }

    private void Chat(GameSession session, string text)
    {
        if (session.State is not DemoPlayer player)
        {
            Refuse(session, DemoMessages.ChatRequest, "log in first");
            return;
        }

        if (text.Length == 0 || text.Length > DemoMessages.MaxChatLength)
        {
            Refuse(session, DemoMessages.ChatRequest, $"a chat line has 1 to {DemoMessages.MaxChatLength} characters");
            return;
        }

        var notify = new OutgoingMessage().WriteShort(DemoMessages.ChatNotify).WriteLong(player.Id)
            .WriteString(player.Nickname).WriteString(text).WriteLong(Now());
        // The sender is in the map too and gets its own line back. Values is a snapshot, so
        // sessions may log in or close during the loop without breaking it.
        foreach (var other in players.Values)
        {
            other.Send(notify.Body);
        }
    }

    // The demo server has no catalogue of its own, so it takes the price the client names, within bounds; the
    // gems are its own, and the client only ever shows the balance it is sent. A real server prices goods itself.
    private void Buy(GameSession session, int goodsId, int price)
    {
        if (session.State is not DemoPlayer player)
        {
            Refuse(session, DemoMessages.BuyRequest, "log in first");
            return;
        }

        // The lower bound matters because the price is subtracted: a price of -100 would raise a
        // balance of 5000 to 5100.
        if (goodsId < 0 || price <= 0 || price > DemoMessages.MaxPrice)
        {
            Refuse(session, DemoMessages.BuyRequest, $"a price is 1 to {DemoMessages.MaxPrice} gems");
            return;
        }

        var reply = new OutgoingMessage().WriteShort(DemoMessages.BuyResponse);
        // Keeps the balance from going below zero: with 5000 gems a price of 5000 leaves 0, while
        // 5001 is refused. This refusal is a BuyResponse with the unchanged balance, not an
        // ErrorNotify.
        if (player.Gems < price)
        {
            reply.WriteInt(DemoMessages.BuyRefused).WriteInt(goodsId).WriteInt(player.Gems).WriteString("not enough gems");
        }
        else
        {
            player = player with { Gems = player.Gems - price };
            session.State = player;
            reply.WriteInt(DemoMessages.BuyDone).WriteInt(goodsId).WriteInt(player.Gems).WriteString($"bought goods {goodsId}");
            log.WriteLine($"session {session.Id}: {player.Nickname} bought goods {goodsId} for {price} gems");
        }

        session.Send(reply.Body);
    }

    // The desktop's test channel has no receipts, so the demo server believes the client that a payment went
    // through, but credits each order only once. A real server hears of payments from the channel's own server.
    private void Recharge(GameSession session, string order, int amount)
    {
        if (session.State is not DemoPlayer player)
        {
            Refuse(session, DemoMessages.RechargeRequest, "log in first");
            return;
        }

        if (order.Length == 0 || order.Length > DemoMessages.MaxOrderLength || amount <= 0 || amount > DemoMessages.MaxRechargeAmount)
        {
            Refuse(session, DemoMessages.RechargeRequest, $"an order id has 1 to {DemoMessages.MaxOrderLength} characters and an amount is 1 to {DemoMessages.MaxRechargeAmount} yuan");
            return;
        }

        var reply = new OutgoingMessage().WriteShort(DemoMessages.RechargeResponse);
        // Add both tests and records the order, returning false for one already in the set. Copies
        // made by "with" share the same set object, so the orders survive each replacement of the
        // player. The comparison is ordinal, so ids differing only in case count as different
        // orders.
        if (!player.CreditedOrders.Add(order))
        {
            reply.WriteInt(DemoMessages.RechargeRefused).WriteString(order).WriteInt(player.Gems).WriteString("this order was credited already");
        }
        else
        {
            // Cannot overflow, as the amount was bounded above: at most 648 * 10 = 6480 gems.
            var gems = amount * DemoMessages.GemsPerYuan;
            // Adds as long and then caps, so a full balance stays at the maximum instead of
            // wrapping negative: 2147483000 + 6480 gives 2147483647.
            player = player with { Gems = (int)Math.Min((long)player.Gems + gems, int.MaxValue) };
            session.State = player;
            reply.WriteInt(DemoMessages.RechargeCredited).WriteString(order).WriteInt(player.Gems).WriteString($"{gems} gems added");
            log.WriteLine($"session {session.Id}: {player.Nickname} paid order {order}, {gems} gems added");
        }

        session.Send(reply.Body);
    }

    /// <summary>
    /// Echoes the request's id so the client can tell which request failed; the session stays open
    /// and its State is unchanged.
    /// </summary>
    private static void Refuse(GameSession session, short requestId, string reason) =>
        session.Send(new OutgoingMessage().WriteShort(DemoMessages.ErrorNotify).WriteShort(requestId).WriteString(reason).Body);

    /// <summary>
    /// Unix time in UTC milliseconds, taken from the injected clock so that a caller can control
    /// the times sent.
    /// </summary>
    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
