// What interface components ask of the unit previews shown in the interface: their size, and a
// property by name for the window manager's setter.
using Engine;

namespace Client.Core.Services;

public interface IPreviewModels
{
    /// <summary>Gives a preview model (a unit preview component) the size factor.</summary>
    void SetSize(Component model, float size);

    /// <summary>Sets a named property of a unit preview or of the effect camera's model; false when
    /// the component is neither or the name is not one of its properties. A value of the wrong
    /// kind raises an ArgumentException (nothing is set).</summary>
    bool SetValue(Component model, string property, object? value);
}
