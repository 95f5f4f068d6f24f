-- The login view's server list shows a spark effect that its panel cuts at the list's edges: the
-- effect is loaded into the holder "ui_serverEfx" and, once it is there, clipped to the panel of
-- "ui_servers".
server_efx = server_efx or {}

server_efx.ASSET = "efx_demo_hit"
server_efx.EVENT_DONE = "server_efx.done"

local function ui() return CMonUIManager.getInstance() end

function server_efx.Show()
  local holder = ui():getComponent("ui_serverEfx", login.VIEW, "CEfxOnUISet")
  local clip = ui():getComponent("ui_servers", login.VIEW, "ParticleClip")
  if holder == nil or clip == nil then
    DB.LogError("server_efx: the login view has no effect holder or clip panel")
    return
  end
  holder.onLoadFinishThis = function(set)
    clip:DoClip(set.efxObj.Transform)
    DB.Log("server_efx: the effect is clipped to the server list")
  end
  -- each time the effect has played out it starts again
  holder.finshEventID = server_efx.EVENT_DONE
  RegisterEventHandler(server_efx.EVENT_DONE, function() holder:setEfxActive(true, false) end)
  holder.assetName = server_efx.ASSET
end

local opened = login.OnOpened
function login.OnOpened(data)
  opened(data)
  server_efx.Show()
end

return server_efx
