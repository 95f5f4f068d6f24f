-- The first view the scripts open: the start-up transition goes away and a welcome window asks
-- the player to enter the game.
ui_first = ui_first or {}

ui_first.EVENT_ENTER = "ui_first.enter"
ui_first.entered = false
ui_first.WELCOME = "欢迎来到游戏世界！\n点击“进入游戏”开始冒险。"

function ui_first.Open()
  local login = CLoginManager.getInstance()
  login:ShowAlertUI(ui_first.WELCOME, "进入游戏",
    function() CLuaManager.getInstance():callLuaFunc(ui_first.EVENT_ENTER, "ok") end, nil)
  login:Destroy()
  ui_first.opened = true
  DB.Log("ui_first: the welcome window is open")
  RegisterEventHandler(ui_first.EVENT_ENTER, ui_first.OnEnter)
end

function ui_first.IsOpen()
  return ui_first.opened == true
end

function ui_first.OnEnter(value)
  ui_first.entered = true
  DB.Log("ui_first: entering the game (" .. tostring(value) .. ")")
  login.Open()
end

return ui_first
