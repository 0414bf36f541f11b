-- A mistake on purpose: at frame 10 the script reads a field of a panel it never made.
luaMain = {}

local frames = 0
local panel

function luaMain:start()
    print("the broken game started")
end

function luaMain:update()
    frames = frames + 1
    if frames == 10 then
        print("lanterns: " .. panel.count)
    end
end
