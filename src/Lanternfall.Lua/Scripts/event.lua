-- Events and the per-frame beats raised by the host's frame pump (independent of luaMain:update).
local core = require "lanternfall.core"
local xpcall, traceback, setmetatable = xpcall, debug.traceback, setmetatable

local Event = {}
Event.__index = Event

-- handlers are kept in order; removal during a call takes effect after it.
function Event.New(name)
    return setmetatable({ name = name or "event", list = {}, removed = {}, calling = false }, Event)
end

local function same(h, func, obj) return h.func == func and h.obj == obj end

function Event:Add(func, obj)
    assert(type(func) == "function", "Event:Add expects a function")
    local list = self.list
    list[#list + 1] = { func = func, obj = obj }
end

function Event:Remove(func, obj)
    local list = self.list
    for i = #list, 1, -1 do
        local h = list[i]
        if not h.dead and same(h, func, obj) then
            h.dead = true
            if not self.calling then table.remove(list, i) end
            return true
        end
    end
    return false
end

function Event:Count()
    local n = 0
    for _, h in ipairs(self.list) do if not h.dead then n = n + 1 end end
    return n
end

function Event:Clear()
    for _, h in ipairs(self.list) do h.dead = true end
    self.list = {}
end

-- Each handler runs protected: one failing handler is logged and the others still run.
function Event:__call(...)
    local list = self.list
    self.calling = true
    local n = #list
    for i = 1, n do
        local h = list[i]
        if h and not h.dead then
            local ok, err
            if h.obj ~= nil then
                ok, err = xpcall(h.func, traceback, h.obj, ...)
            else
                ok, err = xpcall(h.func, traceback, ...)
            end
            if not ok then core.hostlog(2, tostring(err)) end
        end
    end
    self.calling = false
    for i = #list, 1, -1 do if list[i].dead then table.remove(list, i) end end
end

_G.Event = Event
FrameBeat = Event.New("Update")
AfterFrameBeat = Event.New("AfterUpdate")
RoutineBeat = Event.New("CoUpdate")

-- Time as the pump last saw it.
Time = Time or {}
Time.frameDelta, Time.rawFrameDelta, Time.time, Time.frameNumber = 0, 0, 0, 0

local pump = {}
core.pump = pump
function pump.update(dt, udt, t, frame)
    Time.frameDelta, Time.rawFrameDelta, Time.time, Time.frameNumber = dt, udt, t, frame
    FrameBeat()
    RoutineBeat()
end
function pump.afterupdate()
    AfterFrameBeat()
end

return Event
