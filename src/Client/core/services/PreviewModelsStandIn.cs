// Preview sizes of a client whose previews cannot size themselves: the model's node takes the
// factor as its uniform local scale.
using System.Numerics;
using Engine;

namespace Client.Core.Services;

public sealed class PreviewModelsStandIn : IPreviewModels
{
    public void SetSize(Component model, float size)
    {
        if (model != null) model.Transform.LocalScale = new Vector3(size);
    }
}
