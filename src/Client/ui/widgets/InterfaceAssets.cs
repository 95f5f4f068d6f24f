// What the interface's views need from the asset side before the first view is made: the toolkit's
// component types for the view templates, the one shared interface font (named by templates as
// the font asset "font/DroidSansFallbackFull"; a Chinese face, with the system's Latin face as
// the fallback for the letters it lacks), the loading of texture widgets' textures by name and the default emoji provider.
using Engine;
using Toolkit;
using Client.Core.Logging;

namespace Client.UI;

public static class InterfaceAssets
{
    /// <summary>The interface font in the built-in store.</summary>
    public const string FontPath = "font/DroidSansFallbackFull";

    /// <summary>Where the Latin fallback face is looked for (Debian's fonts-dejavu-core).</summary>
    public static string LatinFontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Registers the toolkit types, the font loader and the texture loader (idempotent).</summary>
    public static void Install()
    {
        UIToolkit.RegisterComponentTypes();
        ComponentTypeRegistry.Default.Register<UILoadProgress>();
        ComponentTypeRegistry.Default.Register<Client.UI.CLoopScrollView>();
        Resources.RegisterLoader<Font>(LoadFont);
        UIToolkit.Textures = new UITextureLoader();
        var named = new UIAtlasLoader();
        UIToolkit.Atlases = named;
        UIToolkit.Fonts = named;
        HudComponents.Register();
        UIToolkit.Emojis = new DefaultEmojiSource();
        ComponentTypeRegistry.Default.Register<AddFilter>();
        ComponentTypeRegistry.Default.Register<SwitchUseEmoji>();
        ComponentTypeRegistry.Default.Register<CDragRotate>();
        ComponentTypeRegistry.Default.Register<SpinWithMouse>();
        ComponentTypeRegistry.Default.Register<CAvatarTab>();
        ComponentTypeRegistry.Default.Register<CAutoGrid>();
        ComponentTypeRegistry.Default.Register<CMonGrid>();
        ComponentTypeRegistry.Default.Register<CCircleScroll>();
        ComponentTypeRegistry.Default.Register<CScrollEffect>();
        ComponentTypeRegistry.Default.Register<CToggleScroll>();
        ComponentTypeRegistry.Default.Register<CToggleScrollNew>();
        ComponentTypeRegistry.Default.Register<UIScrollAnimationList>();
        ComponentTypeRegistry.Default.Register<TweenTab>();
        ComponentTypeRegistry.Default.Register<TweenLabelNumer>();
        ComponentTypeRegistry.Default.Register<CTweenFlipCards>();
        ComponentTypeRegistry.Default.Register<CTweenClipping>();
        ComponentTypeRegistry.Default.Register<TweenDrop>();
        ComponentTypeRegistry.Default.Register<CTweenRound>();
        ComponentTypeRegistry.Default.Register<TweenScaleSprite>();
        ComponentTypeRegistry.Default.Register<CButtonScaleSprite>();
        InputComponentTypes.Register();
        ComponentTypeRegistry.Default.Register<CBottomTips>();
        ComponentTypeRegistry.Default.Register<CGray>();
        ComponentTypeRegistry.Default.Register<CLabelLine>();
        ComponentTypeRegistry.Default.Register<CActiveDependent>();
        ComponentTypeRegistry.Default.Register<CAlignToLabel>();
        ComponentTypeRegistry.Default.Register<CTextureFlow>();
        ComponentTypeRegistry.Default.Register<CNumBerRoll>();
        ComponentTypeRegistry.Default.Register<UIRedData>();
        ComponentTypeRegistry.Default.Register<UISortMark>();
        ComponentTypeRegistry.Default.Register<UIWrapContent>();
        ComponentTypeRegistry.Default.Register<CCenterOnAvatar>();
        ComponentTypeRegistry.Default.Register<TweenGrey>();
        ComponentTypeRegistry.Default.Register<TweenCameraGrey>();
        InstallLatinFallback();
    }

    /// <summary>The shared interface font (null when the store has none).</summary>
    public static Font? SharedFont => Resources.Load<Font>(FontPath);

    // One font object per font asset of the store, so every label of the asset shares one atlas.
    static Font? LoadFont(string path) =>
        Resources.Load<FontAsset>(path) is { } asset ? Font.ForAsset(asset) : null;

    static void InstallLatinFallback()
    {
        if (DynamicFont.GlobalFallback != null) return;
        if (!File.Exists(LatinFontFile))
        {
            DB.Log("interface font: no Latin face at " + LatinFontFile + "; Latin letters show as \"?\"");
            return;
        }
        DynamicFont.GlobalFallback = DynamicFont.FromFile(LatinFontFile);
    }
}
