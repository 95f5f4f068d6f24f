-- The demo units' bodies and animation: every unit of the level is dressed from the body-part
-- bundles ("part_demo_*", merged into one skinned mesh) and played through its animation player:
-- idle while it stands, run while it moves, with cross-fades; demo_anim.Attack(uid) plays the
-- attack clip, whose hit event arrives in HandleEvent. While C is held the own player charges
-- ahead and leaves a ghost trail. A turning preview of the own player stands in a corner of the
-- login view until the view closes.
demo_anim = demo_anim or {}

demo_anim.FOLDER = "demo"
demo_anim.EVENT_HIT = "demo_anim.hit"
demo_anim.PARTS_MYSELF = { head = "head", body = "body_blue", legs = "legs", weapon = "weapon_sword" }
demo_anim.PARTS_OTHER = { head = "head", body = "body_red", legs = "legs", weapon = "weapon_sword" }
demo_anim.SLOTS = { "head", "body", "legs", "weapon" }
demo_anim.POSE_EVERY = 15
demo_anim.ATTACK_EVERY = 150
demo_anim.units = demo_anim.units or {}

local frame = 0

local function unit(uid)
  return CAvatarManager.getInstance():GetCAvatar(uid)
end

local function thigh(avatar)
  local t = avatar.m_transform:Find("Bip001/Bip001 Pelvis/Bip001 L Thigh")
  if t == nil then return 0 end
  local x = t.LocalEulerAngles.X
  if x > 180 then x = x - 360 end
  return x
end

-- Dresses a finished unit: its state machine takes over from the clip player, its parts merge.
function demo_anim.Dress(avatar, data)
  local go = avatar.GameObject
  local legacy = go:GetComponent("Animation")
  if legacy ~= nil then legacy.Enabled = false end
  local animator = go:GetComponent("Animator")
  if animator ~= nil then animator.Enabled = true end
  local motion = avatar.animationMotion
  for _, name in ipairs({ "idle", "run" }) do
    local clip = motion:getAnimation(name)
    if clip ~= nil then clip.wrapMode = 2 end
  end
  local attack = motion:getAnimation("attack")
  if attack ~= nil and attack:getClipEvent("hit") == nil then
    attack:addClipEvent("hit", demo_anim.EVENT_HIT, 0.5, tostring(data.uid))
  end
  avatar:InitElementUpdate()
  local parts = avatar.avatarElementUpdate
  local uid = data.uid
  local set = data.isMyself and demo_anim.PARTS_MYSELF or demo_anim.PARTS_OTHER
  -- Every merge reports; the unit is dressed once all its parts are in.
  parts.isClearCallback = false
  parts.callback = function()
    local count = parts.m_smr.MaterialCount
    if count < #demo_anim.SLOTS then return end
    parts.callback = nil
    DB.Log("demo_anim: unit " .. uid .. " dressed, " .. count .. " materials")
    if data.isMyself then demo_anim.ShowPreview() end
  end
  for _, slot in ipairs(demo_anim.SLOTS) do
    local d = CAvatarElementData()
    d:SetData(slot, set[slot], demo_anim.FOLDER, 1)
    parts:SetData(d)
  end
  motion:play("idle", nil)
  demo_anim.units[uid] = true
end

-- The attack, for any caller: its end is logged, its hit arrives as an event.
function demo_anim.Attack(uid)
  local avatar = unit(uid)
  if avatar == nil then
    DB.LogWarning("demo_anim: no unit " .. tostring(uid) .. " to attack with")
    return false
  end
  avatar.animationMotion:play("attack", function(id)
    DB.Log("demo_anim: unit " .. tostring(id) .. " finished its attack")
  end)
  return true
end

function demo_anim.OnHit(sata)
  DB.Log("demo_anim: the attack of unit " .. tostring(sata.uid) .. " hits")
end

