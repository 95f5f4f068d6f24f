// What the device-information provider answers: identity, model, system, free memory, the
// build's version code and the device class.

namespace Client.Core.Services;

public interface IDeviceFacts
{
    string DeviceId { get; }
    string Model { get; }
    string SystemVersion { get; }
    /// <summary>Free memory in megabytes as decimal text.</summary>
    string AvailMemory { get; }
    /// <summary>The application's build version code.</summary>
    int VersionCode { get; }
    /// <summary>The device class: 1 high, 2 middle, 3 low; 0 unknown.</summary>
    int PhoneGrade { get; }
}
