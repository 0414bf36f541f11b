--struct
function protocol.Goods()
	local stru = {}
	stru.item = protocol.Item()
	stru.tags = {}
	return stru
end


--message
function protocol.Buy()
	local msg = {}
	msg.id = 2001
	msg.shop = "main"
	msg.goods = {}
	msg.sign = {}
	msg.gift = false
	--request definition
	msg.send = function(self)
		local buffer = ByteBuffer.New()
		buffer:WriteString(self.shop)
		buffer:WriteInt(#self.goods)
		for i=1,#self.goods do
			buffer:WriteInt(self.goods[i].item.id)
			buffer:WriteShort(self.goods[i].item.count)
			buffer:WriteInt(#self.goods[i].tags)
			for i1=1,#self.goods[i].tags do
				buffer:WriteInt(self.goods[i].tags[i1])
			end
		end
		buffer:WriteInt(#self.sign)
		for i=1,#self.sign do
			buffer:WriteByte(self.sign[i])
		end
		buffer:WriteBoolean(self.gift)
		networkMgr:SendMessage(buffer)
	end
	--response definition
	msg.read = function(self, buffer)
		self.shop = buffer:ReadString()
		self.goods = {}
		for i=1,buffer:ReadInt() do
			self.goods[i] = {}
			self.goods[i].item = {}
			self.goods[i].item.id = buffer:ReadInt()
			self.goods[i].item.count = buffer:ReadShort()
			self.goods[i].tags = {}
			for i1=1,buffer:ReadInt() do
				self.goods[i].tags[i1] = buffer:ReadInt()
			end
		end
		self.sign = {}
		for i=1,buffer:ReadInt() do
			self.sign[i] = buffer:ReadByte()
		end
		self.gift = buffer:ReadBoolean()
	end
	return msg
end
_G.protocol.reflections['2001'] = 'Buy'

