-- The first-visit tour: the screen goes dark except for a hole around the Chat tab, which stays tappable;
-- tapping it (or Skip) ends the tour. Shown once per player, kept in the stored preferences.
local Panel = require "game.ui.Panel"
local ui = require "game.ui.ui"
local theme = require "game.ui.theme"
local motion = require "game.ui.motion"

local Tutorial = Panel.extend("Tutorial")
Tutorial.transition = false

local DONE_KEY = "demo.tutorial.done"
local HOLE = { x = 248, y = 1164, w = 224, h = 112 }

local current

-- The shade: one dark image with a hole cut in it (UIImage), whose hit region (a polygon around the screen
-- and back around the hole) stops the pointer everywhere but in the hole.
local function hollowShade(root, hole)
    local go = ui.fill(SceneObject.CreateUI("Shade", root.placement))
    local hl, hr = hole.x - 360, hole.x + hole.w - 360
    local hb, ht = 640 - hole.y - hole.h, 640 - hole.y
    -- The polygon first: the image takes it when it is made.
    go:AttachComponent("HitPolygon").points = {
        Vector2.New(-360, -640), Vector2.New(360, -640), Vector2.New(360, 640), Vector2.New(-360, 640), Vector2.New(-360, -640),
        Vector2.New(hl, hb), Vector2.New(hl, ht), Vector2.New(hr, ht), Vector2.New(hr, hb), Vector2.New(hl, hb),
    }
    local image = go:AttachComponent("UIImage")
    image.material = Material.New("UI/HollowMask")
    image.color = theme.shade
    image.takesPointer = true
    image:setHollws({ { x = (hl + hr) / 2, y = (hb + ht) / 2, width = hole.w, height = hole.h } })
    -- A click target that does nothing: a tap on the shade ends here.
    go:AttachComponent("UIButton")
end

-- Without hollow images (an older shell): four dark rectangles around the hole.
local function shade(root, hole)
    local parts = {
        { 0, 0, 720, hole.y },
        { 0, hole.y, hole.x, hole.h },
        { hole.x + hole.w, hole.y, 720 - hole.x - hole.w, hole.h },
        { 0, hole.y + hole.h, 720, 1280 - hole.y - hole.h },
    }
    for i, r in ipairs(parts) do
        local go, image = ui.image(root, "Shade" .. i, r[1], r[2], r[3], r[4], theme.shade, false)
        image.takesPointer = true
        -- A click target that does nothing: a tap on the shade ends here.
        go:AttachComponent("UIButton")
    end
end

function Tutorial:build(root, lobby)
    self.lobby = lobby
    if UIImage then
        hollowShade(root, HOLE)
    else
        shade(root, HOLE)
    end
    local frame = ui.image(root, "HoleFrame", HOLE.x - 6, HOLE.y - 6, HOLE.w + 12, HOLE.h + 12, theme.gold, require("game.art").ring())
    self.frame = frame
    local bubble = ui.image(root, "Bubble", 90, 880, 540, 230, theme.cardLight)
    ui.text(bubble, "Title", 30, 20, 480, 50, "Welcome, lantern bearer!", theme.body, theme.gold)
    ui.text(bubble, "Text", 30, 74, 480, 80, "Tap Chat to say hello to the other players.", theme.small, theme.ink)
    ui.button(self, bubble, "Skip", 380, 156, 130, 56, "Skip", theme.card, Tutorial.finish, theme.small)
    self.group.alpha = 0
end

function Tutorial:onOpened()
    motion.tween(0, 1, 0.3, function(v) self.group.alpha = v end, nil, nil, self.go)
    local t = self.frame.placement
    local function beat(a, b)
        if self.closing then
            return
        end
        motion.tween(a, b, 0.6, function(v) t.scale = Vector3.New(v, v, 1) end, function() beat(b, a) end, motion.ease.linear, self.go)
    end
    beat(1, 1.06)
end

function Tutorial:finish()
    if self.closing then
        return
    end
    current = nil
    Preferences.Set(DONE_KEY, 1)
    Preferences.Save()
    print("tutorial done")
    self:close()
end

function Tutorial.show(lobby)
    if current then
        return current
    end
    current = require("game.ui.UIManager").overlay(Tutorial, lobby)
    print("tutorial shown")
    return current
end

function Tutorial.offer(lobby)
    if Preferences.Get(DONE_KEY, 0) == 0 then
        Tutorial.show(lobby)
    end
end

-- The lobby tells the tour which tab was picked.
function Tutorial.onTab(name)
    if current and name == "Chat" then
        current:finish()
    end
end

return Tutorial
