// The Android developer panel: battery, memory and device id from the device queries, the engine's
// device facts below, and a button that shows a short toast. Refreshed every 60th frame; on any
// other platform it switches itself off.
using System.Globalization;
using Engine;

namespace Client.PlatformServices;

public class AndroidUtilGUI : DevicePanel
{
    public const string ToastButton = "测试冒泡提示";
    public const string ToastText = "这是一条短类型的冒泡提示";

    protected override RuntimePlatform OwnPlatform => RuntimePlatform.Android;
    protected override string Header => "Android提供====================";

    protected override void RefreshOwn()
    {
        mBattery = AndroidUtil.GetBatteryLevel().ToString(CultureInfo.InvariantCulture);
        mMemAva = DeviceSizeText.size2string(AndroidUtil.GetAvailableMemory());
        mMemUse = DeviceSizeText.size2string(AndroidUtil.GetCurProgressUsedMemory());
        mMemTol = DeviceSizeText.size2string(AndroidUtil.GetTotalMemory());
        mDeviceUID = AndroidUtil.GetDeviceUID() ?? "";
    }

    protected override float DrawButtons(float y)
    {
        if (Gui.Button(new Rect(0, y, 200, 50), ToastButton)) AndroidUtil.ToastText(ToastText);
        return 50f;
    }
}
