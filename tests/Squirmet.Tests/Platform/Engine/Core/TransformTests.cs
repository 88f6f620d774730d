/*
 * Pins down the transform rules of scene objects: the order of Euler rotations, how a parent's
 * scale, rotation and position combine, what reparenting keeps, and how children are looked up by
 * name. The objects are built without a scene or host, since world values can be read straight
 * from the parent chain.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotations go through floating-point sines and cosines and
    /// rarely land exactly on the expected value.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> Rotations => new()
    {
        // euler degrees, local vector, rotated vector
        { new(0, 0, -90), Vector3.UnitY, Vector3.UnitX },   // facing Top turned by -90 faces Right
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        // Z is applied first, then X, then Y: (1,0,0) -> Z90 -> (0,1,0) -> X90 -> (0,0,1) -> Y90 -> (1,0,0)
        { new(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
    };

    [Theory, MemberData(nameof(Rotations))]
    public void Euler_angles_turn_about_z_then_x_then_y(Vector3 euler, Vector3 local, Vector3 expected)
    {
        var o = new SceneObject { localEulerAngles = euler };
        Near(expected, o.TransformDirection(local));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-13f, 0f, 0f)]
    [InlineData(0f, 0f, 270f)]
    public void World_euler_angles_read_back_the_rotation(float x, float y, float z)
    {
        var o = new SceneObject { localEulerAngles = new Vector3(x, y, z) };
        // Different angles can describe the same rotation, so the test compares where two axes end
        // up, not the angles themselves. Two axes are enough to fix the third.
        var back = new SceneObject { eulerAngles = o.eulerAngles };
        Near(o.TransformDirection(Vector3.UnitX), back.TransformDirection(Vector3.UnitX));
        Near(o.TransformDirection(Vector3.UnitY), back.TransformDirection(Vector3.UnitY));
    }

    [Fact]
    public void World_transform_composes_scale_rotation_and_position_of_the_parents()
    {
        var parent = new SceneObject("Parent") { localPosition = new(10, 0, 0), localEulerAngles = new(0, 0, 90), localScale = new(2, 2, 2) };
        var child = new SceneObject("Child", parent) { localPosition = new(1, 0, 0) };

        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and
        // moved to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.position);
        Near(Vector3.UnitY, child.right);

        child.position = new Vector3(10, 0, 4);
        // Setting a world position runs the chain backwards: (10, 0, 4) less the parent's (10, 0,
        // 0) is (0, 0, 4), and halving it for the scale gives (0, 0, 2).
        Near(new Vector3(0, 0, 2), child.localPosition);

        parent.localPosition = new Vector3(0, 0, 0); // children follow
        Near(new Vector3(0, 0, 4), child.position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var a = new SceneObject("A") { localPosition = new(5, 5, 0), localEulerAngles = new(0, 0, 45) };
        var b = new SceneObject("B") { localPosition = new(-3, 1, 2), localScale = new(2, 2, 2) };
        var o = new SceneObject("O", a) { localPosition = new(1, 0, 0) };
        var world = o.position;
        var up = o.up;

        // B has another position, rotation and scale than A, so the local values must be worked
        // out anew. The local x, for example, becomes about (5.707 + 3) / 2 = 4.354.
        o.SetParent(b, keepWorldPosition: true);
        Near(world, o.position);
        Near(up, o.up);

        o.SetParent(a, keepWorldPosition: false);
        Assert.Same(a, o.parent);
        // The move must also take the object out of the old parent's list, without listing it
        // twice in the new one.
        Assert.Single(a.children);
        Assert.Empty(b.children);
    }

    [Fact]
    public void Find_follows_child_names_and_paths()
    {
        var root = new SceneObject("Root");
        var door = new SceneObject("Door", root);
        var leaf = new SceneObject("Leaf", door);
        Assert.Same(door, root.Find("Door"));
        Assert.Same(leaf, root.Find("Door/Leaf"));
        // Find looks for a plain name among the direct children only, whereas FindDeep also
        // searches further down.
        Assert.Null(root.Find("Leaf"));
        Assert.Same(leaf, root.FindDeep("Leaf"));
    }
}
