/*
 * Checks what CAvatar does with its own model: finding bone points, the knock back at death,
 * clicks, and changes to materials, layers and capsule; one test covers the shader binder. Most
 * tests put the component straight on a small hand-built model through Unit. The knock back goes
 * through CAvatarManager instead, because SetDie takes the striking unit by uid and checks the
 * landing cell on the shared walk grid. Each test creates its WorldTestEnv before any engine
 * object.
 */
using System.Numerics;
using Client.World;
using Engine;

namespace Client.Tests.World;

public sealed class AvatarTests
{
    static CAvatar Unit(GameObject go)
    {
        var a = go.AddComponent<CAvatar>();
        return a;
    }

    /// <summary>
    /// The right weapon bone depends on the root's name; with no bone for the name, null here, the
    /// root itself stands in.
    /// </summary>
    [Theory]
    [InlineData("ava_m_boss2", "Bone001")]
    [InlineData("ava_m_boss1", "Bone001")]
    [InlineData("ava_m_boss3", "Bone035")]
    [InlineData("ava_m_boss4", null)]
    public void Bone_points_follow_the_skeleton_names_and_the_root_name(string rootName, string? rightWeapon)
    {
        using var env = new WorldTestEnv();
        // Bone001 and Bone035 are both present in every case, so the choice cannot come from which
        // bone exists.
        var root = WorldTestEnv.Model(rootName, "Bip001 Spine1", "Bip001 L Hand", "Bone002", "Bone001", "Bone035");
        root.Transform.Find("Bip001 Spine1")!.GameObject.SetActive(false); // inactive bones count too
        var a = Unit(root);
        a.initPoint();
        Assert.Equal("Bip001 Spine1", a.hookTransform.Name);
        Assert.Equal("Bip001 L Hand", a.leftTransform.Name);
        Assert.Equal("Bone002", a.leftWeaponTransform.Name);
        Assert.Equal(rightWeapon ?? rootName, a.rightWeaponTransform.Name);
        // No head bone: the root, and it stays the root.
        Assert.Same(root.Transform, a.headTransform);
        // The fallback to the root was stored on first use; a head bone added later is not picked
        // up.
        new GameObject("Bip001 Head").Transform.SetParent(root.Transform, false);
        Assert.Same(root.Transform, a.headTransform);
        var t = new GameObject("w").Transform;
        // Assigning a point replaces that one alone; the left hand keeps its bone.
        a.leftWeaponTransform = t;
        Assert.Same(t, a.leftWeaponTransform);
        Assert.Equal("Bip001 L Hand", a.leftTransform.Name);
    }

    [Fact]
    public void The_death_knock_back_jumps_away_from_the_attacker_unless_it_would_land_on_a_wall()
    {
        using var env = new WorldTestEnv();
        env.Ground(0f);
        var reg = CAvatarManager.getInstance();
        env.Myself(1, 5.5f, 2.5f); // the attacker, on the -z side
        reg.CreateAvatar(env.Request(7, "ava_m_a", 5.5f, 5.5f));
        reg.onUpdate();
        var a = reg.GetCAvatar(7)!;
        // Set after the unit exists, and walkable throughout, so the first knock back finds a free
        // landing cell.
        CAStar.CAPathGrid.GetInstance().InitGrid(20, 20, new int[20, 20].Fill(1), new float[20, 20], new int[20, 20]);

        a.SetDie(true, 1, true, 0f, 90f, 0f, 0f, 0f);
        Assert.True(a.flowning);
        var mm = a.moveMotion;
        Assert.True(mm.m_isJump);
        Assert.Equal(5.5f, mm.m_overPos.X, 4);
        // The unit stands at z = 5.5 with the striker at 2.5, so it is pushed towards +z and lands
        // at 5.5 + 1.5.
        Assert.Equal(7.0f, mm.m_overPos.Z, 4); // f = 2.7, 2.7 * 50 / 90 = 1.5 toward +z
        // The top of the arc is 1.2 above the mean of the start and end heights.
        Assert.Equal(1.2f, mm.m_middlePos.Y - (mm.m_startPos.Y + mm.m_overPos.Y) / 2, 4);
        Assert.Equal(0.6f, mm.jumpDuraction);
        // One second outlasts the 0.6 s jump, so the unit has landed when its position is read.
        env.Driver.StepSeconds(1f);
        Assert.Equal(7.0f, a.Transform.Position.Z, 3);

        // A wall where it would land: nothing moves.
        var b = reg.GetCAvatar(1)!;
        a.Transform.Position = new Vector3(5.5f, 0, 5.5f);
        // The landing point (5.5, 7.0) falls in cell (5, 7), so the same blow as before is now
        // blocked.
        CAStar.CAPathGrid.GetInstance().ChangeItemWall(5, 7, true);
        // Cleared by hand, because the flag left by the first jump would hide whether the second
        // call set it.
        a.flowning = false;
        a.SetDie(true, b.uid, true, 0f, 90f, 0f, 0f, 0f);
        Assert.False(a.flowning);
        // Not dying, or no attacker: only the flag.
        a.SetDie(false, 1, true, 1, 90, 0, 0, 0);
        Assert.False(a.animationMotion.isDie);
    }

