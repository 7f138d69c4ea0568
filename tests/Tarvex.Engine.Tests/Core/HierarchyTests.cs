/*
 * Checks the object tree: component searches, reparenting, cached world placement, cached
 * activity, and the conversion between rotations and Euler angles. Tests on searching and activity
 * start from the small labelled tree that Tree builds, while those on placement and rotation make
 * their own objects in a fresh world. No frame is run here, so what is read after a change must
 * already be right when the call returns. Positions and rotations are mostly compared with a
 * tolerance, because composing them rounds.
 */
using System.Numerics;
using Xunit;

namespace Tarvex.Engine.Tests.Core;

public class HierarchyTests
{
    // root(a)
    //   first(b)            inactive
    //     firstChild(c)
    //   second(d, other)
    //     secondChild(e)
    private static (World World, GameObject Root, GameObject First, GameObject FirstChild) Tree()
    {
        var world = Worlds.Create();
        // The one-letter label lets a search result be read as a word whose letters show both
        // which objects were found and in what order.
        GameObject Make(string name, string label, Transform? parent)
        {
            var go = world.CreateObject(name, parent);
            go.AddComponent<Marker>().Label = label;
            return go;
        }
        var root = Make("root", "a", null);
        var first = Make("first", "b", root.Transform);
        var firstChild = Make("firstChild", "c", first.Transform);
        var second = Make("second", "d", root.Transform);
        second.AddComponent<OtherMarker>();
        Make("secondChild", "e", second.Transform);
        // Only first is switched off. firstChild keeps its own flag on and is inactive merely
        // because of its parent, which the tests use to tell the two apart.
        first.SetActive(false);
        return (world, root, first, firstChild);
    }

    private static string Labels(IEnumerable<Marker> markers) => string.Concat(markers.Select(m => m.Label));

    /// <summary>
    /// Without inactive objects b drops out and takes c with it, although c's own flag is on:
    /// "abcde" becomes "ade". The starting object counts as part of its own search.
    /// </summary>
    [Theory]
    [InlineData(false, "ade")]
    [InlineData(true, "abcde")]
    public void Searches_go_depth_first_parent_before_children_and_skip_inactive_unless_asked(bool includeInactive, string expected)
    {
        var (world, root, _, _) = Tree();
        Assert.Equal(expected, Labels(root.GetComponentsInChildren<Marker>(includeInactive)));
        Assert.Equal(expected, Labels(world.FindAll<Marker>(includeInactive)));
        Assert.Equal("a", root.GetComponentInChildren<Marker>(includeInactive)!.Label);
        // Root and first carry no OtherMarker, so the search has to go past them to reach second,
        // whatever the flag says.
        Assert.Equal("second", root.GetComponentInChildren<OtherMarker>(includeInactive)!.Name);
        Assert.Equal("second", world.FindFirst<OtherMarker>(includeInactive)!.Name);
    }

    [Fact]
    public void Searches_from_an_inactive_object_find_nothing_unless_asked()
    {
        var (world, _, first, firstChild) = Tree();
        Assert.Null(first.GetComponentInChildren<Marker>());
        // firstChild is itself switched on, yet finds nothing because the search goes by activity
        // in the hierarchy.
        Assert.Empty(firstChild.GetComponentsInChildren<Marker>());
        Assert.Equal("c", firstChild.GetComponentInChildren<Marker>(includeInactive: true)!.Label);
        // Upwards the object itself comes first, then its ancestors, nearest first.
        Assert.Equal("c", firstChild.GetComponentInParent<Marker>()!.Label);
        // With inactive objects left out, the walk passes over c and b and ends at the active
        // root. The default call above does return c, so the upward search includes inactive
        // objects unless told otherwise, unlike the downward one.
        Assert.Equal("a", firstChild.GetComponentInParent<Marker>(includeInactive: false)?.Label);
        // OtherMarker sits on second, which is beside the chain of ancestors and not in it.
        Assert.Null(firstChild.GetComponentInParent<OtherMarker>());
        world.DestroyImmediate(firstChild);
        Assert.Equal("abde", Labels(world.FindAll<Marker>(includeInactive: true)));
    }

