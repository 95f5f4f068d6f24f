/*
 * Checks Transform: conversion between world and local space, cached world values, reparenting,
 * child order and lookup, and the movement helpers. Most of the spatial cases build on Pair, whose
 * parent is moved, turned and scaled at once, so that a step left out or done in the wrong order
 * changes the result. With the parent's yaw of 90 degrees, local +Z points along world +X and
 * local +X along world -Z.
 */
using System.Numerics;

namespace Engine.Tests;

[Collection("Engine")]
public class TransformTests
{
    /// <summary>
    /// Compares by distance, also for Euler angles, so equal rotations written differently, such as
    /// 0 and 360 degrees, do not match.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static (Transform Parent, Transform Child) Pair()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathUtil.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        // With false the child keeps its local values, so it starts exactly on the parent and
        // takes on its rotation and scale.
        child.SetParent(parent, false);
        return (parent, child);
    }

    [Fact]
    public void WorldAndLocalRoundTripUnderAScaledRotatedParent()
    {
        _ = new FrameDriver();
        var (parent, child) = Pair();
        child.LocalPosition = new Vector3(0, 0, 1);
        // Parent faces +X and is twice as big: local +Z one unit is two units along world +X.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        child.Position = new Vector3(10, 4, -6);
        Near(new Vector3(10, 4, -6), child.Position);
        // The offset from the parent is (0, 4, -6). World -Z is local +X, and halving for the
        // scale gives (3, 2, 0).
        Near(new Vector3(3, 2, 0), child.LocalPosition);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        child.Rotation = MathUtil.Euler(0, 180, 0);
        // World yaw 180 less the parent's 90 leaves 90.
        Near(new Vector3(0, 90, 0), child.LocalEulerAngles, 0.01f);
        Near(new Vector3(0, 180, 0), child.EulerAngles, 0.01f);

        // A direction is only rotated and keeps length 1, while a vector is also scaled, which
        // gives length 2 below.
        Near(new Vector3(0, 0, -1), parent.TransformDirection(Vector3.UnitX));
        Near(Vector3.UnitX, parent.InverseTransformDirection(new Vector3(0, 0, -1)));
        Near(new Vector3(0, 0, -2), parent.TransformVector(Vector3.UnitX));
        Near(Vector3.UnitX, parent.InverseTransformVector(new Vector3(0, 0, -2)));
        // A matrix times its inverse is the identity, so each element of the difference must be
        // near zero.
        var m = child.LocalToWorldMatrix * child.WorldToLocalMatrix - Matrix4x4.Identity;
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                Assert.True(MathF.Abs(m[row, col]) < 1e-5f);
    }

    [Fact]
    public void MovingAParentMovesItsChildrenThroughTheCache()
    {
        _ = new FrameDriver();
        var (parent, child) = Pair();
        child.LocalPosition = new Vector3(0, 0, 1);
        _ = child.Position; // cache it
        // Cleared after the setup, so that only the parent's move below can set it again.
        child.HasChanged = false;
        parent.Position = new Vector3(0, 5, 0);
        Assert.True(child.HasChanged);
        // The parent's (0, 5, 0) plus the local one unit of +Z, doubled and turned to +X.
        Near(new Vector3(2, 5, 0), child.Position);
        parent.Rotate(0, 90, 0); // now facing -Z
        Near(new Vector3(0, 5, -2), child.Position);
    }

    [Fact]
    public void SetParentKeepsWorldOrLocalValues()
    {
        _ = new FrameDriver();
        var (parent, _) = Pair();
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(10, 0, 4);
        t.Rotation = MathUtil.Euler(0, 90, 0);
        t.SetParent(parent, true);
        Near(new Vector3(10, 0, 4), t.Position);
        // The world offset (0, 0, 4) lies along local -X and is halved by the parent's scale.
        Near(new Vector3(-2, 0, 0), t.LocalPosition);
        Near(Vector3.Zero, t.LocalEulerAngles, 0.01f);
        // Half of the parent's 2 keeps the world scale at 1.
        Near(new Vector3(0.5f, 0.5f, 0.5f), t.LocalScale);

        // With false the local values are kept instead, so the old local position (-2, 0, 0)
        // becomes the world position.
        t.SetParent(null, false);
        Near(new Vector3(-2, 0, 0), t.Position);
        Assert.Contains(t.GameObject, SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void HierarchyOrderFindAndCycles()
    {
        _ = new FrameDriver();
        using var log = new LogCapture();
        var root = new GameObject("root").Transform;
        Transform Make(string name, Transform parent)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent);
            return t;
        }
        var a = Make("a", root);
        var b = Make("b", root);
        var c = Make("c", root);
        var ab = Make("x", a);
        var bx = Make("x", b);
        var deep = Make("deep", bx);
        deep.GameObject.SetActive(false);

        Assert.Equal(3, root.ChildCount);
        Assert.Same(b, root.GetChild(1));
        c.SetAsFirstSibling();
        Assert.Equal(0, c.GetSiblingIndex());
        Assert.Same(a, root.GetChild(1));
        // An index past the end is clamped to the last place, whereas GetChild throws for one. The
        // order is a, b, c again, which the final loop relies on.
        c.SetSiblingIndex(5);
        Assert.Equal(2, c.GetSiblingIndex());
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));

        // Paths go through direct children; a dead end at the first "x" tries the next one.
        Assert.Same(deep, root.Find("b/x/deep"));
        Assert.Same(deep, root.Find("b/x")!.Find("deep")); // inactive ones are found
        Assert.Null(root.Find("a/x/deep"));
        // Find looks only at direct children for each part of the path, and both "x" objects are
        // one level further down. FindDeep searches the whole subtree and meets the one under a
        // first.
        Assert.Null(root.Find("x"));
        Assert.Same(ab, root.FindDeep("x"));
        Assert.Same(deep, root.FindDeep("deep"));
        Assert.Null(root.FindDeep("deep", includeInactive: false));
        Assert.Same(root, deep.Root);
        Assert.True(deep.IsChildOf(root) && deep.IsChildOf(deep) && !root.IsChildOf(deep));

        // This would make root its own ancestor, so the call is refused: the parent stays null and
        // one error is logged.
        root.SetParent(deep);
        Assert.Null(root.Parent);
        Assert.Single(log.Errors);

        b.DetachChildren();
        Assert.Equal(0, b.ChildCount);
        Assert.Null(bx.Parent);
        var names = new List<string>();
        foreach (var child in root) names.Add(child.Name);
        Assert.Equal(["a", "b", "c"], names);
    }

    [Fact]
    public void MotionHelpers()
    {
        _ = new FrameDriver();
        var t = new GameObject("t").Transform;
        t.Rotation = MathUtil.Euler(0, 90, 0);
        t.Translate(new Vector3(0, 0, 2)); // self space: forward is +X
        Near(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.Position);

        t.Position = new Vector3(1, 0, 0);
        t.Rotation = Quaternion.Identity;
        // Turns both the position around the origin, from +X to -Z, and the object itself by the
        // same 90 degrees.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Near(new Vector3(0, 90, 0), t.EulerAngles, 0.01f);

        t.LookAt(new Vector3(0, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
        Near(Vector3.UnitX, t.Right);
        t.Forward = new Vector3(-1, 0, 0);
        // Angles are reported from 0 upwards, so facing -X reads as 270 and not -90.
        Near(new Vector3(0, 270, 0), t.EulerAngles, 0.01f);
        t.Up = Vector3.UnitX;
        Near(Vector3.UnitX, t.Up);

        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0), Space.Self);
        // The yaw has turned forward to +X, the very axis of this turn, so it stays there while up
        // tips from +Y to +Z. In self space the same call would point forward to -Y.
        t.Rotate(new Vector3(90, 0, 0), Space.World); // about world X, after the yaw
        Near(new Vector3(1, 0, 0), t.Forward);
        Near(new Vector3(0, 0, 1), t.Up);
    }
}
