-- Entry script of the Lanternfall demo game. The client shell runs this file, then calls luaMain:start(),
-- luaMain.getAudioManager() and, every frame, luaMain:update(); the network manager reports the game
-- server connection through the luaMain callbacks below and hands every message to ProtocolManager.recieve.
local cjson = require "cjson"

local config = require "game.config"
local UIManager = require "game.ui.UIManager"
local motion = require "game.ui.motion"
local net = require "game.net.net"
local account = require "game.account"
local LoginPanel = require "game.panels.LoginPanel"
local LobbyPanel = require "game.panels.LobbyPanel"
local autoplay = require "game.autoplay"
local audio = require "game.audio"

luaMain = {}

local frames = 0

function luaMain:start()
    local info = cjson.decode('{"game":"Lanternfall","stage":"start"}')
    print("luaMain start: " .. info.game .. " " .. config.version)
    math.randomseed(12345)
    audio.init()
    UIManager.init()
    UIManager.open(LoginPanel)
    audio.music("login")

    local host = CGameUtil.getStringFromMetaData("GameServerHost")
    local port = tonumber(CGameUtil.getStringFromMetaData("GameServerPort"))
    if host ~= "" and port then
        net.connect(host, port)
    end

    account.listen(function(event)
        if event == "login" then
            UIManager.open(LobbyPanel)
            audio.music("lobby")
        end
    end)
    autoplay.start()
    account.start()
end

-- The shell plays every bound button's click through this table's playSound.
function luaMain.getAudioManager()
    return audio
end

function luaMain:update()
    frames = frames + 1
    local dt = Time.frameDelta
    motion.update(dt)
    net.update(dt)
    local screen = UIManager.current()
    if screen and screen.opened and screen.update then
        screen:update(dt)
    end
    autoplay.update()
end

function luaMain:onConnectServer(code)
    print("connected to the game server (" .. tostring(code) .. ")")
    net.onConnected()
end

function luaMain:onDisconnectServer(code)
    print("could not reach the game server (" .. tostring(code) .. ")")
    net.onLost("could not reach the game server")
end

function luaMain:onUserDisconnectServer(code)
    print("disconnected from the game server (" .. tostring(code) .. ")")
    net.onLost("disconnected")
end

function luaMain:OnReconnectServer(code)
    print("reconnected to the game server (" .. tostring(code) .. ")")
    net.onConnected()
end

function luaMain:OnConnectException(reason)
    print("game server connection failed: " .. tostring(reason))
    net.onLost(tostring(reason))
end

function luaMain:onApplicationQuit()
    print("luaMain quit after " .. frames .. " frames")
end