    /// <summary>
    /// The parent is moved, turned and scaled, so that position, rotation and scale each come out
    /// differently depending on the flag.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_the_world_placement_only_when_asked(bool worldPositionStays)
    {
        var world = Worlds.Create();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.EulerAngles = new Vector3(0, 30, 0);
        // Taken while the child is still a root, where world and local values are the same; they
        // serve as the expected world values in one case and as the local ones in the other.
        var worldPos = child.Transform.Position;
        var worldRot = child.Transform.Rotation;

        child.Transform.SetParent(parent.Transform, worldPositionStays);

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.DoesNotContain(child, world.Roots);
        if (worldPositionStays)
        {
            Worlds.AssertNear(worldPos, child.Transform.Position);
            Worlds.AssertSameRotation(worldRot, child.Transform.Rotation);
            // The parent's scale is 2, so a world scale of one requires the child's local scale to
            // have become 0.5.
            Worlds.AssertNear(Vector3.One, child.Transform.LossyScale);
        }
        else
        {
            Worlds.AssertNear(new Vector3(1, 2, 3), child.Transform.LocalPosition);
            // Turned a quarter about y, doubled, then moved: local (1, 2, 3) lands at (10 + 6, 4, -2).
            Worlds.AssertNear(new Vector3(16, 4, -2), child.Transform.Position);
            // The kept local rotation is applied first and the parent's after it, since the
            // right-hand factor of a quaternion product acts first.
            Worlds.AssertSameRotation(parent.Transform.Rotation * worldRot, child.Transform.Rotation);
            Worlds.AssertNear(new Vector3(2, 2, 2), child.Transform.LossyScale);
        }
        // Moving the parent carries the child along.
        var before = child.Transform.Position;
        parent.Transform.Position += new Vector3(0, 5, 0);
        Worlds.AssertNear(before + new Vector3(0, 5, 0), child.Transform.Position);
        // The two conversions must be inverses and agree with the child's own local and world
        // position.
        Worlds.AssertNear(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Worlds.AssertNear(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));

        // Detaching with the world placement kept must not move the child, in either case, and
        // must list it among the roots again.
        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.Contains(child, world.Roots);
        Worlds.AssertNear(before + new Vector3(0, 5, 0), child.Transform.Position);
    }

    /// <summary>
    /// A world position read once may be cached; moving an ancestor two levels up must still change
    /// the next answer.
    /// </summary>
    [Fact]
    public void Cached_world_placement_follows_every_move_of_an_ancestor()
    {
        var world = Worlds.Create();
        var root = world.CreateObject("root");
        var middle = world.CreateObject("middle", root.Transform);
        var leaf = world.CreateObject("leaf", middle.Transform);
        middle.Transform.LocalPosition = new Vector3(0, 1, 0);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 2);

        root.Transform.Position = new Vector3(5, 0, 0);
        // This read is part of the test: it fills the cache, so a missed invalidation would show
        // as a stale value further down.
        Assert.Equal(new Vector3(5, 1, 2), leaf.Transform.Position);   // read between two moves
        root.Transform.Position = new Vector3(-3, 0, 0);
        root.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        // The leaf is at (0, 1, 2) from the root. A quarter turn about y brings that to (2, 1, 0),
        // and adding the root's (-3, 0, 0) gives (-1, 1, 0).
        AssertClose(new Vector3(-1, 1, 0), leaf.Transform.Position);

