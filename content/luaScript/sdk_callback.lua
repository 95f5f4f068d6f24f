-- Answers of the channel SDK. On an edition with an SDK the login view asks it to log in; its
-- answer names the player, who then makes a demo purchase through the SDK. The Windows edition
-- started by the game hall logs in and buys through the PC channel instead (its login answer is
-- a JSON object). The back key, and closing the window, ask whether to leave the game.
sdk_callback = sdk_callback or {}

-- The demo purchase made once the SDK has logged the player in.
sdk_callback.DEMO_PRODUCT = { id = "card_month", name = "月卡 礼包", price = 30, coins = 300 }
sdk_callback.PURCHASE_DELAY_FRAMES = 30

local function hasSdk()
  return Q4SDKInterface.Instance:GetSDKPlatformType() ~= 0
end

-- Started by the game hall (its start parameters on the command line): the PC channel.
function sdk_callback.ByHall()
  return PCChannalAPI.StartedByHall()
end

-- Called once at start: the PC channel reads the hall's parameters.
function sdk_callback.Start()
  if sdk_callback.ByHall() then PCChannalAPI.GetInstance():Init() end
end

-- The value of one key of the SDK's login information ("uid=1&name=...").
local function field(info, key)
  for k, v in string.gmatch(info, "([^&=]+)=([^&]*)") do
    if k == key then return v end
  end
  return nil
end

-- Called by the login view when it has opened.
function sdk_callback.LoginViewOpened()
  if sdk_callback.ByHall() then
    PCChannalAPI.GetInstance():Login()
  elseif hasSdk() then
    Q4SDKInterface.Instance:Login()
  end
end

function sdk_callback.OnLoginSuc(info)
  local name
  if string.sub(info, 1, 1) == "{" then
    -- the PC web service's answer: "ret" 0 and the player's "name", else "msg" says why not
    if string.match(info, '"ret":%s*(-?%d+)') ~= "0" then
      sdk_callback.OnLoginFail(string.match(info, '"msg":"([^"]*)"') or "refused")
      return
    end
    name = string.match(info, '"name":"([^"]*)"') or ""
  else
    name = field(info, "name") or ""
  end
  sdk_callback.userName = name
  DB.Log("sdk_callback: the SDK logged in " .. name)
  if login ~= nil and login.ShowSdkUser ~= nil then login.ShowSdkUser(name) end
  TimeManager.RunAfterFrame(sdk_callback.PURCHASE_DELAY_FRAMES, function() sdk_callback.Buy() end, nil)
end

function sdk_callback.OnLoginFail(reason)
  sdk_callback.userName = nil
  DB.Log("sdk_callback: the login failed: " .. tostring(reason))
  if login ~= nil and login.ShowStatus ~= nil then login.ShowStatus("登录失败：" .. tostring(reason)) end
end

function sdk_callback.Buy()
  local product = sdk_callback.DEMO_PRODUCT
  if sdk_callback.ByHall() then
    -- the pay text: price, coins, order number, product name, product id, order type; a blank
    -- inside a field is written "%20"
    local text = table.concat({ product.price, product.coins, "demo" .. os.time(),
      (string.gsub(product.name, " ", "%%20")), product.id, 1 }, " ")
    DB.Log("sdk_callback: buying " .. product.id .. " through the hall")
    PCChannalAPI.GetInstance():Pay(text)
    return
  end
  local p = Q4Params()
  p.productId = product.id
  p.productName = product.name
  p.price = product.price
  p.coinNum = product.coins
  p.orderType = 1
  DB.Log("sdk_callback: buying " .. product.id)
  Q4SDKInterface.Instance:Pay(p)
end

function sdk_callback.OnPaySuc(answer)
  local ok = answer ~= nil and string.find(answer, "\"result\":\"success\"", 1, true) ~= nil
  local product = answer and string.match(answer, "\"productName\":\"([^\"]*)\"") or ""
  sdk_callback.paid = ok
  DB.Log("sdk_callback: payment " .. (ok and "succeeded" or "failed") .. " for " .. product)
  if ok and login ~= nil and login.ShowStatus ~= nil then login.ShowStatus("购买成功：" .. product) end
end

function sdk_callback.OnLogout()
  sdk_callback.userName = nil
  DB.Log("sdk_callback: the SDK logged out")
end

function sdk_callback.OnBatteryChanged(level)
  sdk_callback.battery = level
end

function sdk_callback.OnWifiSignalChanged(level)
  sdk_callback.wifi = level
end

function sdk_callback.OnMobileSignalChanged(level)
  sdk_callback.mobile = level
end

function sdk_callback.OnMessageShop(msg)
  DB.Log("sdk_callback: shop message")
end

-- The window is to close: ask the player once (false keeps the window open meanwhile).
function sdk_callback.OnQuitRequest()
  CLoginManager.getInstance():ShowAlertUI("确定要退出游戏吗？", "退出",
    function() CLuaManager.getInstance():QuitGame() end,
    function() end)
  return false
end

function sdk_callback.OnBackPressed()
  CLoginManager.getInstance():ShowAlertUI("确定要退出游戏吗？", "退出",
    function() CLuaManager.getInstance():QuitGame() end,
    function() end)
end

return sdk_callback
