// The first demo bundles: the unit (skeleton template drawn with its merged skinned body parts
// and animated by its clips; the parts, materials, textures, clips and controller, icons, sounds) and the ground (mesh, height field, texture, template).
using Client.Core.Configuration;
using System.Numerics;
using System.Text.Json.Nodes;
using ContentBuilder.Generators;
using Engine;

namespace ContentBuilder;

public static class DemoBundles
{
    /// <summary>The unit's clips; the clip player starts the first one.</summary>
    public static readonly string[] UnitClips = ["idle", "run", "attack", "death"];

    public static BundleWriter Unit()
    {
        var w = new BundleWriter();
        var parts = new (string name, SkinnedMeshData data, (int r, int g, int b) colour)[]
        {
            ("head", BodyParts.Head(), (230, 190, 160)),
            ("body", BodyParts.Body(), (60, 90, 170)),
            ("legs", BodyParts.Legs(), (70, 60, 50)),
            ("weapon", BodyParts.Weapon(), (200, 200, 210)),
        };
        var materials = new JsonArray();
        foreach (var (name, data, (r, g, b)) in parts)
        {
            var tex = Textures.Skin(name + "_tex", r, g, b);
            w.AddTexture(tex.Name, tex);
            var mat = new Material("HX/PlayerShader") { Name = (name == "weapon" ? "weapon_" : "body_") + name, MainTexture = tex };
            mat.SetColor("_Color", Color.White);
            w.AddMaterial(mat.Name, mat);
            w.AddSkinnedMesh("part_" + name, data);
            materials.Add(TemplateValues.AssetRef(mat.Name, "Material"));
        }

        // The default look: the parts merged into one skinned mesh, one submesh (and material) a
        // part, drawn by the root's renderer with the skeleton's bones; the clip player animates it.
        var merged = MeshCombiner.CombineSkinned(parts.Select(p => new SkinnedPart<string>(p.data.Mesh, p.data.BoneNames)).ToList(), out var boneNames);
        merged.Name = "demo_unit_mesh";
        w.AddSkinnedMesh(merged.Name, new SkinnedMeshData(merged, boneNames, "Bip001"));
        var bones = new JsonArray();
        foreach (var bone in boneNames) bones.Add(TemplateValues.ObjectRef(Skeleton.PathOf(Skeleton.IndexOf(bone))));
        var clips = new JsonArray();
        foreach (var clip in UnitClips) clips.Add(TemplateValues.AssetRef(clip, "AnimationClip"));

        var root = new TemplateObject("demo_unit");
        root.AddChild(Skeleton.BuildTemplate());
        root.AddComponent(new TemplateComponent("SkinnedMeshRenderer")
            .Set("sharedMesh", TemplateValues.AssetRef(merged.Name, "Mesh"))
            .Set("materials", materials)
            .Set("bones", bones)
            .Set("rootBone", TemplateValues.ObjectRef("Bip001")));
        root.AddComponent(new TemplateComponent("Animation")
            .Set("clips", clips)
            .Set("clip", TemplateValues.AssetRef(UnitClips[0], "AnimationClip"))
            .Set("playAutomatically", true));
        // The state machine stays for code that drives the unit through it; it starts switched
        // off so that only one player writes the bones.
        root.AddComponent(new TemplateComponent("Animator") { Enabled = false }
            .Set("controller", TemplateValues.AssetRef("unit_ctrl", "AnimatorController")));
        root.AddComponent(new TemplateComponent("CharacterController")
            .Set("center", TemplateValues.FromVector3(new Vector3(0, 0.9f, 0))).Set("radius", 0.3f).Set("height", 1.8f));
        w.AddTemplate("demo_unit", new TemplateDocument("demo_unit", root));

        var ctrl = new AnimatorController { Name = "unit_ctrl", DefaultState = "idle" };
        foreach (var clip in Clips.All())
        {
            w.AddClip(clip.Name, clip);
            ctrl.AddState(clip.Name, clip);
        }
        w.AddController(ctrl.Name, ctrl);

        var atlas = AtlasPacker.Pack("unit_icons",
        [
            Textures.Disc("icon_hp", 24, 0x2020E0), Textures.Disc("icon_mp", 24, 0xE06020),
            Textures.Disc("icon_skill", 32, 0x20C0E0), Textures.Checker("plate_bg", 16, 4, 0xFF303030, 0xFF505050),
        ]);
        w.AddTexture(atlas.TextureName, atlas.Texture!);
        w.AddAtlas(atlas.Name, atlas);

        w.AddSound("wav_attack", Sounds.Sweep(0.25f, 900, 300));
        w.AddSound("wav_step", Sounds.Noise(0.08f));
        w.AddSound("wav_death", Sounds.Sweep(0.8f, 400, 80, 0.6f));
        return w;
    }

    public static BundleWriter GroundBundle()
    {
        var w = new BundleWriter();
        var tex = Textures.Grass();
        w.AddTexture(tex.Name, tex);
        var mat = new Material("Unlit/Texture") { Name = "ground_mat", MainTexture = tex };
        mat.SetTextureScale("_MainTex", new Vector2(8, 8));
        w.AddMaterial(mat.Name, mat);
        w.AddMesh("ground", Ground.Mesh());
        w.Add("ground_height", AssetType.Bytes, Ground.FieldBytes(Ground.Field()));
        // On the ray tests' ground layer: the collider lives on the root, with the drawn mesh.
        var root = new TemplateObject("demo_ground") { Layer = WorldLayers.Map };
        root.AddComponent(new TemplateComponent("MeshFilter").Set("mesh", TemplateValues.AssetRef("ground", "Mesh")));
        root.AddComponent(new TemplateComponent("MeshRenderer").Set("material", TemplateValues.AssetRef("ground_mat", "Material")));
        root.AddComponent(new TemplateComponent("HeightCollider").Set("field", TemplateValues.AssetRef("ground_height", "TextAsset")));
        w.AddTemplate("demo_ground", new TemplateDocument("demo_ground", root));
        return w;
    }

    /// <summary>Writes every demo bundle into <paramref name="outputDir"/>; false when one could not be written.</summary>
    public static bool WriteAll(string outputDir)
    {
        bool ok = Unit().WriteFile(Path.Combine(outputDir, "demo_unit.asset"));
        ok &= GroundBundle().WriteFile(Path.Combine(outputDir, "demo_ground.asset"));
        return ok;
    }
}
