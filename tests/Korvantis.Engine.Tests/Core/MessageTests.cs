/*
 * Tests calling component methods by name, through SendMessage on one object and BroadcastMessage
 * on an object and its descendants. The small private components record what reaches them, and the
 * world's LogHistory shows what was reported as an error. A missing receiver is an error unless
 * requireReceiver is false, and a receiver that throws is logged without stopping the rest.
 */
namespace Korvantis.Engine.Tests.Core;

public class MessageTests
{
    /// <summary>
    /// The methods differ in parameter type and visibility, so the order and text in Got show which
    /// was called and with what converted value.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Got = new();
        public void Ping() => Got.Add("ping");
        public void SetLevel(float v) => Got.Add("level " + v);
        public void Named(string s) => Got.Add("named " + s);
        /// <summary>
        /// Private on purpose: the test expects a message to reach non-public methods too.
        /// </summary>
        private void Hidden(int n) => Got.Add("hidden " + n);
    }

    private sealed class Other : Component
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Fact]
    public void Message_reaches_every_component_with_the_operation_and_converts_the_argument()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        var r = go.AddComponent<Receiver>();
        var o = go.AddComponent<Other>();
        go.SendMessage("Ping");
        // Passes an int to a float parameter; "level 3" in Got shows that it was converted rather
        // than rejected.
        go.SendMessage("SetLevel", 3);
        go.SendMessage("Named", "x");
        go.SendMessage("Hidden", 7);
        Assert.Equal(new[] { "ping", "level 3", "named x", "hidden 7" }, r.Got);
        Assert.Equal(1, o.Pings);
        // Other has only Ping, so three of the messages miss it. No error is logged, since one
        // receiver on the object is enough.
        Assert.Empty(t.World.LogHistory.Lines);
    }

    [Fact]
    public void Missing_receiver_logs_one_error_unless_not_required()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        go.AddComponent<Receiver>();
        go.SendMessage("nobody_home");
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, "nobody_home"));
        go.SendMessage("nobody_home", null, requireReceiver: false);
        // The total is still one line, so the second call, with requireReceiver false, added
        // nothing.
        Assert.Single(t.World.LogHistory.Lines);
    }

    [Fact]
    public void Inactive_object_receives_nothing()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        var r = go.AddComponent<Receiver>();
        go.SetActive(false);
        go.SendMessage("Ping", null, requireReceiver: false);
        Assert.Empty(r.Got);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_run()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        // Added before Other so that the throwing Ping comes first; Other.Pings being 1 then shows
        // that the exception did not end the delivery.
        go.AddComponent<Thrower>();
        var o = go.AddComponent<Other>();
        go.SendMessage("Ping");
        Assert.Equal(1, o.Pings);
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Broadcast_reaches_the_object_and_its_active_descendants_parents_first_and_skips_inactive_branches()
    {
        using var t = new TestWorld();
        var calls = new List<string>();
        // Builds one node of the tree; with receives false the node has no Hear method, which must
        // not raise an error as long as another node answers.
        GameObject Node(string name, GameObject? parent, bool receives = true)
        {
            var go = new GameObject(name);
            if (parent is not null) go.transform.SetParent(parent.transform, false);
            if (receives) go.AddComponent<Named>().Calls = calls;
            return go;
        }
        var root = Node("root", null);
        var a = Node("a", root);
        Node("a1", a);
        var off = Node("off", root);
        Node("under off", off);
        Node("b", root, receives: false);
        // "under off" keeps its own active flag but sits below an inactive node, so the whole
        // branch must be skipped.
        off.SetActive(false);

        root.BroadcastMessage("Hear", "x");
        // Parents come before children: root, then a, then a1. The node b is active but has
        // nothing to call, and the off branch is missing.
        Assert.Equal(new[] { "root x", "a x", "a1 x" }, calls);

        // a branch is enough: the message never goes up
        calls.Clear();
        a.BroadcastMessage("Hear", "y");
        Assert.Equal(new[] { "a y", "a1 y" }, calls);
        Assert.Empty(t.World.LogHistory.Lines);
    }

    [Fact]
    public void Broadcast_with_no_receiver_anywhere_logs_one_error_unless_not_required()
    {
        using var t = new TestWorld();
        var root = new GameObject("root");
        new GameObject("child").transform.SetParent(root.transform, false);
        root.BroadcastMessage("nobody_home");
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, "BroadcastMessage nobody_home has no receiver"));
        root.BroadcastMessage("nobody_home", null, requireReceiver: false);
        root.SetActive(false);
        root.BroadcastMessage("nobody_home", null, requireReceiver: false);
        // Still the one line from the first broadcast: neither the active nor the inactive root
        // adds an error when no receiver is required.
        Assert.Single(t.World.LogHistory.Lines);
    }

    private sealed class Named : Component
    {
        /// <summary>
        /// Stays null until Node assigns the shared list right after AddComponent, so Hear must not
        /// be called before that.
        /// </summary>
        public List<string> Calls = null!;
        public void Hear(string s) => Calls.Add(name + " " + s);
    }

    private sealed class Thrower : Component
    {
        public void Ping() => throw new InvalidOperationException("boom");
    }
}
