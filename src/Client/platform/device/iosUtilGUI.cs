// The iPhone's developer panel: device facts from the engine, drawn with the debug interface and
// refreshed every 60th frame. On any other platform it switches itself off.
using Engine;

namespace Client.PlatformServices;

public class iosUtilGUI : DevicePanel
{
    protected override RuntimePlatform OwnPlatform => RuntimePlatform.IPhone;
    protected override string Header => "IOS提供====================";

    protected override void RefreshOwn()
    {
        mBattery = 0f.ToString(System.Globalization.CultureInfo.InvariantCulture);
        mMemAva = mMemUse = mMemTol = DeviceSizeText.size2string(0);
        mDeviceUID = Platform.Device.UniqueIdentifier;
    }
}
