-- The settings view "ui_settings": a music and an effects volume slider over the login view.
-- While it is open the sliders' values are the sound manager's two volume factors; its close
-- button (or the settings button again) closes it.
settings = settings or {}

settings.VIEW = "ui_settings"
settings.EVENT_CLOSE = "settings.close"
settings.open = false

local function ui() return CMonUIManager.getInstance() end

function settings.Toggle()
  if settings.open then settings.Close() else settings.Open() end
end

function settings.Open()
  RegisterEventHandler(settings.EVENT_CLOSE, settings.Close)
  local sounds = CSoundsManager.getInstance()
  settings.view = ui():createUIByResource(settings.VIEW, settings.VIEW, "", "")
  if settings.view == nil then
    DB.LogError("settings: the view ui/" .. settings.VIEW .. " is missing")
    return
  end
  settings.open = true
  settings.music = ui():getComponent("ui_music", settings.VIEW, "UISlider")
  settings.effect = ui():getComponent("ui_effect", settings.VIEW, "UISlider")
  if settings.music ~= nil then settings.music.value = sounds.bgVolume end
  if settings.effect ~= nil then settings.effect.value = sounds.normalVolume end
  settings.Follow()
end

-- Once a frame while open: the sliders set the volumes.
function settings.Follow()
  if not settings.open then return end
  local sounds = CSoundsManager.getInstance()
  if settings.music ~= nil then sounds.bgVolume = settings.music.value end
  if settings.effect ~= nil then sounds.normalVolume = settings.effect.value end
  TimeManager.RunAfterFrame(1, settings.Follow, nil)
end

function settings.Close()
  if not settings.open then return end
  settings.open = false
  CSoundsManager.getInstance():playSound("wav_ui_click")
  ui():destoryUI(settings.VIEW, "", "")
  DB.Log(string.format("settings: music %.2f, effects %.2f", CSoundsManager.getInstance().bgVolume, CSoundsManager.getInstance().normalVolume))
end

return settings
