-- The first game's entry: a canvas, one panel, the game server, and a button it presses by itself once, so
-- that a run without a player (--headless) shows everything working.
local net = require "game.net"
local TallyPanel = require "game.TallyPanel"

luaMain = {}

local panel
local frames = 0

function luaMain:start()
    -- Scripts restarted by a live reload find the objects the scripts before them made.
    local old = SceneObject.Find("GameCanvas")
    if old then
        SceneObject.Destroy(old)
    end
    local canvas = SceneObject.CreateUI("GameCanvas")
    canvas:AttachComponent("Canvas")
    local fit = canvas:AttachComponent("CanvasFit")
    fit.designSize = Vector2.New(720, 1280)
    panel = TallyPanel.open(canvas)

    local host = CGameUtil.getStringFromMetaData("GameServerHost")
    local port = tonumber(CGameUtil.getStringFromMetaData("GameServerPort"))
    if host ~= "" and port then
        net.connect(host, port)
    end
    print("first game started")
end

function luaMain:update()
    frames = frames + 1
    if frames == 60 then
        panel.button:FindComponent("Button"):Press()
    end
    if frames == 90 then
        print("the list holds " .. panel.list:getItemCount() .. " lanterns; title: " .. panel.title.text)
    end
end

function luaMain:onConnectServer(code)
    print("connected to the game server")
end

function luaMain:onDisconnectServer(code)
    print("could not reach the game server")
end
