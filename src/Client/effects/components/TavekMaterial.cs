// Tints the renderer's own material copy with a colour whose alpha follows a curve of the game
// time, tiles and scrolls its main texture, and with a life destroys its whole object.
using System.Numerics;
using Engine;

namespace Client.Effects;

[ComponentType]
public class TavekMaterial : Behaviour
{
    public float life;
    public Color _TintColor = new(0.5f, 0.5f, 0.5f, 0.5f);
    public AnimationCurve alphaCurve = new(new Keyframe(0f, 1f), new Keyframe(2f, 1f));
    public Vector2 UVTile = Vector2.One;
    public Vector2 UVSpeed = Vector2.Zero;
    public Renderer? myRender;
    bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        if (life > 0f) Invoke(nameof(TavekDelete), life);
        myRender = GameObject.GetComponent<Renderer>();
    }

    protected override void Update()
    {
        if (myRender == null) return;
        var m = myRender.Material;
        if (m == null) return;
        m.SetColor("_TintColor", new Color(_TintColor.R, _TintColor.G, _TintColor.B, _TintColor.A * alphaCurve.Evaluate(Time.GameTime)));
        if (UVTile != Vector2.One) m.MainTextureScale = UVTile;
        if (UVSpeed != Vector2.Zero) m.MainTextureOffset += UVSpeed * Time.DeltaTime;
    }

    public void TavekDelete() => Destroy(GameObject);
}
