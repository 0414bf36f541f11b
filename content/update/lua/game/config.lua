-- What this content version says about itself. This is the next content version's copy (content/update):
-- the festival turns to winter and a third of the goods go on sale.
local config = {
    version = "1.0.0.1",
    tagline = "The Winter Festival has begun!",
    -- The lobby's event banner.
    event = {
        title = "Winter Festival",
        text = "Every third goods is 30% off until the snow melts",
        color = Color.New(0.12, 0.45, 0.6, 1),
        icon = "star",
    },
    -- Goods on sale: every n-th goods costs this share of its price.
    sale = { every = 3, share = 0.7 },
}

local ok, text = pcall(CGameUtil.GetFileText, CGameUtil.DataPath .. "version.txt")
if ok and text and text ~= "" then
    config.version = text:gsub("%s+$", "")
end

return config
