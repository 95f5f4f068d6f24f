// A unit's animation player. It tables the clips of the model's state-machine animator (one
// UnitAnimation per clip, found by full name and by tag: the text after the last "_", or for a
// name without "_" the name from its second character), plays a clip by name or tag with a
// cross-fade or directly, counts its passes, fires its clip events into the scripts' event queue,
// and calls the end callback once the clip is over. The unit component ticks it every frame,
// before the unit's movement.
using Client.Core.Logging;
using Client.Core.Utilities;
using Engine;

namespace Client.World;

public class CAnimationMotion : IBehaviour
{
    public uint uid;
    public uint hUid;
    public string? hEfxKey;
    /// <summary>Set by the unit component when the unit dies; not read here.</summary>
    public bool isDie;
    public List<UnitAnimation> lstAniamtion = new();
    public Animator? m_Animation;
    public UnitAnimation? m_curAnimation;
    public Dictionary<string, UnitAnimation> m_dicAnimation = new();
    public Dictionary<string, UnitAnimation> m_dicTagAnimation = new();
    public List<UnitAnimation> m_playList = new();
    public bool m_bIsPlaying;
    public bool m_bIsPause;
    public EVENT_ELEMENT? m_callBack;

    public Animator? Aniamtor { get => m_Animation; set => m_Animation = value; }
    public UnitAnimation? CurrentAnimation => m_curAnimation;
    public bool IsPlaying => m_bIsPlaying;
    public int lstAniamtionCount => lstAniamtion.Count;

    public void setUid(uint id)
    {
        uid = id;
        foreach (var a in lstAniamtion) a.m_uid = id;
    }

    /// <summary>One entry per clip of the animator's controller, in the controller's clip order.</summary>
    public void bulid()
    {
        lstAniamtion.Clear();
        var clips = Clips();
        if (clips == null) return;
        foreach (var c in clips) lstAniamtion.Add(new UnitAnimation(c.Name, c.Length, uid));
    }

    // The controller's clips, asked of it again only when the animator plays another controller.
    AnimationClip[]? _clips;
    RuntimeAnimatorController? _clipsOf;

    AnimationClip[]? Clips()
    {
        var a = m_Animation;
        if (a == null) return null;
        var ctrl = a.RuntimeAnimatorController;
        if (ctrl == null) return null;
        if (!ReferenceEquals(ctrl, _clipsOf) || _clips == null)
        {
            _clips = ctrl.AnimationClips;
            _clipsOf = ctrl;
        }
        return _clips;
    }

    /// <summary>The name and tag tables. A name or tag that is already taken keeps its first clip
    /// and is logged; the entries after it are tabled as usual.</summary>
    public void onAwake()
    {
        m_dicAnimation.Clear();
        if (lstAniamtion.Count == 0) bulid();
        foreach (var entry in lstAniamtion)
        {
            var clip = getClip(entry.name);
            if (clip == null) continue;
            // 0 is the engine's Default: the clip keeps its own wrap mode (a looping clip loops).
            if (entry.wrapMode != 0) clip.WrapMode = (WrapMode)entry.wrapMode;
            if (!m_dicAnimation.TryAdd(entry.name, entry))
            {
                Debug.LogError("CAnimationMotion: the clip name " + entry.name + " is used twice on unit " + uid + "; the first clip keeps it");
                continue;
            }
            var tag = TagOf(entry.name);
            if (!m_dicTagAnimation.TryAdd(tag, entry) && !ReferenceEquals(m_dicTagAnimation[tag], entry))
                Debug.LogError("CAnimationMotion: the clip tag " + tag + " of " + entry.name + " is taken by " + m_dicTagAnimation[tag].name + " on unit " + uid + "; " + entry.name + " is played by its full name");
        }
    }

    /// <summary>The text after the last "_"; without one, the name from its second character.</summary>
    public static string TagOf(string name)
    {
        int i = name.LastIndexOf('_');
        if (i >= 0) return name[(i + 1)..];
        return name.Length > 1 ? name[1..] : "";
    }

    public void updateAnimation() => onUpdate();

    /// <summary>The per-frame tick: an over clip hands its end callback the uid once; a clip that
    /// plays and is not paused ticks.</summary>
    public void onUpdate()
    {
        if (!m_bIsPlaying || m_curAnimation == null) return;
        if (m_curAnimation.IsOver)
        {
            var cb = m_callBack;
            if (cb == null) return;
            m_callBack = null;
            cb(uid);
        }
        else if (!m_bIsPause) m_curAnimation.update();
    }

