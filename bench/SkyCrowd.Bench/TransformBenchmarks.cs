/*
 * Builds one three-level tree of transforms, then times moving its root and reading the world
 * matrix of each node. Setup keeps the nodes in a flat array, parents before children, so the
 * timed loop neither walks the tree nor allocates a list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// World matrices of a hierarchy of 100,000 transforms (a root, 1,000 groups of 99 leaves) after the root moved: every
/// node is read, so every cached matrix is recomputed once. The allocated-bytes column should read 0.
/// </summary>
[MemoryDiagnoser]
public class TransformBenchmarks
{
    private const int Groups = 1_000;
    private const int Leaves = 99;

    private GameHost? _host;
    private Transform? _root;
    private Transform[] _all = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new FixedClock(), seed: 1);
        _root = new SceneObject("Root").Transform;
        // Sized up front for 1,000 × 100 + 1 = 100,001 nodes, so the list does not grow.
        var all = new List<Transform>(Groups * (Leaves + 1) + 1) { _root };
        for (var g = 0; g < Groups; g++)
        {
            var group = SceneObject.CreateChild("Group", _root).Transform;
            // Rows of 32: group 33 lands at x 1, z 1, by integer division.
            group.LocalPosition = new Vector3(g % 32, 0, g / 32);
            group.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, g * 0.01f);
            all.Add(group);
            for (var l = 0; l < Leaves; l++)
            {
                var leaf = SceneObject.CreateChild("Leaf", group).Transform;
                leaf.LocalPosition = new Vector3(0.1f * l, 0.5f, 0);
                leaf.LocalScale = new Vector3(0.9f);
                all.Add(leaf);
            }
        }
        _all = all.ToArray();
        UpdateWorldMatrices();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public float UpdateWorldMatrices()
    {
        _frame++;
        // The counter gives the root a new position on each call, so there is a real move to pass
        // down.
        _root!.LocalPosition = new Vector3(0, 0, _frame * 0.01f);
        var sum = 0f;
        var all = _all;
        // Summing and returning the value keeps the reads from being optimised away.
        for (var i = 0; i < all.Length; i++) sum += all[i].LocalToWorldMatrix.M43;
        return sum;
    }
}
