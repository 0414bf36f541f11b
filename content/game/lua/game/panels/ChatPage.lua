-- The chat page: lines typed or picked here go to the game server as Chat messages; the server passes each
-- line to every player as ChatNotify, and those are what the list shows, the player's own included.
local ui = require "game.ui.ui"
local theme = require "game.ui.theme"
local net = require "game.net.net"
local art = require "game.art"
local account = require "game.account"
local toast = require "game.ui.toast"
local audio = require "game.audio"

local ChatPage = {}
ChatPage.__index = ChatPage

local VIEW_W = 672
local VIEW_H = 520
local ROW_H = 100
local PHRASES = { "Hello! :star:", "Light the way!", "Raid tonight? :sword:" }
local EMOTE_SIZE = 40
local MAX_LINES = 200

-- What players write is shown as written: the markup has no escape, so each "<" becomes the look-alike "‹",
-- which never opens a tag (a nickname like "<size=400>" would otherwise blank its row).
local function plain(text)
    return (tostring(text):gsub("<", "‹"))
end

function ChatPage.new(panel, go)
    local self = setmetatable({ panel = panel, go = go, emotes = {} }, ChatPage)
    ui.text(go, "Heading", 24, 0, 400, 56, "World chat", theme.heading, theme.ink)

    local root = ui.node(go, "ChatList", 24, 64, VIEW_W, VIEW_H)
    root:SetShown(false)
    local view, viewImage = ui.image(root, "View", 0, 0, VIEW_W, VIEW_H, Color.New(0, 0, 0, 0.18))
    viewImage.takesPointer = true
    view:AttachComponent("RectMask")
    local scroll = view:AttachComponent("ScrollView")
    scroll.horizontal = false
    local content = ui.node(view, "Content", 0, 0, VIEW_W, VIEW_H)
    scroll.content = content.placement
    local row = ui.image(content, "Line", 0, 0, VIEW_W - 16, ROW_H - 8, theme.card)
    local _, who = ui.text(row, "Who", 18, 6, 620, 36, "", theme.small, theme.gold)
    who.readsTags = true
    local _, said = ui.text(row, "Said", 18, 40, 630, 50, "", theme.body, theme.ink, nil, "UIRichText")
    said.readsTags = true
    local list = root:AttachComponent("UIList")
    list.spacing = Vector2.New(0, 8)
    list.padding = { left = 8, right = 8, top = 8, bottom = 8 }
    list.maxSize = MAX_LINES
    root:SetShown(true)
    list:setProxy(self, "onItemShow", ChatPage.onItemShow)
    self.list = list

    -- Quick lines, one tap each.
    local w = (VIEW_W - 24) / #PHRASES
    for i, phrase in ipairs(PHRASES) do
        local label = phrase:gsub(" ?:%a+:", "")
        ui.button(panel, go, "Phrase" .. i, 24 + (i - 1) * (w + 12), 600, w, 64, label, theme.cardLight, ChatPage.onPhrase, theme.small, self)
        self["phrase" .. i] = phrase
    end

    -- A line of one's own.
    local field, fieldImage = ui.image(go, "Input", 24, 690, 500, 84, theme.night)
    fieldImage.takesPointer = true
    local _, typed = ui.text(field, "Text", 20, 0, 460, 84, "", theme.body, theme.ink)
    local _, hint = ui.text(field, "Placeholder", 20, 0, 460, 84, "Say something…", theme.body, theme.muted)
    local input = field:AttachComponent("TextEntry")
    input.textView = typed
    input.placeholder = hint
    input.maxLength = 120
    self.input = input
    panel.base:AddInputFieldOnValueChanged(field, ChatPage.onTyped, self)
    -- Return sends the line too, and the field stays ready for the next one.
    input.onEntered:Listen(function()
        self:onSend()
        input:ActivateTextEntry()
    end)
    ui.button(panel, go, "Send", 540, 690, 156, 84, "Send", theme.accent, ChatPage.onSend, theme.button, self)

    self.onNotify = net.on("ChatNotify", ChatPage.onChat, self)
    self.onError = net.on("ErrorNotify", ChatPage.onError, self)
    return self
end

function ChatPage:onItemShow(item, line)
    local t = item.go.placement
    local color = line.mine and "#ffb347" or "#8fd3ff"
    t:Find("Who").sceneObject:FindComponent("Text").text = "<color=" .. color .. "><b>" .. plain(line.nickname) .. "</b></color>  <color=#8a8ca8>" .. line.time .. "</color>"
    local said = t:Find("Said").sceneObject
    said:FindComponent("UIRichText").text = line.rich
    -- The rich text leaves an empty child where each image goes; it gets its picture once drawn.
    self.emotes[said] = line.emotes
end

-- ":name:" of an icon becomes an image in the line; anything else stays text.
local function richLine(text)
    local emotes = {}
    local rich = plain(text):gsub(":(%a+):", function(name)
        for _, icon in ipairs(art.icons) do
            if icon == name then
                emotes[#emotes + 1] = name
                return "<image=" .. EMOTE_SIZE .. "," .. EMOTE_SIZE .. "," .. name .. "></image>"
            end
        end
    end)
    return rich, emotes
end

-- Gives the image children of the shown lines their pictures and keeps them bobbing.
function ChatPage:update(dt)
    self.clock = (self.clock or 0) + dt
    for said, names in pairs(self.emotes) do
        if IsNull(said) then
            self.emotes[said] = nil
        elseif #names > 0 then
            local t = said.placement
            local k = 0
            for c = 0, t.childTotal - 1 do
                local child = t:ChildAt(c).sceneObject
                if child.name == "rictTextImage" then
                    k = k + 1
                    local image = child:FindComponent("Image")
                    if not image then
                        image = child:AttachComponent("Image")
                        image.takesPointer = false
                    end
                    image.sprite = art.icon(names[(k - 1) % #names + 1])
                    local s = 1 + 0.15 * math.sin(self.clock * 6 + k)
                    child.placement.scale = Vector3.New(s, s, 1)
                end
            end
        end
    end
end

-- True when the line went to the game server; without a connection the player is told it was not sent.
function ChatPage:say(text)
    if text == nil or text == "" then
        return false
    end
    local chat = protocol.Chat()
    chat.text = text
    if not net.send(chat) then
        print("chat not sent: " .. text)
        toast.show("Not sent: no connection to the game server")
        return false
    end
    print("chat sent: " .. text)
    return true
end

function ChatPage:onPhrase(button)
    self:say(self[button.name:lower()])
end

function ChatPage:onTyped(text)
    self.typed = text
end

function ChatPage:onSend()
    -- A line that could not be sent stays in the field, to send again.
    if self:say(self.input.text) then
        self.input.text = ""
    end
end

function ChatPage:onChat(msg)
    local seconds = math.floor(tonumber(msg.serverTime) / 1000)
    local rich, emotes = richLine(msg.text)
    local line = {
        nickname = msg.nickname,
        text = msg.text,
        rich = rich,
        emotes = emotes,
        mine = msg.playerId == account.playerId,
        time = os.date("!%H:%M", seconds),
    }
    print("chat from " .. msg.nickname .. ": " .. msg.text)
    audio:playSound("chat", false)
    self.list:addItem(line)
    self.list:refresh(false)
    self.list:slideToEnd(nil)
end

function ChatPage:onError(msg)
    require("game.ui.toast").show(msg.reason)
end

function ChatPage:onClosing()
    net.off("ChatNotify", self.onNotify)
    net.off("ErrorNotify", self.onError)
end

return ChatPage
