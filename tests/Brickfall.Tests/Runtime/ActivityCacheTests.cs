/*
 * Compares ActiveInHierarchy with a value worked out anew from the parent chain while sixteen
 * objects are changed at random. Each step tries one change, runs a frame on one step in three,
 * reads a few objects and then checks them all. The fixed seeds let a failing sequence be
 * repeated.
 */
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

/// <summary>An object's cached activity is forgotten for its subtree alone; every read must match the chain read afresh.</summary>
public class ActivityCacheTests
{
    /// <summary>
    /// An object counts as active when its own flag is set, it is not destroyed and its parent, if
    /// it has one, passes the same test.
    /// </summary>
    private static bool Afresh(GameObject go) =>
        go.ActiveSelf && !go.IsDestroyed && (go.Transform.Parent is not { } p || Afresh(p.GameObject));

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void Random_activations_reparents_and_destroys_always_read_as_the_chain_read_afresh(int seed)
    {
        using var t = new TestEngine();
        var random = new Random(seed);
        var objects = new List<GameObject>();
        for (var i = 0; i < 16; i++)
        {
            // Parents come only from objects made earlier, so the starting trees hold no loops;
            // the first object has none to choose from.
            var parent = i == 0 || random.Next(4) == 0 ? null : objects[random.Next(objects.Count)].Transform;
            objects.Add(new GameObject($"o{i}", rect: false, parent));
        }

        for (var step = 0; step < 400; step++)
        {
            var go = objects[random.Next(objects.Count)];
            if (go.IsDestroyed) continue;
            switch (random.Next(6))
            {
                case 0 or 1 or 2: go.SetActive(!go.ActiveSelf); break;
                case 3:
                    var target = objects[random.Next(objects.Count)].Transform;
                    // A target at or below go would close a loop in the parent chain, and walking
                    // up it would not end.
                    if (!target.GameObject.IsDestroyed && !IsInSubtree(target, go.Transform)) go.Transform.SetParent(target);
                    break;
                case 4: go.Transform.SetParent(null); break;
                // Only steps 0, 40, ... 360 can destroy, ten at most, so that objects remain for
                // the other changes.
                case 5 when step % 40 == 0: EngineObject.Destroy(go); break;
            }
            if (step % 3 == 0) t.Frame();
            // Reading in a random order leaves some objects known and others not, as the frame's walks do.
            foreach (var o in objects.OrderBy(_ => random.Next()).Take(6)) _ = o.ActiveInHierarchy;
            foreach (var o in objects) Assert.Equal(Afresh(o), o.ActiveInHierarchy);
        }
    }

    private static bool IsInSubtree(Transform candidate, Transform root)
    {
        for (var p = candidate; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
