-- The demo game's loop on the screen: with a name in the login view the start button logs in to
-- the game server (demo_game) once it has greeted; the level's units are then the server's
-- (monsters, bots and other players, with plates and blood bars), the own player's walk is
-- reported, and F, T or the skill wheel attack the nearest monster or bot: the server answers
-- with damage (a number over the target, its bar drops, it flashes, a hit sound, the camera
-- shakes when the own player hits or is hit) and deaths (the death clip and a knock-back; the
-- unit then goes back to the pool). L logs out: the world is cleared and the login view shows
-- again; its start button logs in again. Without a name the plain demo level is played.
require "demo_game"
demo_loop = demo_loop or {}

demo_loop.KEY_LOGOUT = KeyCode.L
demo_loop.HIT_SOUND = "wav_skill_hit"
demo_loop.DEATH_SOUND = "wav_unit_death"
demo_loop.FONT = "ui_font_blood"
demo_loop.RANGE = 30
demo_loop.REPORT_EVERY = 10      -- frames between checks of the own player's walk
demo_loop.REPORT_STEP = 0.5      -- world units the own player walks before a report
demo_loop.KNOCK_FORCE = 90       -- about a unit and a half
-- what the walkthrough and the tests read
demo_loop.hits = 0
demo_loop.myHits = 0
demo_loop.deaths = 0
demo_loop.lastTarget = 0
demo_loop.lastHit = nil

local function avatars() return CAvatarManager.getInstance() end

local function plates()
  local p = AvatarInfoUI.getInstance()
  if p == nil or (demo_battle ~= nil and demo_battle.plates == nil) then return nil end
  return p
end

-- The blood bar of a unit's plate (nil: no plate yet).
local function bar(uid)
  local p = plates()
  local plate = p ~= nil and p:GetHeadUI(uid) or nil
  if plate == nil then return nil end
  local t = plate.Transform:Find("Table")
  return t ~= nil and t.GameObject:GetComponent("BloodSlider") or nil
end

