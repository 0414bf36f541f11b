-- A pure-Lua stand-in for the registered ByteBuffer class, putting the same bytes on the wire: big-endian
-- numbers, a string's 16-bit length written low byte first but read high byte first, counts as 32-bit ints.
-- Arguments are checked the way the registered class converts them, so a boolean handed to a number
-- writer is an error, as it is in the game.
local ffi = require("ffi")
local bit = require("bit")

local cell = ffi.new("union { uint8_t b[8]; int16_t i16; int32_t i32; int64_t i64; float f; double d; }")

ByteBuffer = {}
ByteBuffer.__index = ByteBuffer

function ByteBuffer.New(data)
  local self = setmetatable({ bytes = {}, pos = 1, reading = false }, ByteBuffer)
  if data ~= nil then
    if type(data) ~= "string" then error("ByteBuffer.New takes a byte string", 2) end
    for k = 1, #data do self.bytes[k] = data:byte(k) end
    self.reading = true
  end
  return self
end

local function number(v, what)
  if type(v) ~= "number" then error(what .. " takes a number, got " .. type(v), 3) end
  return v
end

-- Truncates toward zero and keeps the low 32 bits.
local function int32(v)
  v = v >= 0 and math.floor(v) or math.ceil(v)
  return bit.tobit(v)
end

local function writable(self)
  if self.reading then error("write on a read-mode buffer", 3) end
end

local function putBigEndian(self, n)
  local b = self.bytes
  for k = n - 1, 0, -1 do b[#b + 1] = cell.b[k] end
end

function ByteBuffer:WriteByte(v)
  writable(self)
  self.bytes[#self.bytes + 1] = bit.band(int32(number(v, "WriteByte")), 0xFF)
end

function ByteBuffer:WriteBoolean(v)
  writable(self)
  if type(v) ~= "boolean" then error("WriteBoolean takes a boolean, got " .. type(v), 2) end
  self.bytes[#self.bytes + 1] = v and 1 or 0
end

function ByteBuffer:WriteShort(v)
  writable(self)
  cell.i32 = int32(number(v, "WriteShort"))
  putBigEndian(self, 2)
end

function ByteBuffer:WriteInt(v)
  writable(self)
  cell.i32 = int32(number(v, "WriteInt"))
  putBigEndian(self, 4)
end

function ByteBuffer:WriteLong(v)
  writable(self)
  if type(v) ~= "number" and not (type(v) == "cdata" and ffi.istype("int64_t", v)) then
    error("WriteLong takes a 64-bit integer, got " .. type(v), 2)
  end
  cell.i64 = v
  putBigEndian(self, 8)
end

function ByteBuffer:WriteFloat(v)
  writable(self)
  cell.f = number(v, "WriteFloat")
  putBigEndian(self, 4)
end

function ByteBuffer:WriteDouble(v)
  writable(self)
  cell.d = number(v, "WriteDouble")
  putBigEndian(self, 8)
end

function ByteBuffer:WriteString(v)
  writable(self)
  if type(v) ~= "string" then error("WriteString takes a string, got " .. type(v), 2) end
  if #v > 65535 then error("WriteString: text longer than 65535 bytes", 2) end
  local b = self.bytes
  b[#b + 1] = bit.band(#v, 0xFF)
  b[#b + 1] = bit.rshift(#v, 8)
  for k = 1, #v do b[#b + 1] = v:byte(k) end
end

local function take(self, n)
  if not self.reading then error("read on a write-mode buffer", 3) end
  if self.pos + n - 1 > #self.bytes then error("end of data", 3) end
  for k = n - 1, 0, -1 do
    cell.b[k] = self.bytes[self.pos]
    self.pos = self.pos + 1
  end
end

function ByteBuffer:ReadByte()
  take(self, 1)
  return cell.b[0]
end

function ByteBuffer:ReadBoolean()
  take(self, 1)
  return cell.b[0] ~= 0
end

function ByteBuffer:ReadShort()
  take(self, 2)
  return cell.i16
end

function ByteBuffer:ReadInt()
  take(self, 4)
  return cell.i32
end

function ByteBuffer:ReadLong()
  take(self, 8)
  return cell.i64
end

function ByteBuffer:ReadFloat()
  take(self, 4)
  return cell.f
end

function ByteBuffer:ReadDouble()
  take(self, 8)
  return cell.d
end

function ByteBuffer:ReadString()
  local len = self:ReadShort()
  if len < 0 then error("negative string length", 2) end
  local n = math.min(len, #self.bytes - self.pos + 1)
  local chars = {}
  for k = 1, n do
    chars[k] = string.char(self.bytes[self.pos])
    self.pos = self.pos + 1
  end
  return table.concat(chars)
end

-- The whole content as a Lua string (the registered class gives a byte array; the tests want text).
function ByteBuffer:ToBytes()
  local chars = {}
  for k = 1, #self.bytes do chars[k] = string.char(self.bytes[k]) end
  return table.concat(chars)
end
