// The settings an effect asset carries for its instance controller: lifetime and looping, how a
// stopped instance is put away, whether it is ever pooled, the materials to fix up (shader spec,
// render queue, textures by name) and the chained effects of a moving effect. The controller
// copies them when it wakes and removes this component.
using Engine;

namespace Client.Effects;

[ComponentType]
public class FXControllerData : Behaviour
{
    /// <summary>Textures loaded for the instance are kept as cached assets.</summary>
    public bool isCache;
    /// <summary>True: a stopped instance is deactivated; false: it stays active, parked far away.</summary>
    public bool remove_parent = true;
    /// <summary>Never returned to a pool: recycling only stops it, the destroy passes leave it alone.</summary>
    public bool dontRecycle;
    /// <summary>Lifetime in seconds of a non-looping instance.</summary>
    public float duration = 2f;
    /// <summary>Looping: no lifetime and no per-frame work.</summary>
    public bool IsLoop;
    /// <summary>Plays whenever the controller becomes enabled.</summary>
    public bool PlayOnActive = true;
    public BaseEffect[]? childrenEfxSet;
    public Material?[]? mListMaterial;
    public int[]? mListRenderQueue;
    /// <summary>Per material: source keyword and shader name, "source|name".</summary>
    public string[]? mListShader;
    /// <summary>Per material: texture property names, "a|b|c".</summary>
    public string[]? mListProperty;
    /// <summary>Per material: texture asset names, entry j for property j.</summary>
    public string[]? mListTextureName;
    /// <summary>Chained effects; when not empty the instance gets a mover.</summary>
    public EffectNum[]? listEffect;
}
