-- The login view "ui_login": a name field, the list of demo servers and the start button. Its
-- widgets send their events to HandleEvent; the start button connects to the chosen server
-- through net_demo, and the status line under the button shows how the connection goes.
login = login or {}

login.VIEW = "ui_login"
login.EVENT_OPENED = "login.opened"
login.EVENT_START = "login.start"
login.EVENT_SERVER = "login.server"
login.EVENT_NAME = "login.name"
login.EVENT_SETTINGS = "login.settings"
login.MUSIC = "wav_1_login"

-- Both demo servers are the demo game server that the deployment names.
login.servers = {
  { key = "1", name = "演示一服" },
  { key = "2", name = "演示二服" },
}
login.server = login.servers[1]
login.playerName = ""

local function ui() return CMonUIManager.getInstance() end

function login.Open()
  RegisterEventHandler(login.EVENT_OPENED, login.OnOpened)
  RegisterEventHandler(login.EVENT_START, login.OnStart)
  RegisterEventHandler(login.EVENT_SERVER, login.OnServer)
  RegisterEventHandler(login.EVENT_NAME, login.OnName)
  RegisterEventHandler(login.EVENT_SETTINGS, function() settings.Toggle() end)
  CSoundsManager.getInstance():playSound(login.MUSIC)
  login.view = ui():createUIByResource(login.VIEW, login.VIEW, "", login.EVENT_OPENED)
  if login.view == nil then
    DB.LogError("login: the view ui/" .. login.VIEW .. " is missing")
    return false
  end
  return true
end

function login.OnOpened(data)
  for i, s in ipairs(login.servers) do
    ui():setValue("ui_serverLb" .. i, login.VIEW, "UILabel", "text", s.name)
  end
  login.ShowStatus("请选择服务器，点击“开始游戏”。")
  local field = ui():getGameObject("ui_name", login.VIEW)
  if field ~= nil then
    UIEventListener.Get(field).onScroll = function(go, delta)
      DB.Log(string.format("login view: scroll %.1f over the name field", delta))
    end
  end
  sdk_callback.LoginViewOpened()
  DB.Log("login view: open")
  -- the server list lays itself out in its first frame
  TimeManager.RunAfterFrame(5, function() DB.Log("login view: ready") end, nil)
end

-- The channel SDK's user: the name field takes it, and the status line names the account.
function login.ShowSdkUser(name)
  login.playerName = name
  local input = ui():getComponent("ui_name", login.VIEW, "UIInput")
  if input ~= nil then input.value = name end
  login.ShowStatus("渠道账号：" .. name)
  DB.Log("login: the view shows the SDK user " .. name)
end

login.COLOR_CONNECTED = Color(0.45, 1, 0.55, 1)
login.COLOR_PLAIN = Color(1, 1, 1, 1)

-- The status line: green once the server has greeted, white otherwise.
function login.ShowStatus(text)
  login.statusText = text
  local label = ui():getComponent("ui_status", login.VIEW, "UILabel")
  if label ~= nil then
    label.text = text
    label.color = net_demo.state == "connected" and login.COLOR_CONNECTED or login.COLOR_PLAIN
  end
end

-- A toggle of the server list: its target key names the server; only the one switched on counts.
function login.OnServer(data)
  local toggle = data.m_objTarget and data.m_objTarget:GetComponent("UIToggle")
  if toggle ~= nil and not toggle.value then return end
  for _, s in ipairs(login.servers) do
    if s.key == data.m_strTargetKey then login.server = s end
  end
end

-- Every change of the name field: the key is the field's value.
function login.OnName(data)
  login.playerName = data.m_strTargetKey or ""
  DB.Log("login view: the name has " .. utf8.len(login.playerName) .. " characters")
end

function login.OnStart(data)
  if net_demo.state == "connecting" or net_demo.state == "connected" then return end
  local name = login.playerName ~= "" and login.playerName or "游客"
  DB.Log("login: " .. name .. " starts on " .. login.server.name)
  bag.WatchKey()
  net_demo.onStatus = login.ShowStatus
  net_demo.Connect(login.server.name .. " · " .. name)
end

return login
