-- What this content version says about itself. A content update that changes the game changes it here.
local config = {
    version = "1.0.0.0",
    tagline = "Light a lantern, find your way",
    -- The lobby's event banner.
    event = {
        title = "Lantern Festival",
        text = "Collect lanterns all week for a golden chest",
        color = Color.New(0.55, 0.22, 0.45, 1),
        icon = "chest",
    },
    -- Goods on sale: every n-th goods costs this share of its price.
    sale = nil,
}

local ok, text = pcall(CGameUtil.GetFileText, CGameUtil.DataPath .. "version.txt")
if ok and text and text ~= "" then
    config.version = text:gsub("%s+$", "")
end

return config
