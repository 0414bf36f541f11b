--struct
protocol["end"] = function()
	local stru = {}
	stru["nil"] = 0
	stru["a b"] = "x"
	return stru
end

--struct
protocol["x-y"] = function()
	local stru = {}
	stru["for"] = protocol["end"]()
	stru["while"] = {}
	return stru
end


--message
protocol["not a name"] = function()
	local msg = {}
	msg.id = 9
	msg.v = protocol["x-y"]()
	msg.ends = {}
	msg["then"] = 5
	--request definition
	msg.send = function(self)
		local buffer = ByteBuffer.New()
		buffer:WriteInt(self.v["for"]["nil"])
		buffer:WriteString(self.v["for"]["a b"])
		buffer:WriteInt(#self.v["while"])
		for i=1,#self.v["while"] do
			buffer:WriteInt(self.v["while"][i]["nil"])
			buffer:WriteString(self.v["while"][i]["a b"])
		end
		buffer:WriteInt(#self.ends)
		for i=1,#self.ends do
			buffer:WriteInt(self.ends[i]["nil"])
			buffer:WriteString(self.ends[i]["a b"])
		end
		buffer:WriteInt(self["then"])
		networkMgr:SendMessage(buffer)
	end
	--response definition
	msg.read = function(self, buffer)
		self.v = {}
		self.v["for"] = {}
		self.v["for"]["nil"] = buffer:ReadInt()
		self.v["for"]["a b"] = buffer:ReadString()
		self.v["while"] = {}
		for i=1,buffer:ReadInt() do
			self.v["while"][i] = {}
			self.v["while"][i]["nil"] = buffer:ReadInt()
			self.v["while"][i]["a b"] = buffer:ReadString()
		end
		self.ends = {}
		for i=1,buffer:ReadInt() do
			self.ends[i] = {}
			self.ends[i]["nil"] = buffer:ReadInt()
			self.ends[i]["a b"] = buffer:ReadString()
		end
		self["then"] = buffer:ReadInt()
	end
	return msg
end
_G.protocol.reflections['9'] = 'not a name'


--message
protocol["repeat"] = function()
	local msg = {}
	msg.id = 10
	msg.e = protocol["end"]()
	--request definition
	msg.send = function(self)
		local buffer = ByteBuffer.New()
		buffer:WriteInt(self.e["nil"])
		buffer:WriteString(self.e["a b"])
		networkMgr:SendMessage(buffer)
	end
	--response definition
	msg.read = function(self, buffer)
		self.e = {}
		self.e["nil"] = buffer:ReadInt()
		self.e["a b"] = buffer:ReadString()
	end
	return msg
end
_G.protocol.reflections['10'] = 'repeat'

