-- The demo level's controls: the on-screen stick (the keys W A S D and the arrows walk it too),
-- the skill ring with three skills (its buttons, or the keys 1 2 3, cast them) and taps on the
-- ground through the tap input. The stick walks the own player step by step through
-- lgc_joy_input; a tap on the ground reaches ava_move.ClickMap, which walks the own player there
-- along a path. On the desktop editions the touch list is empty, so there the left button's
-- tap on the ground comes from demo_world's pointer poll and goes the same way.
demo_input = demo_input or {}
demo_skills = demo_skills or {}

demo_input.JOY_VIEW = "ui_joystick"
demo_input.SKILL_VIEW = "ui_skills"

-- Skills: demo_skills.Cast(index) logs the cast, plays the own player's attack clip when its
-- model has one, then calls every handler of demo_skills.handlers with (index, casterUid).
demo_skills.handlers = demo_skills.handlers or {}

local function myself() return CAvatarManager.getInstance():GetMyself() end

local function fmt(v)
  return string.format("(%.2f, %.2f, %.2f)", v.X, v.Y, v.Z)
end

local function play(unit, clip)
  if unit == nil then return false end
  local animation = unit.GameObject:GetComponent("Animation")
  if animation == nil or animation:GetClip(clip) == nil then return false end
  animation:CrossFade(clip)
  return true
end

function demo_skills.Cast(index)
  local me = myself()
  local uid = me ~= nil and me.uid or 0
  DB.Log("demo_skills: cast " .. index)
  if play(me, "attack") then
    TimeManager.RunAfterTime(0.6, function()
      if not demo_input.joyWalking then play(myself(), "idle") end
    end, nil)
  end
  for _, handler in ipairs(demo_skills.handlers) do
    local ok, err = pcall(handler, index, uid)
    if not ok then DB.LogError("demo_skills: a cast handler failed: " .. tostring(err)) end
  end
end

-- Phones report touches; the desktop editions only the pointer.
function demo_input.IsPhone()
  local p = GlobalPath.platform_macro
  return p == 13 or p == 9
end

local function ui() return CMonUIManager.getInstance() end

function demo_input.OnEntered()
  ui():createUIByResource(demo_input.JOY_VIEW, demo_input.JOY_VIEW, "", "")
  ui():createUIByResource(demo_input.SKILL_VIEW, demo_input.SKILL_VIEW, "", "")
  -- On a phone the stick comes to the finger; with a pointer it stays at home.
  local area = CJoySystemTween.getInstance()
  if area ~= nil and not demo_input.IsPhone() then area:OpenLockMode() end
  local ring = ui():getComponent("ui_ring", demo_input.SKILL_VIEW, "UISkillButtonSystem")
  if ring ~= nil then
    ring.EventCall_SkillBtn_Press = function(index) demo_skills.Cast(index) end
    ring:AddBtnEventsPress(0, 3)
  else
    DB.LogError("demo_input: the skill ring is missing")
  end
  local taps = COnClick.getInstance()
  if taps ~= nil then taps:SetActive(true) end
  TimeManager.RunFrameEvery(1, demo_input.OnFrame, nil)
  DB.Log("demo_input: the stick and the skill ring are shown")
end

local skillKeys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3 }

-- The controls step aside while a cutscene flies the camera.
local function showControls(on)
  for _, view in ipairs({ demo_input.JOY_VIEW, demo_input.SKILL_VIEW }) do
    local root = ui():getGameObject(view, view)
    if root ~= nil then root:SetActive(on) end
  end
end

function demo_input.OnFrame()
  local cutscene = demo_cutscene ~= nil and demo_cutscene.running == true
  if cutscene ~= (demo_input.hidden == true) then
    demo_input.hidden = cutscene
    showControls(not cutscene)
  end
  if cutscene then return end
  for i, key in ipairs(skillKeys) do
    if Input.GetKeyDown(key) then demo_skills.Cast(i) end
  end
end

-- ---- the stick ----

lgc_joy_input = lgc_joy_input or {}

function lgc_joy_input.UpdateJoyMove(target)
  local me = myself()
  if me == nil then return end
  if not demo_input.joyWalking then
    demo_input.joyWalking = true
    local camera = Camera.Main
    local look = camera ~= nil and fmt(camera.Transform.Forward) or "(none)"
    DB.Log("demo_input: the stick walks the own player from " .. fmt(me:GetMoveTransformPos()) .. " toward " .. fmt(target) .. ", the camera looking along " .. look)
    play(me, "run")
  end
  me.moveMotion:setMotionRun(target, 0, false, nil)
end

function lgc_joy_input.UpdateJoyMoveFail(direction)
  if demo_input.failLogged then return end -- once a press, not every frame
  demo_input.failLogged = true
  DB.Log("demo_input: the stick points at a step that cannot be walked " .. fmt(direction))
end

function lgc_joy_input.UnPress()
  local me = myself()
  if demo_input.joyWalking and me ~= nil then
    DB.Log("demo_input: the stick let go, the own player stands at " .. fmt(me:GetMoveTransformPos()))
    play(me, "idle")
  end
  demo_input.joyWalking = false
  demo_input.failLogged = false
end

function lgc_joy_input.OnClick()
  DB.Log("demo_input: the stick was tapped")
end

-- ---- taps ----

ava_move = ava_move or {}

function ava_move.ClickDelta(data) end

-- The login view stays over the world until the first tap (as with the pointer, demo_world).
local function closeLogin()
  if login ~= nil and login.view ~= nil and not demo_world.loginClosed then
    demo_world.loginClosed = true
    ui():closeUI(login.VIEW, login.VIEW, "")
  end
end

function ava_move.ClickUI(data) closeLogin() end

-- A tap on the ground walks the own player there along a path round the walls.
function ava_move.ClickMap(data)
  closeLogin()
  local _, point = data:TryGetValue("pointClick")
  demo_input.WalkTo(point)
end

function demo_input.WalkTo(to)
  local me = myself()
  if me == nil then return end
  if to == nil or (to.X == 0 and to.Y == 0 and to.Z == 0) then
    DB.Log("demo_input: the tap hit no ground")
    return
  end
  local from = me:GetMoveTransformPos()
  local id = CAPathUtil.CalculateAPath(math.floor(from.X), from.Y, math.floor(from.Z), math.floor(to.X), to.Y, math.floor(to.Z), true)
  if id < 0 then
    DB.Log("demo_input: no path to " .. fmt(to))
    return
  end
  ava_move.Walk(me, id, from)
  DB.Log("demo_input: the tap walks the own player from " .. fmt(from) .. " to " .. fmt(to))
end

return demo_input
