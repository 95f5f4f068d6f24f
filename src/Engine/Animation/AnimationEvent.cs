// An event of an animation clip: at a time in the clip, a named method is sent to the animated object.
namespace Engine;

public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName, string stringParameter = "")
    {
        this.time = time; this.functionName = functionName; this.stringParameter = stringParameter;
    }
}
