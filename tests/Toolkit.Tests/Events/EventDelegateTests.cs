/*
 * Checks EventDelegate as a single callback and as an ordered list, then UIEventListener as a
 * relay for messages sent to a game object. Receiver counts its calls, so a test can tell a
 * delegate that ran from one that was refused. The class joins the "Engine" collection, whose
 * tests xUnit runs one after another; that matters here because the log event is static and
 * shared.
 */
using Engine;

namespace Toolkit.Tests.Events;

[Collection("Engine")]
public class EventDelegateTests
{
    readonly FrameDriver _driver = new();

    public class Receiver : Behaviour
    {
        public int Calls;
        public void Hit() => Calls++;
    }

    [Fact]
    public void Target_and_method_name_call_the_behaviour_until_it_is_destroyed()
    {
        var r = new GameObject("r").AddComponent<Receiver>();
        var del = new EventDelegate(r, "Hit");
        Assert.True(del.isValid);
        Assert.True(del.Execute());
        Assert.Equal(1, r.Calls);

        // Destroying the object makes the delegate's target dead, so Execute returns false and the
        // count stays at 1 although the C# reference still exists.
        EngineObject.DestroyImmediate(r.GameObject);
        Assert.False(del.Execute());
        Assert.Equal(1, r.Calls);
    }

    [Fact]
    public void Unknown_method_is_logged_and_not_called()
    {
        var r = new GameObject("r").AddComponent<Receiver>();
        var logs = new List<string>();
        // Kept in a variable so that the very same delegate can be taken off the static event in
        // the finally block, even when the assertion fails.
        LogCallback log = (m, _, t) => { if (t == LogType.Error) logs.Add(m); };
        Debug.LogMessageReceived += log;
        try { Assert.False(new EventDelegate(r, "Missing").Execute()); }
        finally { Debug.LogMessageReceived -= log; }
        Assert.Contains(logs, m => m.Contains("Missing"));
    }

    [Fact]
    public void List_runs_in_order_drops_one_shots_and_survives_self_removal()
    {
        var list = new List<EventDelegate>();
        var order = new List<string>();
        EventDelegate.Callback? selfRemoving = null;
        // The lambda names its own variable in order to remove itself, which is why the variable
        // is declared as null first.
        selfRemoving = () => { order.Add("self"); EventDelegate.Remove(list, selfRemoving!); };
        EventDelegate.Add(list, () => order.Add("a"));
        EventDelegate.Add(list, selfRemoving);
        EventDelegate.Add(list, () => order.Add("once"), oneShot: true);
        EventDelegate.Add(list, () => order.Add("b"));

        EventDelegate.Execute(list);
        Assert.Equal(["a", "self", "once", "b"], order);
        // Four entries went in; the self-removing one and the one-shot are gone, and neither made
        // the run skip the entry after it.
        Assert.Equal(2, list.Count);

        order.Clear();
        EventDelegate.Execute(list);
        Assert.Equal(["a", "b"], order);
    }

    [Fact]
    public void Add_does_not_duplicate_and_Set_replaces()
    {
        var r = new GameObject("r").AddComponent<Receiver>();
        var list = new List<EventDelegate>();
        EventDelegate.Add(list, r.Hit);
        EventDelegate.Add(list, r.Hit);
        // A delegate built from target and method name equals one built from r.Hit, so this third
        // Add finds a duplicate, and Remove below matches it too.
        EventDelegate.Add(list, new EventDelegate(r, "Hit"));
        Assert.Single(list);
        Assert.True(EventDelegate.Remove(list, new EventDelegate(r, "Hit")));
        Assert.Empty(list);

        EventDelegate.Add(list, r.Hit);
        int other = 0;
        EventDelegate.Set(list, () => other++);
        EventDelegate.Execute(list);
        // Calls stays 0 because Set threw out r.Hit before the list ran.
        Assert.Equal((0, 1), (r.Calls, other));
    }

    [Fact]
    public void Listener_forwards_notifications_sent_to_its_object()
    {
        var go = new GameObject("b");
        var l = UIEventListener.Get(go);
        Assert.Same(l, UIEventListener.Get(go));
        var seen = new List<string>();
        l.onClick = g => seen.Add("click " + g.Name);
        l.onPress = (_, p) => seen.Add("press " + p);
        l.onDrag = (_, d) => seen.Add("drag " + d.X);
        go.SendMessage("OnPress", true);
        go.SendMessage("OnDrag", new System.Numerics.Vector2(3, 0));
        go.SendMessage("OnClick");
        // A disabled listener drops messages, so the second OnClick leaves no entry in the list.
        l.Enabled = false;
        go.SendMessage("OnClick");
        Assert.Equal(["press True", "drag 3", "click b"], seen);
    }
}
