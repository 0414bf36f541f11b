-- The demo's images: PNG files of the content (content/art), loaded once from the data folder the update
-- keeps up to date, and cut into sprites.
local art = {}

local textures = {}
local sprites = {}

local ICON_SIZE = 64

-- The icons of icons.png, left to right.
art.icons = { "gem", "coin", "potion", "sword", "shield", "scroll", "star", "chest" }

local function texture(name)
    local t = textures[name]
    if t == nil then
        local path = CGameUtil.DataPath .. "art/" .. name .. ".png"
        local file = io.open(path, "rb")
        if not file then
            error("missing image " .. path)
        end
        local bytes = file:read("*a")
        file:close()
        t = Texture.FromBytes(bytes)
        t.name = name
        textures[name] = t
    end
    return t
end

local function cached(key, make)
    local s = sprites[key]
    if s == nil then
        s = make()
        sprites[key] = s
    end
    return s
end

-- A white rounded rectangle, sliced so that it stretches to any size with round corners.
function art.round()
    return cached("round", function()
        return Sprite.Cut(texture("round"), Vector4.New(0, 0, 48, 48), Vector2.New(0.5, 0.5), 100, Vector4.New(16, 16, 16, 16))
    end)
end

function art.spark()
    return cached("spark", function() return CGameUtil.TransToSprite(texture("spark")) end)
end

function art.ring()
    return cached("ring", function() return CGameUtil.TransToSprite(texture("ring")) end)
end

-- The icon with this number (1 to #art.icons) or name.
function art.icon(which)
    if type(which) == "string" then
        for i, name in ipairs(art.icons) do
            if name == which then
                which = i
                break
            end
        end
    end
    return cached("icon" .. which, function()
        return Sprite.Cut(texture("icons"), Vector4.New((which - 1) * ICON_SIZE, 0, ICON_SIZE, ICON_SIZE), Vector2.New(0.5, 0.5))
    end)
end

return art
