-- The ranking view "ui_ranking": an animated list of the top players at the left of the screen,
-- whose rows shrink and fade away from the middle and snap to a row after a drag. After login
-- the R key opens and closes it (not while a text field has the keyboard).
ranking = ranking or {}

ranking.VIEW = "ui_ranking"
ranking.EVENT_OPENED = "ranking.opened"
ranking.COUNT = 30

local function ui() return CMonUIManager.getInstance() end

function ranking.WatchKey()
  if ranking.watching then return end
  ranking.watching = true
  TimeManager.RunFrameEvery(1, function()
    if Input.GetKeyDown(KeyCode.R) and UIInput.selection == nil then ranking.Toggle() end
  end, nil)
end

function ranking.Toggle()
  if ranking.view ~= nil then
    ui():destoryUI(ranking.VIEW, ranking.VIEW, nil)
    ranking.view = nil
    DB.Log("ranking: closed")
  else
    ranking.Open()
  end
end

function ranking.Open()
  if ranking.view ~= nil then return true end
  RegisterEventHandler(ranking.EVENT_OPENED, ranking.OnOpened)
  ranking.view = ui():createUIByResource(ranking.VIEW, ranking.VIEW, "", ranking.EVENT_OPENED)
  if ranking.view == nil then
    DB.LogError("ranking: the view ui/" .. ranking.VIEW .. " is missing")
    return false
  end
  return true
end

-- A row: place, name and a made-up power that falls with the place.
function ranking.OnItem(go, place)
  local label = go.Transform:Find("ui_rankLb").GameObject:GetComponent("UILabel")
  label.text = string.format("第%d名  玩家%03d  %d", place, place * 7 % 1000, 100000 - place * 2345)
end

function ranking.OnCenter(go, place)
  DB.Log("ranking: place " .. tostring(place) .. " is in the middle")
end

function ranking.OnOpened(data)
  local list = ui():getComponent("ui_list", ranking.VIEW, "UIScrollAnimationList")
  list:OnInit(ranking.OnItem, ranking.OnCenter, nil)
  local places = {}
  for i = 1, ranking.COUNT do places[i] = i end
  list:OnRefresh(places, 0)
  DB.Log("ranking: the list holds " .. ranking.COUNT .. " places")
end

-- The R key comes with the B key, once the start button has been pressed.
local start = login.OnStart
function login.OnStart(data)
  ranking.WatchKey()
  return start(data)
end

return ranking
