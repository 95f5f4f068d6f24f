/*
 * Holds plain settable values with no logic; strings start empty and numbers at zero until a test
 * assigns them.
 */
namespace Client.Tests;

/// <summary>Device facts of the test's choosing.</summary>
sealed class DeviceFake : IDeviceFacts
{
    public string DeviceId { get; set; } = "";
    public string Model { get; set; } = "";
    public string SystemVersion { get; set; } = "";
    public string AvailMemory { get; set; } = "";
    public int VersionCode { get; set; }
    public int PhoneGrade { get; set; }
}
