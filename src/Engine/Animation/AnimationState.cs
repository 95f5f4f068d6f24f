// The play state of one clip inside a legacy clip player: time, speed, wrap mode and blend weight.
namespace Engine;

public sealed class AnimationState
{
    public string Name { get; }
    public AnimationClip Clip { get; }

    public float Speed { get; set; } = 1f;
    /// <summary>Seconds played (not wrapped; sampling wraps it by the wrap mode).</summary>
    public float Time { get; set; }
    public float Weight { get; set; }
    public bool Enabled { get; set; }
    public WrapMode WrapMode { get; set; }

    internal float TargetWeight;
    internal float FadeLength;
    internal bool Fading;

    public AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public float Length => Clip.Length;

    /// <summary>Time / Length (1 at the end of the first pass, greater when looping).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>The wrap mode in effect: Default reads as Once.</summary>
    public WrapMode EffectiveWrapMode => WrapMode == WrapMode.Default ? WrapMode.Once : WrapMode;

    /// <summary>The clip time to sample at.</summary>
    public float SampleTime => AnimationClip.WrapTime(Time, Length, EffectiveWrapMode);

    public override string ToString() => $"AnimationState '{Name}' t={Time} w={Weight} {(Enabled ? "on" : "off")}";
}
