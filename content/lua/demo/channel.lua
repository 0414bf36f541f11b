-- The channel flow of the demo: start the channel SDK, log in, report the login to the tracking service and
-- make one test payment. On the desktop the desktop activity plays the channel SDK (settings Device:Activity);
-- without an activity each request only logs "currentActivity is null".
local channel = {}

function channel:onSdk(event, a, b)
    if event == "onInitSuccess" then
        print("channel ready")
        CQuickSDK.Login()
    elseif event == "onLoginSuccess" then
        -- b is the session token: it goes to the game server, never to the log.
        print("channel login: account " .. a)
        channel.account = a
        CReYunSDK.Login(a)
        local order = "demo-" .. a .. "-1"
        CReYunSDK.StartRecharge(order, "channel", "CNY", 6)
        CQuickSDK.Pay(order .. ";6")
    elseif event == "onGetChannelType" then
        print("channel type " .. a)
    elseif event == "onLogoutSuccess" or event == "onGameLogout" then
        channel.account = nil
        print("channel logout")
    end
end

function channel.start()
    if not CQuickSDK or not CReYunSDK then
        return
    end

    CReYunSDK.Init()
    CQuickSDK.Init(channel.onSdk, channel)
    CQuickSDK.initSDK()
    CQuickSDK.getChannelType()
end

return channel
