// A light band sweeping across a texture widget: the UV x runs from mUvAdd + mUvStart down at
// mUvSpeed a second until mUvAdd reaches mUvXMax, then the band is hidden (an empty UV rectangle)
// for mTimeInteval seconds of game time and sweeps again from mUvAdd 0.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CTextureFlow : Behaviour
{
    public float mUvStart = 1f;
    public float mUvSpeed = -1f;
    public float mUvXMax = -2f;
    public float mTimeInteval = 1f;
    public UITexture? tex;
    public float mUvAdd;
    public bool mIsPlaying;

    protected override void Start()
    {
        tex = GetComponent<UITexture>();
        mIsPlaying = true;
        mUvAdd = mUvStart;
    }

    protected override void Update()
    {
        if (tex == null) return;
        if (!mIsPlaying)
        {
            tex.uvRect = new Rect(0f, 0f, 0f, 0f);
            return;
        }
        mUvAdd += mUvSpeed * Time.DeltaTime;
        tex.uvRect = new Rect(mUvAdd + mUvStart, tex.uvRect.Y, 1f, 1f);
        if (mUvAdd <= mUvXMax)
        {
            mIsPlaying = false;
            Invoke(nameof(PlayOnceAgain), mTimeInteval);
        }
    }

    public void PlayOnceAgain()
    {
        mUvAdd = 0f;
        mIsPlaying = true;
    }
}
