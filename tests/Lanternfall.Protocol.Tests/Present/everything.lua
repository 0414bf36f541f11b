--struct
function protocol.Point()
	local stru = {}
	stru.x = 0
	stru.y = -1
	return stru
end

--struct
function protocol.Cell()
	local stru = {}
	stru.at = protocol.Point()
	stru.marks = {}
	stru.open = false
	stru.note = ""
	return stru
end


--message
function protocol.Everything()
	local msg = {}
	msg.id = 3001
	msg.flag = false
	msg.small = 0
	msg.medium = 0
	msg.n = 0
	msg.big = 0
	msg.f = 0
	msg.d = 0
	msg.empty = ""
	msg.wide = ""
	msg.raw = {}
	msg.p = protocol.Point()
	msg.cells = {}
	msg.nums = {}
	msg.names = {}
	msg.bits = {}
	msg.path = {}
	--request definition
	msg.send = function(self)
		local buffer = ByteBuffer.New()
		buffer:WriteBoolean(self.flag)
		buffer:WriteByte(self.small)
		buffer:WriteShort(self.medium)
		buffer:WriteInt(self.n)
		buffer:WriteLong(self.big)
		buffer:WriteFloat(self.f)
		buffer:WriteDouble(self.d)
		buffer:WriteString(self.empty)
		buffer:WriteString(self.wide)
		buffer:WriteInt(#self.raw)
		for i=1,#self.raw do
			buffer:WriteByte(self.raw[i])
		end
		buffer:WriteInt(self.p.x)
		buffer:WriteInt(self.p.y)
		buffer:WriteInt(#self.cells)
		for i=1,#self.cells do
			buffer:WriteInt(self.cells[i].at.x)
			buffer:WriteInt(self.cells[i].at.y)
			buffer:WriteInt(#self.cells[i].marks)
			for i1=1,#self.cells[i].marks do
				buffer:WriteByte(self.cells[i].marks[i1])
			end
			buffer:WriteBoolean(self.cells[i].open)
			buffer:WriteString(self.cells[i].note)
		end
		buffer:WriteInt(#self.nums)
		for i=1,#self.nums do
			buffer:WriteInt(self.nums[i])
		end
		buffer:WriteInt(#self.names)
		for i=1,#self.names do
			buffer:WriteString(self.names[i])
		end
		buffer:WriteInt(#self.bits)
		for i=1,#self.bits do
			buffer:WriteBoolean(self.bits[i])
		end
		buffer:WriteInt(#self.path)
		for i=1,#self.path do
			buffer:WriteInt(self.path[i].x)
			buffer:WriteInt(self.path[i].y)
		end
		networkMgr:SendMessage(buffer)
	end
	--response definition
	msg.read = function(self, buffer)
		self.flag = buffer:ReadBoolean()
		self.small = buffer:ReadByte()
		self.medium = buffer:ReadShort()
		self.n = buffer:ReadInt()
		self.big = buffer:ReadLong()
		self.f = buffer:ReadFloat()
		self.d = buffer:ReadDouble()
		self.empty = buffer:ReadString()
		self.wide = buffer:ReadString()
		self.raw = {}
		for i=1,buffer:ReadInt() do
			self.raw[i] = buffer:ReadByte()
		end
		self.p = {}
		self.p.x = buffer:ReadInt()
		self.p.y = buffer:ReadInt()
		self.cells = {}
		for i=1,buffer:ReadInt() do
			self.cells[i] = {}
			self.cells[i].at = {}
			self.cells[i].at.x = buffer:ReadInt()
			self.cells[i].at.y = buffer:ReadInt()
			self.cells[i].marks = {}
			for i1=1,buffer:ReadInt() do
				self.cells[i].marks[i1] = buffer:ReadByte()
			end
			self.cells[i].open = buffer:ReadBoolean()
			self.cells[i].note = buffer:ReadString()
		end
		self.nums = {}
		for i=1,buffer:ReadInt() do
			self.nums[i] = buffer:ReadInt()
		end
		self.names = {}
		for i=1,buffer:ReadInt() do
			self.names[i] = buffer:ReadString()
		end
		self.bits = {}
		for i=1,buffer:ReadInt() do
			self.bits[i] = buffer:ReadBoolean()
		end
		self.path = {}
		for i=1,buffer:ReadInt() do
			self.path[i] = {}
			self.path[i].x = buffer:ReadInt()
			self.path[i].y = buffer:ReadInt()
		end
	end
	return msg
end
_G.protocol.reflections['3001'] = 'Everything'


--message
function protocol.OnlySent()
	local msg = {}
	msg.id = 3002
	msg.c = protocol.Cell()
	msg.ps = {}
	--request definition
	msg.send = function(self)
		local buffer = ByteBuffer.New()
		buffer:WriteInt(self.c.at.x)
		buffer:WriteInt(self.c.at.y)
		buffer:WriteInt(#self.c.marks)
		for i=1,#self.c.marks do
			buffer:WriteByte(self.c.marks[i])
		end
		buffer:WriteBoolean(self.c.open)
		buffer:WriteString(self.c.note)
		buffer:WriteInt(#self.ps)
		for i=1,#self.ps do
			buffer:WriteInt(self.ps[i].x)
			buffer:WriteInt(self.ps[i].y)
		end
		networkMgr:SendMessage(buffer)
	end
	return msg
end
_G.protocol.reflections['3002'] = 'OnlySent'


--message
function protocol.OnlyRead()
	local msg = {}
	msg.id = 3003
	msg.cs = {}
	msg.p = protocol.Point()
	--response definition
	msg.read = function(self, buffer)
		self.cs = {}
		for i=1,buffer:ReadInt() do
			self.cs[i] = {}
			self.cs[i].at = {}
			self.cs[i].at.x = buffer:ReadInt()
			self.cs[i].at.y = buffer:ReadInt()
			self.cs[i].marks = {}
			for i1=1,buffer:ReadInt() do
				self.cs[i].marks[i1] = buffer:ReadByte()
			end
			self.cs[i].open = buffer:ReadBoolean()
			self.cs[i].note = buffer:ReadString()
		end
		self.p = {}
		self.p.x = buffer:ReadInt()
		self.p.y = buffer:ReadInt()
	end
	return msg
end
_G.protocol.reflections['3003'] = 'OnlyRead'

