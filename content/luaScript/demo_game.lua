-- The demo game on the client side: log-in by name once the server has greeted, the units the
-- server reports (other players, monsters, bots), their moves, damage, deaths and returns, the own
-- player's attacks, log-out and log-in again. Everything arrives in HandleSocketData (net_demo
-- hands the game's messages here); other modules hear the game through the handler lists.
demo_game = demo_game or {}

demo_game.LOGIN, demo_game.LOGIN_ANSWER = 1001, 1002
demo_game.LOGOUT, demo_game.LOGOUT_ANSWER = 1003, 1004
demo_game.APPEAR, demo_game.MOVE, demo_game.DISAPPEAR = 2000, 2001, 2002
demo_game.ATTACK, demo_game.DAMAGE, demo_game.DEATH = 3001, 3002, 3003
demo_game.KIND_PLAYER, demo_game.KIND_MONSTER, demo_game.KIND_BOT = 1, 2, 3

-- uid -> { uid, kind, name, hp, maxHp, dead }
demo_game.units = demo_game.units or {}
-- APPEAR records heard before the level is entered
demo_game.waiting = demo_game.waiting or {}
demo_game.me = nil
demo_game.state = "out"       -- out, logging-in, in, logging-out

-- Handler lists: functions called with the message's fields.
demo_game.onLogin = demo_game.onLogin or {}       -- (me)
demo_game.onAppear = demo_game.onAppear or {}     -- (unit, avatar data)
demo_game.onDamage = demo_game.onDamage or {}     -- (attacker uid, target uid, damage, hp, skill)
demo_game.onDeath = demo_game.onDeath or {}       -- (uid, killer uid)
demo_game.onGone = demo_game.onGone or {}         -- (uid)
demo_game.onLogout = demo_game.onLogout or {}     -- ()

local function call(list, ...)
  for _, fn in ipairs(list) do
    local ok, err = pcall(fn, ...)
    if not ok then DB.LogError("demo_game: a handler failed: " .. tostring(err)) end
  end
end

local function send(id, write)
  local pool = CByteBufferPool.getInstance()
  local buf = pool:popByteBuffer()
  buf:Clear()
  if write then write(buf) end
  CNetMonitor.getInstance():SendMessage(id, buf)
  pool:pushByteBuffer(buf)
end

function demo_game.Login(name)
  if demo_game.state ~= "out" then return false end
  demo_game.state = "logging-in"
  DB.Log("demo_game: logging in as " .. name)
  send(demo_game.LOGIN, function(b) b:WriteString(name) end)
  return true
end

function demo_game.Logout()
  if demo_game.state ~= "in" then return false end
  demo_game.state = "logging-out"
  DB.Log("demo_game: logging out")
  send(demo_game.LOGOUT)
  return true
end

function demo_game.Attack(targetUid, skill)
  if demo_game.state ~= "in" then return false end
  local target = demo_game.units[targetUid]
  if target == nil or target.dead then return false end
  send(demo_game.ATTACK, function(b) b:WriteInt(targetUid); b:WriteInt(skill or 1) end)
  return true
end

-- The own player's walk, for the others to see (x and z in world units).
function demo_game.ReportMove(x, z)
  if demo_game.state ~= "in" then return end
  send(demo_game.MOVE, function(b) b:WriteInt(math.floor(x * 100 + 0.5)); b:WriteInt(math.floor(z * 100 + 0.5)) end)
end

-- The nearest live unit that is not the own player, within `range` world units (nil: none).
function demo_game.NearestTarget(range)
  local me = CAvatarManager.getInstance():GetMyself()
  if me == nil then return nil end
  local p = me:GetMoveTransformPos()
  local best, bestD = nil, range or 1e9
  for uid, u in pairs(demo_game.units) do
    local a = CAvatarManager.getInstance():GetCAvatar(uid)
    if not u.dead and u.kind ~= demo_game.KIND_PLAYER and a ~= nil then
      local q = a:GetMoveTransformPos()
      local d = math.sqrt((q.X - p.X) ^ 2 + (q.Z - p.Z) ^ 2)
      if d < bestD then best, bestD = uid, d end
    end
  end
  return best
