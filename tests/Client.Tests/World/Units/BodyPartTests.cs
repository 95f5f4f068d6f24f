/*
 * Checks how CAvatarElementUpdate merges body parts, one a slot, into the single skinned renderer
 * of a unit. Skeleton makes the bones and the renderer, Part makes a piece of mesh bound to named
 * bones, and Change names the asset that a slot shall show. A part reaches the merge from the
 * pool, where Keep puts it, or through a load from the fake asset sources. Each test makes its
 * AnimRig first, because the rig resets the engine world in which the objects then live.
 */
using System.Numerics;
using Client.Assets;
using Client.Composition;
using Client.World;
using Engine;

namespace Client.Tests.World.Units;

public sealed class BodyPartTests
{
    // A skeleton root -> b0 -> b1 -> b2 with one unit of height a bone, and the root's renderer.
    static (GameObject Root, CAvatarElementUpdate Parts, SkinnedMeshRenderer Renderer) Skeleton()
    {
        var root = WorldTestEnv.Model("hero", "b0", "b1", "b2");
        // Follows the first child down from b0, so with the root at the origin b0, b1 and b2 stand
        // at heights 1, 2 and 3, the values that Height computes from the names.
        for (var t = root.Transform.Find("b0"); t != null; t = t.ChildCount > 0 ? t.GetChild(0) : null) t.LocalPosition = new Vector3(0, 1, 0);
        var r = root.AddComponent<SkinnedMeshRenderer>();
        var parts = root.AddComponent<CAvatarElementUpdate>();
        // The merge callback is handed this uid, which is how a test recognises it.
        parts.uid = 42;
        parts.SetAvatar(root);
        return (root, parts, r);
    }

    // Bone "bK" stands at height K + 1.
    static float Height(string bone) => bone.Length == 2 && bone[0] == 'b' ? bone[1] - '0' + 1 : 0;

    // A part of at least three vertices, vertex i bound to bone min(i, last) and standing half a
    // unit beside it, in `subMeshes` submeshes of one triangle each over the same vertices.
    static CAvaPartData Part(string material, int subMeshes, params string[] bones)
    {
        // The triangle 0, 1, 2 needs three vertices even when there are fewer bones. With the two
        // bones b0 and b1, vertex 0 follows b0 while vertices 1 and 2 both follow b1.
        int n = Math.Max(3, bones.Length);
        int BoneOf(int i) => Math.Min(i, bones.Length - 1);
        // Each bind pose undoes the rest height of its bone: a vertex of b1 stands at height 2 and
        // the pose takes it down by 2, so in the bone's space it lies at (0.5, 0, 0). A name that
        // Height does not know, such as "Bip001 Prop1", counts as height 0.
        var mesh = new Mesh(material + "_mesh")
        {
            Vertices = [.. Enumerable.Range(0, n).Select(i => new Vector3(0.5f, Height(bones[BoneOf(i)]), 0))],
            BoneWeights = [.. Enumerable.Range(0, n).Select(i => new BoneWeight(BoneOf(i), 1f))],
            BindPoses = [.. bones.Select(b => Matrix4x4.CreateTranslation(0, -Height(b), 0))],
        };
        mesh.SubMeshCount = subMeshes;
        for (int s = 0; s < subMeshes; s++) mesh.SetTriangles([0, 1, 2], s);
        return new CAvaPartData { content = bones, mesh = mesh, material = new Material("HX/PlayerShader") { Name = material }, shader = "asset|HX/PlayerShader_Low" };
    }

    /// <summary>
    /// Puts the part in the pool under the name that GetAssetName builds from asset and folder, so
    /// SetData finds it there and merges at once, without a load or a frame.
    /// </summary>
    static void Keep(string folder, string asset, CAvaPartData part) =>
        CLoader.CPoolManager.GetInstance().CacheDontDestroyObj(CAvatarElementUpdate.GetAssetName(asset, folder), part);

    static CAvatarElementData Change(string slot, string asset, string folder = "f")
    {
        var d = new CAvatarElementData();
        d.SetData(slot, asset, folder, 1);
        return d;
    }

