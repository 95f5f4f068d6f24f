// What a clip event hands to the scripts through "HandleEvent": the unit and the event's parameters.
namespace Client.World;

public class ClipSata
{
    public uint uid;
    public string[]? ParamSe;
}
