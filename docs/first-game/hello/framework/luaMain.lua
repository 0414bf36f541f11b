-- The smallest game: the shell runs this file, then calls luaMain:start() once and luaMain:update() every frame.
luaMain = {}

local frames = 0

function luaMain:start()
    print("hello from my first game")
end

function luaMain:update()
    frames = frames + 1
    if frames == 30 then
        print("30 frames, " .. string.format("%.2f", Time.time) .. " s of game time")
    end
end
