-- Routine helpers over Lua coroutines, resumed by the frame pump: Routine.Start, Routine.Wait (seconds of
-- Time.frameDelta), Routine.Frames (frames), Routine.Stop.
local core = require "lanternfall.core"
local create, resume, running, yield, status = coroutine.create, coroutine.resume, coroutine.running, coroutine.yield, coroutine.status

-- Coroutines resuming coroutines nest on the process's stack, which Lua's own limits do not see: past
-- maxnesting, resume and wrapped functions raise "stack overflow". Each coroutine's level is set from its
-- resumer's at every resume, so yields and errors need no bookkeeping.
local rawresume = resume
local level = setmetatable({}, { __mode = "k" })
local maxnesting = 200

local function nextlevel()
    local cur = running()
    local n = (cur ~= nil and level[cur] or 0) + 1
    if n > maxnesting then error("stack overflow", 3) end
    return n
end

function coroutine.resume(co, ...)
    if type(co) == "thread" then level[co] = nextlevel() end
    return rawresume(co, ...)
end

-- As Lua's own wrap: a failure is raised again with the caller's position (wrapped runs as a tail call, so
-- level 2 is the caller); a stack overflow is raised as it
-- is, so that its message names the place once, not once per level.
local function wrapped(ok, ...)
    if ok then return ... end
    local e = ...
    if type(e) == "string" and e:sub(-14) ~= "stack overflow" then error(e, 2) end
    error(e, 0)
end

function coroutine.wrap(f)
    local co = create(f)
    return function(...)
        level[co] = nextlevel()
        return wrapped(rawresume(co, ...))
    end
end

resume = coroutine.resume

Routine = {}

local waiting = {}   -- co -> { seconds = s } or { frames = n }
local order = {}

local function schedule(co, w)
    if waiting[co] == nil then order[#order + 1] = co end
    waiting[co] = w
end

local function run(co, ...)
    local ok, err = resume(co, ...)
    if not ok then core.hostlog(2, debug.traceback(co, tostring(err))) end
end

function Routine.Start(f, ...)
    local co = create(f)
    run(co, ...)
    return co
end

function Routine.Wait(seconds, co)
    co = co or running()
    schedule(co, { seconds = seconds })
    if co == running() then return yield() end
end

function Routine.Frames(frames, co)
    co = co or running()
    schedule(co, { frames = frames or 1 })
    if co == running() then return yield() end
end

function Routine.Stop(co)
    waiting[co] = nil
end

RoutineBeat:Add(function()
    local dt = Time.frameDelta
    local list = order
    order = {}
    for i = 1, #list do
        local co = list[i]
        local w = waiting[co]
        if w ~= nil then
            local due
            if w.seconds ~= nil then
                w.seconds = w.seconds - dt
                due = w.seconds <= 0
            else
                w.frames = w.frames - 1
                due = w.frames <= 0
            end
            if due then
                waiting[co] = nil
                if status(co) == "suspended" then run(co) end
            else
                order[#order + 1] = co
            end
        end
    end
end)

return true
