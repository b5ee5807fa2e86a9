/*
 * Exercises signals both directly, with plain delegates, and through components that subscribe as
 * they wake. Raise takes the log and a label because a listener's exception is written there
 * instead of reaching the caller. Destroying a component or its object takes its subscription away
 * once the frame has ended.
 */
namespace TileArena.Engine.Tests.Core;

/// <summary>Notifications: every listener hears a raise even when one throws, and a component's listening ends with it.</summary>
public class SignalTests
{
    public sealed class Listener : Component
    {
        /// <summary>
        /// Awake reads this, so it is set in the initializer of an instance passed to AddComponent.
        /// </summary>
        public Signal<int>? Source;
        public readonly List<int> Heard = new();
        protected internal override void Awake() => Listen(Source!, Heard.Add);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear_the_raise_in_order()
    {
        var t = new TestEngine();
        var signal = new Signal<int>();
        var heard = new List<string>();
        signal.Add(v => heard.Add("a" + v));
        signal.Add(_ => throw new InvalidOperationException("boom"));
        signal.Add(v => heard.Add("c" + v));
        signal.Raise(7, t.Engine.Log, "test signal");
        Assert.Equal(new[] { "a7", "c7" }, heard);
        Assert.True(t.LogSink.Contains("test signal listener"));
    }

    [Fact]
    public void A_raise_walks_the_listeners_as_they_stood_when_it_began()
    {
        var t = new TestEngine();
        var signal = new Signal();
        var heard = new List<string>();
        Action late = () => heard.Add("late");
        Action second = () => heard.Add("second");
        // The first listener edits the list in mid-raise: "second" is still heard in this raise,
        // and "late" has to wait for the next one.
        signal.Add(() => { heard.Add("first"); signal.Add(late); signal.Remove(second); });
        signal.Add(second);
        signal.Raise(t.Engine.Log, "s");
        Assert.Equal(new[] { "first", "second" }, heard);
        heard.Clear();
        // This raise adds "late" once more, but its walk began with a single copy, so "late" is
        // heard once.
        signal.Raise(t.Engine.Log, "s");
        Assert.Equal(new[] { "first", "late" }, heard);
    }

    [Fact]
    public void Listening_ends_when_the_listening_component_or_its_object_is_destroyed()
    {
        var t = new TestEngine();
        var signal = new Signal<int>();
        var obj = t.Engine.CreateObject("a");
        var byObject = obj.AddComponent(new Listener { Source = signal });
        var byComponent = t.Engine.CreateObject("b").AddComponent(new Listener { Source = signal });
        signal.Raise(1, t.Engine.Log, "s");
        // One listener goes by its component and the other by its object; both removals are
        // complete after the next frame.
        t.Engine.Destroy(byComponent);
        t.Engine.Destroy(obj);
        t.Frames(1);
        signal.Raise(2, t.Engine.Log, "s");
        Assert.Equal(new[] { 1 }, byObject.Heard);
        Assert.Equal(new[] { 1 }, byComponent.Heard);
        // Zero shows that the subscriptions were removed, not merely skipped while raising.
        Assert.Equal(0, signal.Count);
    }
}
