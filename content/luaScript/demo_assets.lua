-- Loads the demo bundles through the loader facade: a unit model (as a copy), an effect, the
-- interface background texture and atlas, and a unit model that is not downloaded, which
-- arrives as the default the script names for it.
demo_assets = {}

local loaded = {}

local function onLoaded(name, obj, param)
  loaded[param] = obj
  if obj == nil then
    DB.LogWarning("demo_assets: " .. tostring(param) .. " did not load")
  else
    DB.Log("demo_assets: " .. tostring(param) .. " -> " .. tostring(name))
  end
end

function demo_assets.Load()
  local defaults = CDefaultAssetManager.getInstance()
  defaults.default_npc = "demo_unit"
  local loader = CLoaderManager.GetInstance()
  loader:LoadAsyn("demo_unit", onLoaded, true, false, "unit", true)
  loader:LoadAsyn("efx_demo_hit", onLoaded, false, true, "effect", false)
  loader:LoadAsyn("tu_bg_0", onLoaded, false, false, "texture", true)
  loader:LoadAsyn("ui_atlas_default", onLoaded, false, true, "atlas", true)
  loader:LoadAsyn(defaults:CheckAsset("ava_n_far_guard"), onLoaded, true, false, "far unit", true)
end

function demo_assets.Loaded(key)
  return loaded[key]
end

return demo_assets
