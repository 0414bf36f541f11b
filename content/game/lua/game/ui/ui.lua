-- Building blocks of the demo's screens. Positions are in canvas pixels of the 720x1280 reference screen,
-- measured from the parent's top-left corner with y going down, as a designer's mock-up reads.
local art = require "game.art"
local theme = require "game.ui.theme"

local ui = {}

local topLeft = Vector2.New(0, 1)

function ui.place(go, x, y, w, h)
    local rt = go.placement
    rt.anchorLow = topLeft
    rt.anchorHigh = topLeft
    rt.pivot = topLeft
    rt.extent = Vector2.New(w, h)
    rt.anchorOffset = Vector2.New(x, -y)
    return go
end

-- Fills the parent, less the margins.
function ui.fill(go, left, top, right, bottom)
    local rt = go.placement
    rt.anchorLow = Vector2.New(0, 0)
    rt.anchorHigh = Vector2.New(1, 1)
    rt.pivot = Vector2.New(0.5, 0.5)
    rt.edgeLow = Vector2.New(left or 0, bottom or 0)
    rt.edgeHigh = Vector2.New(-(right or 0), -(top or 0))
    return go
end

-- Centres the object on a point of its parent (for things that scale or spin about their middle).
function ui.centre(go, x, y, w, h)
    local rt = go.placement
    rt.anchorLow = topLeft
    rt.anchorHigh = topLeft
    rt.pivot = Vector2.New(0.5, 0.5)
    rt.extent = Vector2.New(w, h)
    rt.anchorOffset = Vector2.New(x, -y)
    return go
end

function ui.node(parent, name, x, y, w, h)
    local go = SceneObject.CreateUI(name, parent and parent.placement)
    if x then
        ui.place(go, x, y, w, h)
    end
    return go
end

-- An image; a rounded panel unless a sprite is given (false for a plain rectangle).
function ui.image(parent, name, x, y, w, h, color, sprite)
    local go = ui.node(parent, name, x, y, w, h)
    local image = go:AttachComponent("Image")
    if sprite == nil then
        image.sprite = art.round()
        image.type = ImageType.Sliced
    elseif sprite then
        image.sprite = sprite
    end
    image.color = color or theme.white
    image.takesPointer = false
    return go, image
end

-- A text; kind "UIRichText" reads the rich text markup (outlines, gradients, strike-outs, images).
function ui.text(parent, name, x, y, w, h, value, size, color, align, kind)
    local go = ui.node(parent, name, x, y, w, h)
    local text = go:AttachComponent(kind or "Text")
    text.fontSize = size or theme.body
    text.color = color or theme.ink
    text.alignment = align or TextAlign.Left
    text.text = value or ""
    text.takesPointer = false
    return go, text
end

-- A rounded button with a centred label, made from the panel document ui/Button (its ClickEffect shrinks it a
-- little while pressed, about its centre); clicks go to handler(owner, go) through the panel's CUIBase, which
-- also plays the button sound. The owner is the panel unless given (a page of the panel, say).
function ui.button(panel, parent, name, x, y, w, h, label, color, handler, size, owner)
    local go = DocumentLoader.LoadPanel("ui/Button", parent.placement)
    go.name = name
    ui.centre(go, x + w / 2, y + h / 2, w, h)
    go:FindComponent("Image").color = color or theme.accent
    local text = go.placement:Find("Label").sceneObject:FindComponent("Text")
    text.text = label
    text.fontSize = size or theme.button
    if handler then
        panel.base:AddClick(go, handler, owner or panel)
    end
    return go, text
end

function ui.show(go, shown)
    go:SetShown(shown)
end

return ui
