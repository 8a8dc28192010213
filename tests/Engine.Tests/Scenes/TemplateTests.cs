/*
 * Exercises loading templates, cloning them and placing them in scenes, against a world that the
 * field initializer fills with one template and one scene and then starts. Tests clone the
 * template, or an object built by hand, and compare by reference, because equal values alone would
 * not show whether a link still points into the source tree. xUnit creates a new instance of the
 * class per test, so each test changes only its own world, which Dispose then releases.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.SceneTests;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Yard uses the template in two ways: root 0 is a placed copy that overrides name and
    /// position, while root 1 only holds the template in its Prefab field. Tests index Roots in
    /// this order.
    /// </summary>
    private readonly TestWorld _world = new TestWorld()
        .WriteTemplate("Prefabs/Crate", Fixtures.Crate)
        .WriteScene("Yard", """
            { "objects": [
                { "template": "Prefabs/Crate", "name": "Placed", "position": [0, 5, 0] },
                { "name": "Spawner", "components": [ { "type": "LinkHolder", "fields": { "Prefab": { "template": "Prefabs/Crate" } } } ] }
            ] }
            """)
        .Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Asks the resources again on each read. Tests count on getting the same instance back, so a
    /// change made to it would show in later reads within that test.
    /// </summary>
    private SceneObject Template => _world.Runtime.Resources.LoadTemplate("Prefabs/Crate")!;

    [Fact]
    public void InstantiateCopiesTheTreeAndRemapsReferencesInsideIt()
    {
        SceneObject template = Template;
        SceneObject copy = SceneObject.Instantiate(template);
        SceneObject other = SceneObject.Instantiate(template);

        Assert.NotSame(template, copy);
        Assert.NotSame(copy, other);
        Assert.Equal(("Crate(Clone)", "Box", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        // Without a parent argument the copy becomes a root of the active scene.
        Assert.Contains(copy, _world.Runtime.Scenes.ActiveScene.Roots);

        SceneObject lid = copy.Transform.Find("Lid")!.SceneObject;
        Assert.False(lid.ActiveSelf);
        LinkHolder holder = copy.GetComponent<LinkHolder>()!;
        LinkHolder lidHolder = lid.GetComponent<LinkHolder>()!;
        Assert.False(lidHolder.Enabled);
        // Links inside the tree must lead to the copy's own objects. A plain field copy would
        // leave Self, Part and Peer pointing at the template and fail these identity checks.
        Assert.Same(copy, holder.Self);
        Assert.Same(lid.Transform, holder.Part);
        Assert.Same(lidHolder, holder.Peer);
        Assert.Same(holder, lidHolder.Peer);
        Assert.Same(lid, lidHolder.Self);
        Assert.Equal([lid, copy], holder.Targets);
        Assert.Equal([1, 2, 3], holder.Numbers);
        Assert.Equal([4, 5], holder.Weights);
        Assert.Equal((2.5f, 4, "crate", Mood.Eager, Vector3.UnitY, 7), (holder.Speed, holder.Count, holder.Label, holder.Mood, holder.Offset, holder.Secret));
        Assert.Equal((2, "a,b"), (holder.Options!.Level, string.Join(",", holder.Options.Names)));
    }

    [Fact]
    public void CopiesShareNoListsOrRecordsWithTheTemplateOrEachOther()
    {
        LinkHolder original = Template.GetComponent<LinkHolder>()!;
        LinkHolder a = SceneObject.Instantiate(Template).GetComponent<LinkHolder>()!;
        LinkHolder b = SceneObject.Instantiate(Template).GetComponent<LinkHolder>()!;

        // Changes one copy through each kind of shared storage: numbers, object links, weights and
        // the nested options. Checking the template catches sharing with the source, and checking
        // b catches sharing between copies.
        a.Numbers.Add(99);
        a.Targets.Clear();
        a.Weights[0] = 0;
        a.Options!.Names.Add("c");
        a.Options.Level = 9;

        foreach (LinkHolder untouched in new[] { original, b })
        {
            Assert.Equal([1, 2, 3], untouched.Numbers);
            Assert.Equal(2, untouched.Targets.Count);
            Assert.Equal([4, 5], untouched.Weights);
            Assert.Equal(["a", "b"], untouched.Options!.Names);
            Assert.Equal(2, untouched.Options.Level);
        }
    }

    [Fact]
    public void CopiesGetHooksAndTheTemplateNever()
    {
        SceneObject.Instantiate(Template);
        SceneObject.Instantiate(Template);
        _world.Frames(1);

        Assert.Null(Template.Scene);
        Assert.False(Template.ActiveInHierarchy);
        // Exactly two lines, one per copy, so a hook that ran twice on one copy would fail as
        // well.
        Assert.Equal(2, _world.Journal.Lines.Count(l => l == "Crate(Clone).created"));
        Assert.Equal(2, _world.Journal.Lines.Count(l => l == "Crate(Clone).first frame"));
    }

    [Fact]
    public void CopyingALiveObjectKeepsOutsideReferencesAndOnlyStoredFields()
    {
        var anchor = new SceneObject("Anchor");
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        var source = new SceneObject("Source");
        LinkHolder holder = source.AddComponent<LinkHolder>();
        // Self lies inside the copied tree and must be remapped, while anchor lies outside it and
        // must stay the same object.
        holder.Self = source;
        holder.Outside = anchor;
        holder.Secret = 5;
        holder.Unstored = 6;
        holder.Scratch = 7;
        holder.Tint = new Rendering.Color(0.2f, 0.4f, 0.6f);

        // The position argument is in world space: with the parent at x = 1, world x = 5 becomes
        // local x = 5 - 1 = 4.
        SceneObject copy = SceneObject.Instantiate(source, new Vector3(5, 0, 0), Quaternion.Identity, parent.Transform);

        LinkHolder copied = copy.GetComponent<LinkHolder>()!;
        Assert.Same(copy, copied.Self);
        Assert.Same(anchor, copied.Outside);
        Assert.Equal((5, 0, 0), (copied.Secret, copied.Unstored, copied.Scratch));
        Assert.Equal(new Rendering.Color(0.2f, 0.4f, 0.6f), copied.Tint);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(4, 0, 0), copy.Transform.LocalPosition);
    }

    [Fact]
    public void TemplatesPreparedAheadLoadAsBeforeAndAFaultyOneIsReportedWhenLoaded()
    {
        // The world is stopped first so that the added templates are already there when the
        // runtime starts again.
        _world.Stop();
        _world.WriteTemplate("Prefabs/Areas/Good", Fixtures.Crate)
            .WriteTemplate("Prefabs/Areas/Bad", """{ "name": "Box", "components": [ { "type": "LinkHolder", "fields": { "Speed": [] } } ] }""")
            .Start();

        // Neither the faulty template nor a folder for which no template was written may make this
        // call throw. The fault has to surface at LoadTemplate, where a caller can act on it.
        _world.Runtime.Resources.PrepareAhead("Prefabs/Areas", "Prefabs/None");

        SceneObject good = _world.Runtime.Resources.LoadTemplate("Prefabs/Areas/Good")!;
        // Follows the link from the crate's holder to the lid's and back, which proves that
        // references were resolved in a template prepared ahead.
        Assert.Same(good.GetComponent<LinkHolder>(), good.GetComponent<LinkHolder>()!.Peer!.Peer);
        // Speed holds an array where a number belongs, and the error must name the file, object,
        // component and field.
        SceneFileException error = Assert.Throws<SceneFileException>(() => _world.Runtime.Resources.LoadTemplate("Prefabs/Areas/Bad"));
        Assert.Equal(("Resources/Prefabs/Areas/Bad.json", "Box", "LinkHolder", "Speed"), (error.File, error.ObjectName, error.ComponentName, error.FieldName));
    }

    [Fact]
    public void ScenesPlaceTemplatesAndFillTemplateFields()
    {
        _world.Runtime.Scenes.LoadNow("Yard");
        _world.Frames(1);

        SceneObject placed = _world.Runtime.Scenes.Loaded[0].Roots[0];
        Assert.Equal("Placed", placed.Name);
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.LocalPosition);
        Assert.Same(placed, placed.GetComponent<LinkHolder>()!.Self);
        Assert.Contains("Placed.first frame", _world.Journal.Lines);
        // The search meets Placed, root 0, before Spawner, so the second holder has to be reached
        // by index.
        LinkHolder spawner = _world.Runtime.Scenes.FindFirst<LinkHolder>()!;
        Assert.Same(placed.GetComponent<LinkHolder>(), spawner);
        LinkHolder fromField = _world.Runtime.Scenes.Loaded[0].Roots[1].GetComponent<LinkHolder>()!;
        Assert.Same(Template, fromField.Prefab);
    }
}
