-- The shop page: 10,000 goods in a virtual list (UIList), which keeps only the rows in view as objects and
-- fills each with the goods it shows; the Buy button of a row asks the game server.
local ui = require "game.ui.ui"
local theme = require "game.ui.theme"
local art = require "game.art"
local goods = require "game.data.goods"
local account = require "game.account"
local toast = require "game.ui.toast"
local audio = require "game.audio"

local ShopPage = {}
ShopPage.__index = ShopPage

local ROW_H = 128
local VIEW_W = 672

function ShopPage.new(panel, go)
    local self = setmetatable({ panel = panel, go = go, rows = {} }, ShopPage)
    ui.text(go, "Heading", 24, 0, 400, 56, "Shop", theme.heading, theme.ink)
    ui.text(go, "Count", 330, 0, 366, 56, goods.COUNT .. " goods", theme.small, theme.muted, TextAlign.Right)

    -- The list, its scrolling view and the row every shown goods is copied from come from the panel document
    -- ui/ShopList: a row flashes while pressed and hands a drag begun on it to the list, so it still scrolls.
    local root = DocumentLoader.LoadPanel("ui/ShopList", go.placement)
    ui.place(root, 24, 64, VIEW_W, 736)
    local list = root:FindComponent("UIList")
    list:setProxy(self, "onItemShow", ShopPage.onItemShow)
    for n = 1, goods.COUNT do
        list:addItem(n)
    end
    list:refresh(false)
    self.list = list
    return self
end

function ShopPage:onItemShow(item, n)
    local g = goods.get(n)
    local go = item.go
    local t = go.placement
    t:Find("IconFrame"):Find("Icon").sceneObject:FindComponent("Image").sprite = art.icon(g.icon)
    t:Find("Name").sceneObject:FindComponent("Text").text = g.name
    local quality = t:Find("Quality").sceneObject:FindComponent("Text")
    quality.readsTags = true
    quality.text = "<color=" .. g.qualityColor .. ">" .. g.quality .. "</color>" .. (g.oldPrice and "  <color=#ff7a7a>SALE</color>" or "")
    t:Find("Gem").sceneObject:FindComponent("Image").sprite = art.icon("gem")
    t:Find("Price").sceneObject:FindComponent("UIRichText").text = goods.priceText(g)
    local buy = t:Find("Buy").sceneObject
    self.rows[buy] = g
    self.panel.base:AddClick(buy, ShopPage.onBuy, self)
end

function ShopPage:onBuy(button)
    -- CUIBase notes the clicked object before the handler runs.
    local g = self.rows[button or CUIBase.lastClickObject]
    if not g then
        return
    end
    if account.gems < g.price then
        toast.show("Not enough gems for " .. g.name)
        return
    end
    if account.buy(g.id, g.price) then
        self.pending = g
    else
        print("buy not sent: goods " .. g.id)
        toast.show("Could not buy: no connection to the game server")
    end
end

function ShopPage:onOpened()
    account.listen(function(event, msg)
        if event == "gems" and msg then
            if msg.result == 0 then
                local g = goods.get(msg.goodsId)
                audio:playSound("buy", true)
                toast.show("Bought " .. g.name)
            else
                toast.show(msg.text)
            end
        end
    end)
end

-- Notes where the list came to rest after the player scrolled it (for the log, and tests reading it).
function ShopPage:update()
    if not self.go.isShownInTree then
        return
    end
    local y = self.list.RectContent.anchorOffset.y
    if y ~= self.lastY then
        self.lastY = y
        self.still = 0
        self.moved = true
    elseif self.moved then
        self.still = self.still + 1
        if self.still == 10 then
            self.moved = false
            print("shop scrolled to goods " .. (math.floor(math.max(y, 0) / ROW_H) + 1))
        end
    end
end

-- For tests and the tutorial: the n-th row's Buy button in view.
function ShopPage:firstBuyButton()
    local item = self.list:getItem(0)
    return item and item.go and item.go.placement:Find("Buy").sceneObject
end

return ShopPage
