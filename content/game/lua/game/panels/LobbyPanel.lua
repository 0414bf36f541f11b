-- The lobby: the player's bar with the gems, the event banner, and three pages behind tabs (UITabs): the
-- shop, the chat and the events.
local Panel = require "game.ui.Panel"
local ui = require "game.ui.ui"
local theme = require "game.ui.theme"
local art = require "game.art"
local config = require "game.config"
local account = require "game.account"
local ShopPage = require "game.panels.ShopPage"
local ChatPage = require "game.panels.ChatPage"
local EventsPage = require "game.panels.EventsPage"

local LobbyPanel = Panel.extend("LobbyPanel")

local TAB_NAMES = { "Shop", "Chat", "Events" }
local TAB_ICONS = { "coin", "scroll", "star" }
local PAGE_TOP = 350
local PAGE_HEIGHT = 800

function LobbyPanel:build(root)
    self:buildBar(root)
    self:buildBanner(root)

    local pages = ui.node(root, "Pages", 0, PAGE_TOP, 720, PAGE_HEIGHT)
    self.pages = {
        ShopPage.new(self, ui.node(pages, "ShopPage", 0, 0, 720, PAGE_HEIGHT)),
        ChatPage.new(self, ui.node(pages, "ChatPage", 0, 0, 720, PAGE_HEIGHT)),
        EventsPage.new(self, ui.node(pages, "EventsPage", 0, 0, 720, PAGE_HEIGHT)),
    }
    self:buildTabs(root)
    self:buildOffline(root)

    -- The lobby's named callbacks: anything that changes the gems (a purchase, a payment credited) calls
    -- "onGems" on this Proxy.
    self.events = root:AttachComponent("Proxy")
    self.events:initProxy("onGems")
    self.events:setProxy(self, "onGems", LobbyPanel.onGems)
    account.listen(function(event, msg)
        if (event == "gems" or event == "recharged") and not IsNull(self.events) then
            self.events:invokeProxy("onGems", msg.gems, {})
        end
    end)
end

-- A strip under the player's bar while the game server is away; the connection is tried again by itself.
function LobbyPanel:buildOffline(root)
    -- Between the avatar and the banner, so it hides neither.
    local strip = ui.image(root, "Offline", 0, 128, 720, 40, theme.alert, false)
    ui.text(strip, "Text", 0, 0, 720, 40, "No connection to the game server: reconnecting…", theme.small, theme.ink, TextAlign.Middle)
    ui.show(strip, false)
    account.listen(function(event)
        if IsNull(strip) then
            return
        end
        if event == "offline" then
            ui.show(strip, true)
        elseif event == "online" then
            ui.show(strip, false)
            require("game.ui.toast").show("Reconnected to the game server")
        end
    end)
end

function LobbyPanel:onGems(gems)
    self:showGems()
end

function LobbyPanel:buildBar(root)
    ui.image(root, "Bar", 0, 0, 720, 150, theme.dusk, false)
    local avatar = ui.image(root, "Avatar", 30, 25, 100, 100, theme.cardLight)
    ui.image(avatar, "Face", 14, 14, 72, 72, theme.white, art.icon("shield"))
    ui.text(root, "Nickname", 150, 30, 330, 50, account.nickname or "Lantern", theme.heading, theme.ink)
    ui.text(root, "PlayerId", 150, 82, 330, 36, "player " .. tostring(account.playerId or "-"), theme.small, theme.muted)

    local pill = ui.image(root, "Gems", 470, 45, 220, 64, theme.night)
    ui.image(pill, "Icon", 8, 4, 56, 56, theme.white, art.icon("gem"))
    local _, gems = ui.text(pill, "Count", 70, 0, 136, 64, "", theme.body, theme.gold, TextAlign.Right)
    self.gemsText = gems
    self:showGems()
end

function LobbyPanel:showGems()
    local shown = tonumber(self.gemsText.text)
    if shown and shown ~= account.gems then
        require("game.ui.motion").count(self.gemsText, shown, account.gems)
    else
        self.gemsText.text = tostring(account.gems)
    end
end

function LobbyPanel:buildBanner(root)
    local event = config.event
    local banner = ui.image(root, "Banner", 24, 170, 672, 160, event.color)
    ui.image(banner, "Icon", 24, 24, 112, 112, theme.white, art.icon(event.icon))
    ui.text(banner, "Title", 160, 22, 490, 56, event.title, theme.heading, theme.ink)
    ui.text(banner, "Text", 160, 80, 490, 60, event.text, theme.small, theme.ink)
    self.banner = banner
end

function LobbyPanel:buildTabs(root)
    local bar = ui.image(root, "TabBar", 0, 1160, 720, 120, theme.dusk, false)
    local group = bar:AttachComponent("UITabs")
    local tabs = {}
    local width = 720 / #TAB_NAMES
    for i, name in ipairs(TAB_NAMES) do
        local tabGo, hit = ui.image(bar, name .. "Tab", (i - 1) * width, 0, width, 120, Color.New(1, 1, 1, 0), false)
        hit.takesPointer = true
        local active = ui.image(tabGo, "Active", 12, 10, width - 24, 100, theme.accent)
        local inactive = ui.image(tabGo, "Inactive", 12, 10, width - 24, 100, theme.card)
        ui.image(tabGo, "Icon", 24, 28, 64, 64, theme.white, art.icon(TAB_ICONS[i]))
        ui.text(tabGo, "Label", 92, 10, width - 104, 100, name, theme.body, theme.ink)
        local tab = tabGo:AttachComponent("UITab")
        tab.active = active
        tab.inactive = inactive
        tab.content = self.pages[i].go
        tab.tabs = group
        tabs[i] = tab
    end
    group.tabs = tabs
    group:setProxy(self, "onSelect", LobbyPanel.onTab)
    self.tabs = group
    self.tabObjects = tabs
end

function LobbyPanel:onTab(tab, index)
    local page = self.pages[index + 1]
    print("lobby tab " .. TAB_NAMES[index + 1])
    require("game.panels.Tutorial").onTab(TAB_NAMES[index + 1])
    if page and page.onShown then
        page:onShown()
    end
end

function LobbyPanel:onOpened()
    for _, page in ipairs(self.pages) do
        if page.onOpened then
            page:onOpened()
        end
    end
    require("game.autoplay").lobbyOpened(self)
    require("game.panels.Tutorial").offer(self)
end

function LobbyPanel:onClosing()
    for _, page in ipairs(self.pages) do
        if page.onClosing then
            page:onClosing()
        end
    end
end

function LobbyPanel:update(dt)
    for _, page in ipairs(self.pages) do
        if page.update then
            page:update(dt)
        end
    end
end

-- The chat tab, for the tutorial's hole.
function LobbyPanel:tabObject(name)
    for i, n in ipairs(TAB_NAMES) do
        if n == name then
            return self.tabObjects[i].sceneObject
        end
    end
end

return LobbyPanel
