// The device facts the core asks for, from the device information and the device queries.
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Core.Cameras;
using Client.Startup;
using Client.Net;

namespace Client.PlatformServices;

public sealed class DeviceFacts : IDeviceFacts
{
    public string DeviceId => PhoneInfo.Instance.GetDeviceID();
    public string Model => PhoneInfo.Instance.GetModel();
    public string SystemVersion => PhoneInfo.Instance.GetOS();
    public string AvailMemory => PhoneInfo.Instance.GetAvailMemory();
    public int VersionCode => AndroidUtil.GetVersionCode();
    public int PhoneGrade => (int)AndroidUtil.GetPhoneGrade();
}
