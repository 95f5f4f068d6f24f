-- Answers of the channel SDK. On an edition with an SDK the login view asks it to log in; its
-- answer names the player, who then makes a demo purchase through the SDK. The back key asks
-- whether to leave the game.
sdk_callback = sdk_callback or {}

-- The demo purchase made once the SDK has logged the player in.
sdk_callback.DEMO_PRODUCT = { id = "card_month", name = "月卡 礼包", price = 30, coins = 300 }
sdk_callback.PURCHASE_DELAY_FRAMES = 30

local function hasSdk()
  return Q4SDKInterface.Instance:GetSDKPlatformType() ~= 0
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
  if hasSdk() then
    Q4SDKInterface.Instance:Login()
  end
end

function sdk_callback.OnLoginSuc(info)
  local name = field(info, "name") or ""
  sdk_callback.userName = name
  DB.Log("sdk_callback: the SDK logged in " .. name)
  if login ~= nil and login.ShowSdkUser ~= nil then login.ShowSdkUser(name) end
  TimeManager.RunAfterFrame(sdk_callback.PURCHASE_DELAY_FRAMES, function() sdk_callback.Buy() end, nil)
end

function sdk_callback.Buy()
  local p = Q4Params()
  local product = sdk_callback.DEMO_PRODUCT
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

function sdk_callback.OnBackPressed()
  CLoginManager.getInstance():ShowAlertUI("确定要退出游戏吗？", "退出",
    function() CLuaManager.getInstance():QuitGame() end,
    function() end)
end

return sdk_callback
