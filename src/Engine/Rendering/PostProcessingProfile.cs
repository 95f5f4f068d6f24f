// A post-processing profile: the named settings of the post-processing stack
// (PostProcessingBehaviour: "saturation", "contrast", "brightness", "tintR/G/B", "vignette",
// "bloomFactor", "bloomThreshold", "blurSize"), shipped as a bundle entry of its own kind.
namespace Engine;

public sealed class PostProcessingProfile : EngineObject
{
    public PostProcessingProfile(string name = "") => Name = name;

    /// <summary>Effect settings by name.</summary>
    public Dictionary<string, float> Settings { get; } = new(StringComparer.Ordinal);

    public float Get(string key, float fallback = 0f) => Settings.TryGetValue(key, out var v) ? v : fallback;
}
