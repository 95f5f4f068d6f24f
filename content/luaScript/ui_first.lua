-- The first view the scripts open: the start-up transition goes away and a welcome window asks
-- the player to enter the game.
ui_first = ui_first or {}

ui_first.EVENT_ENTER = "ui_first.enter"
ui_first.entered = false

function ui_first.Open()
  local login = CLoginManager.getInstance()
  login:ShowAlertUI("欢迎来到游戏世界！\n点击“进入游戏”开始冒险。", "进入游戏",
    function() CLuaManager.getInstance():callLuaFunc(ui_first.EVENT_ENTER, "ok") end, nil)
  login:Destroy()
  RegisterEventHandler(ui_first.EVENT_ENTER, ui_first.OnEnter)
end

function ui_first.OnEnter(value)
  ui_first.entered = true
  DB.Log("ui_first: entering the game (" .. tostring(value) .. ")")
end

return ui_first