-- Every frame: each unit runs while it moves and stands idle otherwise (an attack plays out);
-- C charges the own player; the preview turns.
function demo_anim.OnFrame()
  frame = frame + 1
  for uid in pairs(demo_anim.units) do
    local avatar = unit(uid)
    if avatar ~= nil then
      local motion = avatar.animationMotion
      local mm = avatar.moveMotion
      local moving = (not mm.IsMoveStop) or mm.isCharge
      local want = moving and "run" or "idle"
      -- An attack plays out, and its end is reported before the unit turns to anything else.
      local attacking = motion:isCurrent("attack") and (not motion.CurrentAnimation.IsOver or motion.m_callBack ~= nil)
      if not motion:isCurrent(want) and not attacking then motion:play(want, nil) end
      if frame % demo_anim.POSE_EVERY == 0 then
        local cur = motion.CurrentAnimation
        DB.Log(string.format("demo_anim: pose of unit %d at frame %d: %s, thigh %.1f", uid, frame,
          cur ~= nil and cur.name or "none", thigh(avatar)))
      end
    end
  end
  -- Now and then a standing unit of the others shows its attack.
  if frame % demo_anim.ATTACK_EVERY == 0 then
    for uid in pairs(demo_anim.units) do
      local avatar = unit(uid)
      if uid ~= demo_world.MY_UID and avatar ~= nil and avatar.moveMotion.IsMoveStop then
        demo_anim.Attack(uid)
        break
      end
    end
  end
  demo_anim.Charge()
  demo_anim.TurnPreview()
end

function demo_anim.Charge()
  local me = CAvatarManager.getInstance():GetMyself()
  if me == nil then return end
  local trail = me.moveMotion.trail
  if trail ~= nil and not demo_anim.trailSeen and trail.ghostList.Count >= 3 then
    demo_anim.trailSeen = true
    DB.Log("demo_anim: the charge leaves a trail of " .. trail.ghostList.Count .. " after-images")
  end
  if not Input.GetKey(KeyCode.C) then return end
  local mm = me.moveMotion
  if mm.isCharge then return end
  local p = me:GetMoveTransformPos()
  local f = me.m_transform.Forward
  local x = math.max(1.5, math.min(38.5, p.X + f.X * 2.5))
  local z = math.max(1.5, math.min(38.5, p.Z + f.Z * 2.5))
  if not demo_anim.charging then DB.Log("demo_anim: the own player charges") end
  demo_anim.charging = true
  mm:Charge(Vector3(x, p.Y, z), 9, 0)
end

-- The preview: its own camera in the bottom right corner, over the interface, seeing only the
-- preview layer; the model a copy of the dressed own player, far below the level.
function demo_anim.ShowPreview()
  if demo_anim.preview ~= nil or login == nil or login.view == nil or demo_world.loginClosed then return end
  local layer = LayerMask.NameToLayer("avatarUI")
  local camGo = GameObject("login_preview_camera")
  camGo.Transform.Position = Vector3(0, -299.0, -4.2)
  local cam = camGo:AddComponent("Camera")
  cam.CullingMask = 1 << layer
  cam.ClearFlags = CameraClearFlags.Depth
  cam.Depth = 50
  cam.FieldOfView = 30
  cam.Rect = Rect(0.8, 0.05, 0.18, 0.4)
  local go = GameObject("login_preview")
  go.Transform.Position = Vector3(0, -300, 0)
  local preview = go:AddComponent("CAvatarModel")
  preview.canRotate = false
  preview.layerName = "avatarUI"
  preview.assetName = ""
  preview:Play("idle", nil)
  demo_anim.preview = preview
  demo_anim.previewCamera = camGo
  demo_anim.previewAngle = 180
  DB.Log("demo_anim: the login view shows the own player's preview")
end

function demo_anim.TurnPreview()
  local preview = demo_anim.preview
  if preview == nil then return end
  if demo_world.loginClosed then
    Object.Destroy(preview.GameObject)
    Object.Destroy(demo_anim.previewCamera)
    demo_anim.preview = nil
    DB.Log("demo_anim: the preview closes with the login view")
    return
  end
  local model = preview.m_avaModel
  if model == nil then return end
  demo_anim.previewAngle = (demo_anim.previewAngle + 2) % 360
  model.Transform.LocalEulerAngles = Vector3(0, demo_anim.previewAngle, 0)
end

-- Joins the level's report of a finished unit and the frame.
local finished = ava_base.LoadAvatarFinished
function ava_base.LoadAvatarFinished(avatar, data)
  finished(avatar, data)
  demo_anim.Dress(avatar, data)
  if not demo_anim.ticking then
    demo_anim.ticking = true
    RegisterEventHandler(demo_anim.EVENT_HIT, demo_anim.OnHit)
    TimeManager.RunFrameEvery(1, demo_anim.OnFrame, nil)
  end
end

-- The movement reports: the clip is chosen each frame from the unit's movement.
function ava_action.RunWithOther(uid) end
function ava_action.IdleWithOther(uid) end
function ava_action.ActionWithOther(uid, action)
  if action == "attack" then demo_anim.Attack(uid) end
end

return demo_anim
