-- Layout of the interface; it hears when the application is paused or gets the focus.
ui_layout_mgr = ui_layout_mgr or {}

ui_layout_mgr.paused = false
ui_layout_mgr.focused = true

function ui_layout_mgr.onApplicationPause(paused)
  ui_layout_mgr.paused = paused
  DB.Log("ui_layout_mgr.onApplicationPause " .. tostring(paused))
end

function ui_layout_mgr.onApplicationFocus(focused)
  ui_layout_mgr.focused = focused
  DB.Log("ui_layout_mgr.onApplicationFocus " .. tostring(focused))
end

return ui_layout_mgr
