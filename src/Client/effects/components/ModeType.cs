// What a timed effect component does when its duration has run out.
namespace Client.Effects;

public enum ModeType
{
    Once = 0,
    Loop = 1,
}
