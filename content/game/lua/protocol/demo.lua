
--message
function protocol.Login()
	local msg = {}
	msg.id = 1001
	msg.account = ""
	--request definition
	msg.send = function(self)
		local buffer = ByteBuffer.New()
		buffer:WriteString(self.account)
		networkMgr:SendMessage(buffer)
	end
	return msg
end
_G.protocol.reflections['1001'] = 'Login'


--message
function protocol.LoginResult()
	local msg = {}
	msg.id = 1002
	msg.result = 0
	msg.playerId = 0
	msg.nickname = ""
	msg.text = ""
	msg.serverTime = 0
	msg.gems = 0
	--response definition
	msg.read = function(self, buffer)
		self.result = buffer:ReadInt()
		self.playerId = buffer:ReadLong()
		self.nickname = buffer:ReadString()
		self.text = buffer:ReadString()
		self.serverTime = buffer:ReadLong()
		self.gems = buffer:ReadInt()
	end
	return msg
end
_G.protocol.reflections['1002'] = 'LoginResult'


--message
function protocol.Chat()
	local msg = {}
	msg.id = 1003
	msg.text = ""
	--request definition
	msg.send = function(self)
		local buffer = ByteBuffer.New()
		buffer:WriteString(self.text)
		networkMgr:SendMessage(buffer)
	end
	return msg
end
_G.protocol.reflections['1003'] = 'Chat'


--message
function protocol.ChatNotify()
	local msg = {}
	msg.id = 1004
	msg.playerId = 0
	msg.nickname = ""
	msg.text = ""
	msg.serverTime = 0
	--response definition
	msg.read = function(self, buffer)
		self.playerId = buffer:ReadLong()
		self.nickname = buffer:ReadString()
		self.text = buffer:ReadString()
		self.serverTime = buffer:ReadLong()
	end
	return msg
end
_G.protocol.reflections['1004'] = 'ChatNotify'


--message
function protocol.Buy()
	local msg = {}
	msg.id = 1005
	msg.goodsId = 0
	msg.price = 0
	--request definition
	msg.send = function(self)
		local buffer = ByteBuffer.New()
		buffer:WriteInt(self.goodsId)
		buffer:WriteInt(self.price)
		networkMgr:SendMessage(buffer)
	end
	return msg
end
_G.protocol.reflections['1005'] = 'Buy'


--message
function protocol.BuyResult()
	local msg = {}
	msg.id = 1006
	msg.result = 0
	msg.goodsId = 0
	msg.gems = 0
	msg.text = ""
	--response definition
	msg.read = function(self, buffer)
		self.result = buffer:ReadInt()
		self.goodsId = buffer:ReadInt()
		self.gems = buffer:ReadInt()
		self.text = buffer:ReadString()
	end
	return msg
end
_G.protocol.reflections['1006'] = 'BuyResult'


--message
function protocol.Recharge()
	local msg = {}
	msg.id = 1007
	msg.order = ""
	msg.amount = 0
	--request definition
	msg.send = function(self)
		local buffer = ByteBuffer.New()
		buffer:WriteString(self.order)
		buffer:WriteInt(self.amount)
		networkMgr:SendMessage(buffer)
	end
	return msg
end
_G.protocol.reflections['1007'] = 'Recharge'


--message
function protocol.RechargeResult()
	local msg = {}
	msg.id = 1008
	msg.result = 0
	msg.order = ""
	msg.gems = 0
	msg.text = ""
	--response definition
	msg.read = function(self, buffer)
		self.result = buffer:ReadInt()
		self.order = buffer:ReadString()
		self.gems = buffer:ReadInt()
		self.text = buffer:ReadString()
	end
	return msg
end
_G.protocol.reflections['1008'] = 'RechargeResult'


--message
function protocol.ErrorNotify()
	local msg = {}
	msg.id = 1099
	msg.requestId = 0
	msg.reason = ""
	--response definition
	msg.read = function(self, buffer)
		self.requestId = buffer:ReadShort()
		self.reason = buffer:ReadString()
	end
	return msg
end
_G.protocol.reflections['1099'] = 'ErrorNotify'