    [Fact]
    public void A_click_on_the_unit_root_selects_it_and_one_on_a_child_does_not()
    {
        using var env = new WorldTestEnv();
        var rays = env.RayCasts();
        var click = new GameObject("input").AddComponent<COnClick>();
        var root = WorldTestEnv.Model("ava_m_x", "child");
        root.Layer = WorldLayers.Avatar;
        var a = Unit(root);
        a.avatarUid = 42;
        var hitRoot = new RaycastHit { Transform = root.Transform };
        var hitChild = new RaycastHit { Transform = root.Transform.Find("child") };
        // The child is hit first, while the selection is still 0; after the root's click a wrongly
        // accepted hit would not show.
        a.OnMouseDownHit(1, hitChild);
        Assert.Equal(0u, click.m_clickAvatarUid);
        a.OnMouseDownHit(1, hitRoot);
        Assert.Equal(42u, click.m_clickAvatarUid);
        // The unit listens on the hidden layer too, although its root is on the visible one.
        Assert.Equal(1, rays.ListenerCount("AvatarHide"));
        // Destroyed at once rather than at the end of a frame, so the listener counts can be read
        // without stepping.
        EngineObject.DestroyImmediate(root);
        Assert.Equal(0, rays.ListenerCount("Avatar"));
    }

    [Fact]
    public void Colours_and_brightness_go_to_the_renderer_own_copies_of_matching_slots()
    {
        using var env = new WorldTestEnv();
        var go = new GameObject("ava_m_c");
        var r = go.AddComponent<SkinnedMeshRenderer>();
        var shared = new Material("HX/PlayerShader");
        var other = new Material("Unlit/Texture");
        r.SharedMaterials = [shared, other];
        var a = Unit(go);
        // With no slot using the shader, brightness reads as the neutral 1 rather than failing.
        Assert.Equal(1f, a.GetBrightness("HX/MonsterShader")); // no matching slot
        a.ChangeBrightness(0.4f, "HX/PlayerShader");
        a.ChangeColor(Color.Red, "HX/PlayerShader");
        Assert.Equal(0.4f, a.GetBrightness("HX/PlayerShader"));
        // The shared material keeps its 0: the change went to a copy that now sits in the
        // renderer's slot 0. Writing to the shared one would alter every model that uses it.
        Assert.Equal(0f, shared.GetFloat("_FinalPower"));
        Assert.Equal(Color.Red, r.GetSharedMaterial(0)!.GetColor("_DecalColor"));
        Assert.DoesNotContain("_FinalPower", r.GetSharedMaterial(1)!.FloatNames);
        // Layers: out of range and unknown names change nothing.
        a.ChangeLayer(32);
        a.ChangeLayer("NoSuchLayer");
        Assert.Equal(0, go.Layer);
        a.ChangeLayer("Wall");
        Assert.Equal(WorldLayers.Wall, go.Layer);
        // A second collider request only stores the type.
        a.SetCapsuleController(1);
        var cc = a.capsuleController;
        a.SetCapsuleController(0);
        // The controller is made once; asking again changes the stored type and keeps the same
        // collider.
        Assert.Same(cc, a.capsuleController);
        Assert.Equal(0, a.avatarCapsule.capsuleType);
    }

    [Fact]
    public void A_binder_rebinds_listed_materials_and_logs_those_without_a_spec()
    {
        using var env = new WorldTestEnv();
        var m0 = new Material("Unlit/Texture");
        var m2 = new Material("Unlit/Texture");
        var go = new GameObject("model");
        // Kept inactive until both lists are filled, because activation is what makes the binder
        // run; on an active object it would wake with empty lists.
        go.SetActive(false);
        var binder = go.AddComponent<CAvatarBinder>();
        binder.materials = [m0, null, m2];
        // Specs pair with materials by index, and the part after the bar names the shader. Index 1
        // has no material and is passed over; index 2 has no spec, so its material keeps its
        // shader and is logged.
        binder.shaders = ["asset|HX/PlayerShader", "asset|HX/MonsterShader"];
        go.SetActive(true);
        Assert.Equal("HX/PlayerShader", m0.ShaderName);
        Assert.Equal("Unlit/Texture", m2.ShaderName);
        Assert.True(env.Logged(LogType.Error, "no shader spec for material 2"));
    }
}

/// <summary>
/// Fills in place and returns the same array, so a filled grid can be written as one argument.
/// </summary>
static class ArrayFill
{
    public static int[,] Fill(this int[,] a, int v)
    {
        for (int x = 0; x < a.GetLength(0); x++)
            for (int y = 0; y < a.GetLength(1); y++) a[x, y] = v;
        return a;
    }
}
