-- Vectors and colours are plain value tables {x, y, z} / {r, g, b, a}; these give them a class each.
local core = require "lanternfall.core"
local meta = core.valuemeta
local sqrt, setmetatable, rawget, format = math.sqrt, setmetatable, rawget, string.format

local function class(name, fields)
    local mt = meta[name]
    local methods = {}
    mt.__index = methods
    mt.__name = name
    local cls = setmetatable({}, { __call = function(c, ...) return c.New(...) end })
    cls.__meta = mt
    function cls.New(...)
        local v = {}
        for i = 1, #fields do v[fields[i]] = select(i, ...) or (fields[i] == "a" and 1 or 0) end
        return setmetatable(v, mt)
    end
    _G[name] = cls
    return cls, mt, methods
end

local function vector(name, fields)
    local cls, mt, m = class(name, fields)
    local n = #fields
    local function make(f)
        return function(a, b)
            local r = {}
            for i = 1, n do
                local k = fields[i]
                local x = type(a) == "number" and a or (rawget(a, k) or 0)
                local y = type(b) == "number" and b or (rawget(b, k) or 0)
                r[k] = f(x, y)
            end
            return setmetatable(r, mt)
        end
    end
    mt.__add = make(function(x, y) return x + y end)
    mt.__sub = make(function(x, y) return x - y end)
    mt.__mul = make(function(x, y) return x * y end)
    mt.__div = make(function(x, y) return x / y end)
    mt.__unm = function(a) return a * -1 end
    mt.__eq = function(a, b)
        for i = 1, n do
            local k = fields[i]
            if rawget(a, k) ~= rawget(b, k) then return false end
        end
        return true
    end
    mt.__tostring = function(v)
        local parts = {}
        for i = 1, n do parts[i] = format("%.2f", rawget(v, fields[i]) or 0) end
        return "(" .. table.concat(parts, ", ") .. ")"
    end
    function m.Magnitude(v)
        local s = 0
        for i = 1, n do local x = rawget(v, fields[i]) or 0 s = s + x * x end
        return sqrt(s)
    end
    function m.Normalize(v)
        local len = m.Magnitude(v)
        if len < 1e-5 then return cls.New() end
        return v / len
    end
    function m.Clone(v)
        local r = {}
        for i = 1, n do r[fields[i]] = rawget(v, fields[i]) end
        return setmetatable(r, mt)
    end
    function m.Set(v, ...)
        for i = 1, n do
            local x = select(i, ...)
            if x ~= nil then v[fields[i]] = x end
        end
        return v
    end
    function cls.Distance(a, b) return (a - b):Magnitude() end
    function cls.Dot(a, b)
        local s = 0
        for i = 1, n do local k = fields[i] s = s + (rawget(a, k) or 0) * (rawget(b, k) or 0) end
        return s
    end
    function cls.Lerp(a, b, t)
        if t < 0 then t = 0 elseif t > 1 then t = 1 end
        return a + (b - a) * t
    end
    return cls
end

local V2 = vector("Vector2", { "x", "y" })
V2.zero, V2.one, V2.up, V2.right = V2.New(0, 0), V2.New(1, 1), V2.New(0, 1), V2.New(1, 0)
local V3 = vector("Vector3", { "x", "y", "z" })
V3.zero, V3.one, V3.up, V3.right, V3.forward = V3.New(0, 0, 0), V3.New(1, 1, 1), V3.New(0, 1, 0), V3.New(1, 0, 0), V3.New(0, 0, 1)
vector("Vector4", { "x", "y", "z", "w" })

local C, cmt, cm = class("Color", { "r", "g", "b", "a" })
cmt.__eq = function(a, b) return a.r == b.r and a.g == b.g and a.b == b.b and a.a == b.a end
cmt.__tostring = function(c) return format("RGBA(%.3f, %.3f, %.3f, %.3f)", c.r, c.g, c.b, c.a) end
cmt.__mul = function(a, b)
    if type(b) == "number" then return C.New(a.r * b, a.g * b, a.b * b, a.a * b) end
    return C.New(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a)
end
function cm.Clone(c) return C.New(c.r, c.g, c.b, c.a) end
function C.Lerp(a, b, t)
    if t < 0 then t = 0 elseif t > 1 then t = 1 end
    return C.New(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t)
end
C.white, C.black, C.clear = C.New(1, 1, 1, 1), C.New(0, 0, 0, 1), C.New(0, 0, 0, 0)
C.red, C.green, C.blue = C.New(1, 0, 0, 1), C.New(0, 1, 0, 1), C.New(0, 0, 1, 1)

return true
