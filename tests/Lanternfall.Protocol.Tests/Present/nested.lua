--struct
function protocol.L0()
	local stru = {}
	stru.a = 0
	stru.b = false
	stru.raw = {}
	return stru
end

--struct
function protocol.L1()
	local stru = {}
	stru.x = protocol.L0()
	stru.xs = {}
	stru.s = 0
	return stru
end

--struct
function protocol.L2()
	local stru = {}
	stru.x = protocol.L1()
	stru.xs = {}
	stru.big = 0
	stru.t = ""
	return stru
end

--struct
function protocol.L3()
	local stru = {}
	stru.x = protocol.L2()
	stru.xs = {}
	stru.f = 0
	return stru
end

--struct
function protocol.L4()
	local stru = {}
	stru.x = protocol.L3()
	stru.xs = {}
	stru.d = 0
	stru.flags = {}
	return stru
end

--struct
function protocol.Empty()
	local stru = {}
	return stru
end


--message
function protocol.Deep()
	local msg = {}
	msg.id = 4001
	msg.top = protocol.L4()
	msg.mids = {}
	msg.nothing = protocol.Empty()
	msg.nothings = {}
	msg.tail = 0
	--request definition
	msg.send = function(self)
		local buffer = ByteBuffer.New()
		buffer:WriteInt(self.top.x.x.x.x.a)
		buffer:WriteBoolean(self.top.x.x.x.x.b)
		buffer:WriteInt(#self.top.x.x.x.x.raw)
		for i=1,#self.top.x.x.x.x.raw do
			buffer:WriteByte(self.top.x.x.x.x.raw[i])
		end
		buffer:WriteInt(#self.top.x.x.x.xs)
		for i=1,#self.top.x.x.x.xs do
			buffer:WriteInt(self.top.x.x.x.xs[i].a)
			buffer:WriteBoolean(self.top.x.x.x.xs[i].b)
			buffer:WriteInt(#self.top.x.x.x.xs[i].raw)
			for i1=1,#self.top.x.x.x.xs[i].raw do
				buffer:WriteByte(self.top.x.x.x.xs[i].raw[i1])
			end
		end
		buffer:WriteShort(self.top.x.x.x.s)
		buffer:WriteInt(#self.top.x.x.xs)
		for i=1,#self.top.x.x.xs do
			buffer:WriteInt(self.top.x.x.xs[i].x.a)
			buffer:WriteBoolean(self.top.x.x.xs[i].x.b)
			buffer:WriteInt(#self.top.x.x.xs[i].x.raw)
			for i1=1,#self.top.x.x.xs[i].x.raw do
				buffer:WriteByte(self.top.x.x.xs[i].x.raw[i1])
			end
			buffer:WriteInt(#self.top.x.x.xs[i].xs)
			for i1=1,#self.top.x.x.xs[i].xs do
				buffer:WriteInt(self.top.x.x.xs[i].xs[i1].a)
				buffer:WriteBoolean(self.top.x.x.xs[i].xs[i1].b)
				buffer:WriteInt(#self.top.x.x.xs[i].xs[i1].raw)
				for i2=1,#self.top.x.x.xs[i].xs[i1].raw do
					buffer:WriteByte(self.top.x.x.xs[i].xs[i1].raw[i2])
				end
			end
			buffer:WriteShort(self.top.x.x.xs[i].s)
		end
		buffer:WriteLong(self.top.x.x.big)
		buffer:WriteString(self.top.x.x.t)
		buffer:WriteInt(#self.top.x.xs)
		for i=1,#self.top.x.xs do
			buffer:WriteInt(self.top.x.xs[i].x.x.a)
			buffer:WriteBoolean(self.top.x.xs[i].x.x.b)
			buffer:WriteInt(#self.top.x.xs[i].x.x.raw)
			for i1=1,#self.top.x.xs[i].x.x.raw do
				buffer:WriteByte(self.top.x.xs[i].x.x.raw[i1])
			end
			buffer:WriteInt(#self.top.x.xs[i].x.xs)
			for i1=1,#self.top.x.xs[i].x.xs do
				buffer:WriteInt(self.top.x.xs[i].x.xs[i1].a)
				buffer:WriteBoolean(self.top.x.xs[i].x.xs[i1].b)
				buffer:WriteInt(#self.top.x.xs[i].x.xs[i1].raw)
				for i2=1,#self.top.x.xs[i].x.xs[i1].raw do
					buffer:WriteByte(self.top.x.xs[i].x.xs[i1].raw[i2])
				end
			end
			buffer:WriteShort(self.top.x.xs[i].x.s)
			buffer:WriteInt(#self.top.x.xs[i].xs)
			for i1=1,#self.top.x.xs[i].xs do
				buffer:WriteInt(self.top.x.xs[i].xs[i1].x.a)
				buffer:WriteBoolean(self.top.x.xs[i].xs[i1].x.b)
				buffer:WriteInt(#self.top.x.xs[i].xs[i1].x.raw)
				for i2=1,#self.top.x.xs[i].xs[i1].x.raw do
					buffer:WriteByte(self.top.x.xs[i].xs[i1].x.raw[i2])
				end
				buffer:WriteInt(#self.top.x.xs[i].xs[i1].xs)
				for i2=1,#self.top.x.xs[i].xs[i1].xs do
					buffer:WriteInt(self.top.x.xs[i].xs[i1].xs[i2].a)
					buffer:WriteBoolean(self.top.x.xs[i].xs[i1].xs[i2].b)
					buffer:WriteInt(#self.top.x.xs[i].xs[i1].xs[i2].raw)
					for i3=1,#self.top.x.xs[i].xs[i1].xs[i2].raw do
						buffer:WriteByte(self.top.x.xs[i].xs[i1].xs[i2].raw[i3])
					end
				end
				buffer:WriteShort(self.top.x.xs[i].xs[i1].s)
			end
			buffer:WriteLong(self.top.x.xs[i].big)
			buffer:WriteString(self.top.x.xs[i].t)
		end
		buffer:WriteFloat(self.top.x.f)
		buffer:WriteInt(#self.top.xs)
		for i=1,#self.top.xs do
			buffer:WriteInt(self.top.xs[i].x.x.x.a)
			buffer:WriteBoolean(self.top.xs[i].x.x.x.b)
			buffer:WriteInt(#self.top.xs[i].x.x.x.raw)
			for i1=1,#self.top.xs[i].x.x.x.raw do
				buffer:WriteByte(self.top.xs[i].x.x.x.raw[i1])
			end
			buffer:WriteInt(#self.top.xs[i].x.x.xs)
			for i1=1,#self.top.xs[i].x.x.xs do
				buffer:WriteInt(self.top.xs[i].x.x.xs[i1].a)
				buffer:WriteBoolean(self.top.xs[i].x.x.xs[i1].b)
				buffer:WriteInt(#self.top.xs[i].x.x.xs[i1].raw)
				for i2=1,#self.top.xs[i].x.x.xs[i1].raw do
					buffer:WriteByte(self.top.xs[i].x.x.xs[i1].raw[i2])
				end
			end
			buffer:WriteShort(self.top.xs[i].x.x.s)
			buffer:WriteInt(#self.top.xs[i].x.xs)
			for i1=1,#self.top.xs[i].x.xs do
				buffer:WriteInt(self.top.xs[i].x.xs[i1].x.a)
				buffer:WriteBoolean(self.top.xs[i].x.xs[i1].x.b)
				buffer:WriteInt(#self.top.xs[i].x.xs[i1].x.raw)
				for i2=1,#self.top.xs[i].x.xs[i1].x.raw do
					buffer:WriteByte(self.top.xs[i].x.xs[i1].x.raw[i2])
				end
				buffer:WriteInt(#self.top.xs[i].x.xs[i1].xs)
				for i2=1,#self.top.xs[i].x.xs[i1].xs do
					buffer:WriteInt(self.top.xs[i].x.xs[i1].xs[i2].a)
					buffer:WriteBoolean(self.top.xs[i].x.xs[i1].xs[i2].b)
					buffer:WriteInt(#self.top.xs[i].x.xs[i1].xs[i2].raw)
					for i3=1,#self.top.xs[i].x.xs[i1].xs[i2].raw do
						buffer:WriteByte(self.top.xs[i].x.xs[i1].xs[i2].raw[i3])
					end
				end
				buffer:WriteShort(self.top.xs[i].x.xs[i1].s)
			end
			buffer:WriteLong(self.top.xs[i].x.big)
			buffer:WriteString(self.top.xs[i].x.t)
			buffer:WriteInt(#self.top.xs[i].xs)
			for i1=1,#self.top.xs[i].xs do
				buffer:WriteInt(self.top.xs[i].xs[i1].x.x.a)
				buffer:WriteBoolean(self.top.xs[i].xs[i1].x.x.b)
				buffer:WriteInt(#self.top.xs[i].xs[i1].x.x.raw)
				for i2=1,#self.top.xs[i].xs[i1].x.x.raw do
					buffer:WriteByte(self.top.xs[i].xs[i1].x.x.raw[i2])
				end
				buffer:WriteInt(#self.top.xs[i].xs[i1].x.xs)
				for i2=1,#self.top.xs[i].xs[i1].x.xs do
					buffer:WriteInt(self.top.xs[i].xs[i1].x.xs[i2].a)
					buffer:WriteBoolean(self.top.xs[i].xs[i1].x.xs[i2].b)
					buffer:WriteInt(#self.top.xs[i].xs[i1].x.xs[i2].raw)
					for i3=1,#self.top.xs[i].xs[i1].x.xs[i2].raw do
						buffer:WriteByte(self.top.xs[i].xs[i1].x.xs[i2].raw[i3])
					end
				end
				buffer:WriteShort(self.top.xs[i].xs[i1].x.s)
				buffer:WriteInt(#self.top.xs[i].xs[i1].xs)
				for i2=1,#self.top.xs[i].xs[i1].xs do
					buffer:WriteInt(self.top.xs[i].xs[i1].xs[i2].x.a)
					buffer:WriteBoolean(self.top.xs[i].xs[i1].xs[i2].x.b)
					buffer:WriteInt(#self.top.xs[i].xs[i1].xs[i2].x.raw)
					for i3=1,#self.top.xs[i].xs[i1].xs[i2].x.raw do
						buffer:WriteByte(self.top.xs[i].xs[i1].xs[i2].x.raw[i3])
					end
					buffer:WriteInt(#self.top.xs[i].xs[i1].xs[i2].xs)
					for i3=1,#self.top.xs[i].xs[i1].xs[i2].xs do
						buffer:WriteInt(self.top.xs[i].xs[i1].xs[i2].xs[i3].a)
						buffer:WriteBoolean(self.top.xs[i].xs[i1].xs[i2].xs[i3].b)
						buffer:WriteInt(#self.top.xs[i].xs[i1].xs[i2].xs[i3].raw)
						for i4=1,#self.top.xs[i].xs[i1].xs[i2].xs[i3].raw do
							buffer:WriteByte(self.top.xs[i].xs[i1].xs[i2].xs[i3].raw[i4])
						end
					end
					buffer:WriteShort(self.top.xs[i].xs[i1].xs[i2].s)
				end
				buffer:WriteLong(self.top.xs[i].xs[i1].big)
				buffer:WriteString(self.top.xs[i].xs[i1].t)
			end
			buffer:WriteFloat(self.top.xs[i].f)
		end
		buffer:WriteDouble(self.top.d)
		buffer:WriteInt(#self.top.flags)
		for i=1,#self.top.flags do
			buffer:WriteBoolean(self.top.flags[i])
		end
		buffer:WriteInt(#self.mids)
		for i=1,#self.mids do
			buffer:WriteInt(self.mids[i].x.x.a)
			buffer:WriteBoolean(self.mids[i].x.x.b)
			buffer:WriteInt(#self.mids[i].x.x.raw)
			for i1=1,#self.mids[i].x.x.raw do
				buffer:WriteByte(self.mids[i].x.x.raw[i1])
			end
			buffer:WriteInt(#self.mids[i].x.xs)
			for i1=1,#self.mids[i].x.xs do
				buffer:WriteInt(self.mids[i].x.xs[i1].a)
				buffer:WriteBoolean(self.mids[i].x.xs[i1].b)
				buffer:WriteInt(#self.mids[i].x.xs[i1].raw)
				for i2=1,#self.mids[i].x.xs[i1].raw do
					buffer:WriteByte(self.mids[i].x.xs[i1].raw[i2])
				end
			end
			buffer:WriteShort(self.mids[i].x.s)
			buffer:WriteInt(#self.mids[i].xs)
			for i1=1,#self.mids[i].xs do
				buffer:WriteInt(self.mids[i].xs[i1].x.a)
				buffer:WriteBoolean(self.mids[i].xs[i1].x.b)
				buffer:WriteInt(#self.mids[i].xs[i1].x.raw)
				for i2=1,#self.mids[i].xs[i1].x.raw do
					buffer:WriteByte(self.mids[i].xs[i1].x.raw[i2])
				end
				buffer:WriteInt(#self.mids[i].xs[i1].xs)
				for i2=1,#self.mids[i].xs[i1].xs do
					buffer:WriteInt(self.mids[i].xs[i1].xs[i2].a)
					buffer:WriteBoolean(self.mids[i].xs[i1].xs[i2].b)
					buffer:WriteInt(#self.mids[i].xs[i1].xs[i2].raw)
					for i3=1,#self.mids[i].xs[i1].xs[i2].raw do
						buffer:WriteByte(self.mids[i].xs[i1].xs[i2].raw[i3])
					end
				end
				buffer:WriteShort(self.mids[i].xs[i1].s)
			end
			buffer:WriteLong(self.mids[i].big)
			buffer:WriteString(self.mids[i].t)
		end
		buffer:WriteInt(#self.nothings)
		for i=1,#self.nothings do
		end
		buffer:WriteByte(self.tail)
		networkMgr:SendMessage(buffer)
	end
	--response definition
	msg.read = function(self, buffer)
		self.top = {}
		self.top.x = {}
		self.top.x.x = {}
		self.top.x.x.x = {}
		self.top.x.x.x.x = {}
		self.top.x.x.x.x.a = buffer:ReadInt()
		self.top.x.x.x.x.b = buffer:ReadBoolean()
		self.top.x.x.x.x.raw = {}
		for i=1,buffer:ReadInt() do
			self.top.x.x.x.x.raw[i] = buffer:ReadByte()
		end
		self.top.x.x.x.xs = {}
		for i=1,buffer:ReadInt() do
			self.top.x.x.x.xs[i] = {}
			self.top.x.x.x.xs[i].a = buffer:ReadInt()
			self.top.x.x.x.xs[i].b = buffer:ReadBoolean()
			self.top.x.x.x.xs[i].raw = {}
			for i1=1,buffer:ReadInt() do
				self.top.x.x.x.xs[i].raw[i1] = buffer:ReadByte()
			end
		end
		self.top.x.x.x.s = buffer:ReadShort()
		self.top.x.x.xs = {}
		for i=1,buffer:ReadInt() do
			self.top.x.x.xs[i] = {}
			self.top.x.x.xs[i].x = {}
			self.top.x.x.xs[i].x.a = buffer:ReadInt()
			self.top.x.x.xs[i].x.b = buffer:ReadBoolean()
			self.top.x.x.xs[i].x.raw = {}
			for i1=1,buffer:ReadInt() do
				self.top.x.x.xs[i].x.raw[i1] = buffer:ReadByte()
			end
			self.top.x.x.xs[i].xs = {}
			for i1=1,buffer:ReadInt() do
				self.top.x.x.xs[i].xs[i1] = {}
				self.top.x.x.xs[i].xs[i1].a = buffer:ReadInt()
				self.top.x.x.xs[i].xs[i1].b = buffer:ReadBoolean()
				self.top.x.x.xs[i].xs[i1].raw = {}
				for i2=1,buffer:ReadInt() do
					self.top.x.x.xs[i].xs[i1].raw[i2] = buffer:ReadByte()
				end
			end
			self.top.x.x.xs[i].s = buffer:ReadShort()
		end
		self.top.x.x.big = buffer:ReadLong()
		self.top.x.x.t = buffer:ReadString()
		self.top.x.xs = {}
		for i=1,buffer:ReadInt() do
			self.top.x.xs[i] = {}
			self.top.x.xs[i].x = {}
			self.top.x.xs[i].x.x = {}
			self.top.x.xs[i].x.x.a = buffer:ReadInt()
			self.top.x.xs[i].x.x.b = buffer:ReadBoolean()
			self.top.x.xs[i].x.x.raw = {}
			for i1=1,buffer:ReadInt() do
				self.top.x.xs[i].x.x.raw[i1] = buffer:ReadByte()
			end
			self.top.x.xs[i].x.xs = {}
			for i1=1,buffer:ReadInt() do
				self.top.x.xs[i].x.xs[i1] = {}
				self.top.x.xs[i].x.xs[i1].a = buffer:ReadInt()
				self.top.x.xs[i].x.xs[i1].b = buffer:ReadBoolean()
				self.top.x.xs[i].x.xs[i1].raw = {}
				for i2=1,buffer:ReadInt() do
					self.top.x.xs[i].x.xs[i1].raw[i2] = buffer:ReadByte()
				end
			end
			self.top.x.xs[i].x.s = buffer:ReadShort()
			self.top.x.xs[i].xs = {}
			for i1=1,buffer:ReadInt() do
				self.top.x.xs[i].xs[i1] = {}
				self.top.x.xs[i].xs[i1].x = {}
				self.top.x.xs[i].xs[i1].x.a = buffer:ReadInt()
				self.top.x.xs[i].xs[i1].x.b = buffer:ReadBoolean()
				self.top.x.xs[i].xs[i1].x.raw = {}
				for i2=1,buffer:ReadInt() do
					self.top.x.xs[i].xs[i1].x.raw[i2] = buffer:ReadByte()
				end
				self.top.x.xs[i].xs[i1].xs = {}
				for i2=1,buffer:ReadInt() do
					self.top.x.xs[i].xs[i1].xs[i2] = {}
					self.top.x.xs[i].xs[i1].xs[i2].a = buffer:ReadInt()
					self.top.x.xs[i].xs[i1].xs[i2].b = buffer:ReadBoolean()
					self.top.x.xs[i].xs[i1].xs[i2].raw = {}
					for i3=1,buffer:ReadInt() do
						self.top.x.xs[i].xs[i1].xs[i2].raw[i3] = buffer:ReadByte()
					end
				end
				self.top.x.xs[i].xs[i1].s = buffer:ReadShort()
			end
			self.top.x.xs[i].big = buffer:ReadLong()
			self.top.x.xs[i].t = buffer:ReadString()
		end
		self.top.x.f = buffer:ReadFloat()
		self.top.xs = {}
		for i=1,buffer:ReadInt() do
			self.top.xs[i] = {}
			self.top.xs[i].x = {}
			self.top.xs[i].x.x = {}
			self.top.xs[i].x.x.x = {}
			self.top.xs[i].x.x.x.a = buffer:ReadInt()
			self.top.xs[i].x.x.x.b = buffer:ReadBoolean()
			self.top.xs[i].x.x.x.raw = {}
			for i1=1,buffer:ReadInt() do
				self.top.xs[i].x.x.x.raw[i1] = buffer:ReadByte()
			end
			self.top.xs[i].x.x.xs = {}
			for i1=1,buffer:ReadInt() do
				self.top.xs[i].x.x.xs[i1] = {}
				self.top.xs[i].x.x.xs[i1].a = buffer:ReadInt()
				self.top.xs[i].x.x.xs[i1].b = buffer:ReadBoolean()
				self.top.xs[i].x.x.xs[i1].raw = {}
				for i2=1,buffer:ReadInt() do
					self.top.xs[i].x.x.xs[i1].raw[i2] = buffer:ReadByte()
				end
			end
			self.top.xs[i].x.x.s = buffer:ReadShort()
			self.top.xs[i].x.xs = {}
			for i1=1,buffer:ReadInt() do
				self.top.xs[i].x.xs[i1] = {}
				self.top.xs[i].x.xs[i1].x = {}
				self.top.xs[i].x.xs[i1].x.a = buffer:ReadInt()
				self.top.xs[i].x.xs[i1].x.b = buffer:ReadBoolean()
				self.top.xs[i].x.xs[i1].x.raw = {}
				for i2=1,buffer:ReadInt() do
					self.top.xs[i].x.xs[i1].x.raw[i2] = buffer:ReadByte()
				end
				self.top.xs[i].x.xs[i1].xs = {}
				for i2=1,buffer:ReadInt() do
					self.top.xs[i].x.xs[i1].xs[i2] = {}
					self.top.xs[i].x.xs[i1].xs[i2].a = buffer:ReadInt()
					self.top.xs[i].x.xs[i1].xs[i2].b = buffer:ReadBoolean()
					self.top.xs[i].x.xs[i1].xs[i2].raw = {}
					for i3=1,buffer:ReadInt() do
						self.top.xs[i].x.xs[i1].xs[i2].raw[i3] = buffer:ReadByte()
					end
				end
				self.top.xs[i].x.xs[i1].s = buffer:ReadShort()
			end
			self.top.xs[i].x.big = buffer:ReadLong()
			self.top.xs[i].x.t = buffer:ReadString()
			self.top.xs[i].xs = {}
			for i1=1,buffer:ReadInt() do
				self.top.xs[i].xs[i1] = {}
				self.top.xs[i].xs[i1].x = {}
				self.top.xs[i].xs[i1].x.x = {}
				self.top.xs[i].xs[i1].x.x.a = buffer:ReadInt()
				self.top.xs[i].xs[i1].x.x.b = buffer:ReadBoolean()
				self.top.xs[i].xs[i1].x.x.raw = {}
				for i2=1,buffer:ReadInt() do
					self.top.xs[i].xs[i1].x.x.raw[i2] = buffer:ReadByte()
				end
				self.top.xs[i].xs[i1].x.xs = {}
				for i2=1,buffer:ReadInt() do
					self.top.xs[i].xs[i1].x.xs[i2] = {}
					self.top.xs[i].xs[i1].x.xs[i2].a = buffer:ReadInt()
					self.top.xs[i].xs[i1].x.xs[i2].b = buffer:ReadBoolean()
					self.top.xs[i].xs[i1].x.xs[i2].raw = {}
					for i3=1,buffer:ReadInt() do
						self.top.xs[i].xs[i1].x.xs[i2].raw[i3] = buffer:ReadByte()
					end
				end
				self.top.xs[i].xs[i1].x.s = buffer:ReadShort()
				self.top.xs[i].xs[i1].xs = {}
				for i2=1,buffer:ReadInt() do
					self.top.xs[i].xs[i1].xs[i2] = {}
					self.top.xs[i].xs[i1].xs[i2].x = {}
					self.top.xs[i].xs[i1].xs[i2].x.a = buffer:ReadInt()
					self.top.xs[i].xs[i1].xs[i2].x.b = buffer:ReadBoolean()
					self.top.xs[i].xs[i1].xs[i2].x.raw = {}
					for i3=1,buffer:ReadInt() do
						self.top.xs[i].xs[i1].xs[i2].x.raw[i3] = buffer:ReadByte()
					end
					self.top.xs[i].xs[i1].xs[i2].xs = {}
					for i3=1,buffer:ReadInt() do
						self.top.xs[i].xs[i1].xs[i2].xs[i3] = {}
						self.top.xs[i].xs[i1].xs[i2].xs[i3].a = buffer:ReadInt()
						self.top.xs[i].xs[i1].xs[i2].xs[i3].b = buffer:ReadBoolean()
						self.top.xs[i].xs[i1].xs[i2].xs[i3].raw = {}
						for i4=1,buffer:ReadInt() do
							self.top.xs[i].xs[i1].xs[i2].xs[i3].raw[i4] = buffer:ReadByte()
						end
					end
					self.top.xs[i].xs[i1].xs[i2].s = buffer:ReadShort()
				end
				self.top.xs[i].xs[i1].big = buffer:ReadLong()
				self.top.xs[i].xs[i1].t = buffer:ReadString()
			end
			self.top.xs[i].f = buffer:ReadFloat()
		end
		self.top.d = buffer:ReadDouble()
		self.top.flags = {}
		for i=1,buffer:ReadInt() do
			self.top.flags[i] = buffer:ReadBoolean()
		end
		self.mids = {}
		for i=1,buffer:ReadInt() do
			self.mids[i] = {}
			self.mids[i].x = {}
			self.mids[i].x.x = {}
			self.mids[i].x.x.a = buffer:ReadInt()
			self.mids[i].x.x.b = buffer:ReadBoolean()
			self.mids[i].x.x.raw = {}
			for i1=1,buffer:ReadInt() do
				self.mids[i].x.x.raw[i1] = buffer:ReadByte()
			end
			self.mids[i].x.xs = {}
			for i1=1,buffer:ReadInt() do
				self.mids[i].x.xs[i1] = {}
				self.mids[i].x.xs[i1].a = buffer:ReadInt()
				self.mids[i].x.xs[i1].b = buffer:ReadBoolean()
				self.mids[i].x.xs[i1].raw = {}
				for i2=1,buffer:ReadInt() do
					self.mids[i].x.xs[i1].raw[i2] = buffer:ReadByte()
				end
			end
			self.mids[i].x.s = buffer:ReadShort()
			self.mids[i].xs = {}
			for i1=1,buffer:ReadInt() do
				self.mids[i].xs[i1] = {}
				self.mids[i].xs[i1].x = {}
				self.mids[i].xs[i1].x.a = buffer:ReadInt()
				self.mids[i].xs[i1].x.b = buffer:ReadBoolean()
				self.mids[i].xs[i1].x.raw = {}
				for i2=1,buffer:ReadInt() do
					self.mids[i].xs[i1].x.raw[i2] = buffer:ReadByte()
				end
				self.mids[i].xs[i1].xs = {}
				for i2=1,buffer:ReadInt() do
					self.mids[i].xs[i1].xs[i2] = {}
					self.mids[i].xs[i1].xs[i2].a = buffer:ReadInt()
					self.mids[i].xs[i1].xs[i2].b = buffer:ReadBoolean()
					self.mids[i].xs[i1].xs[i2].raw = {}
					for i3=1,buffer:ReadInt() do
						self.mids[i].xs[i1].xs[i2].raw[i3] = buffer:ReadByte()
					end
				end
				self.mids[i].xs[i1].s = buffer:ReadShort()
			end
			self.mids[i].big = buffer:ReadLong()
			self.mids[i].t = buffer:ReadString()
		end
		self.nothing = {}
		self.nothings = {}
		for i=1,buffer:ReadInt() do
			self.nothings[i] = {}
		end
		self.tail = buffer:ReadByte()
	end
	return msg
end
_G.protocol.reflections['4001'] = 'Deep'

