-- The demo's link to the game server: connects, when the login view's start button asks, to the
-- server the deployment names (GlobalPath.GameServerHost / GameServerPort), hears the connection
-- events and messages in HandleSocketData, and shows the state under the welcome text and
-- through net_demo.onStatus (the login view's status line).
net_demo = net_demo or {}

net_demo.KEY_CONNECT = 100
net_demo.KEY_MESSAGE = 101
net_demo.KEY_CLOSED = 102
net_demo.GREETING_ID = 1000
net_demo.HEARTBEAT_ID = 10099
net_demo.EVENT_NOTICE = "net_demo.notice"

net_demo.state = "idle"     -- idle, connecting, connected, failed, closed
net_demo.greeting = nil
net_demo.messages = 0

-- The welcome window (its text is "ui_noticeLb").
local ALERT_VIEW = "ui_sure_alertWin_com"

local function show(text)
  net_demo.statusText = text
  DB.Log("net_demo: " .. text)
  if net_demo.onStatus then net_demo.onStatus(text) end
  CMonUIManager.getInstance():setValue("ui_noticeLb", ALERT_VIEW, "UILabel", "text",
    (net_demo.welcome or "") .. "\n" .. text)
end

function net_demo.Connect(welcome)
  net_demo.welcome = welcome
  local host, port = GlobalPath.GameServerHost, GlobalPath.GameServerPort
  if host == nil or host == "" or port == 0 then
    net_demo.state = "idle"
    DB.Log("net_demo: no game server is set")
    return false
  end
  net_demo.host, net_demo.port = host, port
  -- The login notice of the web service arrives as an interface event.
  RegisterEventHandler(net_demo.EVENT_NOTICE, net_demo.OnNotice)
  CNetMonitor.getInstance():GetHtml(net_demo.EVENT_NOTICE, GlobalPath.NoticeListLink(nil, nil), 1)
  net_demo.state = "connecting"
  show("正在连接服务器 " .. host .. ":" .. port .. " ...")
  if not CNetMonitor.getInstance():AddSocketConnect(host, port) then
    net_demo.state = "failed"
    show("无法连接服务器 " .. host .. ":" .. port)
    return false
  end
  return true
end

function net_demo.OnNotice(text)
  net_demo.notice = text
  DB.Log("net_demo: login notice " .. tostring(text))
end

function net_demo.OnSocketData(key, pack)
  if key == net_demo.KEY_CONNECT then
    local state = pack:ReadUShort()
    if state ~= 0 then
      net_demo.state = "failed"
      show("连接服务器失败（" .. state .. "）")
    end
  elseif key == net_demo.KEY_MESSAGE then
    net_demo.messages = net_demo.messages + 1
    if pack.servantname == net_demo.GREETING_ID then
      net_demo.greeting = pack:ReadString()
      net_demo.state = "connected"
      CNetMonitor.getInstance():EnableHeartBeatsTimer(true)
      show("已连接服务器：" .. net_demo.greeting)
      -- a named player logs in to the game (demo_loop); a guest enters the plain level
      if not (demo_loop ~= nil and demo_loop.OnGreeting()) then demo_world.Enter() end
    elseif pack.servantname == demo_world.MOVE_ID then
      demo_world.OnMove(pack)
    elseif demo_game ~= nil and demo_game.OnMessage(pack) then
      -- one of the game's messages (log-in, units, damage, deaths, log-out)
    elseif pack.servantname ~= net_demo.HEARTBEAT_ID then
      DB.Log("net_demo: message " .. pack.servantname .. " of " .. pack.size .. " bytes")
    end
  elseif key == net_demo.KEY_CLOSED then
    pack:ReadUShort()
    local address, port = pack:ReadString(), pack:ReadInt()
    local was = net_demo.state
    if was == "failed" or was == "closed" then return end  -- the link reports its end only once here
    net_demo.state = was == "connecting" and "failed" or "closed"
    show((was == "connecting" and "连接服务器失败：" or "与服务器的连接已断开：") .. address .. ":" .. port)
  end
end

-- Every message and connection event of the game connection arrives here.
function HandleSocketData(key, pack)
  net_demo.OnSocketData(key, pack)
  CByteBufferPool.getInstance():pushDp(pack)
end

return net_demo
