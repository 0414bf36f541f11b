-- Owns the game's canvas and its layers, and which screen is showing: opening a screen closes the one
-- before it; popups and the tutorial stack above the screens.
local ui = require "game.ui.ui"
local theme = require "game.ui.theme"
local Panel = require "game.ui.Panel"

local UIManager = {}

local canvas
local layers = {}
local screen

function UIManager.init()
    -- A Lua host restarted in the same scene (a live reload) finds the screens of the scripts before it.
    local old = SceneObject.Find("GameCanvas")
    if old then
        SceneObject.Destroy(old)
    end
    canvas = SceneObject.CreateUI("GameCanvas")
    canvas:AttachComponent("Canvas").drawOrder = 0
    local fit = canvas:AttachComponent("CanvasFit")
    fit.designSize = Vector2.New(720, 1280)
    fit.heightWeight = 0.5

    local backdrop = ui.fill(SceneObject.CreateUI("Backdrop", canvas.placement))
    backdrop:AttachComponent("Image").color = theme.night
    -- A soft glow behind the screens: two lanterns' light on the night sky.
    ui.image(backdrop, "GlowTop", -160, -220, 620, 620, Color.New(0.95, 0.55, 0.2, 0.10), require("game.art").spark())
    ui.image(backdrop, "GlowLow", 320, 820, 560, 560, Color.New(0.3, 0.45, 0.95, 0.12), require("game.art").spark())

    for _, name in ipairs({ "Screens", "Popups", "Overlay" }) do
        layers[name] = ui.fill(SceneObject.CreateUI(name, canvas.placement))
    end
    return canvas
end

function UIManager.layer(name)
    return layers[name]
end

function UIManager.canvas()
    return canvas
end

-- Shows a screen in place of the current one.
function UIManager.open(class, ...)
    if screen then
        screen:close()
    end
    screen = Panel.create(class, layers.Screens, ...)
    return screen
end

function UIManager.popup(class, ...)
    return Panel.create(class, layers.Popups, ...)
end

function UIManager.overlay(class, ...)
    return Panel.create(class, layers.Overlay, ...)
end

function UIManager.current()
    return screen
end

return UIManager
