// The device facts the core asks for, from the device information and the device queries.
using Client.Core.Services;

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
