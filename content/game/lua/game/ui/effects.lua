-- Looping effects drawn with images: a pulse (scale back and forth), sparks that rise and fade, and the
-- ring a tap leaves behind.
local ui = require "game.ui.ui"
local art = require "game.art"
local motion = require "game.ui.motion"

local effects = {}

local loops = {}

-- Scales go between a and b and back, for ever, one way in time seconds.
function effects.pulse(go, a, b, time)
    if loops[go] then
        return
    end
    local t = go.transform
    local state = { alive = true }
    loops[go] = state
    local function swing(from, to)
        if not state.alive then
            return
        end
        motion.tween(from, to, time, function(v) t.localScale = Vector3.New(v, v, 1) end, function() swing(to, from) end, motion.ease.linear, go)
    end
    swing(a, b)
end

function effects.stopAll()
    for go, state in pairs(loops) do
        state.alive = false
        loops[go] = nil
    end
end

-- A small fountain of sparks: count images that rise from (x, y) of the parent and fade, over and over.
function effects.sparks(parent, x, y, height, count)
    count = count or 14
    local system = { parts = {}, playing = false }
    local layer = ui.node(parent, "Sparks", 0, 0, 1, 1)
    for i = 1, count do
        local go, image = ui.image(layer, "Spark" .. i, 0, 0, 0, 0, Color.New(1, 0.85, 0.4, 0), art.spark())
        ui.centre(go, x, y, 28, 28)
        system.parts[i] = { go = go, image = image, rt = go.transform }
    end

    local function launch(p, delay)
        local dx = (math.random() - 0.5) * 260
        local rise = height * (0.6 + math.random() * 0.4)
        local size = 22 + math.random() * 26
        p.rt.sizeDelta = Vector2.New(size, size)
        motion.tween(-delay, 1, 1.6 + delay, function(v)
            if v < 0 then
                return
            end
            p.rt.anchoredPosition = Vector2.New(x + dx * v, -y + rise * v)
            p.image.color = Color.New(1, 0.9 - 0.3 * v, 0.45, 1 - v * v)
        end, function()
            if system.playing then
                launch(p, 0)
            end
        end, motion.ease.outCubic, p.go)
    end

    function system:play()
        if self.playing then
            return
        end
        self.playing = true
        for i, p in ipairs(self.parts) do
            launch(p, i * 0.11)
        end
    end

    function system:stop()
        self.playing = false
    end

    return system
end

-- A ring that grows and fades where the pointer tapped, over everything.
function effects.tap(layer, x, y)
    local go, image = ui.image(layer, "Tap", 0, 0, 0, 0, Color.New(1, 0.9, 0.6, 0.9), art.ring())
    ui.centre(go, x, y, 40, 40)
    image.raycastTarget = false
    local rt = go.transform
    motion.tween(0, 1, 0.4, function(v)
        local s = 40 + v * 80
        rt.sizeDelta = Vector2.New(s, s)
        image.color = Color.New(1, 0.9, 0.6, 0.9 * (1 - v))
    end, function() SceneObject.Destroy(go) end, nil, go)
end

return effects