    /// <summary>Plays a clip by full name, else by tag; an unknown key changes nothing.</summary>
    public void play(string key, EVENT_ELEMENT? callback = null)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (!m_dicAnimation.TryGetValue(key, out var found) && !m_dicTagAnimation.TryGetValue(key, out found)) return;
        m_bIsPause = false;
        if (m_curAnimation != null && !m_curAnimation.IsOver) m_curAnimation.reset();
        m_curAnimation = found;
        m_playList.Clear();
        found.reset();
        m_callBack = callback;
        var a = m_Animation;
        if (a == null) return;
        var clip = getClip(found.name);
        if (clip != null && found.wrapMode != 0 && clip.WrapMode != (WrapMode)found.wrapMode) clip.WrapMode = (WrapMode)found.wrapMode;
        a.Speed = found.m_rate;
        m_bIsPlaying = true;
        found.m_loopTime = found.loopTime;
        if (found.isCrossMode) UtilAnimator.ForceCrossFade(a, found.name, found.m_FadeFactor, 0);
        else a.Play(found.name, 0);
    }

    public UnitAnimation? getAnimation(string name)
    {
        if (name == null) return null;
        if (m_dicAnimation.TryGetValue(name, out var a) || m_dicTagAnimation.TryGetValue(name, out a)) return a;
        foreach (var e in lstAniamtion)
            if (e.name == name) return e;
        return null;
    }

    public UnitAnimation? getAnimationByIndex(int i) => i >= 0 && i < lstAniamtion.Count ? lstAniamtion[i] : null;

    public UnitAnimation[] getAnimationAll() => lstAniamtion.ToArray();

    public AnimationClip? getClip(string name)
    {
        var clips = Clips();
        if (clips == null) return null;
        foreach (var c in clips)
            if (c.Name == name) return c;
        return null;
    }

    public bool isCurrent(string name) => m_curAnimation != null && m_curAnimation.name == name;

    /// <summary>Shows the pose of the state at <paramref name="time"/> seconds into its clip.</summary>
    public void AnimToTime(string name, float time)
    {
        var a = m_Animation;
        if (a == null) return;
        var clip = getClip(name);
        float length = clip?.Length ?? 0f;
        a.Play(name, 0, length > 0f ? time / length : 0f);
        a.Update(0f);
    }

    /// <summary>Shows the pose at the end of the clip (nothing when the clip is unknown).</summary>
    public void AnimToEnd(string name)
    {
        var a = m_Animation;
        var clip = getClip(name);
        if (a == null || clip == null) return;
        // A looping clip read at exactly its length wraps to its start: read it a hair before.
        a.Play(name, 0, clip.WrapMode == WrapMode.Loop ? MathF.BitDecrement(1f) : 1f);
        a.Update(0f);
    }

    public void pauseAnimation()
    {
        if (m_curAnimation == null || m_curAnimation.IsOver) return;
        m_bIsPause = true;
        if (m_Animation != null) m_Animation.Speed = 0f;
    }

    public void continueAnimation()
    {
        if (m_curAnimation == null || m_curAnimation.IsOver || !m_bIsPause) return;
        m_bIsPause = false;
        if (m_Animation != null) m_Animation.Speed = m_curAnimation.m_rate;
    }

    public void stopAnimation()
    {
        m_curAnimation?.reset();
        m_bIsPlaying = false;
    }

    public void setInvalid() => m_bIsPlaying = false;

    public void playQueueParse(string? text) =>
        playQueue(string.IsNullOrEmpty(text) ? [] : text.Split(';', StringSplitOptions.RemoveEmptyEntries));

    public void playQueue(string[] names)
    {
        m_playList.Clear();
        foreach (var n in names)
            if (getAnimation(n) is { } a) m_playList.Add(a);
    }

    /// <summary>"run" and "idle" reach the effect animators of the mount (objects named "efx_...").</summary>
    public void PlayEffectAnimation(string action, float speed)
    {
        if (action != "run" && action != "idle") return;
        var horse = CAvatarManager.getInstance().GetCAvatar(hUid);
        var root = horse?.moveMotion.moveTransform;
        if (root == null) return;
        foreach (var an in root.GetComponentsInChildren<Animator>(true))
        {
            if (!an.GameObject.Name.Contains("efx_")) continue;
            if (m_curAnimation != null && m_curAnimation.isCrossMode) an.CrossFade(action, m_curAnimation.m_FadeFactor);
            else an.Play(action);
        }
    }

    public void reset()
    {
        if (m_dicAnimation.Count == 0 && m_dicTagAnimation.Count == 0) return;
        m_bIsPlaying = false;
        m_curAnimation?.reset();
    }

    public void dispose()
    {
        m_dicAnimation.Clear();
        m_dicTagAnimation.Clear();
        lstAniamtion.Clear();
    }
}
