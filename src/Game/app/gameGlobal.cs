/*
 * Holds two unrelated things: constant names that must match the strings used in content and
 * lookups, and mutable references shared across the game. Each settable property forwards to the
 * RunReferences object of the running runtime, so nothing assigned in one run shows up in the
 * next. The two attribution values are not held here; they are read from AppConfig.Current on
 * every access.
 */
using QuokkaHops.Engine.Core;

namespace mfw;

/// <summary>The run's references (kept by the running runtime) and the app's vocabulary of object, layer, tag, sorting-layer and input names.</summary>
public static class gameGlobal
{
    /// <summary>
    /// The factory supplies a fresh RunReferences for a runtime. A new piece of run state belongs
    /// in that class with a forwarding property, because a plain static field would outlive the
    /// run.
    /// </summary>
    private static readonly RunLocal<RunReferences> s_run = new(() => new RunReferences());

    public const string CustomStage_MainObjectName = "StageData";
    public const string CustomStage_HeroDropPositionName = "HeroDropPosition";
    public const string CustomStage_CamStartPositionName = "CameraStartPosition";
    public const string CustomStage_BkgndName = "StageBkgnd";

    public const string saveFileName = "dsl_1";
    public const string configFileName = "cfg_1";

    public const string Layer_Default = "Default";
    public const string Layer_Hero = "hero";
    public const string Layer_NGUI = "NGUI";
    public const string Layer_Deadzone = "deadzone";
    public const string Layer_Enemy = "enemy";
    public const string Layer_Item = "item";
    public const string Layer_Ground = "ground";
    /// <summary>
    /// Capitalised, unlike Tag_Wall ("wall"), so the two are not interchangeable in a
    /// case-sensitive comparison.
    /// </summary>
    public const string Layer_Wall = "Wall";
    public const string Layer_Platform = "platform";
    public const string Layer_Bullet = "bullet";
    public const string Layer_Ladder = "ladder";
    public const string Layer_Mover = "mover";

    public const string Tag_Untagged = "Untagged";
    public const string Tag_Respawn = "Respawn";
    public const string Tag_Finish = "Finish";
    public const string Tag_EditorOnly = "EditorOnly";
    public const string Tag_MainCamera = "MainCamera";
    public const string Tag_Player = "Player";
    public const string Tag_GameController = "GameController";
    public const string Tag_Enemy = "enemy";
    /// <summary>
    /// Same text as Layer_Bullet, but this one is a tag; the enemy, deadzone, platform, ground and
    /// item names are likewise shared between a layer and a tag.
    /// </summary>
    public const string Tag_EnemyBullet = "bullet";
    public const string Tag_Wall = "wall";
    public const string Tag_WallGround = "wall_ground";
    public const string Tag_WallSide = "wall_side";
    public const string Tag_WallTop = "wall_top";
    public const string Tag_DeadZone = "deadzone";
    public const string Tag_Platform = "platform";
    public const string Tag_Ground = "ground";
    public const string Tag_Item = "item";

    public const string ObjectName_GroundCheck = "GroundCheck";

    public const string SortingLayer_Background = "Background";
    public const string SortingLayer_Default = "Default";
    /// <summary>
    /// The value is "Front", not "Player", so code that spells out the layer name must use that
    /// text.
    /// </summary>
    public const string SortingLayer_Player = "Front";

    /// <summary>
    /// Fire1, LeftClick and OneTouch all carry the text "Fire1", so a lookup by any of them reaches
    /// the same input; changing one value alone would separate them.
    /// </summary>
    public const string InputName_Fire1 = "Fire1";
    public const string InputName_LeftClick = "Fire1";
    public const string InputName_OneTouch = "Fire1";
    public const string InputName_Horizontal = "Horizontal";

    public static GameMainScene? GameMainScene
    {
        get => s_run.Value.GameMainScene;
        set => s_run.Value.GameMainScene = value;
    }

    public static LoadingScene? LoadingScene
    {
        get => s_run.Value.LoadingScene;
        set => s_run.Value.LoadingScene = value;
    }

    public static bool NowInBattle
    {
        get => s_run.Value.NowInBattle;
        set => s_run.Value.NowInBattle = value;
    }

    public static string dbsqlite_version
    {
        get => s_run.Value.dbsqlite_version;
        set => s_run.Value.dbsqlite_version = value;
    }

    /// <summary>
    /// Assigned by SceneManager.Init, which runs when SceneManager.inst first finds its object.
    /// Until then this is null, and reading it does not trigger the search that SceneManager.inst
    /// performs.
    /// </summary>
    public static SceneManager? sceneMgr
    {
        get => s_run.Value.sceneMgr;
        set => s_run.Value.sceneMgr = value;
    }

    /// <summary>The resource manager of this run, set by its start-up.</summary>
    public static ResourceManager? resourceMgr
    {
        get => s_run.Value.resourceMgr;
        set => s_run.Value.resourceMgr = value;
    }

    public static int gameStarted
    {
        get => s_run.Value.gameStarted;
        set => s_run.Value.gameStarted = value;
    }

    public static string loadedStageName
    {
        get => s_run.Value.loadedStageName;
        set => s_run.Value.loadedStageName = value;
    }

    /// <summary>
    /// Typed as object, so a reader has to cast it and allow for null.
    /// </summary>
    public static object? CustomStage_DataObject
    {
        get => s_run.Value.CustomStage_DataObject;
        set => s_run.Value.CustomStage_DataObject = value;
    }

    /// <summary>The attribution-analytics SDK's developer key, from configuration.</summary>
    public static string AttributionDevKey => AppConfig.Current.AttributionDevKey;

    /// <summary>The app's numeric store identifier on the other mobile platform, from configuration.</summary>
    public static string AttributionAppStoreId => AppConfig.Current.AttributionAppStoreId;

    /// <summary>The references of one run; a new runtime starts from these values.</summary>
    private sealed class RunReferences
    {
        public GameMainScene? GameMainScene;

        public LoadingScene? LoadingScene;

        public bool NowInBattle;

        /// <summary>
        /// Starts empty rather than null, as loadedStageName does, so readers can use the text
        /// before anything has assigned it.
        /// </summary>
        public string dbsqlite_version = string.Empty;

        public SceneManager? sceneMgr;

        public ResourceManager? resourceMgr;

        /// <summary>
        /// Starts at -1, not the int default of 0, so a run in which nothing has set it can be told
        /// from one where 0 was stored.
        /// </summary>
        public int gameStarted = -1;

        public string loadedStageName = string.Empty;

        public object? CustomStage_DataObject;
    }
}