-- The units the demo's effects cast at: the live monsters and bots.
local function refreshTargets()
  local list = {}
  for uid, u in pairs(demo_game.units) do
    if not u.dead and u.kind ~= demo_game.KIND_PLAYER then list[#list + 1] = { uid = uid } end
  end
  table.sort(list, function(a, b) return a.uid < b.uid end)
  demo_world.OTHERS = list
end

local function myUid()
  return demo_game.me ~= nil and demo_game.me.uid or -1
end

-- ---- log-in, the level, log-out ----

-- The start button: a name logs in to the game (on the link, once greeted); no name plays the
-- plain demo level as before.
local start = login.OnStart
function login.OnStart(data)
  if login.playerName ~= "" and net_demo.state == "connected" then
    if demo_game.state == "out" then
      DB.Log("demo_game: " .. login.playerName .. " starts again")
      demo_game.Login(login.playerName)
    end
    return
  end
  return start(data)
end

-- The greeting: a named player logs in instead of entering the plain level.
function demo_loop.OnGreeting()
  if login.playerName ~= nil and login.playerName ~= "" then
    demo_game.Login(login.playerName)
    return true
  end
  return false
end

local function closeLogin()
  if login.view ~= nil then
    demo_world.loginClosed = true
    CMonUIManager.getInstance():closeUI(login.VIEW, login.VIEW, "")
  end
end

-- In the game every unit has its plate from the start (the plain demo shows them with the fight).
function demo_loop.ShowPlates()
  if demo_battle ~= nil and demo_battle.ShowPlates ~= nil then demo_battle.ShowPlates() end
end

local function makeMyself()
  local me = CAvatarData()
  me.uid = demo_world.MY_UID
  me.assetPath = "demo_unit"
  me.avaType = 1
  me.posX = demo_world.START.x
  me.posZ = demo_world.START.z
  avatars():CreateMyself(me)
end

-- Logged in: the first time the level is entered (it makes the own player); again, the own
-- player is made in the standing level.
table.insert(demo_game.onLogin, function(me)
  demo_loop.lastReport = nil
  if demo_anim ~= nil then demo_anim.POSE_EVERY = 1e9 end -- (the poses of hundreds of units are no log)
  if demo_world.entered then
    demo_loop.ShowPlates()
    makeMyself()
    closeLogin()
    CSoundsManager.getInstance():stopSound(login.MUSIC)
    CSoundsManager.getInstance():playSound(demo_world.MUSIC)
  end
end)

local entered = demo_world.OnEntered
function demo_world.OnEntered()
  entered()
  if demo_game.state == "in" then
    demo_loop.ShowPlates()
    demo_game.OnLevelEntered()
    closeLogin()
  end
  demo_loop.Watch()
end

local finished = ava_base.LoadAvatarFinished
function ava_base.LoadAvatarFinished(avatar, data)
  if not data.isMyself and demo_game.state == "in" and demo_game.units[data.uid] == nil then
    -- gone while it loaded: straight back to the pool
    finished(avatar, data)
    avatars():RemoveAvatar(data.uid, 0)
    return
  end
  -- a body from the pool may have died before
  avatar:SetDie(false, 0, false, 0, 0, 0, 0, 0)
  avatar.flowning = false
  local u = demo_game.units[data.uid]
  if u ~= nil and demo_battle ~= nil then
    demo_battle.names[data.uid] = u.name
    demo_battle.hp[data.uid] = demo_battle.MAX_HP * u.hp / math.max(1, u.maxHp)
  elseif data.isMyself and demo_game.me ~= nil and demo_battle ~= nil then
    demo_battle.names[data.uid] = demo_game.me.name
  end
  finished(avatar, data)
  if u ~= nil then
    DB.Log("demo_game: " .. u.name .. " (" .. data.uid .. ") appears")
  elseif data.isMyself and demo_game.me ~= nil then
    DB.Log("demo_game: the own player " .. demo_game.me.name .. " (" .. data.uid .. ") appears")
  end
end

table.insert(demo_game.onAppear, function(u) refreshTargets() end)

table.insert(demo_game.onGone, function(uid)
  local p = plates()
  if p ~= nil then p:DelHeadUI(uid) end
  if demo_anim ~= nil then demo_anim.units[uid] = nil end
  if demo_battle ~= nil then demo_battle.hp[uid] = nil end
  refreshTargets()
  DB.Log("demo_game: unit " .. uid .. " goes back to the pool")
end)

table.insert(demo_game.onLogout, function()
  local p = plates()
  if p ~= nil then p:clearAll() end
  avatars():ClearAllAvatarsImmediate()
  if demo_anim ~= nil then for uid in pairs(demo_anim.units) do demo_anim.units[uid] = nil end end
  if demo_battle ~= nil then for uid in pairs(demo_battle.hp) do demo_battle.hp[uid] = nil end end
  demo_world.OTHERS = {}
  demo_world.walking = false
  demo_world.loginClosed = false
  if bag ~= nil and bag.view ~= nil then bag.Toggle() end
  CSoundsManager.getInstance():stopSound(demo_world.MUSIC)
  login.Open()
  DB.Log("demo_game: the world is cleared, the login view is shown again")
end)

-- The link closes while logged in: the world is cleared as on a log-out; the start button
-- connects again.
local onSocketData = net_demo.OnSocketData
function net_demo.OnSocketData(key, pack)
  onSocketData(key, pack)
  if key == net_demo.KEY_CLOSED and demo_game.state ~= "out" and (net_demo.state == "closed" or net_demo.state == "failed") then
    DB.Log("demo_game: the link closed while " .. demo_game.state)
    demo_game.LinkClosed()
  end
end

-- ---- attacks ----

-- the effects' own cast (a bolt at the nearest unit of demo_world.OTHERS)
local plainCast = demo_effects ~= nil and demo_effects.Cast or nil

-- The own player attacks the nearest live monster or bot: the server hears of it, the attack
-- clip plays and (with `bolt`) a bolt flies at the target.
-- The target: the nearest live monster or bot within range, one seen on the screen first (so
-- that its number is seen).
function demo_loop.PickTarget()
  local reg = avatars()
  local me = reg:GetMyself()
  if me == nil then return nil end
  local p = me:GetMoveTransformPos()
  local camera = Camera.Main
  local best, bestD, bestSeen = nil, nil, false
  for uid, u in pairs(demo_game.units) do
    local a = reg:GetCAvatar(uid)
    if not u.dead and u.kind ~= demo_game.KIND_PLAYER and a ~= nil then
      local q = a:GetMoveTransformPos()
      local d = math.sqrt((q.X - p.X) ^ 2 + (q.Z - p.Z) ^ 2)
      local seen = false
      if camera ~= nil then
        local v = camera:WorldToViewportPoint(q)
        seen = v.Z > 0 and v.X > 0.1 and v.X < 0.9 and v.Y > 0.1 and v.Y < 0.85
      end
      if d <= demo_loop.RANGE and (best == nil or (seen and not bestSeen) or (seen == bestSeen and d < bestD)) then
        best, bestD, bestSeen = uid, d, seen
      end
    end
  end
  return best
end

function demo_loop.Attack(skill, bolt)
  if demo_game.state ~= "in" then return false end
  local target = demo_loop.PickTarget()
  if target == nil then
    DB.Log("demo_game: nothing to attack")
    return false
  end
  demo_loop.lastTarget = target
  demo_game.Attack(target, skill or 1)
  DB.Log("demo_game: the own player attacks unit " .. target .. " with skill " .. (skill or 1))
  if demo_anim ~= nil then demo_anim.Attack(myUid()) end
  if bolt and plainCast ~= nil and demo_effects.ready then
    -- the effects cast at the nearest of demo_world.OTHERS: for this bolt, the target alone
    local others = demo_world.OTHERS
    demo_world.OTHERS = { { uid = target } }
    local ok, err = pcall(plainCast)
    demo_world.OTHERS = others
    if not ok then DB.LogError("demo_game: the bolt failed: " .. tostring(err)) end
  end
  return true
end

-- T (the effects' bolt, also skill 1 of the wheel) attacks through the server once logged in.
if plainCast ~= nil then
  function demo_effects.Cast()
    if demo_game.state == "in" then return demo_loop.Attack(1, true) end
    return plainCast()
  end
end

-- The F key of the battle demo attacks through the server once logged in.
if demo_battle ~= nil then
  local plainAttack = demo_battle.Attack
  function demo_battle.Attack()
    if demo_game.state == "in" then return demo_loop.Attack(1, true) end
    return plainAttack()
  end
end

-- The skill wheel: skills 2 and 3 attack too (skill 1 is the effects' bolt, above).
local function onSkill(index)
  if demo_game.state == "in" and index ~= 1 then demo_loop.Attack(index, true) end
end

local function flash(unit)
  local f = unit.HitColorMotion
  f.mShaderName = demo_effects ~= nil and demo_effects.UNIT_SHADER or "HX/PlayerShader"
  f:Init()
  f:SetLifeTime(0.3)
  f:SetEffect(true)
end

table.insert(demo_game.onDamage, function(attacker, target, damage, hp, skill)
  local u = demo_game.Unit(target)
  local maxHp = u ~= nil and u.maxHp or 100
  local b = bar(target)
  if b ~= nil then b.value = hp / math.max(1, maxHp) end
  if demo_battle ~= nil and demo_battle.hp[target] ~= nil then demo_battle.hp[target] = demo_battle.MAX_HP * hp / math.max(1, maxHp) end
  local unit = avatars():GetCAvatar(target)
  if unit ~= nil then flash(unit) end
  local bm = CBattleManager.getInstance()
  local mine = attacker == myUid() or target == myUid()
  if bm ~= nil and bm:IsReadyFollowBlood() and unit ~= nil then
    bm:onFollowBlood(attacker, target, target == myUid(), 1, 0, 0.6, demo_loop.FONT, 30, "-" .. damage, 0, 1)
  end
  if attacker ~= myUid() and attacker ~= target and demo_anim ~= nil and demo_anim.units[attacker] then
    demo_anim.Attack(attacker)
  end
  if mine then
    CSoundsManager.getInstance():playSound(demo_loop.HIT_SOUND)
    if demo_camera ~= nil then demo_camera.Shake() end
    demo_loop.hits = demo_loop.hits + 1
    local where = ""
    local camera = Camera.Main
    if unit ~= nil and camera ~= nil then
      local s = camera:WorldToScreenPoint(unit.hookTransform.Position)
      where = string.format(" at screen (%.0f, %.0f)", s.X, s.Y)
      if attacker == myUid() then demo_loop.lastHit = { uid = target, x = s.X, y = s.Y, frame = Time.FrameCount } end
    end
    if attacker == myUid() then demo_loop.myHits = demo_loop.myHits + 1 end
    DB.Log("demo_game: unit " .. attacker .. " hits unit " .. target .. " for " .. damage .. ", " .. hp .. " left" .. where)
  end
end)

table.insert(demo_game.onDeath, function(uid, killer)
  refreshTargets()
  if demo_anim ~= nil then demo_anim.units[uid] = nil end
  local unit = avatars():GetCAvatar(uid)
  if unit == nil then return end
  unit.moveMotion:reset()
  unit.animationMotion:play("death", nil)
  unit:SetDie(true, killer, true, 1, demo_loop.KNOCK_FORCE, 0, 0, 0)
  demo_loop.deaths = demo_loop.deaths + 1
  if killer == myUid() then
    demo_loop.lastKill = uid
    CSoundsManager.getInstance():playSound(demo_loop.DEATH_SOUND)
    DB.Log("demo_game: the own player's attack kills unit " .. uid)
    -- a moment later: the clip it plays and how far the blow threw it
    local from = unit.m_transform.Position
    TimeManager.RunAfterFrame(20, function()
      local now = avatars():GetCAvatar(uid)
      if now == nil or now.m_transform == nil then return end
      local p = now.m_transform.Position
      local cur = now.animationMotion.CurrentAnimation
      DB.Log(string.format("demo_game: unit %d plays %s, knocked back %.2f", uid, cur ~= nil and cur.name or "none",
        math.sqrt((p.X - from.X) ^ 2 + (p.Z - from.Z) ^ 2)))
    end, nil)
  end
end)

-- ---- every frame ----

local frame = 0

function demo_loop.OnFrame()
  frame = frame + 1
  if demo_skills ~= nil and demo_skills.handlers ~= nil and not demo_loop.skillHooked and (demo_effects == nil or demo_effects.ready) then
    demo_loop.skillHooked = true
    table.insert(demo_skills.handlers, onSkill)
  end
  if Input.GetKeyDown(demo_loop.KEY_LOGOUT) and UIInput.selection == nil and demo_game.state == "in" then
    demo_game.Logout()
  end
  if demo_game.state ~= "in" or frame % demo_loop.REPORT_EVERY ~= 0 then return end
  -- the own player's walk (the stick and the keys walk it without a path): reported as it goes
  local me = avatars():GetMyself()
  if me == nil then return end
  local p = me:GetMoveTransformPos()
  local last = demo_loop.lastReport
  if last == nil or math.abs(p.X - last.X) + math.abs(p.Z - last.Z) >= demo_loop.REPORT_STEP then
    demo_loop.lastReport = p
    if last ~= nil then demo_game.ReportMove(p.X, p.Z) end
  end
end

function demo_loop.Watch()
  if demo_loop.watching then return end
  demo_loop.watching = true
  TimeManager.RunFrameEvery(1, demo_loop.OnFrame, nil)
end

-- A ground point near the own player (direction 0 to 7 round it), on the screen: "x,y".
local AHEAD = { { 3, 3 }, { 3, 0 }, { 3, -3 }, { 0, -3 }, { -3, -3 }, { -3, 0 }, { -3, 3 }, { 0, 3 } }
local function ahead(dir)
  local me = avatars():GetMyself()
  local camera = Camera.Main
  if me == nil or camera == nil then return "" end
  local p = me:GetMoveTransformPos()
  local d = AHEAD[(dir % #AHEAD) + 1]
  local x, z = p.X + d[1], p.Z + d[2]
  local s = camera:WorldToScreenPoint(Vector3(x, CSceneManager.getFloorY(x, z), z))
  return string.format("%.0f,%.0f", s.X, s.Y)
end

-- What the walkthrough asks: one value of the game's state, as text.
function demo_loop.Probe(what)
  if what == "ahead" then return ahead(0) end
  local head, arg = string.match(what, "^(%a+):(%d+)$")
  if head == "ahead" then return ahead(tonumber(arg)) end
  if head == "pooled" then
    local uid = tonumber(arg)
    return (demo_game.units[uid] == nil or avatars():GetCAvatar(uid) == nil) and "yes" or "no"
  end
  if what == "hud" then return demo_battle ~= nil and "yes" or "no" end
  if what == "myhits" then return tostring(demo_loop.myHits) end
  if what == "lasthit" then
    local h = demo_loop.lastHit
    if h == nil then return "" end
    return string.format("unit %d at screen (%.0f, %.0f) at frame %d", h.uid, h.x, h.y, h.frame)
  end
  if what == "state" then return demo_game.state end
  if what == "units" then
    local n = 0
    for uid in pairs(demo_game.units) do if avatars():GetCAvatar(uid) ~= nil then n = n + 1 end end
    return tostring(n)
  end
  if what == "plates" then
    local p = AvatarInfoUI.getInstance()
    if p == nil then return "0" end
    local n = 0
    for uid in pairs(demo_game.units) do if p:GetHeadUI(uid) ~= nil then n = n + 1 end end
    return tostring(n)
  end
  if what == "hits" then return tostring(demo_loop.hits) end
  if what == "kills" then return demo_loop.lastKill ~= nil and tostring(demo_loop.lastKill) or "" end
  if what == "target" then return tostring(demo_loop.lastTarget) end
  if what == "alive" then
    local u = demo_game.units[demo_loop.lastTarget]
    return (u ~= nil and not u.dead) and "yes" or "no"
  end
  if what == "entered" then return demo_world.entered and "yes" or "no" end
  if what == "moving" then
    local me = avatars():GetMyself()
    return (me ~= nil and not me.moveMotion.IsMoveStop) and "yes" or "no"
  end
  if what == "me" then
    local me = avatars():GetMyself()
    if me == nil then return "" end
    local p = me:GetMoveTransformPos()
    return string.format("%.2f,%.2f", p.X, p.Z)
  end
  if what == "bag" then return (bag ~= nil and bag.view ~= nil) and "yes" or "no" end
  if what == "login" then
    local go = CMonUIManager.getInstance():getGameObject(login.VIEW, login.VIEW)
    return (go ~= nil and go.ActiveInHierarchy) and "yes" or "no"
  end
  return ""
end

return demo_loop
