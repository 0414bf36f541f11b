-- A panel: a full-screen object whose CUIBase calls the table's start() before the first frame.
local ui = require "game.ui"
local net = require "game.net"
local offer = require "game.offer"

local TallyPanel = {}
TallyPanel.__index = TallyPanel

local ROW_H = 64

function TallyPanel.open(parent)
    local self = setmetatable({ count = 0 }, TallyPanel)
    self.go = ui.node(parent, "TallyPanel", 0, 0, 720, 1280)
    self.base = self.go:AttachComponent("CUIBase")
    self.base.luaTab = self
    return self
end

function TallyPanel:start()
    ui.image(self.go, "Background", 0, 0, 720, 1280, Color.New(0.08, 0.09, 0.18, 1))
    local _, title = ui.text(self.go, "Title", 40, 40, 640, 60, "Lantern tally", 44)
    self.title = title

    -- A rich text line: an outlined word and a struck-out old price.
    local _, line = ui.text(self.go, "Offer", 40, 110, 640, 50, "", 28, "UIRichText")
    line.text = offer
    print("offer: " .. offer)

    -- A button: CUIBase binds the object's clicks (adding a Button) and calls onLight(self, go).
    local button = ui.image(self.go, "Light", 40, 180, 300, 90, Color.New(0.95, 0.55, 0.2, 1))
    ui.text(button, "Label", 24, 20, 260, 50, "Light one", 32)
    self.base:AddClick(button, TallyPanel.onLight, self)
    self.button = button

    -- A list: the list's object, then its view (scrolling, masked), the content and the row template.
    local list = ui.node(self.go, "Lanterns", 40, 300, 640, 640)
    local view = ui.image(list, "View", 0, 0, 640, 640, Color.New(0, 0, 0, 0.25))
    view:AttachComponent("RectMask")
    local scroll = view:AttachComponent("ScrollView")
    scroll.horizontal = false
    local content = ui.node(view, "Content", 0, 0, 640, 640)
    scroll.content = content.placement
    local row = ui.image(content, "Row", 0, 0, 620, ROW_H - 8, Color.New(0.2, 0.21, 0.38, 1))
    ui.text(row, "Name", 16, 10, 580, 40, "", 26)
    self.list = list:AttachComponent("UIList")
    self.list.spacing = Vector2.New(0, 8)
    self.list:setProxy(self, "onItemShow", TallyPanel.onItemShow)

    net.on("Tally", function(msg) self:onTally(msg) end)
end

function TallyPanel:onItemShow(item, n)
    item.go.placement:Find("Name").sceneObject:FindComponent("Text").text = "Lantern " .. n
end

function TallyPanel:onLight()
    self.count = self.count + 1
    self.list:addItem(self.count)
    self.list:refresh(false)
    -- A tween: the title grows a little and settles back, and the count rolls up in the offer line.
    local helper = DoTweenHelper.New()
    helper:Scale(self.title.sceneObject, Vector2.New(1.2, 1.2), EaseCurve.BackOut, 0.2, function()
        helper:Scale(self.title.sceneObject, Vector2.New(1, 1), EaseCurve.QuadIn, 0.2, nil)
    end)
    helper:Number(self.count - 1, self.count, 0.3, function(v)
        self.title.text = string.format("Lantern tally: %d", math.floor(v + 0.5))
    end)
    print("lit lantern " .. self.count)

    local msg = protocol.Tally()
    msg.count = self.count
    msg.frame = Time.frameNumber
    net.send(msg)
end

function TallyPanel:onTally(msg)
    print("the server sent back lantern " .. msg.count .. " of frame " .. msg.frame)
end

return TallyPanel
