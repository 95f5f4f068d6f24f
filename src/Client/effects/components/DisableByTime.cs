// Deactivates its object once more game time than its life time has passed since it first
// started, or since Reset.
using Engine;

namespace Client.Effects;

[ComponentType]
public class DisableByTime : Behaviour
{
    public float lifeTime;
    public float startTime;
    bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        startTime = Time.GameTime;
    }

    protected override void Update()
    {
        if (Time.GameTime - startTime > lifeTime) GameObject.SetActive(false);
    }

    /// <summary>Activates the object and starts its life time again.</summary>
    public void Reset()
    {
        _started = true;
        GameObject.SetActive(true);
        startTime = Time.GameTime;
    }
}
