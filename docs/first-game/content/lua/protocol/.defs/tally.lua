---@meta
-- Written by protoc beside the compiled Lua, for editors; never run by the game.

---@class protocol
---@field reflections table<string, string> message id -> name
protocol = {}

---@class protocol.Tally
---@field id integer 1
---@field count integer
---@field frame integer
---@field send fun(self: protocol.Tally) writes the fields into a buffer and sends it through networkMgr
---@field read fun(self: protocol.Tally, buffer: ByteBuffer) reads the fields from a received buffer

---@return protocol.Tally
function protocol.Tally() end

