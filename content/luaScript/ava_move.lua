-- The own player's walk as the server hears of it: the stepper (CPlayerStep) walks the own player
-- along a path and hands each send point, about two units ahead, to ava_move.send, which sends it
-- to the game server as a move message (MOVE_ID: i32 uid, i32 x, i32 z in hundredths; the uid is
-- 0, the server knows the sender by its link).
ava_move = ava_move or {}

ava_move.MOVE_ID = 2001
ava_move.sent = 0

-- Walks the own player along the cached path `pathId` from `from`.
function ava_move.Walk(me, pathId, from)
  local step = CPlayerStep.getInstance()
  if step:GetAvatar() ~= me then step:SetAvatar(me) end
  step:APathMove(pathId, 0, from)
end

-- A send point: data.pos_send is the point in hundredths, data.pos_org the point itself.
function ava_move.send(data)
  local p, o = data.pos_send, data.pos_org
  ava_move.sent = ava_move.sent + 1
  DB.Log(string.format("ava_move: send %d (%.2f, %.2f)", ava_move.sent, o.X, o.Z))
  if net_demo == nil or net_demo.state ~= "connected" then return end
  local pool = CByteBufferPool.getInstance()
  local buf = pool:popByteBuffer()
  buf:Clear()
  buf:WriteInt(0)
  buf:WriteInt(math.floor(p.X + 0.5))
  buf:WriteInt(math.floor(p.Z + 0.5))
  CNetMonitor.getInstance():SendMessage(ava_move.MOVE_ID, buf, net_demo.host, net_demo.port)
  pool:pushByteBuffer(buf)
end

-- Once a frame while a path runs.
function ava_move.UpdateMove()
end

return ava_move
