namespace mfw;

/// <summary>App-wide references and the app's vocabulary of object, layer, tag, sorting-layer and input names.</summary>
public static class gameGlobal
{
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
    public const string SortingLayer_Player = "Front";

    public const string InputName_Fire1 = "Fire1";
    public const string InputName_LeftClick = "Fire1";
    public const string InputName_OneTouch = "Fire1";
    public const string InputName_Horizontal = "Horizontal";

    public static GameMainScene? GameMainScene;

    public static LoadingScene? LoadingScene;

    public static bool NowInBattle;

    public static string dbsqlite_version = string.Empty;

    public static SceneManager? sceneMgr;

    public static int gameStarted = -1;

    public static string loadedStageName = string.Empty;

    public static object? CustomStage_DataObject;

    /// <summary>The attribution-analytics SDK's developer key, from configuration.</summary>
    public static string AttributionDevKey => AppConfig.Current.AttributionDevKey;

    /// <summary>The app's numeric store identifier on the other mobile platform, from configuration.</summary>
    public static string AttributionAppStoreId => AppConfig.Current.AttributionAppStoreId;

    /// <summary>Back to the values of a fresh start (a new app run in the same process).</summary>
    internal static void Reset()
    {
        GameMainScene = null;
        LoadingScene = null;
        NowInBattle = false;
        dbsqlite_version = string.Empty;
        sceneMgr = null;
        gameStarted = -1;
        loadedStageName = string.Empty;
        CustomStage_DataObject = null;
    }
}
