-- Placing UI objects in canvas pixels from the parent's top-left corner (y going down), as a mock-up reads.
local ui = {}

local topLeft = Vector2.New(0, 1)

function ui.node(parent, name, x, y, w, h)
    local go = SceneObject.CreateUI(name, parent and parent.placement)
    local rect = go.placement
    rect.anchorLow = topLeft
    rect.anchorHigh = topLeft
    rect.pivot = topLeft
    rect.extent = Vector2.New(w, h)
    rect.anchorOffset = Vector2.New(x, -y)
    return go
end

function ui.image(parent, name, x, y, w, h, color)
    local go = ui.node(parent, name, x, y, w, h)
    local image = go:AttachComponent("Image")
    image.color = color
    return go, image
end

-- kind: "Text" (the default) or "UIRichText", which also reads outlines, gradients, strike-outs and images.
function ui.text(parent, name, x, y, w, h, value, size, kind)
    local go = ui.node(parent, name, x, y, w, h)
    local text = go:AttachComponent(kind or "Text")
    text.fontSize = size or 28
    text.color = Color.New(1, 1, 1, 1)
    text.alignment = TextAlign.Left
    text.text = value
    text.takesPointer = false
    return go, text
end

return ui
