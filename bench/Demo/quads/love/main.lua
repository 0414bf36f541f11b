-- 5,000 textured quads that move every frame, on LÖVE: one draw call per quad from Lua, on a canvas of
-- 720 x 1280 scaled into the 540 x 960 window. The same work as ../lanternfall/luaMain.lua.
-- Started with the game argument "nosleep", it runs its frames in a loop of its own that does what LÖVE's
-- default loop does (events, timer, update, draw, present) except its 1 ms sleep after every frame, which
-- would cap a frame at a millisecond more than its work.
local COUNT = 5000
local SIZE = 24

local image
local quads = {}
local frames, since, started = 0, 0, 0

local function asked(word)
    for _, a in pairs(arg or {}) do
        if a == word then return true end
    end
    return false
end

local nosleep = asked("nosleep")

-- Whether LuaJIT compiles here: a fresh hot loop makes a trace when it does.
local function jitstate()
    if not (jit and jit.status()) then return "off" end
    local ok, tu = pcall(require, "jit.util")
    if not ok then return "on" end
    local function count() local n = 0 while tu.traceinfo(n + 1) do n = n + 1 end return n end
    local before = count()
    local s = 0
    for i = 1, 2000 do s = s + i % 7 end
    return count() > before and "on" or "off"
end

if nosleep then
    function love.run()
        if love.load then love.load(love.arg.parseGameArguments(arg), arg) end
        love.timer.step()
        return function()
            love.event.pump()
            for name, a, b, c, d, e, f in love.event.poll() do
                if name == "quit" and not (love.quit and love.quit()) then
                    return a or 0
                end
                local handler = love.handlers[name]
                if handler then handler(a, b, c, d, e, f) end
            end
            love.update(love.timer.step())
            if love.graphics.isActive() then
                love.graphics.origin()
                love.draw()
                love.graphics.present()
            end
        end
    end
end

function love.load()
    print(string.format("BENCH jit %s (%s)", jitstate(), jit and jit.version or "no LuaJIT"))
    print("BENCH loop " .. (nosleep and "without the 1 ms sleep" or "LÖVE's default, 1 ms sleep per frame"))
    io.stdout:flush()
    local data = love.image.newImageData(32, 32)
    for y = 0, 31 do
        for x = 0, 31 do
            local edge = x < 2 or y < 2 or x > 29 or y > 29
            if edge then data:setPixel(x, y, 1, 1, 1, 1) else data:setPixel(x, y, x / 31, y / 31, 0.6, 1) end
        end
    end
    image = love.graphics.newImage(data)
    math.randomseed(7)
    for i = 1, COUNT do
        quads[i] = { x = math.random() * 696, y = math.random() * 1256, dx = 40 + math.random() * 120 }
    end
end

function love.update(dt)
    for i = 1, COUNT do
        local q = quads[i]
        local x = q.x + q.dx * dt
        if x > 696 then x = x - 696 end
        q.x = x
    end
end

function love.draw()
    love.graphics.clear(0.09, 0.1, 0.13)
    love.graphics.scale(540 / 720, 960 / 1280)
    local scale = SIZE / 32
    for i = 1, COUNT do
        local q = quads[i]
        love.graphics.draw(image, q.x, q.y, 0, scale, scale)
    end

    local now = love.timer.getTime()
    if started == 0 then
        started = now
        since = now
    end
    frames = frames + 1
    if now - since >= 1 then
        if now - started > 2 then
            print(string.format("BENCH fps %.1f", frames / (now - since)))
            io.stdout:flush()
        end
        frames, since = 0, now
    end
end
