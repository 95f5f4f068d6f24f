-- The bag view "ui_bag": a recycling list of ten thousand items at the right of the screen. After
-- login the B key opens and closes it (not while a text field has the keyboard). The list keeps
-- at most fifteen item objects and tells this script which entry each one shows now.
bag = bag or {}

bag.VIEW = "ui_bag"
bag.EVENT_OPENED = "bag.opened"
bag.COUNT = 10000

local function ui() return CMonUIManager.getInstance() end

-- From login on: the B key toggles the bag.
function bag.WatchKey()
  if bag.watching then return end
  bag.watching = true
  TimeManager.RunFrameEvery(1, function()
    if Input.GetKeyDown(KeyCode.B) and UIInput.selection == nil then bag.Toggle() end
  end, nil)
end

function bag.Toggle()
  if bag.view ~= nil then
    ui():destoryUI(bag.VIEW, bag.VIEW, nil)
    bag.view = nil
    DB.Log("bag: closed")
  else
    bag.Open()
  end
end

function bag.Open()
  if bag.view ~= nil then return true end
  RegisterEventHandler(bag.EVENT_OPENED, bag.OnOpened)
  bag.view = ui():createUIByResource(bag.VIEW, bag.VIEW, "", bag.EVENT_OPENED)
  if bag.view == nil then
    DB.LogError("bag: the view ui/" .. bag.VIEW .. " is missing")
    return false
  end
  return true
end

-- Fills one item: its label shows the entry's name; every twentieth entry is noted in the log.
function bag.OnItem(index, item)
  local label = item:Find("ui_itemLb").GameObject:GetComponent("UILabel")
  label.text = "物品 " .. index .. " 号"
  if index % 20 == 0 then DB.Log("bag: item " .. index .. " is shown") end
end

function bag.OnOpened(data)
  local list = ui():getGameObject("ui_list", bag.VIEW):GetComponent("CLoopScrollView")
  list:Init(bag.COUNT, bag.OnItem, nil)
  DB.Log("bag: the list holds " .. bag.COUNT .. " items")
end

return bag
