-- Class machinery of the binding layer. Run once when a state is created; receives the host's C functions
-- and returns the table of helpers the host keeps in the registry.
local host = ...
local rawget, rawset, setmetatable, getmetatable, error, type, tostring, select =
    rawget, rawset, setmetatable, getmetatable, error, type, tostring, select
local isnull = host.isnull

local core = {}
core.hostlog = host.log
local records = {}

-- Host functions never raise: on failure they return nil and the message, and this wrapper raises it at
-- the caller's level.
local function wrap(raw)
    return function(...)
        local r, e = raw(...)
        if e ~= nil then error(e, 2) end
        return r
    end
end
core.wrap = wrap

local function nilerror(k)
    return "attempt to index " .. tostring(k) .. " on a nil value"
end

-- Finds the member k of record rec or of its bases; fills the flattened caches of the class.
local function lookup(rec, kind, k)
    local c = rec
    while c do
        local v = c[kind][k]
        if v ~= nil then return v end
        c = c.base
    end
    return nil
end

local function pathtable(path, create)
    local t = _G
    for part in string.gmatch(path, "[^%.]+") do
        local n = rawget(t, part)
        if n == nil then
            if not create then return nil end
            n = {}
            rawset(t, part, n)
        end
        t = n
    end
    return t
end

local function newrecord(name, global)
    local rec = {
        name = name, methods = {}, getters = {}, setters = {}, sgetters = {}, ssetters = {},
        mcache = {}, gcache = {}, scache = {}, base = nil,
    }
    local meta = { __name = name }
    rec.meta = meta
    local mcache, gcache, scache = rec.mcache, rec.gcache, rec.scache

    meta.__index = function(self, k)
        local m = mcache[k]
        if m ~= nil then return m end
        local g = gcache[k]
        if g == nil then
            m = lookup(rec, "methods", k)
            if m ~= nil then
                mcache[k] = m
                return m
            end
            g = lookup(rec, "getters", k)
            if g == nil then
                local ig = rec.indexget
                if ig ~= nil and type(k) == "number" then
                    local r, e = ig(self, k)
                    if e ~= nil then error(e, 2) end
                    return r
                end
                if isnull(self) then error(nilerror(k), 2) end
                error("field or property " .. tostring(k) .. " does not exist on " .. name, 2)
            end
            gcache[k] = g
        end
        local r, e = g(self)
        if e ~= nil then error(e, 2) end
        return r
    end

    meta.__newindex = function(self, k, v)
        local s = scache[k]
        if s == nil then
            s = lookup(rec, "setters", k)
            if s == nil then
                local is = rec.indexset
                if is ~= nil and type(k) == "number" then
                    local _, e = is(self, k, v)
                    if e ~= nil then error(e, 2) end
                    return
                end
                if isnull(self) then error(nilerror(k), 2) end
                if lookup(rec, "getters", k) ~= nil then
                    error("field " .. tostring(k) .. " of " .. name .. " is read-only", 2)
                end
                error("field or property " .. tostring(k) .. " does not exist on " .. name, 2)
            end
            scache[k] = s
        end
        local _, e = s(self, v)
        if e ~= nil then error(e, 2) end
    end

    local class = global and pathtable(name, true) or {}
    rec.class = class
    setmetatable(class, {
        __index = function(t, k)
            local g = lookup(rec, "sgetters", k)
            if g ~= nil then
                local r, e = g()
                if e ~= nil then error(e, 2) end
                return r
            end
            local m = lookup(rec, "methods", k)
            if m ~= nil then return m end
            -- A constructor is never inherited: a derived class without New has none.
            local b = rec.base
            if b ~= nil and k ~= "New" then return b.class[k] end
            return nil
        end,
        __newindex = function(t, k, v)
            local s = lookup(rec, "ssetters", k)
            if s ~= nil then
                local _, e = s(v)
                if e ~= nil then error(e, 2) end
                return
            end
            if lookup(rec, "sgetters", k) ~= nil then
                error("field " .. tostring(k) .. " of " .. name .. " is read-only", 2)
            end
            rawset(t, k, v)
        end,
        __tostring = function() return name end,
    })
    records[name] = rec
    return rec
end

-- spec: methods, getters, setters, sgetters, ssetters, statics (raw host functions by Lua name), consts,
-- and the metamethods tostring, eq, gc, len, indexget, indexset. Returns the object metatable.
function core.define(name, global, spec)
    local rec = records[name] or newrecord(name, global)
    local meta, class = rec.meta, rec.class
    for k, f in pairs(spec.methods) do rec.methods[k] = wrap(f) end
    for k, f in pairs(spec.getters) do rec.getters[k] = f end
    for k, f in pairs(spec.setters) do rec.setters[k] = f end
    for k, f in pairs(spec.sgetters) do rec.sgetters[k] = f end
    for k, f in pairs(spec.ssetters) do rec.ssetters[k] = f end
    for k, f in pairs(spec.statics) do rawset(class, k, wrap(f)) end
    for k, v in pairs(spec.consts) do rawset(class, k, v) end
    if spec.indexget then rec.indexget = spec.indexget end
    if spec.indexset then rec.indexset = spec.indexset end
    if spec.tostring then meta.__tostring = wrap(spec.tostring) end
    if spec.eq then meta.__eq = spec.eq end
    if spec.gc then meta.__gc = spec.gc end
    if spec.len then meta.__len = wrap(spec.len) end
    return meta
end

-- Links a class to its base class once every class is registered (bases may be registered later).
function core.setbase(name, basename)
    local rec, base = records[name], records[basename]
    if rec == nil or base == nil then return end
    rec.base = base
    for _, r in pairs(records) do
        for k in pairs(r.mcache) do r.mcache[k] = nil end
        for k in pairs(r.gcache) do r.gcache[k] = nil end
        for k in pairs(r.scache) do r.scache[k] = nil end
    end
end

-- Errors of host calls carry the message and the traceback apart.
function core.traceback(e)
    local msg
    if type(e) == "string" then
        msg = e
    else
        local ok, s = pcall(tostring, e)
        msg = ok and s or "(error object is a " .. type(e) .. " value)"
    end
    return { msg, debug.traceback("", 2) }
end

-- Looks up t[k] with metamethods, inside a protected call made by the host.
function core.index(t, k)
    return t[k]
end

-- Looks up a global by a dotted path (a.b.c) without raising for missing parts.
function core.dotted(path)
    local t = _G
    for part in string.gmatch(path, "[^%.]+") do
        if type(t) ~= "table" then return nil end
        t = t[part]
    end
    return t
end

local ok, ffi = pcall(require, "ffi")
if ok then
    local i64, u64 = ffi.typeof("int64_t"), ffi.typeof("uint64_t")
    local pi64, pu64 = ffi.typeof("int64_t*"), ffi.typeof("uint64_t*")
    -- Boxes the 64-bit value the host wrote at p.
    function core.int64(p) return ffi.cast(pi64, p)[0] end
    function core.uint64(p) return ffi.cast(pu64, p)[0] end
    -- 1 for a boxed int64_t, 2 for a boxed uint64_t, 0 for any other cdata; writes the value to p.
    function core.int64of(v, p)
        if ffi.istype(i64, v) then ffi.cast(pi64, p)[0] = v return 1 end
        if ffi.istype(u64, v) then ffi.cast(pu64, p)[0] = v return 2 end
        return 0
    end
end

return core
