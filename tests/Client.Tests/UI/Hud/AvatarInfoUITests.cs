/*
 * Checks how head plates are made, batched onto panels, placed over their units and given back for
 * reuse. A test builds a fresh HudTestEnv, registers units, lets Plates hand a template to the
 * AvatarInfoUI singleton and enable it, then adds plates by uid. Positions are read after
 * env.Driver.Step has run a frame and are compared with Expected. The singleton and the unit
 * registry are shared static state, so the environment must exist before the singleton is fetched.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Hud;

[Collection("Engine")]
public sealed class AvatarInfoUITests
{
    /// <summary>A plate template: an icon sprite, a name label and a table row.</summary>
    static GameObject Template()
    {
        // The tree has leaves at different depths (ui_name, Table/ui_bar, Table/row/cell) and a
        // container, row, among the table's children, so the test of freed plates can tell hidden
        // leaves from containers left alone.
        var plate = new GameObject("plate");
        var icon = new GameObject("ui_icon");
        icon.AddComponent<UISprite>();
        icon.Transform.SetParent(plate.Transform, false);
        new GameObject("ui_name").Transform.SetParent(plate.Transform, false);
        var table = new GameObject("Table");
        table.Transform.SetParent(plate.Transform, false);
        new GameObject("ui_bar").Transform.SetParent(table.Transform, false);
        var row = new GameObject("row");
        row.Transform.SetParent(table.Transform, false);
        new GameObject("cell").Transform.SetParent(row.Transform, false);
        return plate;
    }

    /// <summary>
    /// Gives the singleton its template before enabling it, so that no frame runs without a plate
    /// to copy. Call it once per environment: the first assertion fails on an instance that is
    /// already enabled.
    /// </summary>
    static AvatarInfoUI Plates(HudTestEnv env)
    {
        var ui = AvatarInfoUI.getInstance()!;
        Assert.False(ui.Enabled);
        ui.AddHeadUIClone(Template());
        ui.Enabled = true;
        return ui;
    }

    /// <summary>
    /// Recomputes a plate's position from the unit: raised by the head height osH, projected
    /// through both cameras into the space of the plate's parent, lifted by 45 and flattened to z
    /// 0. The plate must already hang under its panel.
    /// </summary>
    Vector3 Expected(HudTestEnv env, CAvatar unit, Transform plate, float osH) =>
        (env.InterfacePoint(unit.Transform.Position + new Vector3(0, osH, 0), plate.Parent!) + new Vector3(0, 45, 0)) with { Z = 0 };

    [Fact]
    public void Plates_are_made_once_batched_five_a_panel_and_reported_to_the_scripts()
    {
        using var env = new HudTestEnv();
        env.Me();
        var ui = Plates(env);
        for (uint uid = 2; uid <= 7; uid++) env.Unit(uid, 8f + uid, 12f);
        // Six units are one more than a panel takes: 2 to 6 fill HeadPanel_0 and 7 opens
        // HeadPanel_1. The repeated call for 2 must not report a second plate.
        for (uint uid = 2; uid <= 7; uid++) ui.AddHeadUI(uid);
        ui.AddHeadUI(2);
        ui.AddHeadUI(99); // not registered: nothing
        var created = env.Scripts.Calls.Where(c => c.Name == AvatarInfoUI.CreatedFunction).ToList();
        Assert.Equal([2u, 3u, 4u, 5u, 6u, 7u], created.Select(c => (uint)c.Args[0]!));
        Assert.Equal("ui_AvaHead(2)", ui.GetHeadUI(2)!.Name);
        Assert.Same(ui.GetHeadUI(2), created[0].Args[1]);
        Assert.Null(ui.GetHeadUI(99));
        Assert.Equal(["HeadPanel_0", "HeadPanel_1"], ui.m_listPanel.Select(p => p.Name));
        Assert.All(ui.m_listPanel, p => Assert.Equal(3, p.GameObject.GetComponent<UIPanel>()!.depth));
        Assert.Same(ui.m_listPanel[1], ui.GetHeadUI(7)!.Transform.Parent);
        var hd = ui.m_dicHeadData[2];
        Assert.True(hd.iconSp!.m_isMakePixelPerfectByLoad && hd.iconSp.isResize);
        // the fixture's model has its head bone at its root: the default head height
        Assert.Equal(1.5775f, hd.osH);
    }

    [Fact]
    public void Plates_follow_their_units_only_when_something_moved()
    {
        using var env = new HudTestEnv();
        var me = env.Me(10.5f, 10.5f);
        var near = env.Unit(2, 12.5f, 12.5f);
        var far = env.Unit(3, 10.5f + 13.01f, 10.5f); // r = 8 + 5 = 13: just outside the view square
        var ui = Plates(env);
        foreach (var uid in new uint[] { 1, 2, 3 }) ui.AddHeadUI(uid);
        ui.SetOffsetX(2, 4f);
        env.Driver.Step(1); // the first step: the own unit is more than 1 from the origin, all placed
        var nearPlate = ui.GetHeadUI(2)!.Transform;
        var farPlate = ui.GetHeadUI(3)!.Transform;
        Assert.Equal(Expected(env, near, nearPlate, 1.5775f) + new Vector3(4, 0, 0), nearPlate.LocalPosition);
        var farAt = farPlate.LocalPosition;
        Assert.Equal(Expected(env, far, farPlate, 1.5775f), farAt);

        // Both units move while the own unit stands still. The near one is now 2.5 away along x
        // and its plate follows, keeping the offset of 4; the far one is 13.51 away, past the
        // limit of 13.
        near.Transform.Position += new Vector3(0.5f, 0, 0);
        far.Transform.Position += new Vector3(0.5f, 0, 0);
        env.Driver.Step(1);
        Assert.Equal(Expected(env, near, nearPlate, 1.5775f) + new Vector3(4, 0, 0), nearPlate.LocalPosition);
        Assert.Equal(farAt, farPlate.LocalPosition); // outside the view square: left where it was

        // the own plate is placed once; a player jump of more than 1 places every other plate
        var myPlate = ui.GetHeadUI(1)!.Transform;
        var myAt = myPlate.LocalPosition;
        me.Transform.Position += new Vector3(1.5f, 0, 0);
        env.Driver.Step(1);
        Assert.Equal(myAt, myPlate.LocalPosition);
        Assert.Equal(Expected(env, far, farPlate, 1.5775f), farPlate.LocalPosition);
    }

    [Fact]
    public void A_unit_gone_from_the_registry_frees_its_plate_and_clearAll_takes_plates_off_the_screen()
    {
        using var env = new HudTestEnv();
        var me = env.Me();
        env.Unit(2, 12.5f, 12.5f);
        env.Unit(3, 13.5f, 12.5f);
        var ui = Plates(env);
        foreach (var uid in new uint[] { 1, 2, 3 }) ui.AddHeadUI(uid);
        env.Driver.Step(1);
        // Fetched before the unit is removed, because GetHeadUI returns null for this uid
        // afterwards.
        var gone = ui.GetHeadUI(2)!;
        CAvatarManager.getInstance().m_dicAvatar.Remove(2);
        env.Driver.Step(1);
        Assert.Null(ui.GetHeadUI(2));
        Assert.Equal([1u, 3u], ui.m_listKey);
        Assert.Equal(AvatarInfoUI.m_hidePos, gone.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, gone.Transform.Find("ui_name")!.LocalScale);
        Assert.Equal(Vector3.Zero, gone.Transform.Find("Table/ui_bar")!.LocalScale);
        Assert.Equal(Vector3.Zero, gone.Transform.Find("Table/row/cell")!.LocalScale);
        // Hiding works on the leaves: row holds a child and keeps scale one, while the cell below
        // it is scaled to zero.
        Assert.Equal(Vector3.One, gone.Transform.Find("Table/row")!.LocalScale);

        var mine = ui.GetHeadUI(1)!;
        var other = ui.GetHeadUI(3)!;
        ui.clearAll();
        Assert.Empty(ui.m_listKey);
        Assert.Null(ui.GetHeadUI(3));
        Assert.Equal(AvatarInfoUI.m_hidePos, mine.Transform.LocalPosition);
        Assert.Equal(AvatarInfoUI.m_hidePos, other.Transform.LocalPosition);

        // the records come back for new units; the one that served the own unit is placed again
        int copies = ui.m_listPanel.Sum(p => p.ChildCount);
        ui.AddHeadUI(1);
        ui.AddHeadUI(3);
        // The two new requests must be met from the freed plates, so the panels' child count stays
        // as it was.
        Assert.Equal(copies, ui.m_listPanel.Sum(p => p.ChildCount));
        env.Driver.Step(1);
        var again = ui.GetHeadUI(1)!.Transform;
        Assert.NotEqual(AvatarInfoUI.m_hidePos, again.LocalPosition);
        Assert.NotEqual(AvatarInfoUI.m_hidePos, ui.GetHeadUI(3)!.Transform.LocalPosition);
    }
}
