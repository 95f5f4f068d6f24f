// One chained effect that a moving effect starts, as the effect asset lists it.
namespace Client.Effects;

[Serializable]
public class EffectNum
{
    public TriggeredType triggeredType = TriggeredType.TimeTriggered;
    /// <summary>Already started during the current flight.</summary>
    public bool isTriggered;
    /// <summary>Effect name of the chained effect.</summary>
    public string? skillName;
    /// <summary>Seconds into the flight, for <see cref="TriggeredType.TimeTriggered"/>.</summary>
    public float time;
}
