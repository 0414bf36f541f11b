---@meta
-- Written by protoc beside the compiled Lua, for editors; never run by the game.

---@class protocol
---@field reflections table<string, string> message id -> name
protocol = {}

---@class protocol.Login
---@field id integer 1001
---@field account string
---@field send fun(self: protocol.Login) writes the fields into a buffer and sends it through networkMgr

---@return protocol.Login
function protocol.Login() end

---@class protocol.LoginResult
---@field id integer 1002
---@field result integer
---@field playerId integer
---@field nickname string
---@field text string
---@field serverTime integer
---@field gems integer
---@field read fun(self: protocol.LoginResult, buffer: ByteBuffer) reads the fields from a received buffer

---@return protocol.LoginResult
function protocol.LoginResult() end

---@class protocol.Chat
---@field id integer 1003
---@field text string
---@field send fun(self: protocol.Chat) writes the fields into a buffer and sends it through networkMgr

---@return protocol.Chat
function protocol.Chat() end

---@class protocol.ChatNotify
---@field id integer 1004
---@field playerId integer
---@field nickname string
---@field text string
---@field serverTime integer
---@field read fun(self: protocol.ChatNotify, buffer: ByteBuffer) reads the fields from a received buffer

---@return protocol.ChatNotify
function protocol.ChatNotify() end

---@class protocol.Buy
---@field id integer 1005
---@field goodsId integer
---@field price integer
---@field send fun(self: protocol.Buy) writes the fields into a buffer and sends it through networkMgr

---@return protocol.Buy
function protocol.Buy() end

---@class protocol.BuyResult
---@field id integer 1006
---@field result integer
---@field goodsId integer
---@field gems integer
---@field text string
---@field read fun(self: protocol.BuyResult, buffer: ByteBuffer) reads the fields from a received buffer

---@return protocol.BuyResult
function protocol.BuyResult() end

---@class protocol.Recharge
---@field id integer 1007
---@field order string
---@field amount integer
---@field send fun(self: protocol.Recharge) writes the fields into a buffer and sends it through networkMgr

---@return protocol.Recharge
function protocol.Recharge() end

---@class protocol.RechargeResult
---@field id integer 1008
---@field result integer
---@field order string
---@field gems integer
---@field text string
---@field read fun(self: protocol.RechargeResult, buffer: ByteBuffer) reads the fields from a received buffer

---@return protocol.RechargeResult
function protocol.RechargeResult() end

---@class protocol.ErrorNotify
---@field id integer 1099
---@field requestId integer
---@field reason string
---@field read fun(self: protocol.ErrorNotify, buffer: ByteBuffer) reads the fields from a received buffer

---@return protocol.ErrorNotify
function protocol.ErrorNotify() end

