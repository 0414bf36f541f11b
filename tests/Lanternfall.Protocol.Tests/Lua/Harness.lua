-- The globals the generated code expects, a network manager that keeps what it is handed, and helpers.
protocol = { reflections = {} }
sent = {}
networkMgr = { SendMessage = function(self, buffer) sent[#sent + 1] = buffer end }

function hex(s)
  return (s:gsub(".", function(c) return string.format("%02X ", c:byte()) end)):sub(1, -2)
end

local function scalarEqual(a, b)
  if type(a) == "boolean" or type(b) == "boolean" or type(a) == "string" or type(b) == "string" then
    return type(a) == type(b) and a == b
  end
  -- numbers, and 64-bit integers, which compare equal to the same Lua number
  return a == b
end

-- Nil when the data fields of a and b are equal (methods are not compared); else where they differ.
function difference(a, b, path)
  path = path or "msg"
  if type(a) == "table" and type(b) == "table" then
    for k, v in pairs(a) do
      if type(v) ~= "function" then
        local d = difference(v, b[k], path .. "." .. tostring(k))
        if d then return d end
      end
    end
    for k, v in pairs(b) do
      if type(v) ~= "function" and a[k] == nil then return path .. "." .. tostring(k) .. " is missing on the left" end
    end
    return nil
  end
  if scalarEqual(a, b) then return nil end
  return path .. ": " .. type(a) .. " " .. tostring(a) .. " ~= " .. type(b) .. " " .. tostring(b)
end

-- A text that is the same for equal data, whatever the order of the table's keys (methods are left out).
function dump(v)
  if type(v) ~= "table" then
    if type(v) == "number" then return string.format("%.17g", v) end
    return type(v) .. ":" .. tostring(v)
  end
  local keys = {}
  for k, x in pairs(v) do
    if type(x) ~= "function" then keys[#keys + 1] = k end
  end
  table.sort(keys, function(a, b) return type(a) .. tostring(a) < type(b) .. tostring(b) end)
  local parts = {}
  for _, k in ipairs(keys) do parts[#parts + 1] = tostring(k) .. "=" .. dump(v[k]) end
  return "{" .. table.concat(parts, ",") .. "}"
end
