/*
 * Checks that a faulty scene or template file fails with one message that says where the fault is.
 * BadFiles pairs each faulty text with the place to be named, Field wraps a fault in an otherwise
 * good scene, and Where builds the expected start of the message. LoadAdditive reports the failure
 * through its operation and the log, while LoadNow throws it. Either way no scene may be left
 * loaded.
 */
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.SceneTests;

/// <summary>
/// How much a message names depends on how deep the fault lies. Broken JSON names the file alone, a
/// wrong layer also the object, an unknown component type also that type, and a bad value also the
/// field. An object whose own name is invalid cannot be named, and of two objects sharing an id the
/// second is blamed.
/// </summary>
public sealed class BadSceneFileTests : IDisposable
{
    private const string SceneFile = "Scenes/Bad.json";

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A scene file, an optional "Prefabs/Broken" template, and where the one message must point.</summary>
    public static TheoryData<string, string?, string, string?, string?, string?> BadFiles => new()
    {
        { """{ "objects": [ """, null, SceneFile, null, null, null },
        { """{ "things": [] }""", null, SceneFile, null, null, null },
        { """{ "objects": [ 5 ] }""", null, SceneFile, null, null, null },
        { """{ "objects": [ { "name": "Hero", "colour": "red" } ] }""", null, SceneFile, "Hero", null, null },
        { """{ "objects": [ { "name": 5 } ] }""", null, SceneFile, null, null, null },
        { """{ "objects": [ { "name": "Hero", "layer": 40 } ] }""", null, SceneFile, "Hero", null, null },
        { """{ "objects": [ { "name": "Hero", "position": [1, "up", 3] } ] }""", null, SceneFile, "Hero", null, null },
        { """{ "objects": [ { "name": "Hero", "position": [1, null, 3] } ] }""", null, SceneFile, "Hero", null, null },
        { """{ "objects": [ { "id": "a", "name": "One" }, { "id": "a", "name": "Two" } ] }""", null, SceneFile, "Two", null, null },
        { """{ "objects": [ { "name": "Hero", "components": { "type": "LinkHolder" } } ] }""", null, SceneFile, "Hero", null, null },
        { """{ "objects": [ { "name": "Hero", "children": { "name": "Kid" } } ] }""", null, SceneFile, "Hero", null, null },
        { """{ "objects": [ { "name": "Hero", "components": [ { "fields": {} } ] } ] }""", null, SceneFile, "Hero", null, null },
        { """{ "objects": [ { "name": "Hero", "components": [ { "type": "NoSuchThing" } ] } ] }""", null, SceneFile, "Hero", "NoSuchThing", null },
        { """{ "objects": [ { "name": "Hero", "components": [ { "type": "LinkHolder", "colour": 1 } ] } ] }""", null, SceneFile, "Hero", "LinkHolder", null },
        { """{ "objects": [ { "name": "Hero", "components": [ { "type": "LinkHolder", "enabled": "yes" } ] } ] }""", null, SceneFile, "Hero", "LinkHolder", null },
        { """{ "objects": [ { "name": "Hero", "components": [ { "type": "LinkHolder", "fields": [1] } ] } ] }""", null, SceneFile, "Hero", "LinkHolder", null },
        { Field("\"Nope\": 1"), null, SceneFile, "Hero", "LinkHolder", "Nope" },
        { Field("\"Scratch\": 1"), null, SceneFile, "Hero", "LinkHolder", "Scratch" },
        { Field("\"Speed\": \"fast\""), null, SceneFile, "Hero", "LinkHolder", "Speed" },
        { Field("\"Count\": 1e20"), null, SceneFile, "Hero", "LinkHolder", "Count" },
        { Field("\"Count\": 1.5"), null, SceneFile, "Hero", "LinkHolder", "Count" },
        { Field("\"Label\": 5"), null, SceneFile, "Hero", "LinkHolder", "Label" },
        { Field("\"Mood\": \"Grumpy\""), null, SceneFile, "Hero", "LinkHolder", "Mood" },
        { Field("\"Offset\": [1, 2]"), null, SceneFile, "Hero", "LinkHolder", "Offset" },
        { Field("\"Offset\": [1, null, 2]"), null, SceneFile, "Hero", "LinkHolder", "Offset" },
        { Field("\"Numbers\": 3"), null, SceneFile, "Hero", "LinkHolder", "Numbers" },
        { Field("\"Options\": { \"Depth\": 1 }"), null, SceneFile, "Hero", "LinkHolder", "Options" },
        { Field("\"Self\": { \"ref\": \"ghost\" }"), null, SceneFile, "Hero", "LinkHolder", "Self" },
        { Field("\"Self\": { \"ref\": \"hero\", \"path\": \"Nobody\" }"), null, SceneFile, "Hero", "LinkHolder", "Self" },
        { Field("\"Peer\": { \"ref\": \"plain\" }"), null, SceneFile, "Hero", "LinkHolder", "Peer" },
        { Field("\"Prefab\": { \"template\": \"Prefabs/Missing\" }"), null, SceneFile, "Hero", "LinkHolder", "Prefab" },
        { Field("\"Outside\": { \"asset\": \"Sounds/hit.zzz\" }"), null, SceneFile, "Hero", "LinkHolder", "Outside" },
        { """{ "objects": [ { "template": "Prefabs/Missing", "name": "Crate" } ] }""", null, SceneFile, "Crate", null, null },
        { """{ "objects": [ { "template": "../Scenes/Bad", "name": "Crate" } ] }""", null, SceneFile, "Crate", null, null },
        {
            """{ "objects": [ { "template": "Prefabs/Broken", "name": "Crate" } ] }""",
            """{ "name": "Box", "components": [ { "type": "LinkHolder", "fields": { "Speed": [] } } ] }""",
            "Resources/Prefabs/Broken.json", "Box", "LinkHolder", "Speed"
        },
        {
            """{ "objects": [ { "template": "Prefabs/Broken", "name": "Crate" } ] }""",
            """{ "name": "Box", """,
            "Resources/Prefabs/Broken.json", null, null, null
        },
    };

