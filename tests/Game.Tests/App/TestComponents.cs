/*
 * Supplies the scene and components that the tests load as BATTLE. The JSON names both components
 * by type, so loading it creates a BattleSceneMain and a SceneBoundManager whose public counters
 * record the calls made to them.
 */
using mfw;
using mfw.Enum;

namespace QuokkaHops.Game.Tests.App;

/// <summary>A content scene's main component that counts its Open and Close calls.</summary>
public sealed class BattleSceneMain : Scene
{
    public int Closed;

    public int Opened;

    public BattleSceneMain() => SceneType = SceneType.BATTLE;

    public override void Close() => Closed++;

    public override void Open() => Opened++;
}

/// <summary>A singleton that stays with its scene.</summary>
public sealed class SceneBoundManager : Singleton<SceneBoundManager>
{
    public int Inits;

    public SceneBoundManager() => dontDestroy = false;

    public override void Init() => Inits++;
}

public static class TestScenes
{
    public const string Battle = """
        {
          "objects": [
            { "name": "BattleMain", "components": [ { "type": "BattleSceneMain", "fields": { "SceneType": "BATTLE" } } ] },
            { "name": "Manager", "components": [ { "type": "SceneBoundManager", "fields": { "dontDestroy": false } } ] }
          ]
        }
        """;

    /// <summary>
    /// The key is the scene's name, by which the tests find it in the runtime. Each read builds a
    /// new dictionary.
    /// </summary>
    public static Dictionary<string, string> WithBattle => new() { ["battle"] = Battle };
}
