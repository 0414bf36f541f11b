-- The game server connection: protocol messages out (the id as a short, then the fields the generated
-- send writes) and in (ProtocolManager.recieve reads the id, builds the message the generated code names
-- for it, reads it and calls the handlers listening to that message).
require "protocol.init"

local net = {}

local handlers = {}
local manager
local pendingId
local host, port

-- "idle" before net.connect, then "connecting", "connected" or "lost". A lost connection is tried again by
-- itself, sooner at first and then every RETRY_MAX seconds, until it comes back.
local state = "idle"
local RETRY_FIRST = 1
local RETRY_MAX = 5
local retryIn, retryWait

-- The generated send writes the fields of a message into a buffer and hands it to networkMgr; this table
-- stands in for the network manager there and puts the id in front.
local framer = {}

function framer:SendMessage(fields)
    local frame = ByteBuffer.New()
    frame:WriteShort(pendingId)
    frame:WriteBytesWithoutLen(fields:ToBytes())
    fields:Close()
    manager:SendMessage(frame)
end

local function setState(to, detail)
    state = to
    net.dispatch("state", { state = to, reason = detail })
end

function net.connect(toHost, toPort)
    host, port = toHost, toPort
    manager = CNetworkManager.Inst
    manager:Init()
    networkMgr = framer
    retryWait = RETRY_FIRST
    setState("connecting")
    manager:SendConect(host, port)
end

-- Tries the game server again now (the player's Retry); false when there is no server to try.
function net.retry()
    if not manager or not host then
        return false
    end
    if state == "connected" or state == "connecting" then
        return true
    end
    retryIn = nil
    print("connecting to the game server at " .. host .. ":" .. port)
    setState("connecting")
    manager:SendConect(host, port)
    return true
end

function net.isConnected()
    return state == "connected"
end

function net.state()
    return state
end

-- Sends a message; false, with nothing sent, while there is no connection (the caller tells the player).
function net.send(msg)
    if state ~= "connected" then
        return false
    end
    pendingId = msg.id
    msg:send()
    return true
end

-- Counts down to the next try of a lost connection; luaMain calls it every frame.
function net.update(dt)
    if retryIn then
        retryIn = retryIn - dt
        if retryIn <= 0 then
            retryIn = nil
            net.retry()
        end
    end
end

-- fn(owner, msg) for every message of this name; returns a handle for net.off.
function net.on(name, fn, owner)
    local list = handlers[name]
    if not list then
        list = {}
        handlers[name] = list
    end
    local h = { fn = fn, owner = owner }
    list[#list + 1] = h
    return h
end

function net.off(name, h)
    local list = handlers[name]
    if list then
        for i = #list, 1, -1 do
            if list[i] == h then
                table.remove(list, i)
            end
        end
    end
end

function net.dispatch(name, msg)
    local list = handlers[name]
    if list then
        for i = 1, #list do
            local h = list[i]
            h.fn(h.owner, msg)
        end
    end
end

function net.onConnected()
    retryIn = nil
    retryWait = RETRY_FIRST
    setState("connected")
    net.dispatch("connected", {})
end

-- The connection failed or went away: say so, and try again a little later.
function net.onLost(reason)
    if state == "lost" and retryIn then
        return
    end
    retryIn = retryWait or RETRY_FIRST
    retryWait = math.min((retryWait or RETRY_FIRST) * 2, RETRY_MAX)
    print("lost the game server (" .. tostring(reason) .. "); trying again in " .. retryIn .. " s")
    setState("lost", reason)
    net.dispatch("lost", { reason = reason })
end

ProtocolManager = ProtocolManager or {}

function ProtocolManager.recieve(buffer)
    local id = buffer:ReadShort()
    local name = protocol.reflections[tostring(id)]
    local make = name and protocol[name]
    if not make then
        print("unknown message " .. id)
        return
    end
    local msg = make()
    msg:read(buffer)
    net.dispatch(name, msg)
end

return net
