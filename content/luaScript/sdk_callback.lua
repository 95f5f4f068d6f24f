-- Answers of the channel SDK; the back key asks whether to leave the game.
sdk_callback = sdk_callback or {}

function sdk_callback.OnBackPressed()
  CLoginManager.getInstance():ShowAlertUI("确定要退出游戏吗？", "退出",
    function() CLuaManager.getInstance():QuitGame() end,
    function() end)
end

return sdk_callback
