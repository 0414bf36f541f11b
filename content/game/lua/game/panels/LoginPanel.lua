-- The first screen: the game's title, the content version and one button that logs in through the channel
-- SDK (the desktop activity on a desktop), then to the game server.
local Panel = require "game.ui.Panel"
local ui = require "game.ui.ui"
local theme = require "game.ui.theme"
local art = require "game.art"
local motion = require "game.ui.motion"
local account = require "game.account"
local config = require "game.config"
local net = require "game.net.net"

local LoginPanel = Panel.extend("LoginPanel")

function LoginPanel:build(root)
    local emblem = ui.image(root, "Emblem", 0, 0, 0, 0, theme.gold, art.icon("star"))
    ui.centre(emblem, 360, 330, 200, 200)
    self.emblem = emblem
    local halo = ui.image(root, "Halo", 0, 0, 0, 0, Color.New(1, 0.75, 0.3, 0.5), art.ring())
    ui.centre(halo, 360, 330, 300, 300)
    self.halo = halo

    ui.text(root, "Title", 0, 470, 720, 100, "Lanternfall", theme.title, theme.ink, TextAlign.Middle)
    ui.text(root, "Tagline", 0, 560, 720, 50, config.tagline, theme.body, theme.muted, TextAlign.Middle)

    self.loginButton, self.loginLabel = ui.button(self, root, "LoginButton", 160, 820, 400, 110, "Log in", theme.accent, LoginPanel.onLogin, theme.heading)
    local _, status = ui.text(root, "Status", 60, 950, 600, 60, "Starting the channel SDK…", theme.small, theme.muted, TextAlign.Middle)
    self.status = status
    ui.text(root, "Version", 20, 1220, 680, 40, "content " .. config.version, theme.small, theme.muted, TextAlign.Right)

    self.listening = true
    account.listen(function(event, detail)
        if not self.listening then
            return
        end
        if event == "ready" then
            self:setStatus("Tap to log in")
        elseif event == "waiting" then
            self:setStatus(detail)
        elseif event == "failed" then
            self.waiting = false
            self:setStatus(detail or "login failed")
            -- Once the channel login is done only the game server is missing: the button tries it again.
            if account.id and not net.isConnected() then
                self.loginLabel.text = "Retry"
            end
        end
    end)
    if account.channelReady then
        self:setStatus("Tap to log in")
    end
end

function LoginPanel:onOpened()
    -- The emblem breathes and its halo turns while the screen waits.
    local emblem = self.emblem.placement
    local halo = self.halo.placement
    motion.breathe(self.emblem, 0, 1, 1.2, function(v)
        local s = 1 + 0.06 * v
        emblem.scale = Vector3.New(s, s, 1)
    end)
    local function spin()
        if not IsNull(self.halo) then
            motion.tween(0, 360, 9.6, function(v) halo.anglesInParent = Vector3.New(0, 0, v) end, spin, motion.ease.linear, self.halo)
        end
    end
    spin()
end

function LoginPanel:onClosing()
    self.listening = false
end

function LoginPanel:setStatus(text)
    self.status.text = text
    print("login status: " .. text)
end

function LoginPanel:onLogin()
    if self.waiting then
        return
    end
    if account.id and not account.playerId then
        self.waiting = true
        self.loginLabel.text = "Log in"
        self:setStatus("Connecting to the game server…")
        account.joining = true
        if net.isConnected() then
            account.joinServer()
        else
            net.retry()
        end
        return
    end
    if not account.channelReady then
        self:setStatus("The channel SDK is not ready yet")
        return
    end
    self.waiting = true
    self:setStatus("Logging in…")
    account.login()
end

return LoginPanel
