// The world's named layers. Indices 0..7 belong to the engine and the interface (5 is "UI"); the
// head-up layer is 20. The content builder compiles this same file so that the templates it writes
// carry these numbers; the client names the layers once at start-up.
using Engine;

namespace Client.Core.Configuration;

#if CONTENT_BUILDER
internal
#else
public
#endif
static class WorldLayers
{
    /// <summary>A unit's normal layer.</summary>
    public const int Avatar = 8;
    /// <summary>Dynamic units that are far or not yet examined.</summary>
    public const int AvatarHide = 9;
    /// <summary>Units that the walk grid treats as walls; the pointer ray dispatch listens to it.</summary>
    public const int Wall = 10;
    /// <summary>The ground of ray tests.</summary>
    public const int Map = 11;
    /// <summary>Interface previews.</summary>
    public const int AvatarUI = 12;
    /// <summary>Effect-camera previews.</summary>
    public const int EffectUI = 13;
    /// <summary>The drag surface of the effect-camera preview.</summary>
    public const int Back2d = 14;
    /// <summary>Where a playing effect's object tree is put.</summary>
    public const int Effect = 15;
    /// <summary>Effects of the dress-up view; the shadow projector ignores this layer.</summary>
    public const int FashionEffect = 16;
    /// <summary>Head-up objects left alone by the distance check (the own unit's).</summary>
    public const int HeadAlways = 19;
    /// <summary>Head-up objects shown by the head camera.</summary>
    public const int HeadOther = 20;
    /// <summary>Head-up objects hidden: no camera draws this layer.</summary>
    public const int HeadHidden = 23;

    public static readonly (int Index, string Name)[] All =
    [
        (Avatar, "Avatar"), (AvatarHide, "AvatarHide"), (Wall, "Wall"), (Map, "Map"),
        (AvatarUI, "avatarUI"), (EffectUI, "EffectUI"), (Back2d, "Back2d"),
        (Effect, "Effect"), (FashionEffect, "FashionEffect"),
        (HeadAlways, "HeadAlways"), (HeadOther, "HeadOther"), (HeadHidden, "HeadHidden"),
    ];

    /// <summary>Names the world's layers (idempotent).</summary>
    public static void Define()
    {
        foreach (var (index, name) in All) Layers.Define(index, name);
    }
}
