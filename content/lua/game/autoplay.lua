-- Plays the demo by itself, for benchmarks and screenshots without a player: the game setting DemoAutoplay
-- (--set DemoAutoplay=...) names what to do once logged in: "lobby" stays on the first page, "shop" scrolls
-- the shop for ever, "chat" and "events" open that page. Without the setting nothing happens.
local account = require "game.account"

local autoplay = {}

local mode
local lobby
local frame = 0

function autoplay.start()
    mode = CGameUtil.getStringFromMetaData("DemoAutoplay")
    if mode == nil or mode == "" then
        mode = nil
        return
    end
    print("autoplay: " .. mode)
    account.listen(function(event)
        if event == "ready" then
            account.login()
        end
    end)
end

function autoplay.lobbyOpened(panel)
    if not mode then
        return
    end
    lobby = panel
    -- The tour would cover the page.
    Preferences.SetInt("demo.tutorial.done", 1)
    local pages = { chat = 1, events = 2 }
    if pages[mode] then
        panel.tabs:select(pages[mode])
    end
end

function autoplay.update()
    if not lobby or mode ~= "shop" then
        return
    end
    frame = frame + 1
    -- Down the list at 1,200 pixels a second, back to the top every 2,000 rows.
    local shop = lobby.pages[1]
    local rt = shop.list.RectContent
    local y = (frame * 20) % (2000 * 128)
    rt.anchoredPosition = Vector2.New(0, y)
end

return autoplay
