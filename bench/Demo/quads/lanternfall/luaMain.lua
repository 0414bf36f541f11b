-- 5,000 textured quads that move every frame, on Lanternfall: UI images under one canvas, each placed from
-- Lua every frame (UIRect:SetAnchorOffset). The same work as ../love/main.lua. Prints "BENCH fps N" once a second after a warm-up.
local COUNT = 5000
local SIZE = 24

luaMain = {}

local rects = {}
local speeds = {}
local frames, since, started = 0, 0, 0
local reports = 0

-- Whether LuaJIT compiles here: a fresh hot loop makes a trace when it does.
local function jitstate()
    if not (jit and jit.status()) then return "off" end
    local tu = require("jit.util")
    local function count() local n = 0 while tu.traceinfo(n + 1) do n = n + 1 end return n end
    local before = count()
    local s = 0
    for i = 1, 2000 do s = s + i % 7 end
    return count() > before and "on" or "off"
end

function luaMain:start()
    print(string.format("BENCH jit %s (%s)", jitstate(), jit and jit.version or "no LuaJIT"))
    local canvas = SceneObject.CreateUI("BenchCanvas")
    canvas:AttachComponent("Canvas")
    canvas:AttachComponent("CanvasFit").designSize = Vector2.New(720, 1280)

    local texture = Texture.New(32, 32)
    for y = 0, 31 do
        for x = 0, 31 do
            local edge = x < 2 or y < 2 or x > 29 or y > 29
            texture:SetPixel(x, y, edge and Color.New(1, 1, 1, 1) or Color.New(x / 31, y / 31, 0.6, 1))
        end
    end
    texture:Upload()
    local sprite = Sprite.Cut(texture)

    math.randomseed(7)
    local topLeft = Vector2.New(0, 1)
    for i = 1, COUNT do
        local go = SceneObject.CreateUI("q", canvas.placement)
        local image = go:AttachComponent("Image")
        image.sprite = sprite
        image.takesPointer = false
        local rt = go.placement
        rt.anchorLow = topLeft
        rt.anchorHigh = topLeft
        rt.pivot = topLeft
        rt.extent = Vector2.New(SIZE, SIZE)
        rects[i] = rt
        speeds[i] = { x = math.random() * 696, y = math.random() * 1256, dx = 40 + math.random() * 120 }
    end
end

function luaMain.getAudioManager()
    return { playSound = function() end }
end

function luaMain:update()
    local dt = Time.frameDelta
    for i = 1, COUNT do
        local s = speeds[i]
        local x = s.x + s.dx * dt
        if x > 696 then x = x - 696 end
        s.x = x
        -- Two numbers on the fast call path: what the Lua reference tells a game that moves many things per frame.
        rects[i]:SetAnchorOffset(x, -s.y)
    end

    local now = Time.sinceStart
    if started == 0 then
        started = now
        since = now
    end
    frames = frames + 1
    if now - since >= 1 then
        if now - started > 2 then
            reports = reports + 1
            print(string.format("BENCH fps %.1f", frames / (now - since)))
        end
        frames, since = 0, now
    end
end

function luaMain:onApplicationQuit() end
