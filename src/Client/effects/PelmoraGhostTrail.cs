// The afterimage trail of a skinned unit model: its switch, material and timing as unit movement
// sets them. Baking and drawing the afterimages is completed with the effect system.
using Engine;

namespace Client.Effects;

[ComponentType]
public class PelmoraGhostTrail : Behaviour
{
    public bool openGhostTrail;
    public Material? ghostMaterial;
    public float intervalTime = 0.2f;
    public float lifeTime = 0.5f;
    public float fadeTime = 0.3f;
}
