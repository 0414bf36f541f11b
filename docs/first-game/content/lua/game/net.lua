-- The game server: each frame is a message id (a short) and then the fields the generated code writes.
require "protocol.init"

local net = {}

local manager
local sending
local handlers = {}

-- The generated send() hands its fields to the global networkMgr; this stand-in puts the id in front.
local framer = {}
function framer:SendMessage(fields)
    local frame = ByteBuffer.New()
    frame:WriteShort(sending)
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

function net.send(msg)
    sending = msg.id
    msg:send()
end

function net.on(name, fn)
    handlers[name] = fn
end

-- The shell hands every received frame here.
ProtocolManager = {}
function ProtocolManager.recieve(buffer)
    local id = buffer:ReadShort()
    local name = protocol.reflections[tostring(id)]
    if not name then
        print("unknown message " .. id)
        return
    end
    local msg = protocol[name]()
    msg:read(buffer)
    if handlers[name] then
        handlers[name](msg)
    end
end

return net