    /// <summary>A scene whose object "Hero" has a LinkHolder with the given fields, beside an object "Plain" without one.</summary>
    private static string Field(string fields) =>
        $$"""
        { "objects": [
            { "id": "plain", "name": "Plain" },
            { "id": "hero", "name": "Hero", "components": [ { "type": "LinkHolder", "fields": { {{fields}} } } ] }
        ] }
        """;

    /// <summary>
    /// Null parts are left out, so a scene fault in Hero's Speed gives "file 'Scenes/Bad.json',
    /// object 'Hero', component 'LinkHolder', field 'Speed': ". The closing colon matters: a
    /// message that names more parts than the row expects has a comma there and does not match.
    /// </summary>
    private static string Where(string file, string? obj, string? component, string? field) =>
        $"file '{file}'"
        + (obj is null ? string.Empty : $", object '{obj}'")
        + (component is null ? string.Empty : $", component '{component}'")
        + (field is null ? string.Empty : $", field '{field}'")
        + ": ";

    /// <summary>
    /// Some rows look valid at first sight. Scratch exists but is marked NotStored, 1e20 does not
    /// fit an int, "plain" exists but has no LinkHolder for Peer to point to, and "../Scenes/Bad"
    /// climbs out of the template folder. A fault inside a template is reported under the
    /// template's file and its object "Box", while a missing template is reported at the scene's
    /// object "Crate".
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileFailsWithOneMessageNamingWhereItIsWrong(string scene, string? template, string file, string? obj, string? component, string? field)
    {
        // The files must be in place before the load asks for them; most rows need no template.
        _world.WriteScene("Bad", scene);
        if (template is not null)
        {
            _world.WriteTemplate("Prefabs/Broken", template);
        }

        _world.Start();
        SceneLoadOperation op = _world.Runtime.Scenes.LoadAdditive("Bad");
        // A failed load still counts as done, so this wait ends for bad files too.
        _world.RunUntil(() => op.IsDone);
        // One more frame gives a second report of the same failure the chance to show up in the
        // log.
        _world.Frames(1);

        Assert.NotNull(op.Error);
        // Only the place is fixed here; the wording after it is left open.
        Assert.StartsWith(Where(file, obj, component, field), op.Error, StringComparison.Ordinal);
        // The log must hold exactly this one error, with the same text as the operation's.
        Assert.Equal([$"scene 'Bad' failed to load: {op.Error}"], TestWorld.Errors());
        Assert.Null(op.Scene);
        Assert.Empty(_world.Runtime.Scenes.Loaded);
    }

    [Fact]
    public void TheStartSceneFailsWithTheSameMessage()
    {
        _world.WriteScene("Bad", Field("\"Speed\": \"fast\"")).Start();

        // LoadNow has no operation to carry an error, so the failure reaches the caller as an
        // exception.
        SceneFileException error = Assert.Throws<SceneFileException>(() => _world.Runtime.Scenes.LoadNow("Bad"));

        Assert.StartsWith(Where(SceneFile, "Hero", "LinkHolder", "Speed"), error.Message, StringComparison.Ordinal);
        // The place can also be read from properties, without taking the message apart.
        Assert.Equal(("Hero", "LinkHolder", "Speed"), (error.ObjectName, error.ComponentName, error.FieldName));
        Assert.Empty(_world.Runtime.Scenes.Loaded);
    }

    /// <summary>
    /// The names stand for a file that does not exist, a path that climbs out of the Scenes folder
    /// and an absolute path.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("../Data/settings")]
    [InlineData("/etc/passwd")]
    public void ASceneNameMustNameAFileInTheScenesFolder(string name)
    {
        // This file exists and holds a valid scene, so "../Data/settings" can only be refused for
        // where it points, not for its content.
        _world.WriteAsset("Data/settings.json", """{ "objects": [] }""").Start();

        SceneLoadOperation op = _world.Runtime.Scenes.LoadAdditive(name);
        _world.RunUntil(() => op.IsDone);

        // The name appears in the message as it was given, for example "file
        // 'Scenes/../Data/settings.json': ".
        Assert.StartsWith($"file 'Scenes/{name}.json': ", op.Error, StringComparison.Ordinal);
        Assert.Empty(_world.Runtime.Scenes.Loaded);
    }
}
