-- Class machinery of the binding layer. Run once when a state is created, inside one protected call: every
-- table and string of the core is made here, so that no Lua error can reach the host's own frames. Receives
-- the host's C functions, the fast call path's entry point and buffer, and the support modules' chunks; keeps
-- what the host needs in the registry under fixed keys.
local invoke, fasterror, isnull, hostlog, hostgc, hosteq, hosttostring, fastentry, fastbuffer,
    loggingchunk, valueschunk, eventchunk, coroutinechunk = ...
local rawget, rawset, setmetatable, getmetatable, error, type, tostring, select, pairs, ipairs =
    rawget, rawset, setmetatable, getmetatable, error, type, tostring, select, pairs, ipairs
local registry = debug.getregistry()

local core = {}
core.hostlog = hostlog
local records = {}
local byindex = {}

-- The registry keys the host reads (negative, so that they never meet luaL_ref's).
local keys = {
    core = -1, traceback = -2, cache = -3, index = -4, dotted = -5, setbase = -6, int64 = -7, uint64 = -8,
    int64of = -9, callpath = -10, Vector2 = -11, Vector3 = -12, Vector4 = -13, Color = -14,
}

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

-- Every registered member is one host call, invoke(id, ...): a method or function raises its failure; a
-- field's getter or setter returns it (nil, message) to the metamethod that called it.
local function member(id)
    return function(...)
        local r, e, raw = invoke(id, ...)
        if e ~= nil then error(e, raw and 0 or 2) end
        return r
    end
end

local function rawmember(id)
    return function(...) return invoke(id, ...) end
end

local eqfunction = wrap(hosteq)
local tostringfunction = wrap(hosttostring)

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
    -- __lf marks the binding layer's own userdata for the fast (FFI) call path.
    local meta = { __name = name, __lf = true }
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

-- Members on the FFI path, kept so that they can go back to the classic path: without the JIT, an FFI call
-- costs several times a classic one.
local fastmembers = {}

function core.useclassicpath()
    for _, m in ipairs(fastmembers) do
        local rec, name, kind, slow = m[1], m[2], m[3], m[4]
        if kind == "m" then rec.methods[name] = slow
        elseif kind == "g" then rec.getters[name] = slow
        elseif kind == "p" then rec.setters[name] = slow
        else rawset(rec.class, name, slow) end
    end
    fastmembers = {}
    for _, r in pairs(records) do
        for k in pairs(r.mcache) do r.mcache[k] = nil end
        for k in pairs(r.gcache) do r.gcache[k] = nil end
        for k in pairs(r.scache) do r.scache[k] = nil end
    end
end

-- members: methods, getters, setters, sgetters, ssetters, statics (member ids by Lua name), consts, fast,
-- and tostring, len, indexget, indexset (ids), eq and object (booleans). Keeps the object metatable in the
-- registry under metakey.
function core.define(index, name, global, members, metakey)
    local rec = records[name] or newrecord(name, global)
    byindex[index] = rec
    local meta, class = rec.meta, rec.class
    for k, id in pairs(members.methods) do rec.methods[k] = member(id) end
    for k, id in pairs(members.getters) do rec.getters[k] = rawmember(id) end
    for k, id in pairs(members.setters) do rec.setters[k] = rawmember(id) end
    for k, id in pairs(members.sgetters) do rec.sgetters[k] = rawmember(id) end
    for k, id in pairs(members.ssetters) do rec.ssetters[k] = rawmember(id) end
    for k, id in pairs(members.statics) do rawset(class, k, member(id)) end
    -- fast members: { name, fast id, kinds, result, kind, member id }, kind "m" method, "s" static function,
    -- "g" getter, "p" setter (getters and setters keep the raw form: they return nil and the message on
    -- failure); without the FFI they stay classic.
    for _, d in ipairs(members.fast) do
        local kind = d[5]
        local slow = (kind == "g" or kind == "p") and rawmember(d[6]) or member(d[6])
        local f = core.fast and (jit == nil or jit.status()) and core.fast(d[2], d[3], d[4], kind, slow) or slow
        if f ~= slow then fastmembers[#fastmembers + 1] = { rec, d[1], kind, slow } end
        if kind == "m" then rec.methods[d[1]] = f
        elseif kind == "g" then rec.getters[d[1]] = f
        elseif kind == "p" then rec.setters[d[1]] = f
        else rawset(class, d[1], f) end
    end
    for k, v in pairs(members.consts) do rawset(class, k, v) end
    if members.indexget then rec.indexget = rawmember(members.indexget) end
    if members.indexset then rec.indexset = rawmember(members.indexset) end
    if members.tostring then meta.__tostring = member(members.tostring)
    elseif members.object then meta.__tostring = tostringfunction end
    if members.eq then
        meta.__eq = eqfunction
        rec.owneq = true
    end
    if members.object then meta.__gc = hostgc end
    if members.len then meta.__len = member(members.len) end
    registry[metakey] = meta
end

-- Links a class to its base class once every class is registered (bases may be registered later). A class
-- without equality of its own takes its nearest base's: Lua 5.1 compares two objects with __eq only when
-- both metatables hold the same function.
function core.setbase(index, baseindex)
    local rec, base = byindex[index], byindex[baseindex]
    if rec == nil or base == nil then return end
    rec.base = base
    for _, r in pairs(records) do
        for k in pairs(r.mcache) do r.mcache[k] = nil end
        for k in pairs(r.gcache) do r.gcache[k] = nil end
        for k in pairs(r.scache) do r.scache[k] = nil end
        if not r.owneq then
            local c = r.base
            while c ~= nil and not c.owneq do c = c.base end
            r.meta.__eq = c ~= nil and eqfunction or nil
        end
    end
end

-- Errors of host calls carry the message and the traceback apart. level counts from this function.
local function errorrecord(e, level)
    local msg
    if type(e) == "string" then
        msg = e
    else
        local ok, s = pcall(tostring, e)
        msg = ok and s or "(error object is a " .. type(e) .. " value)"
    end
    return { msg, debug.traceback("", level) }
end

function core.traceback(e)
    -- Not a tail call: the levels counted above include this frame.
    local r = errorrecord(e, 3)
    return r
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

-- The forwarder's own frames (xpcall and its closure) are cut from the traceback: the log shows the
-- script's frames only, as for every other host call.
local function forwardertraceback(e)
    local r = errorrecord(e, 3)
    r[2] = string.gsub(r[2], "\n%s*%[C%]: in function 'xpcall'\n%s*lanternfall/core%.lua:%d+: in function <lanternfall/core%.lua:%d+>$", "")
    return r
end

-- A forwarder calls t:k(...) when t[k] is a function at the moment of the call; nothing otherwise. The
-- lookup and the call run under xpcall with the traceback handler, so the host needs no handler of its own.
-- One closure per argument count: LuaJIT runs these fixed shapes several times faster than a vararg one.
function core.forwarder(t, k, n)
    local traceback = forwardertraceback
    if n == 0 then
        local function body()
            local f = t[k]
            if type(f) == "function" then return f(t) end
        end
        return function()
            local ok, e = xpcall(body, traceback)
            if not ok then error(e, 0) end
        end
    elseif n == 1 then
        local function body(a)
            local f = t[k]
            if type(f) == "function" then return f(t, a) end
        end
        return function(a)
            local ok, e = xpcall(body, traceback, a)
            if not ok then error(e, 0) end
        end
    elseif n == 2 then
        local function body(a, b)
            local f = t[k]
            if type(f) == "function" then return f(t, a, b) end
        end
        return function(a, b)
            local ok, e = xpcall(body, traceback, a, b)
            if not ok then error(e, 0) end
        end
    end
    local function body(...)
        local f = t[k]
        if type(f) == "function" then return f(t, ...) end
    end
    return function(...)
        local ok, e = xpcall(body, traceback, ...)
        if not ok then error(e, 0) end
    end
end

-- Calls the global function at a dotted path when there is one; true when it was called.
function core.callpath(path, ...)
    local f = core.dotted(path)
    if type(f) ~= "function" then return false end
    f(...)
    return true
end

-- LuaJIT puts machine code within 1 GB of its own code, and in a .NET process nearly all of that range is
-- reserved by the runtime. Often a few hundred attempts fail before one finds a free spot; in about one
-- start in a hundred none ever does, every hot loop and function tries again at each pass (some 200 us
-- each), and Lua runs a thousand times slower. A state whose attempts keep failing runs interpreted
-- instead. (The code of the failure is looked up by its text; the fields are open so that a test can
-- stand in another abort for it.)
local jitwatch = { code = 27, limit = 1000, failures = 0 }
core.jitwatch = jitwatch
if jit and jit.attach then
    local okdef, vmdef = pcall(require, "jit.vmdef")
    if okdef and type(vmdef) == "table" and type(vmdef.traceerr) == "table" then
        for i, text in pairs(vmdef.traceerr) do
            if text == "failed to allocate mcode memory" then jitwatch.code = i end
        end
    end
    local hostlog = core.hostlog
    -- Kept here so a sampler can take it off: LuaJIT crashes when jit.profile samples while a trace
    -- handler is attached.
    jitwatch.handler = function(what, _, _, _, reason)
        if what ~= "abort" or reason ~= jitwatch.code then return end
        jitwatch.failures = jitwatch.failures + 1
        if jitwatch.failures == jitwatch.limit then
            -- Turning the JIT off here only stops new traces; the ones already compiled stay valid.
            jit.off()
            core.useclassicpath()
            hostlog(1, "LuaJIT found no machine code memory near its own code " .. jitwatch.failures ..
                " times; this Lua state runs without the JIT")
        end
    end
    jit.attach(jitwatch.handler, "trace")
end

local ok, ffi = pcall(require, "ffi")
if ok then
    -- The host's fast entry point: int32_t entry(void *self, int32_t member), arguments and result in buf.
    local entry = ffi.cast("int32_t (*)(void *, int32_t)", fastentry)
    local buf = ffi.cast("double *", fastbuffer)
    -- The same 8 pointers after the numbers, as string data and as userdata payloads.
    local sbuf = ffi.cast("const char **", buf + 8)
    local obuf = ffi.cast("void **", buf + 8)
    local errtext = fasterror

    local template = [[
local entry, buf, sbuf, obuf, id, slow, errtext, getmetatable, type, select, error = ...
local nolf = {}
return function(...)
    if select('#', ...) ~= $COUNT then return slow(...) end
    local $PARAMS = ...
    $SELFCHECK
    $CHECKS
    $STORES
    local rc = entry($SELF, id)
    if rc < 0 then $FAIL end
    $RESULT
end]]
    local cache = {}

    -- Wraps a member whose arguments are numbers, booleans, strings and objects only (kinds "n", "b", "s", "o"
    -- per argument) in a Lua function that calls the host through the FFI; anything unexpected goes to the
    -- classic path, slow, which raises the binding layer's usual errors.
    function core.fast(id, kinds, result, kind, slow)
        local method = kind ~= "s"
        local raw = kind == "g" or kind == "p"
        local key = kinds .. "|" .. result .. "|" .. kind
        local maker = cache[key]
        if maker == nil then
            local params, checks, stores = {}, {}, {}
            if method then params[1] = "self" end
            for i = 1, #kinds do
                local a = "a" .. i
                params[#params + 1] = a
                local kind = kinds:sub(i, i)
                local k = tostring(i - 1)
                if kind == "n" then
                    checks[#checks + 1] = "type(" .. a .. ") ~= 'number'"
                    stores[#stores + 1] = "buf[" .. k .. "] = " .. a
                elseif kind == "b" then
                    checks[#checks + 1] = "type(" .. a .. ") ~= 'boolean'"
                    stores[#stores + 1] = "buf[" .. k .. "] = " .. a .. " and 1 or 0"
                elseif kind == "s" then
                    -- The string's own data: it stays alive in this frame during the call.
                    checks[#checks + 1] = "type(" .. a .. ") ~= 'string'"
                    stores[#stores + 1] = "sbuf[" .. k .. "] = " .. a .. " buf[" .. k .. "] = #" .. a
                else
                    -- nil or one of the binding layer's objects (its userdata payload).
                    checks[#checks + 1] = "(" .. a .. " ~= nil and (type(" .. a .. ") ~= 'userdata' or (getmetatable(" .. a ..
                        ") or nolf).__lf ~= true))"
                    stores[#stores + 1] = "obuf[" .. k .. "] = " .. a
                end
            end
            local count = #params
            if count == 0 then params[1] = "_" end
            local src = template
                :gsub("%$COUNT", tostring(count))
                :gsub("%$PARAMS", table.concat(params, ", "))
                :gsub("%$SELFCHECK", method and "local mt = getmetatable(self) if mt == nil or mt.__lf ~= true then return slow(...) end" or "")
                :gsub("%$CHECKS", #checks > 0 and ("if " .. table.concat(checks, " or ") .. " then return slow(...) end") or "")
                :gsub("%$STORES", table.concat(stores, " "))
                :gsub("%$SELF", method and "self" or "nil")
                :gsub("%$FAIL", raw and "return nil, errtext()" or "error(errtext(), 2)")
                :gsub("%$RESULT", result == "n" and "if rc == 0 then return nil end return buf[0]"
                    or result == "b" and "if rc == 0 then return nil end return buf[0] ~= 0" or "")
            maker = assert(loadstring(src, "=lanternfall.fast"))
            cache[key] = maker
        end
        return maker(entry, buf, sbuf, obuf, id, slow, errtext, getmetatable, type, select, error)
    end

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

-- What the host finds in the registry: the core, its helpers, the weak object cache (object id -> its
-- userdata, so that an object keeps one userdata while Lua holds it) and the value tables' metatables,
-- which the values support script fills.
core.valuemeta = { Vector2 = {}, Vector3 = {}, Vector4 = {}, Color = {} }
registry[keys.core] = core
registry[keys.traceback] = core.traceback
registry[keys.cache] = setmetatable({}, { __mode = "v" })
registry[keys.index] = core.index
registry[keys.dotted] = core.dotted
registry[keys.setbase] = core.setbase
registry[keys.int64] = core.int64
registry[keys.uint64] = core.uint64
registry[keys.int64of] = core.int64of
registry[keys.callpath] = core.callpath
for name, meta in pairs(core.valuemeta) do registry[keys[name]] = meta end

-- The global test for nil or destroyed objects; `obj == nil` cannot see a destroyed object in Lua 5.1.
rawset(_G, "IsNull", isnull)

-- Support scripts are reachable through require; Start runs them.
package.loaded["lanternfall.core"] = core
package.preload["lanternfall.logging"] = loggingchunk
package.preload["lanternfall.values"] = valueschunk
package.preload["lanternfall.event"] = eventchunk
package.preload["lanternfall.coroutine"] = coroutinechunk

return core
