-- The base of every screen: one full-screen object carrying a UIGroup (for fades) and a CUIBase that
-- joins the object to the panel's Lua table. CUIBase calls panel:start(args...) before the first frame;
-- a panel builds its controls there and binds their clicks with self.base:AddClick.
--
--   local Shop = Panel.extend("Shop")
--   function Shop:build(root, args...) ... end
--   UIManager.open(Shop, args...)
local ui = require "game.ui.ui"
local motion = require "game.ui.motion"

local Panel = {}
Panel.__index = Panel

function Panel.extend(name)
    local class = setmetatable({ name = name }, Panel)
    class.__index = class
    return class
end

-- Makes the panel's object under the layer and hands it to CUIBase; the controls come at its start.
function Panel.create(class, layer, ...)
    local self = setmetatable({}, class)
    self.go = ui.fill(SceneObject.CreateUI(class.name, layer.placement))
    self.group = self.go:AttachComponent("UIGroup")
    self.base = self.go:AttachComponent("CUIBase")
    self.base:SetOpenCallArgs(...)
    -- CUIBase looks the functions up on the table itself.
    self.start = Panel.start
    self.afterStart = Panel.afterStart
    self.base.luaTab = self
    return self
end

function Panel:start(...)
    self:build(self.go, ...)
end

function Panel:afterStart()
    self.opened = true
    if self.transition ~= false then
        motion.enter(self.go, self.group)
    end
    if self.onOpened then
        self:onOpened()
    end
end

function Panel:build()
end

function Panel:close(done)
    if self.closing then
        return
    end
    self.closing = true
    self.group.takesPointer = false
    if self.onClosing then
        self:onClosing()
    end
    motion.leave(self.go, self.group, function()
        SceneObject.Destroy(self.go)
        if done then
            done()
        end
    end)
end

return Panel
