-- A short message that rises over the screens and fades away.
local ui = require "game.ui.ui"
local theme = require "game.ui.theme"
local motion = require "game.ui.motion"

local toast = {}

local current

function toast.show(text)
    local layer = require("game.ui.UIManager").layer("Popups")
    if current then
        SceneObject.Destroy(current)
    end
    -- Opaque: a label under a toast would show through and mix with its text.
    local go = ui.image(layer, "Toast", 110, 1040, 500, 80, Color.New(0.05, 0.05, 0.1, 1))
    ui.text(go, "Text", 20, 0, 460, 80, text, theme.small, theme.ink, TextAlign.Middle)
    local group = go:AttachComponent("UIGroup")
    group.takesPointer = false
    current = go
    local rt = go.placement
    motion.tween(0, 1, 1.8, function(v)
        rt.anchorOffset = Vector2.New(110, -1040 + v * 60)
        group.alpha = v < 0.75 and 1 or (1 - v) * 4
    end, function()
        if current == go then
            current = nil
        end
        SceneObject.Destroy(go)
    end, motion.ease.linear, go)
    print("toast: " .. text)
end

return toast