    [Fact]
    public void Parts_merge_in_slot_order_with_their_bones_found_by_name_a_missing_bone_holding_its_place()
    {
        using var rig = new AnimRig();
        var (root, parts, r) = Skeleton();
        Keep("f", "body_a", Part("body_a", 1, "b0", "b1"));
        Keep("f", "cape", Part("cape", 2, "b1"));
        Keep("f", "weapon_a", Part("weapon_a", 1, "Bip001 Prop1", "b2"));
        parts.SetData(Change("body", "body_a"));
        parts.SetData(Change("back", "cape"));
        parts.SetData(Change("weapon", "weapon_a"));
        Assert.True(rig.World.Logged(LogType.Warning, "no bone Bip001 Prop1"));

        var mesh = r.SharedMesh!;
        // One submesh from the body, two from the cape and one from the weapon.
        Assert.Equal(4, mesh.SubMeshCount);
        // One material a submesh: the cape's two submeshes leave the weapon's material on its own.
        Assert.Equal(["body_a", "cape", "cape", "weapon_a"], r.SharedMaterials.Select(m => m!.Name));
        // Part makes the material with HX/PlayerShader, but the part's spec names
        // HX/PlayerShader_Low, and the spec wins in the merge.
        Assert.Equal("HX/PlayerShader_Low", r.SharedMaterials[0]!.ShaderName); // bound to its spec
        var bones = r.Bones.Select(b => b!.Name).ToArray();
        // The bone lists are joined without sharing equal bones, so b1 appears for the body and
        // again for the cape. The root fills the place of the missing bone at index 3; if that
        // place were closed up, the weapon's indices would point one bone too far.
        Assert.Equal(["b0", "b1", "b1", "hero", "b2"], bones);
        // The weapon's second bone (b2) is bone 4 of the merge: the placeholder kept it there.
        var w = mesh.BoneWeightSpan;
        int weaponVertex = 3 + 3; // after the body's 3 and the cape's 3 vertices
        Assert.Equal(4, w[weaponVertex + 1].BoneIndex0);
        // Five bind poses, one for each entry of the bone list: three from body and cape, two from
        // the weapon.
        Assert.Equal(2, mesh.BindPoseSpan.Length - 3);

        // The merged unit deforms with its bones: turning b2 moves only the weapon's second vertex.
        var before = new Mesh();
        r.BakeMesh(before);
        root.Transform.Find("b0/b1/b2")!.LocalRotation = MathUtil.Euler(0, 0, 90);
        var after = new Mesh();
        r.BakeMesh(after);
        // The weapon owns vertices 6, 7 and 8. Part binds both 7 and 8 to b2, half a unit beside
        // it, so the quarter turn moves both, while vertex 6 hangs on the placeholder and stays
        // like the rest.
        for (int v = 0; v < mesh.VertexCount; v++)
            if (v == weaponVertex + 1 || v == weaponVertex + 2) Assert.NotEqual(before.VertexSpan[v], after.VertexSpan[v]);
            else Assert.Equal(before.VertexSpan[v], after.VertexSpan[v]);
    }

    [Fact]
    public void A_slot_changed_again_replaces_its_part_and_keeps_its_place_and_the_callback_fires_as_set()
    {
        using var rig = new AnimRig();
        var (_, parts, r) = Skeleton();
        Keep("f", "body_a", Part("body_a", 1, "b0"));
        Keep("f", "body_b", Part("body_b", 1, "b1"));
        Keep("f", "weapon_a", Part("weapon_a", 1, "b2"));
        var calls = new List<object?>();
        parts.callback = e => calls.Add(e);
        parts.SetData(Change("body", "body_a"));
        parts.SetData(Change("weapon", "weapon_a"));
        parts.SetData(Change("body", "body_b"));
        Assert.Equal(["body_b", "weapon_a"], r.SharedMaterials.Select(m => m!.Name));
        Assert.Equal(["b1", "b2"], r.Bones.Select(b => b!.Name));
        // The first merge uses the callback up, so the two later changes add no call.
        Assert.Equal([(object?)42u], calls); // one-shot by default
        // With the flag off the callback outlives a merge, so the two merges below add two calls
        // to the one already listed.
        parts.isClearCallback = false;
        parts.callback = e => calls.Add(e);
        parts.MergePart();
        parts.MergePart();
        Assert.Equal(3, calls.Count);
        // The body material is found by kind and shader; its shader is swapped by spec.
        Assert.Equal("body_b (Instance)", parts.GetMaterial("body_", "")!.Name);
        // The merge left the material on HX/PlayerShader_Low, so a search that also asks for
        // HX/PlayerShader finds nothing until SetBodyShader has run.
        Assert.Null(parts.GetMaterial("body_", "HX/PlayerShader"));
        parts.SetBodyShader("HX/PlayerShader");
        Assert.Equal("HX/PlayerShader", parts.GetMaterial("body_", null)!.ShaderName);
    }

