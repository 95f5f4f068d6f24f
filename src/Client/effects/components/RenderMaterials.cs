// The shared materials of every renderer under an object, inactive ones included, renderer by
// renderer: what the material-driving timed components collect and write.
using Engine;

namespace Client.Effects;

static class RenderMaterials
{
    public static Renderer[] Collect(Component owner, List<Material?> materials)
    {
        var renderers = owner.GetComponentsInChildren<Renderer>(true);
        materials.Clear();
        foreach (var r in renderers)
            for (int i = 0; i < r.MaterialCount; i++) materials.Add(r.GetSharedMaterial(i));
        return renderers;
    }
}
