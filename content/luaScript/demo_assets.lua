-- Loads the demo bundles through the loader facade and sets them out in front of the main
-- camera: the ground, a unit model playing its idle clip (as a copy), a hit effect beside it, the interface
-- background texture and atlas, and a unit model that is not downloaded, which arrives as the
-- default the script names for it and stands further back on the other side.
demo_assets = {}

local loaded = {}

-- Where each loaded object goes: position, turn about the vertical axis, clip to play.
local placement = {
  ground = { pos = { 0, 0, 0 } },
  -- the units stand to the sides, where the interface's windows in the middle leave them in sight
  unit = { pos = { -4, 0, 0 }, yaw = 180, clip = "idle" },
  effect = { pos = { -2.6, 0.9, -0.4 } },
  ["far unit"] = { pos = { 4.4, 0, 2.5 }, yaw = 210, clip = "idle" },
}

local function place(key, obj)
  local p = placement[key]
  if p == nil or obj == nil or obj.Transform == nil then return end
  obj.Transform.Position = Vector3(p.pos[1], p.pos[2], p.pos[3])
  if p.yaw then obj.Transform.EulerAngles = Vector3(0, p.yaw, 0) end
  if p.clip then
    local animation = obj:GetComponent("Animation")
    if animation ~= nil then animation:Play(p.clip) end
  end
end

local function onLoaded(name, obj, param)
  loaded[param] = obj
  if obj == nil then
    DB.LogWarning("demo_assets: " .. tostring(param) .. " did not load")
    return
  end
  DB.Log("demo_assets: " .. tostring(param) .. " -> " .. tostring(name))
  place(param, obj)
end

function demo_assets.Load()
  local defaults = CDefaultAssetManager.getInstance()
  defaults.default_npc = "demo_unit"
  local loader = CLoaderManager.GetInstance()
  loader:LoadAsyn("demo_ground", onLoaded, true, false, "ground", true)
  loader:LoadAsyn("demo_unit", onLoaded, true, false, "unit", true)
  loader:LoadAsyn("efx_demo_hit", onLoaded, true, true, "effect", true)
  loader:LoadAsyn("tu_bg_0", onLoaded, false, false, "texture", true)
  loader:LoadAsyn("ui_atlas_default", onLoaded, false, true, "atlas", true)
  loader:LoadAsyn(defaults:CheckAsset("ava_n_far_guard"), onLoaded, true, false, "far unit", true)
end

function demo_assets.Loaded(key)
  return loaded[key]
end

return demo_assets
