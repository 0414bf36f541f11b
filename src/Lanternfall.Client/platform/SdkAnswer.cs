using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>How the bridges hand an answer of the platform to their Lua handler, and how they cut its text.</summary>
internal static class SdkAnswer
{
    /// <summary>
    /// The first two pieces of <paramref name="text"/> cut at <paramref name="separator"/>. A text without the
    /// separator is all first piece, with an empty second one, so a handler still gets two texts.
    /// </summary>
    public static (string A, string B) Split(string? text, char separator)
    {
        text ??= string.Empty;
        var first = text.IndexOf(separator);
        if (first < 0)
        {
            return (text, string.Empty);
        }

        var second = text.IndexOf(separator, first + 1);
        var b = second < 0 ? text[(first + 1)..] : text[(first + 1)..second];
        return (text[..first], b);
    }

    /// <summary>
    /// The first piece, with everything after the first separator masked: login answers carry a session token
    /// after the account, which has no place in a log that testers read on screen and that may go to a file.
    /// </summary>
    public static string Masked(string? text, char separator)
    {
        text ??= string.Empty;
        var first = text.IndexOf(separator);
        return first < 0 ? text : text[..(first + 1)] + "***";
    }

    /// <summary>handler(table, eventName, args...); dropped while no live handler is stored.</summary>
    public static void Deliver(LuaFunction? handler, LuaTable? table, string eventName, params string[] args)
    {
        if (handler is not { IsAlive: true })
        {
            return;
        }

        var all = new object?[args.Length + 2];
        all[0] = table is { IsAlive: true } ? table : null;
        all[1] = eventName;
        args.CopyTo(all, 2);
        handler.Call(all);
    }

    /// <summary>Replaces a stored reference, releasing the one it replaces.</summary>
    public static void Replace<T>(ref T? stored, T? value)
        where T : LuaRef
    {
        var old = stored;
        stored = value;
        if (old is not null && !ReferenceEquals(old, value) && old.IsAlive)
        {
            old.Dispose();
        }
    }
}
