-- The game's first script: the start-up chain runs it and then calls its global `main`.
require "ui_layout_mgr"
require "sdk_callback"
require "ui_first"
require "net_demo"
require "demo_assets"
require "demo_world"
require "demo_input"
require "demo_post"
require "demo_effects"
require "biz_open_sys"
require "intro"
require "ui.login"
require "ui.settings"
require "ui.bag"
require "ui.ranking"
require "ui.level_progress"
require "ui.server_efx"
require "demo_loop"

-- Interface events queued by the engine side (and by the scripts) arrive here once a frame.
local handlers = {}

function RegisterEventHandler(eventId, fn)
  handlers[eventId] = fn
end

function HandleEvent(eventId, value)
  local fn = handlers[eventId]
  if fn then
    fn(value)
  else
    DB.Log("HandleEvent: " .. tostring(eventId))
  end
end

-- Frames the start-up logo stays (1.5 s at 30 frames a second) before the welcome window opens.
SPLASH_FRAMES = 45

function main()
  DB.Log("main: the scripts are running")
  sdk_callback.Start()
  demo_assets.Load()
  TimeManager.RunAfterFrame(SPLASH_FRAMES, function()
    intro.Play(ui_first.Open)
  end, nil)
end
