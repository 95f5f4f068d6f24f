-- The demo's world camera: once the own player stands in the level, the game camera follows it
-- from the west, a little above, looking east across the level's wall; the scroll wheel zooms,
-- a wall between the camera and the player pulls the camera in, and a hit (key H, or
-- demo_camera.Shake() from any other demo script) shakes it.
demo_camera = demo_camera or {}

-- The level's walls and fences lie on the default layer (0).
demo_camera.COLLISION_MASK = 1
demo_camera.YAW = 90
demo_camera.PITCH = 25
demo_camera.DISTANCE = 10

local shake = nil

local function settings()
  local p = SimpleRpgCameraParam()
  p.targetOffset = Vector2(0, 1)
  p.originRotation = Vector2(demo_camera.YAW, demo_camera.PITCH)
  p.minDistance = 4
  p.maxDistance = 16
  p.bestDistance = demo_camera.DISTANCE
  p.minAngle = 5
  p.maxAngle = 80
  p.returnSmoothing = 3
  return p
end

-- The own player's unit is in the level: follow its transform.
function demo_camera.Follow(transform)
  local cam = CamCtrl.getInstance()
  cam:SetTargetTransform(transform)
  -- One set for both follow types: the demo has no top-down view of its own.
  local p = settings()
  cam:SetRpgCameraParamFree(p)
  cam:SetRpgCameraParamLock(p)
  cam:SetRpgCameraCollision(demo_camera.COLLISION_MASK, CameraCollisionStyle.RPG)
  cam:ChangeFollowType(CameraFollwType.RpgFollow)
  cam:FollowFinishNow()
  if not demo_camera.ticking then
    demo_camera.ticking = true
    TimeManager.RunFrameEvery(1, demo_camera.OnFrame, nil)
  end
  DB.Log(string.format("demo_camera: following the own player from yaw %d, pitch %d, %d units back",
    demo_camera.YAW, demo_camera.PITCH, demo_camera.DISTANCE))
end

-- A hit shakes the camera for a moment; a hit while it still shakes makes the shake last longer.
function demo_camera.Shake()
  local cam = CamCtrl.getInstance()
  if shake ~= nil and shake.isShake then
    shake.shakeTimes = 0.4
    return
  end
  shake = shake or ShakeOrder()
  shake.isShake = true
  shake.delay = 0
  shake.shakeTimes = 0.4
  shake.shakeX = 0.12
  shake.shakeXTimes = 1
  shake.shakeY = 0.08
  shake.shakeYTimes = 2
  cam:AddShake(shake)
  DB.Log("demo_camera: a hit shakes the camera")
end

function demo_camera.OnFrame()
  if Input.GetKeyDown(KeyCode.H) then demo_camera.Shake() end
end

return demo_camera
