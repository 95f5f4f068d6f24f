// The type tag stored in a bundle's manifest for each entry.
namespace Engine;

/// <summary>The type tag stored in a bundle's manifest for each entry.</summary>
public enum AssetType : byte
{
    Template = 1,
    Scene = 2,
    Texture = 3,
    Mesh = 4,
    SkinnedMesh = 5,
    Material = 6,
    AnimationClip = 7,
    AnimatorController = 8,
    Atlas = 9,
    Font = 10,
    Sound = 11,
    Text = 12,
    Bytes = 13,
    /// <summary>A shader: which of our GLSL programs draws it, its blending, queue and properties.</summary>
    Shader = 14,
    /// <summary>A post-processing profile: named effect settings.</summary>
    PostProcessingProfile = 15,
    /// <summary>A data asset: a JSON document of a registered DataAsset type and its fields.</summary>
    Data = 16,
}
