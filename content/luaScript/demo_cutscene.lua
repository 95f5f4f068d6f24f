-- Key K in the world: a short cutscene. The game camera's follow lets go, the cutscene camera
-- flies the camera along a spline round the own player (looking at it), fades to black, gives the
-- camera back to the follow and fades in again.
demo_cutscene = demo_cutscene or {}

demo_cutscene.FLIGHT_SECONDS = 4
demo_cutscene.FADE_SECONDS = 0.5
demo_cutscene.RADIUS = 8
demo_cutscene.HEIGHT = 5

local function fmt(v)
  return string.format("(%.2f, %.2f, %.2f)", v.X, v.Y, v.Z)
end

function demo_cutscene.Watch()
  if demo_cutscene.watching then return end
  demo_cutscene.watching = true
  TimeManager.RunFrameEvery(1, function()
    if Input.GetKeyDown(KeyCode.K) then demo_cutscene.Play() end
  end, nil)
end

local function follow(on)
  local ctrl = CamCtrl.getInstance()
  if ctrl ~= nil then ctrl.IsFollow = on end
end

function demo_cutscene.Play()
  if demo_cutscene.running then return end
  local me = CAvatarManager.getInstance():GetMyself()
  local camera = Camera.Main
  if me == nil or camera == nil then
    DB.Log("demo_cutscene: no own player or camera")
    return
  end
  local go = camera.GameObject
  local cut = go:GetComponent("CCutscenesCamera") or go:AddComponent("CCutscenesCamera")
  demo_cutscene.camera, demo_cutscene.cut = camera, cut
  local centre = me:GetMoveTransformPos()
  local from = camera.Transform.Position
  DB.Log("demo_cutscene: start, camera at " .. fmt(from))
  -- Three curves: from where the camera is, round the player's right, behind it and back.
  local r, h = demo_cutscene.RADIUS, demo_cutscene.HEIGHT
  local fx, fy, fz = from.X - centre.X, from.Y - centre.Y, from.Z - centre.Z
  local points = {
    Vector3(fx, fy, fz), Vector3(fx + 3, fy - 1, fz), Vector3(r, h, -r * 0.5), Vector3(r, h, 0),
    Vector3(r, h, r * 0.5), Vector3(r * 0.5, h, r), Vector3(0, h, r),
    Vector3(-r * 0.5, h, r), Vector3(-r, h, r * 0.5), Vector3(-r, h + 1, 0),
  }
  follow(false)
  demo_cutscene.running = true
  if not cut:StartBezierMove(demo_cutscene.OnFlown, centre, points, { 0, 0, 0, 0 }, false,
      demo_cutscene.FLIGHT_SECONDS, 0, me.m_transform, false) then
    DB.LogError("demo_cutscene: the flight did not start")
    follow(true)
    demo_cutscene.running = false
  end
end

function demo_cutscene.OnFlown()
  DB.Log("demo_cutscene: flown, camera at " .. fmt(demo_cutscene.camera.Transform.Position))
  demo_cutscene.cut:StartFadeInOut(demo_cutscene.OnBlack, 2, demo_cutscene.FADE_SECONDS)
end

function demo_cutscene.OnBlack()
  follow(true)
  DB.Log("demo_cutscene: camera given back")
  demo_cutscene.cut:StartFadeInOut(demo_cutscene.OnShown, 1, demo_cutscene.FADE_SECONDS)
end

function demo_cutscene.OnShown()
  demo_cutscene.cut:ClearAll()
  demo_cutscene.running = false
  DB.Log("demo_cutscene: done, camera at " .. fmt(demo_cutscene.camera.Transform.Position))
end

return demo_cutscene
