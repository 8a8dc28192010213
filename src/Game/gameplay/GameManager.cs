using System.Numerics;
using mfw;
using mfw.Enum;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The manager of one climbing run in the game main scene: the stack of three areas, the height and score
/// bookkeeping with the stored best values, the lava speed schedule, pause, game over and restart, and the sun
/// light that turns while the player climbs. The camera never moves; progress shows as the level scrolling down.
/// Tunables and scene references are set in the scene file. The operations are split by concern over the
/// GameManager.*.cs files.
/// </summary>
public sealed partial class GameManager : Singleton<GameManager>
{
    public float NextAccelHeight;

    /// <summary>Height climbed in this run, in body heights.</summary>
    public float Height;

    public int Score;

    public int BestScore;

    public float BestHeight;

    /// <summary>The best height as stored when the run began; the record line is placed against it.</summary>
    public float ConstBestHeight;

    public int CurrentFinalScore;

    public int BestFinalScore;

    public Camera? IngameCamera;

    /// <summary>Base speed of the scroll zone's constant scroll, world units per second.</summary>
    public float ScrollSpeed;

    [NotStored]
    public bool isPause = true;

    /// <summary>The live areas, bottom first.</summary>
    [NotStored]
    public List<AreaController>? AreaList;

    /// <summary>The parent of every area.</summary>
    public SceneObject? StageData;

    public PlayerActive? PlayerObject;

    public SceneObject? JetPackSafeFloor;

    public LavaObject? LavaObject;

    /// <summary>The destination marker of the current jet-pack area, while one is on its way.</summary>
    [NotStored]
    public SceneObject? JetPackEndObject;

    public SceneObject? BestRecordLineObject;

    [NotStored]
    public SceneObject? BestLineObject;

    public Vector3 StartPlayerPosition;

    public Vector3 StartLavaPosition;

    public float BaseLavaSpeed;

    /// <summary>The lava's current rise speed, world units per second.</summary>
    public float LavaSpeed;

    /// <summary>Height, in body heights, between two lava accelerations.</summary>
    public float AccelDistance;

    public float LavaMaxDistance;

    public float JetPackLavaMaxDistance;

    public float LavaConstScrollRate;

    /// <summary>The starting platform under the player; hidden at the first jump.</summary>
    public SceneObject? BaseFletForm;

    /// <summary>The next area to be created is a jet-pack area. A restart clears it.</summary>
    [NotStored]
    public bool JetPackObjectTrigger;

    [NotStored]
    public bool MakeRecordLineFlag;

    public DirectionalLight? DirectionalLight;

    /// <summary>Degrees per second the sun light turns about its own x axis once the climb has begun.</summary>
    public float LightAngleSpeed;

    public Quaternion LightBaseRotation;

    public List<MeshView> CloudObjectList = [];

    public override void Init()
    {
    }

    public void SetPause(bool input)
    {
        isPause = input;
        Log.Warning("Pause : " + (input ? "True" : "False"));
        Time.TimeScale = input ? 0f : 1f;
    }

    public bool GetIsPause() => isPause;

    /// <summary>The first jump of the run: the starting platform goes away.</summary>
    public void FristJump() => BaseFletForm?.SetActive(false);

    public void ActiveJetPackEvent() => JetPackObjectTrigger = true;

    public void JetPackEndEvent() => JetPackEndObject = null;

    /// <summary>Shows the jet-pack floor 2 units under the player.</summary>
    public void JetPackFloorObjectOn()
    {
        if (!JetPackSafeFloor || !PlayerObject)
        {
            return;
        }

        JetPackSafeFloor!.SetActive(true);
        Vector3 player = PlayerObject!.Transform.Position;
        JetPackSafeFloor.Transform.Position = new Vector3(player.X, player.Y - 2f, player.Z);
    }

    public void JetPackFloorObjectOff()
    {
        JetPackSafeFloor?.SetActive(false);
        if (PlayerObject && PlayerObject!.CharacterDirection == CharacterDirection.STANDARD)
        {
            PlayerObject.SetFreezeRigidbody(false);
        }
    }

    /// <summary>Ends the run: the game stops, the fail popup opens with the game-over sound, and the best values are stored.</summary>
    public void GameOver()
    {
        SetPause(true);
        ShowGameOver();
        Sounds.inst?.StopLoopFx();
        Sounds.inst?.StopSubFx();
        Sounds.inst?.stopMusic();
        Sounds.inst?.playFx(SoundEnum.SFX.GameOver, false);
        SaveBestScore();
    }

    /// <summary>Starts a new run in place and passes through the loading scene, which brings the game back into play.</summary>
    public void RestartGame()
    {
        ClearGameObject();

        // A jet pack taken in the last run belongs to its flight, which ends here: the new run starts without a
        // jet-pack area (it would come with no flight to end at its marker).
        JetPackObjectTrigger = false;
        JetPackEndObject = null;
        Height = 0f;
        Score = 0;
        CurrentFinalScore = 0;
        if (PlayerObject)
        {
            PlayerObject!.Transform.Position = StartPlayerPosition;
        }

        if (LavaObject)
        {
            LavaObject!.Transform.Position = StartLavaPosition;
        }

        ShowFreshRun();
        Sounds.inst?.stopMusic();
        LoadBestScore();
        SetPause(false);
        GameStart();
        PlayerObject?.ResetPlayerSetting();
        if (DirectionalLight)
        {
            DirectionalLight!.Transform.Rotation = LightBaseRotation;
        }

        UIMain?.SceneObject.SetActive(false);
        Runtime.Current.Scenes.LoadAdditive(SceneType.LOADING.GetEnumStringValue()!);
    }

    protected override void OnFirstFrame()
    {
        GameStart();
        Height = 0f;
        Score = 0;
        CurrentFinalScore = 0;
        ShowFreshRun();
        SetPause(isPause);
        if (PlayerObject)
        {
            StartPlayerPosition = PlayerObject!.Transform.Position;
        }

        if (LavaObject)
        {
            StartLavaPosition = LavaObject!.Transform.Position;
        }

        LoadBestScore();
        Menu?.InitOption();
        if (DirectionalLight)
        {
            LightBaseRotation = DirectionalLight!.Transform.Rotation;
        }
    }

    private void GameStart()
    {
        MakeRecordLineFlag = false;
        AddAreaData(0);
        AddAreaData(0);
        AddAreaData(0);
        BaseFletForm?.SetActive(true);
        NextAccelHeight = AccelDistance;
        Height = 0f;
        LavaSpeed = BaseLavaSpeed;
    }
}
