/*
 * Checks what EngineObject.Instantiate copies, how it redirects references, and when the copy
 * wakes. Unit has fields of many kinds, and CustomCopy adds its own copying step on top of the
 * standard one. The tests build a small tree, copy it, and mostly compare by identity, since a
 * reference that still points into the source would look right by value. Awake order is read from
 * static lists, which are cleared once the source is built so that only the copy's calls remain.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// A plain object held in a field is copied as well: the copy gets its own Stats, and the Target
/// inside it is redirected into the new tree.
/// </summary>
[Serializable]
public class Stats
{
    public int Hp;
    public GameObject? Target;
}

public class Unit : Behaviour
{
    public static readonly List<string> Awakes = new();

    public int Level;
    public string Title = "";
    public Unit? Buddy;             // inside the tree: remapped
    public GameObject? Outside;     // outside the tree: kept
    public Transform? Weapon;
    public List<Unit> Squad = new();
    public Unit[] Array = [];
    public Stats Stats = new();
    /// <summary>
    /// The attribute brings a private field into the copy: Secret arrives as 3, while the unmarked
    /// field next to it falls back to 0.
    /// </summary>
    [SerializeField] int _secret;
    int _private;                   // not copied
    public Action? Callback;        // not copied
    [NonSerialized] public int Transient;

    public int Secret { get => _secret; set => _secret = value; }
    public int Private { get => _private; set => _private = value; }

    /// <summary>
    /// Records the buddy's name and scene as seen during Awake, so a reference that was not yet
    /// redirected shows up as a wrong or missing name.
    /// </summary>
    protected override void Awake() =>
        Awakes.Add($"{Name}:{(Buddy is null ? "-" : Buddy.Name)}:{Buddy?.GameObject.Scene.Name}");
}

public class CustomCopy : Behaviour
{
    int _hidden;
    public int Hidden { get => _hidden; set => _hidden = value; }
    public Unit? Friend;

    protected override void CopyFields(Component source, ObjectRemap remap)
    {
        // The base call copies and redirects Friend but leaves out the unmarked private _hidden.
        // The factor of ten proves that this override ran: 2 becomes 20.
        base.CopyFields(source, remap);
        _hidden = ((CustomCopy)source)._hidden * 10;
    }
}

[Collection("Engine")]
public class InstantiateTests
{
    [Fact]
    public void CopiesTheTreeAndRemapsReferencesIntoTheCopy()
    {
        _ = new FrameDriver();
        var outside = new GameObject("outside");
        var root = new GameObject("hero");
        root.Tag = "Player";
        root.Layer = 5;
        var weapon = new GameObject("weapon");
        weapon.Transform.SetParent(root.Transform);
        weapon.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);

        var u = root.AddComponent<Unit>();
        var w = weapon.AddComponent<Unit>();
        u.Level = 7;
        u.Title = "king";
        u.Buddy = w;
        // The two units point at each other, so whichever is copied first refers to one that comes
        // later.
        w.Buddy = u;
        u.Outside = outside;
        u.Weapon = weapon.Transform;
        u.Squad = [w, u];
        u.Array = [w];
        u.Stats = new Stats { Hp = 42, Target = weapon };
        u.Secret = 3;
        u.Private = 4;
        u.Callback = () => { };
        u.Transient = 9;
        w.Enabled = false;
        var cc = root.AddComponent<CustomCopy>();
        cc.Hidden = 2;
        cc.Friend = w;

        var copy = EngineObject.Instantiate(root);
        Assert.Equal("hero(Clone)", copy.Name);
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(5, copy.Layer);
        var cu = copy.GetComponent<Unit>()!;
        var cw = copy.Transform.Find("weapon")!.GetComponent<Unit>()!;
        Assert.NotSame(u, cu);
        Assert.Same(cw, cu.Buddy);
        Assert.Same(cu, cw.Buddy);
        Assert.Same(outside, cu.Outside);
        Assert.Same(cw.Transform, cu.Weapon);
        // The list keeps its order, but its items are the new units, and the next line checks that
        // the list itself is new too.
        Assert.Equal([cw, cu], cu.Squad);
        Assert.NotSame(u.Squad, cu.Squad);
        Assert.Equal([cw], cu.Array);
        Assert.NotSame(u.Stats, cu.Stats);
        Assert.Equal(42, cu.Stats.Hp);
        Assert.Same(cw.GameObject, cu.Stats.Target);
        // The last two zeros are the defaults of the fields that are left out, although the source
        // held 4 and 9.
        Assert.Equal((7, "king", 3, 0, 0), (cu.Level, cu.Title, cu.Secret, cu.Private, cu.Transient));
        Assert.Null(cu.Callback);
        Assert.False(cw.Enabled);
        Assert.Equal(new Vector3(0, 1, 0), cw.Transform.LocalPosition);
        Assert.False(copy.Transform.Find("hidden")!.GameObject.ActiveSelf);
        var ccc = copy.GetComponent<CustomCopy>()!;
        Assert.Equal(20, ccc.Hidden);
        Assert.Same(cw, ccc.Friend);
    }

    [Fact]
    public void TheCopyWakesOnlyOnceItIsComplete()
    {
        _ = new FrameDriver();
        var root = new GameObject("a");
        // The root sleeps while the buddies are linked. Waking it afterwards records the source's
        // own Awakes, which Clear then removes.
        root.SetActive(false);
        var child = new GameObject("b");
        child.Transform.SetParent(root.Transform);
        var ua = root.AddComponent<Unit>();
        var ub = child.AddComponent<Unit>();
        ua.Buddy = ub;
        ub.Buddy = ua;
        root.SetActive(true);
        Unit.Awakes.Clear();

        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var copy = EngineObject.Instantiate(ub, parent); // copying a component copies its object
        // Only b is copied here, so its buddy is still the source's a, without the suffix.
        Assert.Equal(["b(Clone):a:Untitled"], Unit.Awakes);
        Assert.Equal("b(Clone)", copy.Name);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position); // local values kept
        Assert.Same(ua, copy.Buddy); // a is outside the copied tree

        Unit.Awakes.Clear();
        // Each Awake already sees its remapped reference, also the parent's Awake that runs first.
        var placed = EngineObject.Instantiate(root, new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0));
        // The suffix goes to the root of the copy alone; the child keeps the plain name b, and
        // each of the two sees the other's copy.
        Assert.Equal(["a(Clone):b:Untitled", "b:a(Clone):Untitled"], Unit.Awakes);
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        // Rotations are compared by the angle between them, as float rounding rules out an exact
        // match.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 90, 0), placed.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void CopyingAnInactiveTemplateLeavesTheCopyAsleep()
    {
        _ = new FrameDriver();
        var template = new GameObject("template");
        template.AddComponent<Probe>();
        // The template was active when the probe was added and has already woken. The copy must
        // not take that over: it runs its own Awake once it is activated.
        template.SetActive(false);
        Probe.Trace.Clear();
        var copy = EngineObject.Instantiate(template);
        Assert.Empty(Probe.Trace);
        copy.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Trace);
    }
}
