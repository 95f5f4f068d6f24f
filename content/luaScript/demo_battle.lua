-- The demo's head-up displays and battle: on the key F the fight begins: every unit of the level
-- gets a head plate with its name and a blood bar, and the own player attacks the nearest other
-- unit (one seen in the middle of the screen first): three hits
-- are queued through the battle manager (spaced half a second apart), each one lowers the
-- target's bar (the back bar trails) and raises a damage number over it.
demo_battle = demo_battle or {}

demo_battle.FONT = "ui_font_blood"
demo_battle.PLATE = "ui/ui_head_plate"
demo_battle.MAX_HP = 100
demo_battle.HITS = { 12, 9, 17 }
demo_battle.hp = {}
demo_battle.names = { [1] = "玩家", [2] = "野狼", [3] = "山贼", [4] = "石像" }

-- The curves of the floating numbers: {time, value, in-tangent, out-tangent}.
local RISE = { { 0, 0, 0, 2 }, { 0.6, 1, 0, 0 }, { 1.2, 1.3, 0, 0 } }
local FADE = { { 0, 1 }, { 0.8, 1 }, { 1.2, 0 } }
local POP = { { 0, 1.8 }, { 0.15, 1 }, { 1.2, 1 } }

function demo_battle.OnEntered()
  local plates = AvatarInfoUI.getInstance()
  if plates == nil then
    DB.LogError("demo_battle: no game container for the head plates")
    return
  end
  local template = CLoaderManager.GetInstance():LoadByResources(demo_battle.PLATE)
  if template == nil then
    DB.LogError("demo_battle: no plate template " .. demo_battle.PLATE)
    return
  end
  template.Transform:SetParent(plates.GameObject.Transform, false)
  plates:AddHeadUIClone(template)
  plates.Enabled = true
  demo_battle.plates = plates
  -- the whole demo level counts as near the own player: every plate follows its unit
  local cam = CamCtrl.getInstance()
  if cam ~= nil then cam.m_activeDisOfAvatar = 20 end
  demo_battle.ready = false
  TimeManager.RunFrameEvery(1, demo_battle.OnFrame, nil)
end

-- The battle manager's view arrives some frames after the start: then its font and curves.
function demo_battle.Prepare()
  local bm = CBattleManager.getInstance()
  if bm == nil or not bm:IsReadyFollowBlood() then return false end
  bm:loadFollowBlood(demo_battle.FONT)
  bm:initAnimationCurve(RISE, RISE, FADE, FADE, POP, POP)
  bm:initPauseList({ { 0.3, 0.15 } })
  demo_battle.ready = true
  DB.Log("demo_battle: the floating numbers are ready")
  return true
end

-- The plates are placed again only when something moved; a moved camera (the follow camera
-- easing, a cutscene) counts too: the remembered own position is put far away.
local lastCam = nil
function demo_battle.FollowCamera()
  local camera = Camera.Main
  if camera == nil or demo_battle.plates == nil then return end
  local t = camera.Transform
  local p, r = t.Position, t.EulerAngles
  local key = string.format("%.3f %.3f %.3f %.2f %.2f", p.X, p.Y, p.Z, r.X, r.Y)
  if key ~= lastCam then
    lastCam = key
    demo_battle.plates.m_lastMyPos = Vector3(100000, 0, 0)
  end
end

function demo_battle.OnFrame()
  if not demo_battle.ready then demo_battle.Prepare() end
  demo_battle.FollowCamera()
  if Input.GetKeyDown(KeyCode.F) and UIInput.selection == nil then demo_battle.Attack() end
end

function demo_battle.OnUnit(avatar, data)
  demo_battle.hp[data.uid] = demo_battle.MAX_HP
  if demo_battle.plates == nil then return end
  -- once the fight is on, a unit that arrives gets its plate at once
  if demo_battle.fighting then demo_battle.plates:AddHeadUI(data.uid) end
end

local function bar(uid)
  local plate = demo_battle.plates ~= nil and demo_battle.plates:GetHeadUI(uid) or nil
  if plate == nil then return nil end
  local t = plate.Transform:Find("Table")
  return t ~= nil and t.GameObject:GetComponent("BloodSlider") or nil
end

