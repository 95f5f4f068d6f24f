// Start-up of the toolkit: makes its component types known to the template reader, so that view
// templates can name UISprite, UILabel, UIPanel, UIButton, UIProgressBar and the rest.
using Engine;

namespace Toolkit;

public static class UIToolkit
{
    /// <summary>The interface layer's hooks into the widgets (the widgets' own behaviour by default).</summary>
    public static IWidgetHooks Hooks { get; set; } = new NoWidgetHooks();

    /// <summary>Where texture widgets fetch textures by name; without one, names load nothing.</summary>
    public static ITextureSource? Textures { get; set; }

    /// <summary>Where sprites fetch atlases and labels fonts by name; without one, names load nothing.</summary>
    public static IAtlasSource? Atlases { get; set; }
    public static IFontSource? Fonts { get; set; }

    /// <summary>Where labels find the default emoji provider; without one, a label that uses
    /// emoji and has no provider of its own shows none.</summary>
    public static IEmojiSource? Emojis { get; set; }

    /// <summary>Registers every public component class of the toolkit with the default registry
    /// (idempotent); returns how many types the assembly offers.</summary>
    public static int RegisterComponentTypes()
    {
        int n = 0;
        foreach (var t in typeof(UIWidget).Assembly.GetExportedTypes())
            if (t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)
                && ComponentTypeRegistry.Default.Register(t)) n++;
        return n;
    }
}
