// Plays a clip of its object's legacy animation a delay of game time after each enabling.
using Engine;

namespace Client.Effects;

[ComponentType]
public class DelayPlayAnimation : Behaviour
{
    public AnimationClip? anim;
    public float delay;
    public float startTime;
    public bool ready;

    protected override void OnEnable()
    {
        startTime = Time.GameTime + delay;
        ready = true;
    }

    protected override void Update()
    {
        if (!ready || Time.GameTime < startTime) return;
        ready = false;
        var animation = GameObject.GetComponent<Animation>();
        if (animation == null || anim == null) return;
        animation.Stop();
        if (animation.GetClip(anim.Name) == null) animation.AddClip(anim, anim.Name);
        animation.Play(anim.Name);
    }
}
