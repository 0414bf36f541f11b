namespace Lanternfall.Client.Tests.Platform;

/// <summary>A Lua game whose handler records every bridge answer as "owner|event|a|b" in the global table calls.</summary>
internal static class SdkGame
{
    public const string Script = """
        luaMain = { start = function() end, update = function() end }
        calls = {}
        sdk = { name = 'sdk' }
        other = { name = 'other' }
        function record(tbl, name, a, b)
            calls[#calls + 1] = table.concat({ tbl and tbl.name or 'nil', name, tostring(a), tostring(b) }, '|')
        end
        function second(tbl, name, a, b)
            calls[#calls + 1] = 'second:' .. name
        end
        """;
}
