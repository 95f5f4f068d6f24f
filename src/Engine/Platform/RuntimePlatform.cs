namespace Engine;

/// <summary>The edition the program runs as. The desktop program runs as the Windows edition
/// unless told otherwise; the phone editions are simulated profiles.</summary>
public enum RuntimePlatform
{
    Editor,
    Windows,
    Android,
    IPhone,
}

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The kind of device.</summary>
public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}