-- A new (or recycled) plate: its parts shown again, the unit's name and its blood.
ava_infoUI = ava_infoUI or {}
function ava_infoUI.CreatedUI(uid, plate)
  local one = Vector3(1, 1, 1)
  for _, path in ipairs({ "ui_icon", "ui_name", "Table/ui_hp_frame", "Table/ui_hp_back", "Table/ui_hp_head" }) do
    local part = plate.Transform:Find(path)
    if part ~= nil then part.LocalScale = one end
  end
  local label = plate.Transform:Find("ui_name").GameObject:GetComponent("UILabel")
  label.text = (demo_battle.names[uid] or "单位") .. " " .. uid
  local b = bar(uid)
  if b ~= nil then b.value = (demo_battle.hp[uid] or demo_battle.MAX_HP) / demo_battle.MAX_HP end
end

-- The nearest other living unit, one in the middle of the screen first (so the numbers are seen).
function demo_battle.Nearest()
  local reg = CAvatarManager.getInstance()
  local me = reg:GetMyself()
  if me == nil then return nil end
  local p = me.m_transform.Position
  local camera = Camera.Main
  local best, bestD, bestSeen = nil, nil, false
  for uid, _ in pairs(demo_battle.hp) do
    local u = reg:GetCAvatar(uid)
    if uid ~= me.uid and u ~= nil and demo_battle.hp[uid] > 0 then
      local q = u.m_transform.Position
      local d = (q.X - p.X) ^ 2 + (q.Z - p.Z) ^ 2
      local seen = false
      if camera ~= nil then
        local v = camera:WorldToViewportPoint(q)
        seen = v.Z > 0 and v.X > 0.15 and v.X < 0.85 and v.Y > 0.1 and v.Y < 0.8
      end
      if best == nil or (seen and not bestSeen) or (seen == bestSeen and d < bestD) then
        best, bestD, bestSeen = uid, d, seen
      end
    end
  end
  return best
end

-- The plates come up when the fight begins (the first F), one over every unit of the level.
function demo_battle.ShowPlates()
  if demo_battle.fighting or demo_battle.plates == nil then return end
  demo_battle.fighting = true
  for uid, _ in pairs(demo_battle.hp) do demo_battle.plates:AddHeadUI(uid) end
end

function demo_battle.Attack()
  demo_battle.ShowPlates()
  local target = demo_battle.Nearest()
  local bm = CBattleManager.getInstance()
  if target == nil or bm == nil then
    DB.Log("demo_battle: nothing to attack")
    return
  end
  DB.Log("demo_battle: the own player attacks unit " .. target)
  for _, amount in ipairs(demo_battle.HITS) do
    bm:SetDamageList({ target = target, amount = amount }, 0)
  end
end

-- The skill wheel's handlers, when the wheel is there: the attack is one of them.
if demo_skills ~= nil and demo_skills.handlers ~= nil then
  table.insert(demo_skills.handlers, demo_battle.Attack)
end

-- The battle manager hands each queued result back here when its time has come.
battle_aoi = battle_aoi or {}
function battle_aoi.Damage(result)
  local uid, amount = result.target, result.amount
  local left = math.max(0, (demo_battle.hp[uid] or demo_battle.MAX_HP) - amount)
  demo_battle.hp[uid] = left
  local b = bar(uid)
  if b ~= nil then b.value = left / demo_battle.MAX_HP end
  local bm = CBattleManager.getInstance()
  local me = CAvatarManager.getInstance():GetMyself()
  if bm ~= nil and me ~= nil then
    bm:onFollowBlood(me.uid, uid, false, 1, 0, 0.6, demo_battle.FONT, 30, "-" .. amount, 0, 1)
  end
  DB.Log("demo_battle: unit " .. uid .. " takes " .. amount .. ", " .. left .. " left")
end

-- Hooked into the world's own handlers: the plates stand ready before the level's units are
-- made (the own player may be made at once), and every finished unit gets its plate.
local entered = demo_world.OnEntered
function demo_world.OnEntered()
  demo_battle.OnEntered()
  entered()
end

local finished = ava_base.LoadAvatarFinished
function ava_base.LoadAvatarFinished(avatar, data)
  finished(avatar, data)
  demo_battle.OnUnit(avatar, data)
end

return demo_battle
