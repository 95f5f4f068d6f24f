// Start-up of the toolkit: makes its component types known to the template reader, so that view
// templates can name UISprite, UILabel, UIPanel and the rest.
using Engine;

namespace Toolkit;

public static class UIToolkit
{
    /// <summary>Registers every toolkit component type with the default registry (idempotent);
    /// returns how many types the assembly offers.</summary>
    public static int RegisterComponentTypes() =>
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(UIWidget).Assembly);
}
