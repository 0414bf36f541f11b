-- 5,000 textured quads that move every frame, on LÖVE: one draw call per quad from Lua, on a canvas of
-- 720 x 1280 scaled into the 540 x 960 window. The same work as ../lanternfall/luaMain.lua.
local COUNT = 5000
local SIZE = 24

local image
local quads = {}
local frames, since, started = 0, 0, 0

function love.load()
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
