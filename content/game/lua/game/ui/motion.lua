-- Panel transitions and small animations. Panels slide and fade with the shell's tween helpers
-- (DoTweenHelper); the small loops of the screens are motions run from luaMain:update(): each moves one
-- number from a start to an end over a time with an ease and hands it to a setter.
local motion = {}

local helper = DoTweenHelper.New()
motion.helper = helper

local running = {}

local function outCubic(t)
    local u = 1 - t
    return 1 - u * u * u
end

local function inCubic(t)
    return t * t * t
end

local function outBack(t)
    local s = 1.70158
    local u = t - 1
    return 1 + (s + 1) * u * u * u + s * u * u
end

motion.ease = { outCubic = outCubic, inCubic = inCubic, outBack = outBack, linear = function(t) return t end }

-- Runs setter(value) every frame from a to b for time seconds, then done(). Returns a handle for stop.
-- With an owner (a scene object), the motion ends quietly once the owner is destroyed.
function motion.tween(a, b, time, setter, done, ease, owner)
    local m = { a = a, b = b, time = time, t = 0, setter = setter, done = done, ease = ease or outCubic, owner = owner }
    running[#running + 1] = m
    setter(a)
    return m
end

function motion.stop(m)
    if m then
        m.stopped = true
    end
end

function motion.update(dt)
    local n = #running
    if n == 0 then
        return
    end
    -- Motions started by a setter or a done callback are appended past n and first move next frame.
    local kept = 0
    for i = 1, n do
        local m = running[i]
        if m.owner and IsNull(m.owner) then
            m.stopped = true
        end
        if not m.stopped then
            m.t = m.t + dt
            local k = m.time > 0 and math.min(m.t / m.time, 1) or 1
            m.setter(m.a + (m.b - m.a) * m.ease(k))
            if k >= 1 then
                m.stopped = true
                if m.done then
                    m.done()
                end
            end
        end
        if not m.stopped then
            kept = kept + 1
            running[kept] = m
        end
    end
    local total = #running
    for i = n + 1, total do
        kept = kept + 1
        running[kept] = running[i]
    end
    for i = kept + 1, total do
        running[i] = nil
    end
end

function motion.running()
    return #running
end

-- A panel slides in from the right and fades in.
function motion.enter(go, group, done)
    group.alpha = 0
    helper:FadeGroup(go, 1, 0.35)
    return helper:Move(go, Vector2.New(240, 0), EaseCurve.CubicOut, 0.35, done, true)
end

function motion.leave(go, group, done)
    helper:Move(go, Vector2.New(-240, 0), EaseCurve.CubicIn, 0.25, nil)
    return helper:FadeGroup(go, 0, 0.25, 0, done)
end

-- Counts a number shown in a text up or down to its new value.
function motion.count(text, from, to, time)
    return helper:Number(from, to, time or 0.6, function(v)
        if not IsNull(text) then
            text.text = tostring(math.floor(v + 0.5))
        end
    end)
end

-- Runs setter(v) from a to b and back, for as long as owner lives, on one of the shell's timelines
-- (BridgeToLua), which calls itself again at its end.
function motion.breathe(owner, a, b, time, setter)
    local function round()
        if IsNull(owner) then
            return
        end
        local seq = Tweening.Timeline()
        local guarded = function(v)
            if not IsNull(owner) then
                setter(v)
            end
        end
        BridgeToLua.TweenTo(seq, a, b, time, guarded)
        BridgeToLua.TweenTo(seq, b, a, time, guarded)
        BridgeToLua.TweenInterval(seq, 0.05)
        BridgeToLua.TweenCallback(seq, round)
    end
    round()
end

-- A popup grows from 80% with a little overshoot.
function motion.pop(go, done)
    local t = go.placement
    return motion.tween(0.8, 1, 0.3, function(v) t.scale = Vector3.New(v, v, 1) end, done, outBack, go)
end

return motion