    [Fact]
    public void Loaded_parts_are_checked_a_stale_load_is_dropped_and_one_arriving_during_a_scene_load_is_applied_after_it()
    {
        using var rig = new AnimRig(0.1f);
        var (_, parts, r) = Skeleton();
        var assets = rig.World.Assets;
        // While Hold is set, each load waits in Pending as a delegate, which lets the test choose
        // the order of arrival.
        assets.Hold = true;
        assets.Sources["part_f_body_a"] = () => Part("body_a", 1, "b0");
        assets.Sources["part_f_body_b"] = () => Part("body_b", 1, "b1");
        // A material where a part is expected: the type check logs it and the renderer stays
        // without a mesh.
        assets.Sources["part_f_junk"] = () => new Material("x");
        parts.SetData(Change("body", "junk"));
        assets.Release();
        Assert.True(rig.World.Logged(LogType.Error, "part_f_junk is not CAvaPartData Material"));
        Assert.Null(r.SharedMesh);

        // body_a is asked for, then body_b; body_a comes back last and is dropped.
        parts.SetData(Change("body", "body_a"));
        // Taking the first load out of Pending keeps Release from running it, so body_b arrives
        // alone and body_a only afterwards.
        var first = assets.Pending.ToArray();
        assets.Pending.Clear();
        parts.SetData(Change("body", "body_b"));
        assets.Release();
        foreach (var d in first) d();
        Assert.Equal(["body_b"], r.SharedMaterials.Select(m => m!.Name));

        // A part that arrives while a scene loads waits for the load to end.
        var scenes = CSceneManager.getInstance();
        scenes.m_isLoading = true;
        assets.Sources["part_f_body_c"] = () => Part("body_c", 1, "b2");
        // Goes to the weapon slot, so that its merge adds a second material instead of replacing
        // body_b.
        parts.SetData(Change("weapon", "body_c"));
        assets.Release();
        Assert.True(rig.World.Logged(LogType.Warning, "arrived during a scene load"));
        // A frame passes with the scene still loading, and the part must not show yet.
        rig.Driver.Step();
        Assert.Single(r.SharedMaterials);
        scenes.m_isLoading = false;
        rig.Driver.Step();
        Assert.Equal(["body_b", "body_c"], r.SharedMaterials.Select(m => m!.Name));
    }

    [Fact]
    public void A_part_asset_travels_in_a_bundle_as_a_data_asset()
    {
        using var rig = new AnimRig();
        WorldContentTypes.Register();
        var part = Part("body_z", 2, "b0", "b1");
        var w = new BundleWriter();
        w.AddSkinnedMesh("body_z_mesh", new SkinnedMeshData(part.mesh!, ["b0", "b1"], "b0"));
        w.AddMaterial("body_z", part.material!);
        // The keys are the member names of CAvaPartData. Mesh and material are stored as
        // references by name, so both are added to the same bundle under exactly these names.
        w.AddData("part_f_body_z", new TemplateComponent("CAvaPartData")
            .Set("content", new System.Text.Json.Nodes.JsonArray("b0", "b1"))
            .Set("mesh", TemplateValues.AssetRef("body_z_mesh", "Mesh"))
            .Set("material", TemplateValues.AssetRef("body_z", "Material"))
            .Set("shader", "asset|HX/PlayerShader"));
        var bundle = BundleFile.LoadFromMemory(w.ToArray(), "part_f_body_z")!;
        // The finally block unloads the bundle and its assets even when an assertion fails.
        try
        {
            var loaded = bundle.LoadAsset<CAvaPartData>("part_f_body_z")!;
            Assert.Equal(["b0", "b1"], loaded.content!);
            Assert.Equal(2, loaded.mesh!.SubMeshCount);
            Assert.Equal(2, loaded.mesh.BindPoseSpan.Length);
            Assert.Equal("body_z", loaded.material!.Name);
            Assert.Equal("asset|HX/PlayerShader", loaded.shader);
            // Asking again, by a wider type, gives the object already built and not a second copy.
            Assert.Same(loaded, bundle.LoadAsset("part_f_body_z", typeof(object)));
        }
        finally { bundle.Unload(true); }
    }
}
