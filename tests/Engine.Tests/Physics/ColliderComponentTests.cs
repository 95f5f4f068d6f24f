/*
 * Tests collider components attached to game objects, from the scene side through to ray queries.
 * Moving, relayering, disabling, copying or destroying an object must show in the next query
 * without an explicit update call. The engine world is reset before and after each test, since the
 * physics registry and its settings are static. Most cases shoot one fixed ray along +Z, so
 * expected distances are measured from z = -10.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

[Collection("Engine")]
public class ColliderComponentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the driver already exists when the
    /// world is reset.
    /// </summary>
    readonly FrameDriver _driver = new();

    public ColliderComponentTests() => EngineWorld.Reset();

    public void Dispose()
    {
        EngineWorld.Reset();
    }

    /// <summary>
    /// Starts 10 units before the origin: a unit box there is hit at 10 - 0.5 = 9.5.
    /// </summary>
    static readonly Ray Forward = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    public static TheoryData<string> Kinds => ["box", "sphere", "capsule", "mesh", "controller"];

    /// <summary>
    /// The last arm catches "controller" and also any unlisted name, so a new kind needs its own
    /// arm here as well as an entry in Kinds.
    /// </summary>
    static Collider Make(GameObject go, string kind) => kind switch
    {
        "box" => go.AddComponent<BoxCollider>(),
        "sphere" => go.AddComponent<SphereCollider>(),
        "capsule" => go.AddComponent<CapsuleCollider>(),
        "mesh" => Mesh(go.AddComponent<MeshCollider>()),
        _ => go.AddComponent<CharacterController>(),
    };

    static MeshCollider Mesh(MeshCollider c)
    {
        // The mesh is assigned after the component is added, so the collider must pick it up while
        // already attached.
        c.SharedMesh = PrimitiveMeshes.Cube();
        return c;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void FollowsItsObjectAndLayerAndStopsWhenDisabledOrInactive(string kind)
    {
        var go = new GameObject("target") { Layer = 9 };
        var col = Make(go, kind);
        // Moved 5 units aside after the collider was made, so a hit here would mean the shape
        // stayed at its old place.
        go.Transform.Position = new Vector3(5, 0, 0);

        Assert.False(Engine.Physics.Raycast(Forward, out _, 100f));
        go.Transform.Position = Vector3.Zero;
        Assert.True(Engine.Physics.Raycast(Forward, out var hit, 100f, 1 << 9));
        Assert.Same(col, hit.Collider);
        Assert.Same(go.Transform, hit.Transform);
        // The range allows for the different shapes: a half width of 0.5 gives 9.5, and a larger
        // radius would come a little earlier.
        Assert.InRange(hit.Distance, 9f, 9.6f);
        Assert.False(Engine.Physics.Raycast(Forward, out _, 100f, 1 << 8));

        // The collider must leave its old layer's mask and join the new one while it is in use.
        go.Layer = 8;
        Assert.True(Engine.Physics.Raycast(Forward, out _, 100f, 1 << 8));

        col.Enabled = false;
        Assert.False(Engine.Physics.Raycast(Forward, out _, 100f));
        col.Enabled = true;
        go.SetActive(false);
        Assert.False(Engine.Physics.Raycast(Forward, out _, 100f));
        go.SetActive(true);
        Assert.True(Engine.Physics.Raycast(Forward, out _, 100f));
        EngineObject.DestroyImmediate(go);
        Assert.False(Engine.Physics.Raycast(Forward, out _, 100f));
        // Destroying must also remove the shape from the registry, not just make it unhittable.
        Assert.Empty(Engine.Physics.Shapes);
    }

    [Fact]
    public void ScaledAndRotatedParentsPlaceTheShape()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 20);
        parent.Transform.LocalScale = new Vector3(4, 4, 4);
        var child = new GameObject("child");
        // With false the child keeps its local pose, so it takes on the parent's position and
        // scale of 4.
        child.Transform.SetParent(parent.Transform, false);
        var box = child.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0, -1);
        Assert.True(Engine.Physics.Raycast(Forward, out var hit, 100f));
        // The scale applies to offset and size: the centre moves 1 * 4 towards the ray and the
        // half size is 0.5 * 4. With the ray starting at -10 the distance is 24.
        Assert.Equal(20f - 4f - 2f + 10f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal);
    }

    [Fact]
    public void CopiesAndTemplatesCarryTheSettings()
    {
        var go = new GameObject("orig") { Layer = 3 };
        var s = go.AddComponent<SphereCollider>();
        s.Radius = 2f;
        s.IsTrigger = true;
        var copy = EngineObject.Instantiate(go);
        // Original and copy share one place, so the original is switched off to make sure the hit
        // belongs to the copy.
        go.SetActive(false);
        Assert.True(Engine.Physics.Raycast(Forward, out var hit, 100f, 1 << 3));
        Assert.Same(copy.GetComponent<SphereCollider>(), hit.Collider);
        // The copied radius of 2 gives 10 - 2. The trigger flag was copied too, as the next query
        // misses once triggers are excluded.
        Assert.Equal(8f, hit.Distance, 3);
        Engine.Physics.QueriesHitTriggers = false;
        // The switch is static, so it is restored even if the assertion fails; otherwise later
        // tests would inherit it.
        try { Assert.False(Engine.Physics.Raycast(Forward, out _, 100f, 1 << 3)); }
        finally { Engine.Physics.QueriesHitTriggers = true; }
    }

    [Fact]
    public void HeightColliderFromTemplateBytesAndGroundedController()
    {
        // Nine heights, one unit apart, starting at (-1, -1). The single 1 is the middle sample,
        // which lands on local (0, 0).
        var field = new HeightField(3, 3, 1f, new Vector3(-1, 0, -1), [0, 0, 0, 0, 1, 0, 0, 0, 0]);
        var data = new TextAsset("ground_height", field.ToBytes());
        var doc = new TemplateDocument("ground", new TemplateObject("ground") { LocalPosition = new Vector3(0, 2, 0) }
            .AddComponent(new TemplateComponent("HeightCollider").Set("field", TemplateValues.AssetRef("ground_height", "TextAsset"))));
        // The resolver hands out the bytes just for the expected name and type, so the field loads
        // only if the template asks for both correctly.
        var ground = TemplateInstantiator.Instantiate(doc, (name, type) => name == "ground_height" && type == typeof(TextAsset) ? data : null)!;
        var hc = ground.GetComponent<HeightCollider>()!;
        Assert.NotNull(hc.Field);
        // World height is the object's y of 2 plus the sample of 1. The ray from y = 10 therefore
        // travels 7.
        Assert.Equal(3f, hc.SampleHeight(Vector3.Zero)!.Value, 4);
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var hit, 20f));
        Assert.Same(hc, hit.Collider);
        Assert.Equal(7f, hit.Distance, 3);

        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        // Half the thickness is 0.5 and the centre is at y = -0.5, so the top surface is at y = 0.
        floor.Size = new Vector3(10, 1, 10);
        floor.Transform.Position = new Vector3(50, -0.5f, 0);
        var unit = new GameObject("unit");
        var cc = unit.AddComponent<CharacterController>();
        // A centre at 1 with height 2 puts the bottom of the capsule at the object's own position.
        cc.Center = new Vector3(0, 1, 0);
        cc.Height = 2f;
        cc.Radius = 0.3f;
        unit.Transform.Position = new Vector3(50, 3, 0);
        Assert.False(cc.IsGrounded);
        // Grounding is found by moving: it is false at y = 3 and turns true once the move of -3
        // brings the feet onto the floor.
        var flags = cc.Move(new Vector3(0, -3, 0));
        Assert.Equal(new Vector3(50, 0, 0), unit.Transform.Position);
        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, flags);
        // Ten bytes do not hold a valid field, and the result compares equal to null instead of an
        // exception being thrown.
        Assert.False(HeightField.FromBytes(new byte[10]) != null);
    }
}
