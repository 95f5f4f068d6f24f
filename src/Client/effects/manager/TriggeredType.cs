// When a chained effect of a moving effect starts: at a time into the flight, or when it ends.
namespace Client.Effects;

public enum TriggeredType
{
    TimeTriggered = 0,
    OverTriggered = 1,
}
