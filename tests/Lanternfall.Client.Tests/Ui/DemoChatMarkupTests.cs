/*
 * Feeds hostile-looking nicknames and chat lines through the real ChatPage script and checks the
 * text that ends up in a row's widgets. The script's onChat hands its item to a stub list, which
 * keeps it in shown; onItemShow then fills the row from that item.
 */
using Lanternfall.Client.UI;
using Lanternfall.Engine;
using Lanternfall.TestSupport;

namespace Lanternfall.Client.Tests.UI;

/// <summary>The demo chat's rows with what other players choose to write, markup included.</summary>
public sealed class DemoChatMarkupTests : TweenLuaFixture
{
    [Theory]
    [InlineData("<size=400>big", "hi <size=400>x</size>")]
    [InlineData("<color=#0000>ghost", "<b>")]
    [InlineData("<quad size=900 />", "<image=900,900,star></image>")]
    public void NicknamesAndLinesShowTheirLessThanSignsAndOpenNoTag(string nickname, string said)
    {
        // The script is given only the row, so it has to reach both widgets through it; their
        // names and component types are part of what the script relies on.
        var row = SceneObject.CreateUI("Row");
        var who = SceneObject.CreateUI("Who", row.Placement).AttachComponent<Text>();
        var line = SceneObject.CreateUI("Said", row.Placement).AttachComponent<UIRichText>();
        State.SetGlobal("row", row);
        State.SetGlobal("nickname", nickname);
        State.SetGlobal("said", said);
        // Forward slashes are needed because a backslash would start an escape inside the quoted
        // Lua string below.
        var lua = Path.Combine(AppProcess.RepositoryRoot, "content", "game", "lua").Replace("\\", "/", StringComparison.Ordinal);
        Lua($$"""
            package.path = "{{lua}}/?.lua;" .. package.path
            local ChatPage = require "game.panels.ChatPage"
            local shown
            local page = { emotes = {}, list = { addItem = function(_, l) shown = l end, refresh = function() end, slideToEnd = function() end } }
            ChatPage.onChat(page, { serverTime = "0", nickname = nickname, text = said, playerId = 0 })
            ChatPage.onItemShow(page, { go = row }, shown)
            """);

        Assert.Contains("‹", who.Value, StringComparison.Ordinal);
        Assert.DoesNotContain(nickname, who.Value, StringComparison.Ordinal);
        Assert.DoesNotContain("<", line.Value, StringComparison.Ordinal);
        // The row's own colour and bold tags must stay real markup, so only the nickname's signs
        // are swapped here, unlike the spoken line, which may hold no '<' at all.
        Assert.StartsWith("<color=#8fd3ff><b>" + nickname.Replace("<", "‹", StringComparison.Ordinal) + "</b></color>", who.Value, StringComparison.Ordinal);
    }
}
