using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.CoreTests;

/// <summary>
/// A move reaches everything below it even where the tree is already stale: the world pose, the version and the
/// watchers of every descendant, however the tree was read or re-parented in between.
/// </summary>
public sealed class TransformMoveTests : IDisposable
{
    private readonly TestWorld _world = new TestWorld().Start();
    private readonly Transform _root;
    private readonly Transform _mid;
    private readonly Transform _leaf;
    private readonly Transform _other;

    public TransformMoveTests()
    {
        _root = new SceneObject("Root").Transform;
        _mid = Child("Mid", _root, new Vector3(0, 2, 0));
        _leaf = Child("Leaf", _mid, new Vector3(1, 0, 0));
        _other = new SceneObject("Other").Transform;
        _other.LocalPosition = new Vector3(0, 0, 50);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Moves and reads in an order that leaves parts of the tree stale and fresh in every combination: a move of an
    /// object at or above the leaf must show in the leaf's pose and version, one elsewhere must leave its version.
    /// </summary>
    [Fact]
    public void EveryMoveAboveTheLeafIsSeenThereAndItsVersionNeverRepeats()
    {
        (string Step, Transform Target)[] steps =
        [
            ("move", _root), ("move", _root), ("read", _mid), ("move", _root), ("read", _leaf), ("move", _mid),
            ("read", _root), ("turn", _root), ("to other", _mid), ("move", _root), ("move", _other), ("read", _leaf),
            ("to root", _leaf), ("scale", _mid), ("move", _root), ("to mid", _leaf), ("move", _mid), ("detach", _leaf),
            ("move", _root), ("move", _leaf),
        ];
        var seen = new HashSet<long> { _leaf.Version };
        foreach ((string step, Transform target) in steps)
        {
            long before = _leaf.Version;
            bool movesLeaf = step != "read" && _leaf.IsChildOf(target);
            Do(step, target);

            string what = $"{step} {target.SceneObject.Name}";
            Assert.True(Composed(_leaf) == _leaf.LocalToWorldMatrix, $"{what}: the leaf's world pose is out of date");
            if (movesLeaf)
            {
                Assert.True(_leaf.Version > before, $"{what}: the leaf's version did not grow");
                Assert.True(seen.Add(_leaf.Version), $"{what}: the leaf's version repeats an earlier one");
            }
            else
            {
                Assert.Equal(before, _leaf.Version);
            }
        }
    }

    [Fact]
    public void AWatcherDeepInAStaleTreeHearsEveryMoveOfItsNewParentsOnly()
    {
        int heard = 0;
        _leaf.Watcher = new CountingWatcher(() => heard++);

        _root.LocalPosition = new Vector3(1, 0, 0);
        _root.LocalPosition = new Vector3(2, 0, 0);
        Assert.Equal(2, heard);

        _mid.SetParent(_other);
        heard = 0;
        _root.LocalPosition = new Vector3(3, 0, 0);
        _other.LocalPosition = new Vector3(4, 0, 0);
        _other.LocalPosition = new Vector3(5, 0, 0);
        Assert.Equal(2, heard);

        _leaf.Watcher = null;
        _other.LocalPosition = new Vector3(6, 0, 0);
        Assert.Equal(2, heard);
        Assert.Equal(Composed(_leaf), _leaf.LocalToWorldMatrix);
    }

    private static Transform Child(string name, Transform parent, Vector3 local)
    {
        Transform t = new SceneObject(name).Transform;
        t.SetParent(parent, keepWorld: false);
        t.LocalPosition = local;
        return t;
    }

    /// <summary>The world matrix composed afresh from the local poses up the chain.</summary>
    private static Matrix4x4 Composed(Transform t) =>
        t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Composed(t.Parent);

    private void Do(string step, Transform target)
    {
        switch (step)
        {
            case "move": target.LocalPosition += new Vector3(0.5f, -3, 0); break;
            case "turn": target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
            case "scale": target.LocalScale = new Vector3(2, 2, 2); break;
            case "read": _ = target.Position; break;
            case "to other": target.SetParent(_other); break;
            case "to root": target.SetParent(_root); break;
            case "to mid": target.SetParent(_mid, keepWorld: false); break;
            case "detach": target.SetParent(null); break;
            default: throw new ArgumentException(step);
        }
    }

    private sealed class CountingWatcher(Action moved) : ITransformWatcher
    {
        public void TransformMoved() => moved();
    }
}
