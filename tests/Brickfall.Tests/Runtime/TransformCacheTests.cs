/*
 * Checks that the world position, rotation and scale read from a Transform stay right after its
 * own values, its ancestors, or the rects it is anchored to have changed. The random test edits a
 * 40-node tree and compares reads with Composed, which works each value out again from the root
 * down. The other tests use small trees whose numbers can be checked by hand. They read a value
 * before editing above it, because only a value already read can be stale afterwards.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

/// <summary>World values are cached; every kind of change below an object's ancestors must still show in what it reads.</summary>
public class TransformCacheTests
{
    [Fact]
    public void Random_edits_of_a_deep_tree_always_read_the_same_as_composing_the_chain_afresh()
    {
        using var t = new TestEngine();
        // The fixed seed repeats the same edits on each run, so the edit number in a failure
        // message can be found again. Adding or removing a random call shifts all that follow.
        var random = new Random(11);
        var nodes = new List<Transform>();
        for (var i = 0; i < 40; i++)
        {
            // Parents come only from nodes already made, so the tree starts with one root and no
            // cycle.
            var parent = i == 0 ? null : nodes[random.Next(nodes.Count)];
            var node = (parent is null ? new GameObject("n0") : new GameObject("n" + i, rect: false, parent.Transform)).Transform;
            Randomise(node, random);
            nodes.Add(node);
        }

        for (var edit = 0; edit < 600; edit++)
        {
            var node = nodes[random.Next(nodes.Count)];
            switch (random.Next(6))
            {
                case 0: node.LocalPosition = RandomVector(random); break;
                case 1: node.LocalRotation = (float)(random.NextDouble() * 360 - 180); break;
                // Factors stay at or above 0.5: a zero scale could not be undone when a world
                // position is turned back into a local one.
                case 2: node.LocalScale = new Vector3(0.5f + (float)random.NextDouble() * 2, 0.5f + (float)random.NextDouble() * 2, 1); break;
                case 3: node.Position = RandomVector(random); break;
                case 4:
                    var newParent = nodes[random.Next(nodes.Count)];
                    // A node must not go under itself or a descendant. That would close a loop,
                    // and the walks in IsInSubtree and Composed would not end. When the draw is
                    // such a parent, this edit changes nothing.
                    if (!IsInSubtree(newParent, node)) node.SetParent(newParent, worldPositionStays: random.Next(2) == 0);
                    break;
                default: node.SetParent(null, worldPositionStays: true); break;
            }

            // Read only some nodes between edits, so stale and fresh caches mix in the tree.
            foreach (var probe in nodes)
            {
                if (random.Next(3) != 0) continue;
                var (position, rotation, scale) = Composed(probe);
                // Rotation is compared as a plain sum of degrees, without wrapping at 360.
                // Position gets the loosest tolerance, as rounding errors add up through scaled
                // and rotated levels.
                Assert.Equal(rotation, probe.Rotation, 3);
                Assert.True(Vector3.Distance(scale, probe.LossyScale) < 1e-3f, $"scale of {probe.Name} after edit {edit}");
                Assert.True(Vector3.Distance(position, probe.Position) < 1e-2f, $"position of {probe.Name} after edit {edit}: {probe.Position} vs {position}");
            }
        }
    }

    [Fact]
    public void A_child_read_before_its_parent_moves_reads_the_new_place_afterwards()
    {
        using var t = new TestEngine();
        var root = new GameObject("root").Transform;
        var middle = new GameObject("middle", rect: false, root).Transform;
        var leaf = new GameObject("leaf", rect: false, middle).Transform;
        leaf.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), leaf.Position);

        root.LocalPosition = new Vector3(0, 10, 0);
        Assert.Equal(new Vector3(1, 10, 0), leaf.Position);
        middle.LocalScale = new Vector3(3, 3, 1);
        // The offset of 1 is scaled by middle to 3, while root still lifts it by 10.
        Assert.Equal(new Vector3(3, 10, 0), leaf.Position);
        root.LocalRotation = 90;
        // A quarter turn takes the offset (3, 0) to (0, 3), and root's 10 makes it (0, 13). The
        // coordinates are compared to four places because the cosine of 90 degrees is not exactly
        // zero in floats.
        Assert.Equal(0f, leaf.Position.X, 4);
        Assert.Equal(13f, leaf.Position.Y, 4);
        Assert.Equal(90f, leaf.Rotation);
        Assert.Equal(new Vector3(3, 3, 1), leaf.LossyScale);
    }

    [Fact]
    public void Reparenting_a_subtree_moves_every_descendant_with_it()
    {
        using var t = new TestEngine();
        var a = new GameObject("a").Transform;
        a.LocalPosition = new Vector3(100, 0, 0);
        var b = new GameObject("b").Transform;
        b.LocalPosition = new Vector3(0, 50, 0);
        b.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", rect: false, a).Transform;
        var grandchild = new GameObject("grandchild", rect: false, child).Transform;
        grandchild.LocalPosition = new Vector3(1, 1, 0);
        Assert.Equal(new Vector3(101, 1, 0), grandchild.Position);

        child.SetParent(b);
        // Here SetParent keeps the local values, so the child sits on b at (0, 50) and the
        // grandchild at 0 + 2 × 1 and 50 + 2 × 1.
        Assert.Equal(new Vector3(2, 52, 0), grandchild.Position);
        Assert.Equal(new Vector3(2, 2, 1), grandchild.LossyScale);

        // The child keeps its place but loses b's scale, so the grandchild's offset shrinks back to one unit.
        child.SetParent(a, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 51, 0), grandchild.Position);
        // Moving the former parent must no longer reach the subtree.
        b.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(1, 51, 0), grandchild.Position);
    }

    [Fact]
    public void Changing_a_rects_size_or_pivot_moves_the_children_anchored_to_it()
    {
        using var t = new TestEngine();
        var panel = new GameObject("panel", rect: true).RectTransform!;
        panel.SizeDelta = new Vector2(200, 100);
        var corner = new GameObject("corner", rect: true, panel).RectTransform!;
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        var fill = new GameObject("fill", rect: true, corner).RectTransform!;
        fill.Stretch();
        // The panel's pivot is in its middle, so the top right anchor lies half its size away:
        // (100, 50).
        Assert.Equal(new Vector3(100, 50, 0), corner.Position);

        panel.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector3(200, 150, 0), corner.Position);
        Assert.Equal(new Vector3(200, 150, 0), fill.Position);

        panel.Pivot = new Vector2(0, 0);
        // With the pivot in the lower left corner, the whole size of 400 by 300 lies up and to the
        // right of it.
        Assert.Equal(new Vector3(400, 300, 0), corner.Position);

        corner.AnchorMin = new Vector2(0, 1);
        // The anchors now span the panel's full width but no height. No SizeDelta was set on
        // corner, so its size is just that span, and the stretched fill must follow.
        Assert.Equal(new Vector2(400, 0), corner.Size);
        Assert.Equal(new Vector2(400, 0), fill.Size);
    }

    private static void Randomise(Transform node, Random random)
    {
        node.LocalPosition = RandomVector(random);
        // About one node in three stays unrotated, so the tree mixes plain and turned parents.
        node.LocalRotation = random.Next(3) == 0 ? 0 : (float)(random.NextDouble() * 90);
        node.LocalScale = new Vector3(0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), 1);
    }

    private static Vector3 RandomVector(Random random) =>
        new((float)(random.NextDouble() * 20 - 10), (float)(random.NextDouble() * 20 - 10), (float)random.NextDouble());

    /// <summary>
    /// Walks up from the candidate to the top; root counts as part of its own subtree.
    /// </summary>
    private static bool IsInSubtree(Transform candidate, Transform root)
    {
        for (var p = candidate; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>The world values composed from the local values up the chain, with nothing cached.</summary>
    private static (Vector3 Position, float Rotation, Vector3 Scale) Composed(Transform node)
    {
        if (node.Parent is null) return (node.LocalPosition, node.LocalRotation, node.LocalScale);
        var (pp, pr, ps) = Composed(node.Parent);
        var local = node.LocalPosition;
        // The order is scale, then rotate, then add the parent's position. For a parent at (0, 10)
        // turned by 90 degrees with scale 3, local (1, 0) becomes (3, 0), then (0, 3), then (0,
        // 13).
        var (sin, cos) = MathF.SinCos(pr * MathF.PI / 180f);
        var x = local.X * ps.X;
        var y = local.Y * ps.Y;
        var position = new Vector3(pp.X + x * cos - y * sin, pp.Y + x * sin + y * cos, pp.Z + local.Z * ps.Z);
        return (position, pr + node.LocalRotation, ps * node.LocalScale);
    }
}
