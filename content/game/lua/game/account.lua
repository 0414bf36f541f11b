-- The player's account: the channel SDK login (on the desktop the desktop activity plays the channel SDK,
-- settings Device:Activity), the game server login that follows it, the tracking reports and payments.
local net = require "game.net.net"

local account = {
    channelReady = false,
    id = nil,           -- the channel account
    playerId = nil,     -- the game server's player
    nickname = nil,
    gems = 0,
    listeners = {},
}

local function emit(event, ...)
    for _, fn in ipairs(account.listeners) do
        fn(event, ...)
    end
end

function account.listen(fn)
    account.listeners[#account.listeners + 1] = fn
end

function account:onSdk(event, a, b)
    if event == "onInitSuccess" then
        print("channel ready")
        account.channelReady = true
        emit("ready")
    elseif event == "onInitFailed" then
        emit("failed", "the channel SDK did not start")
    elseif event == "onLoginSuccess" then
        -- b is the session token: a real game passes it to its server to check; it never goes to the log.
        print("channel login: account " .. a)
        account.id = a
        CReYunSDK.Login(a)
        account.joinServer()
    elseif event == "onLoginFailed" then
        emit("failed", "the channel login failed")
    elseif event == "onPaySuccess" or event == "onPayFailed" then
        account.onPayment(event == "onPaySuccess", a)
    elseif event == "onGetChannelType" then
        print("channel type " .. a)
        account.channelType = a
    elseif event == "onLogoutSuccess" or event == "onGameLogout" then
        account.id = nil
        print("channel logout")
        emit("logout")
    end
end

-- Logs in to the game server with the channel account; while there is no connection the login waits for
-- one (the connection is tried again by itself, or by the player's Retry), and the player is told.
function account.joinServer()
    if not account.id then
        return
    end
    local login = protocol.Login()
    login.account = "lantern" .. account.id
    if net.send(login) then
        account.joining = false
        return
    end
    account.joining = true
    if net.state() == "connecting" then
        emit("waiting", "Connecting to the game server…")
    else
        emit("failed", "Cannot reach the game server")
    end
end

local function onConnected()
    -- A new connection is a new session: the server knows the player again only after a login.
    if account.id then
        account.joinServer()
    end
end

local function onLost(_, info)
    if account.joining then
        emit("failed", "Cannot reach the game server")
    elseif account.playerId then
        emit("offline", info.reason)
    end
end

local function onLoginResult(_, msg)
    if msg.result ~= 0 then
        emit("failed", msg.text)
        return
    end
    account.joining = false
    local rejoined = account.playerId ~= nil
    account.playerId = msg.playerId
    account.nickname = msg.nickname
    account.gems = msg.gems
    print("logged in as " .. msg.nickname .. " (player " .. tostring(msg.playerId) .. ", " .. msg.gems .. " gems)")
    if Preferences.Get("demo.registered", 0) == 0 then
        CReYunSDK.Register(account.id)
        Preferences.Set("demo.registered", 1)
        Preferences.Save()
    end
    emit(rejoined and "online" or "login", msg)
end

local function onBuyResult(_, msg)
    account.gems = msg.gems
    emit("gems", msg)
end

local function onRechargeResult(_, msg)
    print("recharge " .. msg.order .. ": " .. msg.text .. " (" .. msg.gems .. " gems)")
    account.gems = msg.gems
    emit("recharged", msg)
end

-- The Orange channel answers through its own bridge; its login is the account.
function account:onOrange(event, info)
    if event == "loginSuccess" then
        account:onSdk("onLoginSuccess", info, "")
    elseif event == "payFail" then
        emit("payFailed")
    elseif event == "paySuccess" then
        emit("paid")
    end
end

function account.start()
    net.on("LoginResult", onLoginResult)
    net.on("BuyResult", onBuyResult)
    net.on("RechargeResult", onRechargeResult)
    net.on("connected", onConnected)
    net.on("lost", onLost)
    CReYunSDK.Init()
    -- Which channel SDK this build talks to is a value the channel package carries.
    account.channelName = CQuickSDK.getValueByKey("channelName")
    account.agreed = CQuickSDK.getHasAgree()
    print("channel " .. tostring(account.channelName) .. (account.agreed and ", terms agreed" or ", terms not agreed yet"))
    if account.channelName == "orange" then
        COrangeSDK.init(account.onOrange, account)
        account.channelReady = true
        emit("ready")
        return
    end
    CQuickSDK.Init(account.onSdk, account)
    CQuickSDK.initSDK()
    CQuickSDK.getChannelType()
end

function account.login()
    if account.channelName == "orange" then
        COrangeSDK.login()
    else
        CQuickSDK.Login()
    end
end

-- A gem pack bought with money: the tracking service hears of the order when it starts, and of the payment
-- only once the channel answers that it succeeded (on the desktop the desktop activity answers).
local orders = 0
local paying = {}
function account.recharge(amount)
    orders = orders + 1
    local order = "demo-" .. tostring(account.id) .. "-" .. orders
    paying[order] = amount
    CReYunSDK.StartRecharge(order, "channel", "CNY", amount)
    CQuickSDK.Pay(order .. ";" .. amount)
    return order
end

-- The channel's answer carries the text given to Pay: the order, then its amount.
function account.onPayment(succeeded, text)
    local order = tostring(text or ""):match("^[^;]*")
    local amount = paying[order]
    if not amount then
        print("payment answer for an unknown order: " .. tostring(text))
        return
    end
    paying[order] = nil
    if succeeded then
        CReYunSDK.RechargeSuccess(order, "channel", "CNY", amount)
        print("payment succeeded: " .. order)
        emit("paid", order, amount)
        -- The gems are the game server's: it credits the order and answers with the new balance.
        local recharge = protocol.Recharge()
        recharge.order = order
        recharge.amount = amount
        net.send(recharge)
    else
        print("payment failed: " .. order)
        emit("payFailed", order, amount)
    end
end

function account.buy(goodsId, price)
    local buy = protocol.Buy()
    buy.goodsId = goodsId
    buy.price = price
    return net.send(buy)
end

return account
