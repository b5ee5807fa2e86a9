namespace TileArena.Engine.Tests.Core;

/// <summary>
/// Lookups by tag and by component type keep finding what is there however it came and went: tags changed back and
/// forth, objects and single components destroyed (at the frame's end or at once), objects switched off and on.
/// </summary>
public class LookupTests
{
    private sealed class Marker : Component { }

    private sealed class OtherMarker : Component { }

    public enum Change { None, TagAwayAndBack, OtherCopyDestroyed, OtherCopyDestroyedAtOnce, OtherCopysComponentRemoved, SwitchedOffAndOn }

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.TagAwayAndBack)]
    [InlineData(Change.OtherCopyDestroyed)]
    [InlineData(Change.OtherCopyDestroyedAtOnce)]
    [InlineData(Change.OtherCopysComponentRemoved)]
    [InlineData(Change.SwitchedOffAndOn)]
    public void A_tagged_object_with_a_sealed_component_is_found_after(Change change)
    {
        var t = new TestEngine();
        var e = t.Engine;
        var kept = e.CreateObject("kept");
        kept.Tag = "Rifle";
        var marker = kept.AddComponent<Marker>();
        var other = e.CreateObject("other");
        other.Tag = "Rifle";
        var otherMarker = other.AddComponent<Marker>();

        switch (change)
        {
            case Change.TagAwayAndBack:
                kept.Tag = "Ground";
                kept.Tag = "Rifle";
                break;
            case Change.OtherCopyDestroyed:
                e.Destroy(other);
                t.Frames(1);
                break;
            case Change.OtherCopyDestroyedAtOnce:
                e.DestroyImmediate(other);
                break;
            case Change.OtherCopysComponentRemoved:
                e.Destroy(otherMarker);
                t.Frames(1);
                break;
            case Change.SwitchedOffAndOn:
                kept.SetActive(false);
                other.SetActive(false);
                Assert.Null(e.FindWithTag("Rifle"));
                Assert.Null(e.FindObjectOfType<Marker>());
                kept.SetActive(true);
                break;
        }

        Assert.Same(kept, e.FindWithTag("Rifle"));
        var list = new List<SceneObject>();
        e.FindAllWithTag("Rifle", list);
        Assert.Contains(kept, list);
        Assert.Same(marker, e.FindObjectOfType<Marker>());
        var markers = new List<Marker>();
        e.FindObjectsOfType(markers);
        Assert.Contains(marker, markers);
    }

    [Fact]
    public void What_is_gone_is_not_found_and_what_comes_later_is()
    {
        var t = new TestEngine();
        var e = t.Engine;
        Assert.Null(e.FindWithTag("Rifle"));
        Assert.Null(e.FindObjectOfType<Marker>());

        var a = e.CreateObject("a");
        a.Tag = "Rifle";
        var m = a.AddComponent<Marker>();
        a.Tag = "Ground"; // the old tag no longer finds it
        Assert.Null(e.FindWithTag("Rifle"));
        Assert.Same(a, e.FindWithTag("Ground"));

        e.Destroy(m);
        t.Frames(1);
        Assert.Null(e.FindObjectOfType<Marker>());
        e.DestroyImmediate(a);
        Assert.Null(e.FindWithTag("Ground"));
        a.Tag = "Rifle"; // a destroyed object's tag no longer counts for anything
        Assert.Null(e.FindWithTag("Rifle"));

        // Made inside a template build (not yet awake) and only then tagged: found as soon as it wakes.
        var template = new Template<OtherMarker>("late", en =>
        {
            var o = en.CreateObject("late");
            var c = o.AddComponent<OtherMarker>();
            o.Tag = "Rifle";
            return c;
        });
        var made = e.Instantiate(template);
        Assert.Same(made.SceneObject, e.FindWithTag("Rifle"));
        Assert.Same(made, e.FindObjectOfType<OtherMarker>());
        Assert.Null(e.FindObjectOfType<Marker>());

        // The default tag and lookups by a base type still walk the objects.
        var plain = e.CreateObject("plain");
        Assert.Same(plain, e.FindWithTag("Untagged"));
        Assert.Same(made, e.FindObjectOfType<Component>());
    }
}
