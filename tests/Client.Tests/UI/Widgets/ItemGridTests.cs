/*
 * Tests two grids. CMonGrid copies a template button `size` times, and the tests read item
 * positions, names and parents after initData or checkItem. CAutoGrid watches the children of a
 * UIGrid and is checked by moving, adding and hiding children between driver steps. Grid makes the
 * template and the grid as root objects, so tests that count scene roots take their count after
 * calling it.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Widgets;

/// <summary>The self-made button grid (cells, lines, pages, names, growth and size changes) and
/// the grid that re-lays itself when its children change.</summary>
[Collection("Engine")]
public class ItemGridTests : IDisposable
{
    readonly FrameDriver _driver;
    readonly List<string> _log = [];

    public ItemGridTests()
    {
        ToolkitState.Reset();
        // The frame length matters little here; steps serve to start components, to carry out
        // pending destruction and to let the auto grid look at its children.
        _driver = new FrameDriver(1f / 30f);
        DB.IsActive = true;
        Debug.LogMessageReceived += OnLog;
    }

    void OnLog(string message, string stack, LogType type) => _log.Add(message);

    public void Dispose()
    {
        Debug.LogMessageReceived -= OnLog;
        ToolkitState.Reset();
    }

    /// <summary>
    /// The template carries a UIButton because the copies' btnKey is checked against their names.
    /// </summary>
    static CMonGrid Grid(int size, string templateName = "cell")
    {
        var template = new GameObject(templateName);
        template.AddComponent<UIButton>();
        var grid = new GameObject("grid").AddComponent<CMonGrid>();
        grid.itemPrefab = template;
        grid.size = size;
        return grid;
    }

    static Vector2 At(GameObject item) => new(item.Transform.LocalPosition.X, item.Transform.LocalPosition.Y);

    [Fact]
    public void DefaultCellsFillLinesOfFiveAndPagesOfTwentySideBySide()
    {
        var grid = Grid(21);
        grid.m_fScaleW = 0.5f;
        grid.initData();
        var items = grid.lstItems;
        Assert.Equal(21, items.Count);
        // Cells are 148 wide and 126 high by default, with x growing to the right and y going
        // down. Item 19 is in column 4 of row 3: (4 * 148, -3 * 126) = (592, -378).
        Assert.Equal([0f, 148f, 296f, 444f, 592f], items.Take(5).Select(i => At(i).X));
        Assert.All(items.Take(5), i => Assert.Equal(0f, At(i).Y));
        Assert.Equal(new Vector2(0, -126), At(items[5]));
        Assert.Equal(new Vector2(148, -126), At(items[6]));
        Assert.Equal(new Vector2(592, -378), At(items[19]));
        // A page is five cells wide, so item 20 starts again at the top with x = 5 * 148 = 740.
        Assert.Equal(new Vector2(740, 0), At(items[20])); // the second page
        Assert.Equal(new Vector3(0.5f, 1f, 1f), items[3].Transform.LocalScale);
        Assert.All(items, i => Assert.Same(grid.Transform, i.Transform.Parent));
        // Names count from 1 while the list counts from 0, so items[6] is number 7, and the
        // button's key is the whole name.
        Assert.Equal(("cell(Clone)_1", "cell(Clone)_21"), (items[0].Name, items[20].Name));
        Assert.Equal("cell(Clone)_7", items[6].GetComponent<UIButton>()!.btnKey);

        var first = items[0];
        grid.initData(); // the same size changes nothing
        Assert.Same(first, grid.lstItems[0]);
    }

    [Fact]
    public void GrowthLeavesNoCopyAtTheRootAndASizeChangeRemovesTheFormerItems()
    {
        var grid = Grid(3, "slot_1");
        // Counted once the template and the grid exist, so any copy left outside the grid would
        // raise the number.
        int roots = SceneManager.ActiveScene.GetRootGameObjects().Length;
        grid.initData();
        // every "_1" of the copy's name takes the number
        Assert.Equal(["slot_1(Clone)_1", "slot_2(Clone)_2", "slot_3(Clone)_3"], grid.lstItems.Select(i => i.Name));
        Assert.Equal(roots, SceneManager.ActiveScene.GetRootGameObjects().Length);

        // A copy of the list, because the grid's own list holds other items after the size change.
        var former = grid.lstItems.ToList();
        grid.size = 2;
        grid.initData();
        // Destruction takes effect with the step, so the child and root counts are only right
        // after it.
        _driver.Step();
        // The references themselves are not null; the engine's == reports a destroyed object as
        // null, which Assert.Null would not see.
        Assert.All(former, i => Assert.True(i == null));
        Assert.Equal(2, grid.Transform.ChildCount);
        Assert.Equal(roots, SceneManager.ActiveScene.GetRootGameObjects().Length);

        grid.size = 4;
        grid.checkItem(); // growth continues the numbering
        Assert.Equal("slot_4(Clone)_4", grid.lstItems[3].Name);
        // checkItem also shrinks the grid: three of the four items go, and the step completes
        // their removal.
        grid.size = 1;
        grid.checkItem();
        _driver.Step();
        Assert.Single(grid.lstItems);
        Assert.Equal(1, grid.Transform.ChildCount);
    }

    /// <summary>
    /// With the default width item 6 stands at 6 * 148 = 888 in the first line. A line length of
    /// zero must not be divided by, and it also overrides the page size of 20.
    /// </summary>
    [Theory]
    [InlineData(20, 6, 888f, 0f)]  // one endless line
    [InlineData(0, 6, 888f, 0f)]   // without pages as well
    public void ALineLengthOfZeroIsOneEndlessLine(int onePage, int index, float x, float y)
    {
        var grid = Grid(7);
        grid.lineCount = 0;
        grid.onePage = onePage;
        grid.initData();
        Assert.Equal(new Vector2(x, y), At(grid.lstItems[index]));
    }

    [Fact]
    public void ASpareItemComesFirstAndAMissingTemplateIsLogged()
    {
        var grid = Grid(2);
        var spare = new GameObject("spare");
        grid.m_lstItemPool.Add(spare);
        int roots = SceneManager.ActiveScene.GetRootGameObjects().Length;
        grid.initData();
        Assert.Same(spare, grid.lstItems[0]);
        // The spare fills place 1, so the only fresh copy is numbered 2: the number follows the
        // place, not the count of copies made.
        Assert.Equal("cell(Clone)_2", grid.lstItems[1].Name);
        Assert.Empty(grid.m_lstItemPool);
        Assert.Equal(roots - 1, SceneManager.ActiveScene.GetRootGameObjects().Length); // the spare moved in

        // No itemPrefab is set, so a size of 3 gives an empty list and a log message instead of an
        // exception.
        var bare = new GameObject("bare").AddComponent<CMonGrid>();
        bare.size = 3;
        bare.initData();
        Assert.Empty(bare.lstItems);
        Assert.Contains(_log, m => m.Contains("CMonGrid: the grid bare has no item template"));
    }

    [Fact]
    public void AutoGridReLaysWhenChildrenComeGoOrSwitch()
    {
        var go = new GameObject("grid");
        var grid = go.AddComponent<UIGrid>();
        grid.cellWidth = 50;
        // Hidden children give up their cell, which is why switching one off later moves the
        // others.
        grid.hideInactive = true;
        go.AddComponent<CAutoGrid>();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.SetParent(go.Transform, false);
        b.SetParent(go.Transform, false);
        _driver.Step();
        _driver.Step();
        Assert.Equal(50f, b.LocalPosition.X);

        var c = new GameObject("c").Transform;
        c.SetParent(go.Transform, false);
        // A position the layout would never give, so 100 = 2 * 50 proves the grid placed the third
        // child.
        c.LocalPosition = new Vector3(999, 0, 0);
        _driver.Step();
        Assert.Equal(100f, c.LocalPosition.X);

        a.GameObject.SetActive(false);   // one fewer active child
        _driver.Step();
        Assert.Equal((0f, 50f), (b.LocalPosition.X, c.LocalPosition.X));

        // Only a change in the active children triggers a layout, so a child moved by hand stays
        // where it was put.
        b.LocalPosition = new Vector3(7, 0, 0);
        _driver.Step();                  // nothing changed: no re-lay
        Assert.Equal(7f, b.LocalPosition.X);
    }
}