end

local function create(u, x, z)
  local d = CAvatarData()
  d.uid = u.uid
  d.assetPath = "demo_unit"
  d.avaType = u.kind == demo_game.KIND_MONSTER and 2 or 1
  d.posX = x
  d.posZ = z
  CAvatarManager.getInstance():CreateAvatar(d)
  call(demo_game.onAppear, u, d)
end

-- The level is entered: the units heard so far are made.
function demo_game.OnLevelEntered()
  for _, w in ipairs(demo_game.waiting) do create(w.unit, w.x, w.z) end
  demo_game.waiting = {}
end

local function onLoginAnswer(pack)
  local uid, name = pack:ReadInt(), pack:ReadString()
  local x, z, hp, maxHp = pack:ReadInt(), pack:ReadInt(), pack:ReadInt(), pack:ReadInt()
  if uid == 0 then
    demo_game.state = "out"
    DB.Log("demo_game: the log-in was refused: " .. name)
    if login ~= nil and login.ShowStatus then login.ShowStatus("登录失败：" .. name) end
    return
  end
  demo_game.state = "in"
  demo_game.me = { uid = uid, kind = demo_game.KIND_PLAYER, name = name, hp = hp, maxHp = maxHp }
  demo_game.units = {}
  demo_game.waiting = {}
  DB.Log("demo_game: logged in as " .. name .. " (" .. uid .. ")")
  demo_world.MY_UID = uid
  demo_world.START = { x = x / 100, z = z / 100 }
  demo_world.OTHERS = {}
  call(demo_game.onLogin, demo_game.me)
  demo_world.Enter()
end

local function onAppear(pack)
  local u = { uid = pack:ReadInt(), kind = pack:ReadInt(), name = pack:ReadString() }
  local x, z = pack:ReadInt() / 100, pack:ReadInt() / 100
  u.hp, u.maxHp = pack:ReadInt(), pack:ReadInt()
  demo_game.units[u.uid] = u
  if demo_world.entered then create(u, x, z) else table.insert(demo_game.waiting, { unit = u, x = x, z = z }) end
end

local function onDisappear(pack)
  local uid = pack:ReadInt()
  demo_game.units[uid] = nil
  for i = #demo_game.waiting, 1, -1 do
    if demo_game.waiting[i].unit.uid == uid then table.remove(demo_game.waiting, i) end
  end
  CAvatarManager.getInstance():RemoveAvatar(uid, 0)
  call(demo_game.onGone, uid)
end

local function onDamage(pack)
  local attacker, target, damage, hp, skill = pack:ReadInt(), pack:ReadInt(), pack:ReadInt(), pack:ReadInt(), pack:ReadInt()
  local u = demo_game.units[target] or (demo_game.me ~= nil and demo_game.me.uid == target and demo_game.me) or nil
  if u ~= nil then u.hp = hp end
  call(demo_game.onDamage, attacker, target, damage, hp, skill)
end

local function onDeath(pack)
  local uid, killer = pack:ReadInt(), pack:ReadInt()
  local u = demo_game.units[uid]
  if u ~= nil then u.dead = true end
  DB.Log("demo_game: " .. (u and u.name or tostring(uid)) .. " dies")
  call(demo_game.onDeath, uid, killer)
end

local function onLogoutAnswer()
  demo_game.state = "out"
  demo_game.me = nil
  demo_game.units = {}
  demo_game.waiting = {}
  DB.Log("demo_game: logged out")
  call(demo_game.onLogout)
end

local handlers = {
  [demo_game.LOGIN_ANSWER] = onLoginAnswer,
  [demo_game.APPEAR] = onAppear,
  [demo_game.DISAPPEAR] = onDisappear,
  [demo_game.DAMAGE] = onDamage,
  [demo_game.DEATH] = onDeath,
  [demo_game.LOGOUT_ANSWER] = onLogoutAnswer,
}

-- A message of the game connection; true when it is one of the game's.
function demo_game.OnMessage(pack)
  local fn = handlers[pack.servantname]
  if fn == nil then return false end
  fn(pack)
  return true
end

return demo_game
