// Cross-fades one named clip on several legacy clip players at once (role displays outside the
// game world) and calls the script function it was given once all of them have finished: a
// player is finished when its state loops or has played 95% of the clip.
using Engine;
using Scripting;

namespace Client.World;

[ComponentType]
public class CRoleAnimationCtrl : Behaviour
{
    public List<string> animNames = new();
    public List<Animation> anims = new();
    public string curAnimName = "";
    public Dictionary<Animation, bool> curAnims = new();
    public Action? callback;
    public bool isPlaying;

    /// <summary>Ignored for a name outside <see cref="animNames"/>; otherwise every player with
    /// such a clip fades to it over <paramref name="fade"/> seconds.</summary>
    public void Play(string name, ScriptFunction? f, float fade) =>
        Play(name, f == null ? null : () => f.Call(), fade);

    public void Play(string name, Action? f, float fade)
    {
        if (name == null || !animNames.Contains(name)) return;
        curAnimName = name;
        curAnims = new Dictionary<Animation, bool>();
        foreach (var a in anims)
        {
            if (a == null || a.GetClip(name) == null) continue;
            a.CrossFade(name, fade);
            curAnims[a] = false;
        }
        callback = f;
    }

    protected override void Update()
    {
        if (callback == null || string.IsNullOrEmpty(curAnimName)) return;
        isPlaying = true;
        bool all = true;
        foreach (var a in curAnims.Keys.ToArray())
        {
            if (curAnims[a]) continue;
            var s = a == null ? null : a[curAnimName];
            // A state that stopped (a clip played once to its end) has finished too.
            if (s == null || !s.Enabled || s.EffectiveWrapMode == WrapMode.Loop || s.NormalizedTime >= 0.95f) curAnims[a!] = true;
            else all = false;
        }
        if (!all) return;
        isPlaying = false;
        var f = callback;
        callback = null;
        f();
    }
}
