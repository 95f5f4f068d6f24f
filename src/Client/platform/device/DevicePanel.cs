// The developer panels of the phones: what the device queries and the engine report about the
// device, drawn with the engine's debug interface. The fields refresh every 60th frame; a panel
// on another platform than its own switches itself off.
using Engine;

namespace Client.PlatformServices;

public abstract class DevicePanel : GuiBehaviour
{
    public string mDeviceUID = "", mDeviceModel = "", mDeviceName = "", mDeviceType = "", mDeviceSystem = "",
        mDeviceMemSize = "", mDeviceNet = "", mBattery = "", mMemAva = "", mMemUse = "", mMemTol = "";

    const float Width = 600f, Row = 25f;

    protected abstract RuntimePlatform OwnPlatform { get; }
    protected abstract string Header { get; }

    /// <summary>Battery, memory and device id, from the platform's own queries.</summary>
    protected abstract void RefreshOwn();

    /// <summary>Draws the platform's own buttons below its header; returns the height used.</summary>
    protected virtual float DrawButtons(float y) => 0f;

    protected override void Update()
    {
        if (Platform.Current != OwnPlatform) { Enabled = false; return; }
        if (Time.FrameCount % 60 == 0) Refresh();
    }

    public void Refresh()
    {
        RefreshOwn();
        var d = Platform.Device;
        mDeviceModel = d.Model;
        mDeviceName = d.Name;
        mDeviceSystem = d.OperatingSystem;
        mDeviceType = d.DeviceType.ToString();
        mDeviceMemSize = DeviceSizeText.size2string(d.SystemMemoryMB * 1048576L);
        mDeviceNet = d.NetworkReachability.ToString();
    }

    protected override void OnGUI()
    {
        if (Platform.Current != OwnPlatform) return;
        float y = 100f;
        Gui.Label(new Rect(0, y, Width, Row), Header); y += Row;
        y += DrawButtons(y);
        foreach (var (label, value) in new[] { ("电池比例：", mBattery), ("可用内存：", mMemAva), ("占用内存：", mMemUse), ("总内存：", mMemTol) })
        {
            Gui.Label(new Rect(0, y, Width, Row), label + value);
            y += Row;
        }
        y += 20f;
        Gui.Label(new Rect(0, y, Width, Row), "Engine提供===================="); y += Row;
        foreach (var (label, value) in new[]
        {
            ("设备UID：", mDeviceUID), ("设备型号：", mDeviceModel), ("设备名称：", mDeviceName), ("设备类型：", mDeviceType),
            ("操作系统：", mDeviceSystem), ("设备内存：", mDeviceMemSize), ("网络状态：", mDeviceNet),
        })
        {
            Gui.Label(new Rect(0, y, Width, Row), label + value);
            y += Row;
        }
    }
}
