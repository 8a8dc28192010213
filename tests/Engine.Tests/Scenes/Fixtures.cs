/*
 * Holds the JSON texts that scene tests write to disk: Crate is a single object tree as a template
 * has it, Title and Stage are whole scenes. Field names in them must match LinkHolder and
 * FindMarker exactly, since an unknown name makes a load fail. The order of Stage's objects
 * matters too, because tests pick its roots by index and expect searches to meet the labels in
 * that order.
 */
namespace QuokkaHops.Engine.Tests.SceneTests;

/// <summary>Scene and template files the scene tests share.</summary>
internal static class Fixtures
{
    /// <summary>A crate with an inactive lid; its fields point inside the tree, forward and back.</summary>
    public const string Crate = """
        {
          "id": "crate", "name": "Crate", "tag": "Box", "layer": 3, "position": [1, 2, 3], "scale": [2, 2, 2],
          "components": [
            { "type": "LinkHolder", "fields": {
                "Self": { "ref": "crate" },
                "Part": { "ref": "crate", "path": "Lid" },
                "Peer": { "ref": "lid" },
                "Numbers": [1, 2, 3],
                "Targets": [{ "ref": "lid" }, { "ref": "crate" }],
                "Weights": [4, 5],
                "Speed": 2.5, "Count": 4, "Label": "crate", "Mood": "Eager", "Offset": [0, 1, 0],
                "_secret": 7,
                "Options": { "Level": 2, "Names": ["a", "b"] } } },
            { "type": "HookProbe" }
          ],
          "children": [
            { "id": "lid", "name": "Lid", "active": false, "components": [
                { "type": "LinkHolder", "enabled": false, "fields": { "Self": { "ref": "lid" }, "Peer": { "ref": "crate" } } } ] }
          ]
        }
        """;

    /// <summary>
    /// The HookProbe writes journal lines that begin with "TitleMain", which lets tests tell them
    /// from Stage's. There is no FindMarker here, so a search for one can only end in Stage.
    /// </summary>
    public const string Title = """
        { "objects": [ { "name": "TitleMain", "components": [ { "type": "HookProbe" } ] } ] }
        """;

    /// <summary>Markers in the order a search meets them; only "on child" and "last" are on active objects.</summary>
    public const string Stage = """
        { "objects": [
            { "name": "Hidden", "active": false, "components": [ { "type": "FindMarker", "fields": { "Label": "hidden" } } ] },
            { "name": "Holder", "components": [ { "type": "HookProbe" } ], "children": [
                { "name": "OffChild", "active": false, "components": [ { "type": "FindMarker", "fields": { "Label": "off child" } } ] },
                { "name": "OnChild", "components": [ { "type": "FindMarker", "fields": { "Label": "on child" } } ] } ] },
            { "name": "Last", "components": [ { "type": "FindMarker", "fields": { "Label": "last" } }, { "type": "HookProbe" } ] }
        ] }
        """;
}
