-- The events page: the festival's golden chest (with its glow and rising sparks), a gem pack bought with
-- money (the payment and its tracking), and the player's id to copy.
local ui = require "game.ui.ui"
local theme = require "game.ui.theme"
local art = require "game.art"
local config = require "game.config"
local account = require "game.account"
local toast = require "game.ui.toast"

local EventsPage = {}
EventsPage.__index = EventsPage

function EventsPage.new(panel, go)
    local self = setmetatable({ panel = panel, go = go }, EventsPage)
    ui.text(go, "Heading", 24, 0, 672, 56, "Events", theme.heading, theme.ink)

    local card = ui.image(go, "ChestCard", 24, 70, 672, 420, theme.card)
    -- The glow that swells behind the chest and the sparks rising from it: the panel document ui/ChestGlow
    -- (a UILoopEffect and a UIParticleSystem).
    local glow = DocumentLoader.LoadPanel("ui/ChestGlow", card.placement)
    ui.place(glow, 0, 0, 672, 420)
    local chest = ui.image(card, "Chest", 0, 0, 0, 0, theme.white, art.icon(config.event.icon))
    ui.centre(chest, 336, 190, 180, 180)
    self.chest = chest
    ui.text(card, "Text", 24, 320, 624, 80, config.event.text, theme.body, theme.ink, TextAlign.Middle)

    local pack = ui.image(go, "Pack", 24, 510, 672, 130, theme.cardLight)
    ui.image(pack, "Icon", 20, 17, 96, 96, theme.white, art.icon("gem"))
    ui.text(pack, "Name", 136, 16, 330, 50, "Pouch of 60 gems", theme.body, theme.ink)
    ui.text(pack, "Note", 136, 66, 330, 44, "a test payment on the desktop", theme.small, theme.muted)
    ui.button(panel, pack, "Recharge", 470, 28, 180, 74, "6 CNY", theme.accent, EventsPage.onRecharge, theme.button, self)

    -- The channel's answer to a payment, which comes a moment after it started.
    account.listen(function(event, order)
        if IsNull(go) then
            return
        end
        if event == "paid" then
            toast.show("Payment succeeded" .. (order and (": " .. order) or ""))
        elseif event == "payFailed" then
            toast.show("Payment failed" .. (order and (": " .. order) or "") .. "; nothing was charged")
        end
    end)

    ui.button(panel, go, "CopyId", 24, 664, 320, 80, "Copy my player id", theme.card, EventsPage.onCopyId, theme.small, self)
    ui.button(panel, go, "Tutorial", 376, 664, 320, 80, "Show the tour again", theme.card, EventsPage.onTutorial, theme.small, self)
    return self
end

function EventsPage:onShown()
    -- The chest swells and settles for ever (a loop effect of the shell), started once: a second start would
    -- run a second set of sequences on top of the first.
    if not self.chestLoop then
        local swell = UILoopEffect.Config.New()
        swell.type = 3 -- UILoopEffect.Config.Type.Scale
        swell.a = 1
        swell.b = 1.08
        swell.time = 0.9
        self.chestLoop = self.chest:AttachComponent("UILoopEffect")
        self.chestLoop.configs = { swell }
        self.chestLoop:start()
    end
end

function EventsPage:onRecharge()
    local order = account.recharge(6)
    toast.show("Payment started: " .. order)
end

function EventsPage:onCopyId()
    Clipboard.SetText(tostring(account.playerId))
    toast.show("Copied " .. Clipboard.GetText())
end

function EventsPage:onTutorial()
    require("game.panels.Tutorial").show(self.panel)
end

return EventsPage
