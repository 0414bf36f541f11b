-- The shop's catalogue: 10,000 goods made from a few lists, the same on every run.
local config = require "game.config"
local art = require "game.art"

local goods = {}

local KINDS = {
    { icon = "gem", names = { "Gem Pouch", "Gem Chest", "Gem Hoard" }, base = 60 },
    { icon = "coin", names = { "Coin Purse", "Coin Sack", "Coin Vault" }, base = 20 },
    { icon = "potion", names = { "Healing Draught", "Moonlight Tonic", "Ember Elixir" }, base = 35 },
    { icon = "sword", names = { "Iron Blade", "Lantern Sabre", "Starforged Sword" }, base = 180 },
    { icon = "shield", names = { "Oak Buckler", "Tower Shield", "Aegis of Dawn" }, base = 150 },
    { icon = "scroll", names = { "Scroll of Sparks", "Map Fragment", "Tome of Tides" }, base = 45 },
    { icon = "star", names = { "Wishing Star", "Falling Star", "Guiding Star" }, base = 90 },
    { icon = "chest", names = { "Wooden Chest", "Silver Chest", "Golden Chest" }, base = 250 },
}

local QUALITY = {
    { name = "Common", color = "#c8cbe0" },
    { name = "Fine", color = "#6fe0a8" },
    { name = "Rare", color = "#6fb4ff" },
    { name = "Epic", color = "#d38cff" },
    { name = "Legendary", color = "#ffb347" },
}

goods.COUNT = 10000

-- The goods with this number (1 to COUNT): id, name, icon, quality, price, old price when on sale.
function goods.get(n)
    local kind = KINDS[(n - 1) % #KINDS + 1]
    local tier = math.floor((n - 1) / #KINDS) % #kind.names + 1
    local q = QUALITY[(n * 7) % #QUALITY + 1]
    local qIndex = (n * 7) % #QUALITY + 1
    local price = kind.base * tier + qIndex * 15 + (n % 10)
    local item = {
        id = n,
        name = kind.names[tier] .. " #" .. n,
        icon = kind.icon,
        quality = q.name,
        qualityColor = q.color,
        price = price,
    }
    local sale = config.sale
    if sale and n % sale.every == 0 then
        item.oldPrice = price
        item.price = math.max(1, math.floor(price * sale.share))
    end
    return item
end

-- The price as rich text: the gems in gold with a dark outline, the old price struck through in grey when
-- on sale.
function goods.priceText(item)
    local price = string.format("<outline=2,8,#4a2a00><color=#ffd24d><b>%d</b></color></outline>", item.price)
    if item.oldPrice then
        -- At the price's own size: the strike-out runs through the middle of its line, which is the middle of
        -- the digits only when they are as tall as the line's.
        return price .. string.format(" <strickout=#c8cadc><color=#9a9cb8>%d</color></strickout>", item.oldPrice)
    end
    return price
end

return goods
