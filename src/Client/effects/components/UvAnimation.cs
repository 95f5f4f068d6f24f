// Scrolls the main texture of its renderer's own material copy by a fixed amount per frame (its
// speed times the physics step, so the speed is per frame); it restarts from no offset each time
// it is enabled, and switches itself off without a material.
using System.Numerics;
using Engine;

namespace Client.Effects;

[ComponentType]
public class UvAnimation : Behaviour
{
    public float xspeed;
    public float yspeed;
    public Vector2 offset;
    public Material? _material;

    public Material? material => _material ??= GameObject.GetComponent<Renderer>()?.Material;

    protected override void OnEnable() => offset = Vector2.Zero;

    protected override void Update()
    {
        var m = material;
        if (m == null)
        {
            Enabled = false;
            return;
        }
        offset += new Vector2(xspeed, yspeed) * Time.FixedDeltaTime;
        m.MainTextureOffset = offset;
    }
}
