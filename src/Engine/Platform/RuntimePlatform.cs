// The editions the program can run as.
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

