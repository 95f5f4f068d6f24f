/*
 * Checks object identity, component lookup, searches by name or tag, and layers. Each test builds
 * a small hierarchy after creating a frame driver, then queries it through instance methods or
 * static finders. The small behaviours declared first serve as lookup targets and as valid or
 * invalid arguments for adding components. Object order and active state matter, because the
 * finders return the first match and skip inactive objects unless told otherwise.
 */
namespace Engine.Tests;

public interface IDamageable
{
    void Hit();
}

public class Target : Behaviour, IDamageable
{
    public int Hits;
    public void Hit() => Hits++;
}

/// <summary>
/// Adding this to an object without a Target makes the engine add one too, which ComponentLookups
/// relies on.
/// </summary>
[RequireComponent(typeof(Target))]
public class NeedsTarget : Behaviour;

/// <summary>
/// Being abstract, it cannot be instantiated, so AddComponent must refuse it.
/// </summary>
public abstract class AbstractPart : Behaviour;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// the engine is reached through static members.
/// </summary>
[Collection("Engine")]
public class ObjectTests
{
    [Fact]
    public void IdsAreUniqueAndDestroyedObjectsEqualNull()
    {
        _ = new FrameDriver();
        var a = new GameObject("a");
        var b = new GameObject("b");
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.NotEqual(a.InstanceId, a.Transform.InstanceId);
        // The variable's declared type matters: it selects the overloaded == of EngineObject
        // instead of a plain reference comparison.
        EngineObject? none = null;
        Assert.True(none == null);
        Assert.False(a == null);
        Assert.True(a);
        Assert.True(a != b);
        var transform = a.Transform;
        // Destruction takes effect before the call returns, and the transform dies with its
        // object.
        EngineObject.DestroyImmediate(a);
        Assert.True(transform == null);
        Assert.Throws<InvalidOperationException>(() => a.AddComponent<Target>());
        // The C# reference still points to an instance; only the overloaded operators and the bool
        // conversion report it as null. A pattern test such as "is null" would bypass them.
        Assert.True(a == null);
        Assert.True(null == a);
        Assert.True(a == none);
        Assert.False(a);
    }

    [Fact]
    public void ComponentLookups()
    {
        _ = new FrameDriver();
        var root = new GameObject("root", typeof(Target));
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        // The same component type may be attached twice, which gives the counts of 2 here and 3
        // for the whole tree.
        var grandchild = new GameObject("grandchild", typeof(Target), typeof(Target));
        grandchild.Transform.SetParent(child.Transform);
        var t = root.GetComponent<Target>()!;

        Assert.Same(t, root.GetComponent<IDamageable>());
        Assert.Same(t, root.GetComponent(typeof(Target)));
        Assert.Same(t, root.GetComponent("Target"));
        Assert.True(root.TryGetComponent<Target>(out var found) && found == t);
        Assert.False(child.TryGetComponent<Target>(out _));
        Assert.Equal(2, grandchild.GetComponents<Target>().Length);
        // The child has no Target of its own, so the upward search goes on to the root and the
        // downward one to the grandchild.
        Assert.Same(t, child.GetComponentInParent<Target>());
        Assert.Same(t, child.Transform.GetComponentInParent<IDamageable>());
        Assert.Same(grandchild.GetComponent<Target>(), child.GetComponentInChildren<Target>());
        Assert.Equal(3, root.GetComponentsInChildren<Target>().Length);

        // Lookups in children now pass over the grandchild unless inactive objects are requested,
        // leaving just the root's own Target.
        grandchild.SetActive(false);
        Assert.Null(child.GetComponentInChildren<Target>());
        Assert.NotNull(child.GetComponentInChildren<Target>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Target>());
        Assert.Equal(3, root.GetComponentsInChildren<Target>(true).Length);

        var needs = child.AddComponent<NeedsTarget>();
        Assert.NotNull(needs.GetComponent<Target>());
        // Three refusals with the same exception: an abstract type, a second Transform, and a type
        // that is no component.
        Assert.Throws<ArgumentException>(() => child.AddComponent(typeof(AbstractPart)));
        Assert.Throws<ArgumentException>(() => child.AddComponent(typeof(Transform)));
        Assert.Throws<ArgumentException>(() => child.AddComponent(typeof(string)));
        Assert.Same(child, needs.GameObject);
        Assert.Same(child.Transform, needs.Transform);
        Assert.Equal("child", needs.Name);
    }

    [Fact]
    public void FindingObjectsByNamePathAndTag()
    {
        _ = new FrameDriver();
        var ui = new GameObject("UI");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(ui.Transform);
        var button = new GameObject("Button") { Tag = "Clickable" };
        button.Transform.SetParent(panel.Transform);
        // A second object with the same name, but a root and created later. It shows that search
        // order decides which one is returned.
        var other = new GameObject("Button") { Tag = "Clickable" };
        var sleeping = new GameObject("Sleeping") { Tag = "Clickable" };
        sleeping.SetActive(false);

        Assert.Same(panel, GameObject.Find("Panel"));
        // A path matches parent and child names step by step. A leading slash also requires the
        // first name to be a root.
        Assert.Same(button, GameObject.Find("UI/Panel/Button"));
        Assert.Same(button, GameObject.Find("/UI/Panel/Button"));
        Assert.Null(GameObject.Find("/Panel/Button")); // Panel is no root
        Assert.Same(button, GameObject.Find("Button")); // depth-first from the first root
        Assert.Null(GameObject.Find("Sleeping"));
        Assert.True(button.CompareTag("Clickable"));
        Assert.Equal("Untagged", panel.Tag);
        Assert.Same(button, GameObject.FindWithTag("Clickable"));
        Assert.Equal([button, other], GameObject.FindGameObjectsWithTag("Clickable"));

        button.AddComponent<Target>();
        other.AddComponent<Target>();
        sleeping.AddComponent<Target>();
        Assert.Same(button.GetComponent<Target>(), EngineObject.FindObjectOfType<Target>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Target>().Length);
        Assert.Equal(3, EngineObject.FindObjectsOfType<Target>(includeInactive: true).Length);
        // Button is not switched off itself, but an inactive parent is enough to hide it from
        // Find.
        panel.SetActive(false);
        Assert.Null(GameObject.Find("UI/Panel/Button"));
    }

    [Fact]
    public void LayersHaveNamesAndMasks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        // Unknown names give -1, and a number outside the layers gives an empty string; neither
        // throws.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
        Assert.Equal("", LayerMask.LayerToName(40));
        Layers.Define(9, "Units");
        // Each known name sets one bit, here 512 + 32 = 544. The unknown name adds nothing.
        Assert.Equal((1 << 9) | (1 << 5), LayerMask.GetMask("Units", "UI", "Nope"));

        _ = new FrameDriver();
        using var log = new LogCapture();
        var go = new GameObject("g") { Layer = 9 };
        // Layers end at 31. The assignment is refused with one logged error, and the former value
        // stays.
        go.Layer = 32;
        Assert.Equal(9, go.Layer);
        Assert.Single(log.Errors);
    }
}
