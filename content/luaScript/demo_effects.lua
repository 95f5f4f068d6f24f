-- The demo's skill effects, once the world is entered: the scene's effects are preloaded into the
-- effect manager's pools; the T key has the own player cast a bolt at the nearest other unit (it
-- flies on a curve to the unit's chest, follows the unit when it moves, bursts on arrival through
-- its chained effect, and the unit flashes); the Y key fires twenty at once, and the manager's
-- shown limit holds. Skill 1 of the skill wheel casts the bolt too, when the wheel is there.
demo_effects = demo_effects or {}

demo_effects.BOLT = "efx_demo_bolt"
demo_effects.BURST = "efx_demo_burst"
demo_effects.SPEED = 8
demo_effects.VOLLEY = 20
demo_effects.PRELOAD = { [demo_effects.BOLT] = 12, [demo_effects.BURST] = 12 }
-- the units' shader, whose hit flash the bolt lights
demo_effects.UNIT_SHADER = "HX/PlayerShader"

local flights = {}

local function fmt(v)
  return string.format("(%.2f, %.2f, %.2f)", v.X, v.Y, v.Z)
end

local function aim(unit)
  local hook = unit.hookTransform
  if hook ~= nil then return hook.Position end
  return unit.m_transform.Position
end

local function nearest(me)
  local reg = CAvatarManager.getInstance()
  local p = me.m_transform.Position
  local best, bestUid, bestD = nil, 0, math.huge
  for _, u in ipairs(demo_world.OTHERS) do
    local unit = reg:GetCAvatar(u.uid)
    if unit ~= nil and unit.m_transform ~= nil then
      local q = unit.m_transform.Position
      local d = (q.X - p.X) ^ 2 + (q.Z - p.Z) ^ 2
      if d < bestD then best, bestUid, bestD = unit, u.uid, d end
    end
  end
  return best, bestUid
end

local function castOne(trace)
  local me = CAvatarManager.getInstance():GetMyself()
  if me == nil then return false end
  local target, uid = nearest(me)
  if target == nil then
    DB.Log("demo_effects: nobody to cast at")
    return false
  end
  local mgr = CEfxManager.getInstance()
  local fx = mgr:getEffect(demo_effects.BOLT, nil, false)
  if fx == nil then return false end
  local order = fx.efxOrder
  order.layer = "Effect"
  -- facing the target, so that the curve rises towards it
  local from, to = aim(me), aim(target)
  order.Euler = Vector3(0, math.deg(math.atan(to.X - from.X, to.Z - from.Z)), 0)
  -- a pooled bolt keeps its flight record (reset with its order); a new one gets one
  local move = order.moveParam
  if move == nil then
    move = EffectMoveData()
    order.moveParam = move
  end
  move:reset()
  move.startPos = from
  move.endPos = to
  move.speed = demo_effects.SPEED
  move.path = 1
  move.direction = 8
  move.targetUid = uid
  move.isLookAt = true
  mgr:createAndPlay(fx)
  flights[#flights + 1] = { fx = fx, uid = uid, trace = trace }
  if trace then
    DB.Log(string.format("demo_effects: bolt from unit %d at %s to unit %d at %s, %d shown",
      me.uid, fmt(move.startPos), uid, fmt(move.endPos), mgr.curShowCount))
  end
  return true
end

function demo_effects.Cast()
  return castOne(true)
end

function demo_effects.Volley()
  local mgr = CEfxManager.getInstance()
  local shown = 0
  for _ = 1, demo_effects.VOLLEY do
    if castOne(false) then shown = shown + 1 end
  end
  DB.Log(string.format("demo_effects: volley of %d: %d shown, %d refused, %d slots taken",
    demo_effects.VOLLEY, shown, demo_effects.VOLLEY - shown, mgr.curShowCount))
end

-- A bolt that no longer plays has arrived (the mover recycles it there): its target flashes.
local function track()
  local camera = Camera.Main
  for i = #flights, 1, -1 do
    local f = flights[i]
    if not f.fx.IsPlay then
      table.remove(flights, i)
      local unit = CAvatarManager.getInstance():GetCAvatar(f.uid)
      if unit ~= nil then
        local flash = unit.HitColorMotion
        flash.mShaderName = demo_effects.UNIT_SHADER
        flash:Init()
        flash:SetLifeTime(0.3)
        flash:SetEffect(true)
      end
      if f.trace then DB.Log("demo_effects: bolt hit unit " .. f.uid .. " at frame " .. Time.FrameCount) end
    elseif f.trace and camera ~= nil then
      local p = f.fx.fxTransform.Position
      local s = camera:WorldToScreenPoint(p)
      local me = CAvatarManager.getInstance():GetMyself()
      local unit = CAvatarManager.getInstance():GetCAvatar(f.uid)
      if me ~= nil and unit ~= nil then
        local a, b = camera:WorldToScreenPoint(aim(me)), camera:WorldToScreenPoint(aim(unit))
        DB.Log(string.format("demo_effects: bolt in flight at frame %d, screen (%.1f, %.1f), caster (%.1f, %.1f), target (%.1f, %.1f), world %s",
          Time.FrameCount, s.X, s.Y, a.X, a.Y, b.X, b.Y, fmt(p)))
      end
    end
  end
end

local function ready()
  demo_effects.ready = true
  local mgr = CEfxManager.getInstance()
  for name, count in pairs(demo_effects.PRELOAD) do
    mgr:preLoadEfxASync(name, count, function(n)
      DB.Log("demo_effects: " .. n .. " of " .. name .. " preloaded")
    end, true)
  end
  if demo_skills ~= nil and demo_skills.handlers ~= nil then
    demo_skills.handlers[1] = demo_effects.Cast
  end
end

function demo_effects.OnFrame()
  if not demo_effects.ready then
    -- the manager goes on the main camera's object while the scene skeleton stands (before the
    -- level load), and that object is kept across the load
    if demo_effects.manager == nil then demo_effects.manager = CEfxManager.getInstance() end
    if demo_world ~= nil and demo_world.entered then ready() end
    return
  end
  if Input.GetKeyDown(KeyCode.T) then demo_effects.Cast() end
  if Input.GetKeyDown(KeyCode.Y) then demo_effects.Volley() end
  track()
end

if not demo_effects.watching then
  demo_effects.watching = true
  TimeManager.RunFrameEvery(1, demo_effects.OnFrame, nil)
end

return demo_effects
