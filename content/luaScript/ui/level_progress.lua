-- While the level loads, the loading bar shows how far it is, with its percentage; it closes a
-- moment after the level is entered (or could not be).
level_progress = level_progress or {}

level_progress.TIPS = "正在进入关卡……"
level_progress.CLOSE_AFTER = 0.6

local enter = demo_world.Enter
function demo_world.Enter()
  if not demo_world.entering then
    local bar = CLoadSlider.Instance
    bar:CreateLoadSliderUI()
    bar:SetTextTips(level_progress.TIPS)
  end
  return enter()
end

local progress = demo_world.OnProgress
function demo_world.OnProgress(p)
  local bar = CLoadSlider.Instance
  if p >= 0 then bar:UpdateProgress(math.min(p, 1)) end
  if p < 0 or p >= 1 then
    DB.Log(string.format("level_progress: the bar closes at %.2f", p))
    TimeManager.RunAfterTime(level_progress.CLOSE_AFTER, function() bar:CloseLoadSliderUI() end, nil)
  end
  return progress(p)
end

return level_progress
