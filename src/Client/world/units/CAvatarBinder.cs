// Re-binds a model template's materials to their shaders by shader spec when an instance is made:
// material i gets the shader of spec i through the asset services. Null materials are skipped; a
// material without a spec (the list of specs is shorter) keeps its shader and is logged.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Engine;

namespace Client.World;

[ComponentType]
public class CAvatarBinder : Behaviour
{
    public Material?[]? materials;
    public string[]? shaders;

    protected override void Awake() => Bind();

    /// <summary>The binding pass (run once when the component is created).</summary>
    public void Bind()
    {
        if (materials == null) return;
        for (int i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            if (m is null) continue;
            if (shaders == null || i >= shaders.Length)
            {
                DB.LogError("CAvatarBinder: no shader spec for material " + i + " (" + m.Name + ") on " + GameObject.Name + "; it keeps its shader");
                continue;
            }
            if (WorldServices.Assets.LoadShader(shaders[i]) is Shader s) m.Shader = s;
        }
    }
}
