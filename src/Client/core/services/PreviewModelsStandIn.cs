// Previews of a client without unit previews: the model's node takes a size factor as its
// uniform local scale, and no property is known.
using System.Numerics;
using Engine;

namespace Client.Core.Services;

public sealed class PreviewModelsStandIn : IPreviewModels
{
    public void SetSize(Component model, float size)
    {
        if (model != null) model.Transform.LocalScale = new Vector3(size);
    }

    public bool SetValue(Component model, string property, object? value) => false;
}
