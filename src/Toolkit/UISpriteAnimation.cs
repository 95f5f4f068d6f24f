// Frame animation of the sprite on the same object: the frames are the atlas's sprites whose
// names begin with the prefix, sorted by name, shown at framesPerSecond. A looping animation
// wraps around; one that does not loop stops at its last frame (index back to 0, not playing)
// and sends its event (eventID, targetKey). A frame list "prefix,a,b,c" names the frames
// prefix+a, prefix+b, prefix+c in that order instead. Play waits `delay` seconds of game time.
using Engine;

namespace Toolkit;

[RequireComponent(typeof(UISprite))]
[ComponentType]
public class UISpriteAnimation : Behaviour
{
    [SerializeField] protected int mFPS = 30;
    [SerializeField] protected string mPrefix = "";
    [SerializeField] protected bool mLoop = true;
    /// <summary>Each new frame takes the sprite's pixel size.</summary>
    [SerializeField] protected bool mSnap = true;
    public bool ignoreTimeScale = true;

    protected UISprite? mSprite;
    protected float mDelta;
    protected int mIndex;
    protected bool mActive = true;
    protected List<string> mSpriteNames = new();

    /// <summary>Called when a non-looping animation has shown its last frame.</summary>
    public Action? onFinished;

    // Interface additions.
    public string? eventID;
    public string? targetKey;
    /// <summary>Seconds of game time between Play and the first frame change.</summary>
    public float delay;
    public string? m_strFrameList;
    [NonSerialized] public string? mPrefixLast;
    [NonSerialized] public string? mAtlasName;
    [NonSerialized] public float mStartTime;

    /// <summary>"prefix,suffix1,suffix2,...": the frames prefix+suffix in the order written;
    /// a text without a second part leaves the atlas-built list in place.</summary>
    public string? FrameList
    {
        get => m_strFrameList;
        set
        {
            if (m_strFrameList == value) return;
            m_strFrameList = value;
            RebulidSpriteListByFrameList();
        }
    }

    public int frames => mSpriteNames.Count;

    public int framesPerSecond
    {
        get => mFPS;
        set => mFPS = value;
    }

    public string namePrefix
    {
        get => mPrefix;
        set
        {
            if (mPrefix == value) return;
            mPrefix = value ?? "";
            RebuildSpriteList();
        }
    }

    public bool loop
    {
        get => mLoop;
        set => mLoop = value;
    }

    public bool isPlaying => mActive;

    public int frameIndex => mIndex;

    /// <summary>The frame names in use.</summary>
    public List<string> spriteNames => mSpriteNames;

    protected override void Start()
    {
        mSprite ??= GetComponent<UISprite>();
        string? atlasName = mSprite?.atlas?.Name;
        if (atlasName != mAtlasName || mPrefix != mPrefixLast)
        {
            mAtlasName = atlasName;
            mPrefixLast = mPrefix;
            RebuildSpriteList();
        }
        RebulidSpriteListByFrameList();
    }

    /// <summary>Replaces the frames by those of the frame list, when it names at least one.</summary>
    public void RebulidSpriteListByFrameList()
    {
        if (string.IsNullOrEmpty(m_strFrameList)) return;
        var parts = m_strFrameList.Split(',');
        if (parts.Length < 2) return;
        mSpriteNames.Clear();
        for (int i = 1; i < parts.Length; i++) mSpriteNames.Add(parts[0] + parts[i]);
    }

    protected override void Update()
    {
        if (!mActive || mSpriteNames.Count <= 1 || mFPS <= 0) return;
        if (Time.GameTime < mStartTime) return;
        mDelta += MathF.Min(1f, ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);
        float rate = 1f / mFPS;
        while (rate < mDelta)
        {
            mDelta = rate > 0f ? mDelta - rate : 0f;
            if (++mIndex >= mSpriteNames.Count)
            {
                mIndex = 0;
                mActive = mLoop;
                if (!mActive) { OnFinished(); break; }
            }
            ShowFrame(mIndex);
        }
    }

    /// <summary>Runs when a non-looping animation passes its last frame.</summary>
    protected virtual void OnFinished()
    {
        UIEventHooks.Send(eventID, GameObject, targetKey, Name);
        onFinished?.Invoke();
    }

    protected void ShowFrame(int index)
    {
        if (mSprite is null || (uint)index >= (uint)mSpriteNames.Count) return;
        mSprite.spriteName = mSpriteNames[index];
        if (mSnap) mSprite.MakePixelPerfect();
    }

    /// <summary>Collects the frames again from the sprite's atlas.</summary>
    public virtual void RebuildSpriteList()
    {
        mSprite ??= GetComponent<UISprite>();
        mSpriteNames.Clear();
        var atlas = mSprite?.atlas;
        if (atlas is null) return;
        foreach (var s in atlas.spriteList)
            if (string.IsNullOrEmpty(mPrefix) || s.name.StartsWith(mPrefix, StringComparison.Ordinal)) mSpriteNames.Add(s.name);
        mSpriteNames.Sort(StringComparer.Ordinal);
    }

    public virtual void Play()
    {
        mActive = true;
        mStartTime = Time.GameTime + delay;
    }

    public virtual void Pause() => mActive = false;

    /// <summary>Shows the first frame and plays from there.</summary>
    public virtual void ResetToBeginning()
    {
        mActive = true;
        mIndex = 0;
        mDelta = 0f;
        if (mSprite is not null && mSpriteNames.Count > 0) ShowFrame(0);
    }
}
