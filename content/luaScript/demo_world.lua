-- The demo's game world: once the game server has greeted us, the level "sce_demo" is entered,
-- its walk grid sampled (with the island's portal), the own player and three other units made;
-- the server walks the others with move messages, and a tap on the ground walks the own player
-- there along a path round the walls (a plain ray-to-grid tap until the tap-to-move input lands).
demo_world = demo_world or {}
require "demo_camera"

demo_world.LEVEL = "sce_demo"
demo_world.MOVE_ID = 2001
demo_world.MY_UID = 1
demo_world.OTHERS = {
  { uid = 2, x = 6.5, z = 8.5 },
  { uid = 3, x = 26.5, z = 10.5 },
  { uid = 4, x = 8.5, z = 20.5 },
}
demo_world.START = { x = 12.5, z = 14.5 }

local mapMask = 0

local function fmt(v)
  return string.format("(%.2f, %.2f, %.2f)", v.X, v.Y, v.Z)
end

function demo_world.Enter()
  if demo_world.entering then return end
  demo_world.entering = true
  DB.Log("demo_world: entering " .. demo_world.LEVEL)
  CSceneManager.getInstance():loadSceneAsync(demo_world.LEVEL, demo_world.OnProgress)
end

function demo_world.OnProgress(p)
  if p < 0 then
    DB.LogError("demo_world: the level " .. demo_world.LEVEL .. " could not be entered")
    demo_world.entering = false
  elseif p >= 1 then
    demo_world.OnEntered()
  end
end

demo_world.MUSIC = "wav_1_world"

function demo_world.OnEntered()
  -- The world's music takes over from the login view's.
  local sounds = CSoundsManager.getInstance()
  sounds:stopSound(login.MUSIC)
  sounds:playSound(demo_world.MUSIC)
  mapMask = 1 << LayerMask.NameToLayer("Map")
  local grid = CAPathGrid.getInstance()
  grid:InitGridCache(64, 64)
  grid:InitGrid()
  grid:SetItemJump(25, 36, 32, 36, true)
  local reg = CAvatarManager.getInstance()
  local me = CAvatarData()
  me.uid = demo_world.MY_UID
  me.assetPath = "demo_unit"
  me.avaType = 1
  me.posX = demo_world.START.x
  me.posZ = demo_world.START.z
  reg:CreateMyself(me)
  for _, u in ipairs(demo_world.OTHERS) do
    local d = CAvatarData()
    d.uid = u.uid
    d.assetPath = "demo_unit"
    d.avaType = 2
    d.posX = u.x
    d.posZ = u.z
    reg:CreateAvatar(d)
  end
  demo_world.entered = true
  if demo_input ~= nil then demo_input.OnEntered() end
  DB.Log("demo_world: entered " .. demo_world.LEVEL .. ", grid " .. CSceneManager.getMapWidth() .. " x " .. CSceneManager.getMapHeight())
  TimeManager.RunFrameEvery(1, demo_world.OnFrame, nil)
  demo_cutscene.Watch()
end

-- Every frame: a tap (left button down) on the ground walks the own player; a finished walk is logged.
function demo_world.OnFrame()
  -- (phones: taps come through the tap input, see demo_input; a press on the interface is no tap)
  if Input.GetMouseButtonDown(0) and not UICamera.IsOverUI and not (demo_input ~= nil and demo_input.IsPhone()) then
    local p = Input.MousePosition
    demo_world.OnTap(p.X, p.Y)
  end
  local me = CAvatarManager.getInstance():GetMyself()
  if me ~= nil and demo_world.walking then
    local p = me:GetMoveTransformPos()
    demo_world.minZ = math.min(demo_world.minZ, p.Z)
    demo_world.maxZ = math.max(demo_world.maxZ, p.Z)
    if me.moveMotion.IsMoveStop then
      demo_world.walking = false
      DB.Log("demo_world: own player stopped at " .. fmt(p) .. string.format(", its walk spanned z %.2f to %.2f", demo_world.minZ, demo_world.maxZ))
    end
  end
end

function demo_world.OnTap(x, y)
  -- The login view stays over the world until the first tap on the ground.
  if login ~= nil and login.view ~= nil and not demo_world.loginClosed then
    demo_world.loginClosed = true
    CMonUIManager.getInstance():closeUI(login.VIEW, login.VIEW, "")
  end
  local me = CAvatarManager.getInstance():GetMyself()
  -- The skeleton's main camera (kept across the level load; the skeleton component itself is not).
  local camera = Camera.Main
  if me == nil or camera == nil then
    DB.Log("demo_world: the tap at " .. x .. ", " .. y .. " finds no own player or camera")
    return
  end
  local ray = camera:ScreenPointToRay(Vector3(x, y, 0))
  local ok, hit = Physics.Raycast(ray.Origin, ray.Direction, 1000, mapMask)
  if not ok then
    DB.Log("demo_world: the tap at " .. x .. ", " .. y .. " hit no ground")
    return
  end
  local from = me:GetMoveTransformPos()
  local to = hit.Point
  local id = CAPathUtil.CalculateAPath(math.floor(from.X), from.Y, math.floor(from.Z), math.floor(to.X), to.Y, math.floor(to.Z), true)
  if id < 0 then
    DB.Log("demo_world: no path to " .. fmt(to))
    return
  end
  ava_move.Walk(me, id, from)
  demo_world.walking = true
  demo_world.minZ, demo_world.maxZ = from.Z, from.Z
  DB.Log("demo_world: tap at " .. x .. ", " .. y .. " walks the own player from " .. fmt(from) .. " to " .. fmt(to))
end

-- A tap that the command line scheduled (--tap) goes the way of a pointer tap.
function OnScriptedTap(x, y)
  demo_world.OnTap(x, y)
end

-- A move message of the game server: uid, x and z in hundredths.
function demo_world.OnMove(pack)
  local uid, x, z = pack:ReadInt(), pack:ReadInt(), pack:ReadInt()
  CAvatarManager.getInstance():MoveAvatar(uid, Vector3(x, 0, z), 0, nil)
end

-- The registry's report of a finished unit.
ava_base = ava_base or {}
function ava_base.LoadAvatarFinished(avatar, data)
  if data.isMyself then
    CAvatarManager.getInstance():SetMyself(avatar)
    demo_camera.Follow(avatar.m_transform)
  end
  avatar:ChangeLayer("Avatar")
  DB.Log("demo_world: unit " .. data.uid .. " stands at " .. fmt(avatar.m_transform.Position))
end

-- Reports of the other units' movement: the clip follows.
local function play(uid, clip)
  local unit = CAvatarManager.getInstance():GetCAvatar(uid)
  if unit == nil then return end
  local animation = unit.GameObject:GetComponent("Animation")
  if animation ~= nil then animation:Play(clip) end
end

ava_action = ava_action or {}
function ava_action.RunWithOther(uid) play(uid, "run") end
function ava_action.IdleWithOther(uid) play(uid, "idle") end
function ava_action.ActionWithOther(uid, action) play(uid, action == "walk" and "run" or action) end
function ava_action.RideRunWithOther(uid) play(uid, "run") end
function ava_action.RideIdleWithOther(uid) play(uid, "idle") end

-- The own player's walk reports (ava_move) and the K cutscene (demo_cutscene).
require "ava_move"
require "demo_cutscene"
require "demo_anim"
-- The head-up displays and the battle demo hook in after the world's own handlers.
require "demo_battle"

return demo_world
