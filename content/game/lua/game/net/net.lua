-- The game server connection: protocol messages out (the id as a short, then the fields the generated
-- send writes) and in (ProtocolManager.recieve reads the id, builds the message the generated code names
-- for it, reads it and calls the handlers listening to that message).
require "protocol.init"

local net = {}

local handlers = {}
local manager
local pendingId
local connected = false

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

function net.connect(host, port)
    manager = CNetworkManager.Inst
    manager:Init()
    networkMgr = framer
    manager:SendConect(host, port)
end

function net.isConnected()
    return connected
end

function net.send(msg)
    if not manager then
        return false
    end
    pendingId = msg.id
    msg:send()
    return true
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
    connected = true
    net.dispatch("connected", {})
end

function net.onLost(reason)
    connected = false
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
