-- The demo's camera effects and shadows. In the level the V key cycles the main camera's image
-- effect: bloom, blur, radial blur, ripple, grey camera, none (each change is logged). The own
-- player gets a projected shadow that follows it; the first other unit stands on a pad that
-- shows its texture shadow.
demo_post = demo_post or {}

demo_post.EFFECTS = { "PartBloom", "GaosiBlur", "RadialBlurEffect", "WaterWaveEffect", "CCameraGrey" }
demo_post.NAMES = { "bloom", "blur", "radial blur", "ripple", "grey camera" }
demo_post.SHADOW_UNIT = 2
demo_post.current = 0

function demo_post.Start()
  if demo_post.started then return end
  local cam = Camera.Main
  if cam == nil then
    DB.LogError("demo_post: no main camera for the image effects")
    return
  end
  demo_post.started = true
  demo_post.fx = {}
  for i, name in ipairs(demo_post.EFFECTS) do
    local c = cam.GameObject:AddComponent(name)
    if c ~= nil then c.Enabled = false end
    demo_post.fx[i] = c
  end
  TimeManager.RunFrameEvery(1, demo_post.OnFrame, nil)
end

function demo_post.OnFrame()
  if Input.GetKeyDown(KeyCode.V) and UIInput.selection == nil then demo_post.Next() end
  local light, target = demo_post.light, demo_post.lightTarget
  if light ~= nil and target ~= nil and target.Position ~= nil then
    local p = target.Position
    light.Position = Vector3(p.X + 1.5, p.Y + 5, p.Z - 1.5)
    light:LookAt(Vector3(p.X, p.Y + 0.8, p.Z))
  end
end

function demo_post.Next()
  demo_post.current = (demo_post.current + 1) % (#demo_post.EFFECTS + 1)
  for i, c in ipairs(demo_post.fx) do
    if c ~= nil then c.Enabled = (i == demo_post.current) end
  end
  local name = demo_post.current == 0 and "none" or demo_post.NAMES[demo_post.current]
  DB.Log("demo_post: camera effect " .. name)
end

-- The projected shadow of the own player: the projector and its light camera look down at it.
function demo_post.Project(target)
  if ShadowProjector.getInstance() == nil then
    local go = GameObject("ShadowProjector")
    local projector = go:AddComponent("Projector")
    projector.Orthographic = true
    projector.OrthographicSize = 2.5
    projector.FarClipPlane = 40
    projector.Material = Material("Projector/Multiply")
    local sp = go:AddComponent("ShadowProjector")
    sp.shadowReplaceShader = Shader.Find("Projector/ShadowCaster")
  end
  ShadowProjector.getInstance():SetTargetFollow(target, 2.5, 6, -1.5)
  DB.Log("demo_post: projected shadow under the own player")
end

-- The texture shadow of one other unit: a light camera over it renders its depth, and the unit
-- and the pad under it (its skinned meshes) look the shadow up.
function demo_post.TextureShadow(avatar)
  local pad = CLoaderManager.GetInstance():LoadSync("demo_shadow_pad", true, false, true)
  if pad ~= nil then
    pad.Transform:SetParent(avatar.m_transform, false)
    pad.Transform.LocalPosition = Vector3(0, 0.03, 0)
  else
    DB.LogWarning("demo_post: the shadow pad did not load; the shadow falls on the unit only")
  end
  local go = GameObject("Shadow Light")
  local cam = go:AddComponent("Camera")
  cam.Orthographic = true
  cam.OrthographicSize = 1.6
  cam.NearClipPlane = 0.5
  cam.FarClipPlane = 15
  cam.CullingMask = 1 << LayerMask.NameToLayer("Avatar")
  cam.ClearFlags = CameraClearFlags.SolidColor
  cam.Depth = -50
  local map = go:AddComponent("LightShadowMap")
  map.m_Camera = cam
  map.m_DepthMat = Material("Hidden/ShadowDepth")
  demo_post.light = go.Transform
  demo_post.lightTarget = avatar.m_transform
  demo_post.OnFrame()
  map:SetRender(avatar.GameObject, 512)
  DB.Log("demo_post: texture shadow under unit " .. demo_post.SHADOW_UNIT)
end

-- The level's start and its units' arrival, after the world's own handling.
local entered = demo_world.OnEntered
function demo_world.OnEntered()
  entered()
  demo_post.Start()
end

local finished = ava_base.LoadAvatarFinished
function ava_base.LoadAvatarFinished(avatar, data)
  finished(avatar, data)
  if data.isMyself then demo_post.Project(avatar.m_transform)
  elseif data.uid == demo_post.SHADOW_UNIT then demo_post.TextureShadow(avatar) end
end

return demo_post
