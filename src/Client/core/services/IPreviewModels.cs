// What interface components ask of the unit previews shown in the interface: their size.
using Engine;

namespace Client.Core.Services;

public interface IPreviewModels
{
    /// <summary>Gives a preview model (a unit preview component) the size factor.</summary>
    void SetSize(Component model, float size);
}
