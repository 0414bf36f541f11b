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
    Preferences.Set("demo.tutorial.done", 1)
end

local PAGES = { chat = 1, events = 2 }

function autoplay.update()
    if not lobby then
        return
    end
    frame = frame + 1
    -- The tab group picks its first tab at its own first frame; choose after it.
    if frame == 5 and PAGES[mode] then
        -- As a tap on the tab would.
        lobby.tabObjects[PAGES[mode] + 1]:OnPointerClick(nil)
    end
    if frame == 30 and mode == "chat" then
        lobby.pages[2]:say("Hello from autoplay :gem: :star:")
    end
    if mode ~= "shop" then
        return
    end
    -- Down the list at 1,200 pixels a second, back to the top every 2,000 rows.
    local shop = lobby.pages[1]
    local rt = shop.list.RectContent
    local y = (frame * 20) % (2000 * 128)
    rt.anchorOffset = Vector2.New(0, y)
end

return autoplay
