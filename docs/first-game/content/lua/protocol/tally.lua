
--message
function protocol.Tally()
	local msg = {}
	msg.id = 1
	msg.count = 0
	msg.frame = 0
	--request definition
	msg.send = function(self)
		local buffer = ByteBuffer.New()
		buffer:WriteInt(self.count)
		buffer:WriteLong(self.frame)
		networkMgr:SendMessage(buffer)
	end
	--response definition
	msg.read = function(self, buffer)
		self.count = buffer:ReadInt()
		self.frame = buffer:ReadLong()
	end
	return msg
end
_G.protocol.reflections['1'] = 'Tally'

