namespace mfw.Enum;

/// <summary>Identity of a content scene; each member carries its scene file name.</summary>
public enum SceneType
{
    [StringValue("loading")]
    LOADING = 0,

    [StringValue("gamemain")]
    GAMEMAIN = 1,

    [StringValue("battle")]
    BATTLE = 2,

    [StringValue("ingame")]
    INGAME = 3,
}

/// <summary>State of the app shell; only NONE and RUN are used.</summary>
public enum GameState
{
    NONE = 0,
    RUN = 1,
    PAUSE = 2,
    EROOR = 3,
}

/// <summary>Build environment tag of the shell.</summary>
public enum AppBuildEnv
{
    DEV = 0,
    ALPHA = 1,
    RELEASE = 2,
}

/// <summary>Why a game ended; the argument of the stopGame notification.</summary>
public enum GameEndReason
{
    InProgress = 0,
    StageSuccess = 1,
    TimeOver = 2,
    NoMoreLife = 3,
    MissionFail = 4,
    DefenceFail = 5,
}

/// <summary>Whether an asset bundle ships with the app or comes from the content server.</summary>
public enum BundleFromWhere
{
    INBUILD = 0,
    OUTBUILD = 1,
}
