/*
 * Checks the version number a transform offers for noticing that its world placement may have
 * changed. A chain of root, child and grandchild is altered from above, by moving, turning,
 * scaling and reparenting, and the grandchild's number must rise each time. Reading a placement
 * must leave the number alone.
 */
using System.Numerics;

namespace TileArena.Engine.Tests.Core;

public class TransformVersionTests
{
    [Fact]
    public void Every_change_of_world_placement_counts_and_reading_never_does()
    {
        var e = new GameEngine();
        var root = e.CreateObject("Root").Transform;
        var child = e.CreateObject("Child", root).Transform;
        var grandchild = e.CreateObject("Grandchild", child).Transform;
        var other = e.CreateObject("Other").Transform;

        int v = grandchild.Version;
        _ = grandchild.LocalToWorld;
        _ = grandchild.Position;
        Assert.Equal(v, grandchild.Version);

        // Changes of an ancestor reach descendants nobody has read since the last change.
        var changes = new Action[]
        {
            () => root.Position = new Vector3(1, 2, 3),
            () => root.Position = new Vector3(4, 5, 6),
            () => child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f),
            () => root.LocalScale = new Vector3(2f),
            () => child.SetParent(other),
        };
        foreach (var change in changes)
        {
            // Taken afresh for each change, so each has to raise the number by itself. Only the
            // rise is checked, not its size.
            int before = grandchild.Version;
            change();
            Assert.True(grandchild.Version > before);
        }
        int mine = other.Version;
        grandchild.LocalPosition = Vector3.One;
        Assert.Equal(mine, other.Version); // a child's move leaves its parent alone
    }
}
