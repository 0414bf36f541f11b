-- Entry script of the Lanternfall demo game. The client shell runs this file, then calls
-- luaMain:start(), luaMain.getAudioManager() and, every frame, luaMain:update().
local cjson = require "cjson"

luaMain = {}

local audioManager = {}

function audioManager:playSound(name, force)
    print("play sound " .. tostring(name) .. (force and " (forced)" or ""))
end

local frames = 0

function luaMain:start()
    local info = cjson.decode('{"game":"Lanternfall","stage":"start"}')
    print("luaMain start: " .. info.game)
    if CNetworkManager and CGameUtil then
        local host = CGameUtil.getStringFromMetaData("GameServerHost")
        local port = tonumber(CGameUtil.getStringFromMetaData("GameServerPort"))
        if host ~= "" and port then
            networkMgr = CNetworkManager.Inst
            networkMgr:Init()
            networkMgr:SendConect(host, port)
        end
    end

    require("demo.channel").start()
end

function luaMain.getAudioManager()
    return audioManager
end

function luaMain:update()
    frames = frames + 1
end

function luaMain:onConnectServer(code)
    print("connected to the game server (" .. tostring(code) .. ")")
    -- The demo server answers a login (1001) with the player (1002).
    local login = ByteBuffer.New()
    login:WriteShort(1001)
    login:WriteString("lantern")
    networkMgr:SendMessage(login)
end

function luaMain:onDisconnectServer(code)
    print("could not reach the game server (" .. tostring(code) .. ")")
end

function luaMain:onUserDisconnectServer(code)
    print("disconnected from the game server (" .. tostring(code) .. ")")
end

function luaMain:OnReconnectServer(code)
    print("reconnected to the game server (" .. tostring(code) .. ")")
end

function luaMain:OnConnectException(reason)
    print("game server connection failed: " .. tostring(reason))
end

function luaMain:onApplicationQuit()
    print("luaMain quit after " .. frames .. " frames")
end

ProtocolManager = ProtocolManager or {}

function ProtocolManager.recieve(buffer)
    local id = buffer:ReadShort()
    if id == 1002 then
        local result, player, nickname = buffer:ReadInt(), buffer:ReadLong(), buffer:ReadString()
        print("logged in as " .. nickname .. " (result " .. result .. ", player " .. tostring(player) .. ")")
    end
end