        // The inverse follows the same moves: a world point maps back to the leaf's own frame.
        AssertClose(new Vector3(0, 0, 2), middle.Transform.InverseTransformPoint(leaf.Transform.Position));
        leaf.Transform.Position = new Vector3(0, 1, 0);
        // Seen from the root, (0, 1, 0) is an offset of (3, 1, 0). Turning it back gives (0, 1,
        // 3), and taking off middle's (0, 1, 0) leaves (0, 0, 3).
        AssertClose(new Vector3(0, 0, 3), leaf.Transform.LocalPosition);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Covers the changes that can alter the answer for an object further down: switching an
    /// ancestor off or on, moving to another parent, and destroying an ancestor.
    /// </summary>
    [Fact]
    public void Activity_asked_before_a_change_is_asked_again_after_it()
    {
        // The answer is kept between changes, so each change below follows a question whose answer it must undo.
        var (world, root, first, firstChild) = Tree();
        var second = world.FindFirst<OtherMarker>()!.GameObject;
        var deep = world.CreateObject("deep", second.Transform);
        Assert.True(deep.ActiveInHierarchy);
        root.SetActive(false);
        Assert.False(deep.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(deep.ActiveInHierarchy);
        // Switching the root back on doesn't revive this branch, because first is still off by its
        // own flag.
        Assert.False(firstChild.ActiveInHierarchy);
        firstChild.Transform.SetParent(second.Transform);
        Assert.True(firstChild.ActiveInHierarchy);
        deep.Transform.SetParent(first.Transform);
        Assert.False(deep.ActiveInHierarchy);
        first.SetActive(true);
        Assert.True(deep.ActiveInHierarchy);
        world.DestroyImmediate(first);
        // deep was moved under first and is destroyed with it; asking a destroyed object gives
        // false and doesn't throw.
        Assert.False(deep.ActiveInHierarchy);
    }

    /// <summary>
    /// firstChild is two levels below root, so the check must follow the whole chain and not just
    /// the direct parent. The refused call must leave the tree as it was.
    /// </summary>
    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var (_, root, first, firstChild) = Tree();
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(firstChild.Transform));
        Assert.Same(root.Transform, first.Transform.Parent);
    }

    /// <summary>
    /// The inputs are chosen so that the same numbers can come back: angles from 0 up to 360, with
    /// x less than 90 degrees from level (350 stands for -10). Other triples can describe the same
    /// rotation in different numbers.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 135f, 0f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(20f, 200f, 45f)]
    [InlineData(350f, 10f, 100f)]
    [InlineData(89f, 45f, 10f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var world = Worlds.Create();
        var t = world.CreateObject("t").Transform;
        var euler = new Vector3(x, y, z);

        t.LocalEulerAngles = euler;

        // The tolerance is in degrees and wider than usual, since close to straight up, as with x
        // = 89, small rounding errors grow in the angles.
        Worlds.AssertNear(euler, t.LocalEulerAngles, 0.02f);
        Worlds.AssertSameRotation(MathUtil.FromEulerDegrees(euler), t.LocalRotation);
        // Applied about z first, then x, then y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad);
        Worlds.AssertSameRotation(expected, t.LocalRotation);
    }

    /// <summary>
    /// At 90 degrees up or down, y and z turn about the same line, so many pairs give one rotation.
    /// The angles read back may differ from those put in; only the resulting rotation is compared.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f)]
    [InlineData(-90f, 0f)]
    public void Euler_angles_straight_up_or_down_still_describe_the_same_rotation(float x, float y)
    {
        var world = Worlds.Create();
        var t = world.CreateObject("t").Transform;
        var rotation = MathUtil.FromEulerDegrees(new Vector3(x, y, 25f));
        t.LocalRotation = rotation;

        var again = MathUtil.FromEulerDegrees(t.LocalEulerAngles);

        Worlds.AssertSameRotation(rotation, again);
    }

    /// <summary>
    /// Besides ordinary directions this covers straight up, where forward is parallel to the up
    /// axis and gives no sideways direction, and almost straight down, where it barely does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(3f, 0f, -4f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(0f, 7f, 0f)]
    [InlineData(0f, -3f, 0.001f)]
    public void Look_at_turns_forward_towards_the_point_and_keeps_up_upright(float x, float y, float z)
    {
        var world = Worlds.Create();
        var parent = world.CreateObject("parent");
        // A tilted parent makes world and local rotation differ, so LookAt only passes if it aims
        // in world space.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 0.7f);
        var t = world.CreateObject("t", parent.Transform).Transform;
        t.Position = new Vector3(1, 1, 1);
        var target = t.Position + new Vector3(x, y, z);

        t.LookAt(target);

        Worlds.AssertNear(Vector3.Normalize(target - t.Position), t.Forward);
        // Right being level means there is no roll about the viewing direction.
        Worlds.AssertNear(0f, Vector3.Dot(t.Right, Vector3.UnitY), 1e-4f);
        // Up may lie flat when looking straight up or down, so zero is accepted with a little room
        // for rounding; a negative value would mean upside down.
        Assert.True(t.Up.Y >= -1e-4f, $"up {t.Up}");
        // The rotation is a proper one: right, up and forward stay a right-handed frame.
        Worlds.AssertNear(t.Forward, Vector3.Cross(t.Right, t.Up));
        // The world rotation round-trips through Euler angles.
        var rot = t.Rotation;
        // Not a no-op: the getter turns the rotation into angles and the setter builds a rotation
        // from them, through the tilted parent.
        t.EulerAngles = t.EulerAngles;
        Worlds.AssertSameRotation(rot, t.Rotation);
    }
}
