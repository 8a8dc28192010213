using System.Collections;
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.UI;
using QuokkaHops.Gameplay;

namespace QuokkaHops.UI;

/// <summary>
/// The HUD of the game main scene: the height and score read-outs, the menu button, floating score numbers, the
/// new-record caption and burst, and the popup container. A popup counts as open while the container is shown.
/// </summary>
public sealed class GameMainUI : Component
{
    /// <summary>How long the new-record caption and burst stay, in game time.</summary>
    private static readonly WaitSeconds s_recordShowTime = new(3f);

    /// <summary>The height read-out.</summary>
    public Label? RecordData;

    /// <summary>The score read-out.</summary>
    public Label? Point;

    public GameMainPopupUI? MainPopupUI;

    /// <summary>The floating score number; its template carries a <see cref="ScoreText"/>.</summary>
    public SceneObject? ScorePrefab;

    /// <summary>The HUD's canvas: parent of the floating scores and the frame for placing the record burst.</summary>
    public Canvas? CanvasObject;

    /// <summary>The popup container's object; its own active flag tells whether a popup is open.</summary>
    [NotStored]
    public SceneObject? PopupCanvasObject;

    /// <summary>The new-record caption.</summary>
    public SceneObject? RecordText;

    /// <summary>The new-record burst, in the world in front of the game camera.</summary>
    public ParticleEffect? NewRecordParticle;

    /// <summary>The running record effect, or null when none was started.</summary>
    [NotStored]
    public RoutineHandle? RecordEffectRoutine;

    private ShownNumber shownHeight;
    private ShownNumber shownScore;

    public void UpdateRecord(float height)
    {
        int whole = UiText.WholeHeight(height);
        if (shownHeight.Changes(whole))
        {
            UiText.Set(RecordData, UiText.Whole(whole));
        }
    }

    public void UpdatePoint(int score)
    {
        if (shownScore.Changes(score))
        {
            UiText.Set(Point, UiText.Whole(score));
        }
    }

    /// <summary>The menu button: pauses the game and opens the menu.</summary>
    public void OnClickMenuPopup()
    {
        GameManager.inst?.SetPause(true);
        MainPopupUI?.OpenMenuPopup();
        UiFeedback.Touch();
    }

    /// <summary>A floating score number at a screen position (pixels), rising from a collected pickup.</summary>
    public void AddScoreView(float posX, float posY, int score)
    {
        if (!ScorePrefab || !CanvasObject)
        {
            return;
        }

        SceneObject view = SceneObject.Instantiate(ScorePrefab!, CanvasObject!.Transform);
        ScoreText? text = view.GetComponent<ScoreText>();
        if (text is null)
        {
            return;
        }

        text.SetScore(score);
        text.SetPosition(posX, posY);
        text.DrawScore();
    }

    public bool IsPopupOpen()
    {
        SceneObject? container = PopupCanvasObject ?? (MainPopupUI ? MainPopupUI!.SceneObject : null);
        return container is not null && container.IsAlive && container.ActiveSelf;
    }

    /// <summary>Starts the new-record show; only the last one started is kept (and stopped by <see cref="OffNewRecordEffect"/>).</summary>
    public void NewRecordEffect() => RecordEffectRoutine = StartRoutine(NewRecrodText());

    /// <summary>Ends the new-record show at once, also when none is running.</summary>
    public void OffNewRecordEffect()
    {
        RecordEffectRoutine?.Stop();
        RecordEffectRoutine = null;
        if (RecordText)
        {
            RecordText!.SetActive(false);
        }

        if (NewRecordParticle)
        {
            NewRecordParticle!.Stop();
            NewRecordParticle.SceneObject.SetActive(false);
        }
    }

    /// <summary>The new-record show: the burst goes off in the world behind the caption, both for three seconds.</summary>
    public IEnumerator NewRecrodText()
    {
        if (NewRecordParticle && RecordText && CanvasObject)
        {
            NewRecordParticle!.Transform.Position = BurstPosition(RecordText!.GetComponent<UiRect>(), CanvasObject!.Size, NewRecordParticle.Transform.Position);
            NewRecordParticle.SceneObject.SetActive(true);
            NewRecordParticle.Play();
        }

        RecordText?.SetActive(true);
        yield return s_recordShowTime;
        NewRecordParticle?.Stop();
        RecordText?.SetActive(false);
    }

    protected override void OnCreated() => PopupCanvasObject = MainPopupUI ? MainPopupUI!.SceneObject : null;

    /// <summary>
    /// Hiding the HUD (a restart, the return to the title) stops its routines, the record show among them: end the
    /// show here so its caption and burst never outlive it.
    /// </summary>
    protected override void OnDisabled() => OffNewRecordEffect();

    /// <summary>
    /// The world point behind the caption: its anchored place turned into screen pixels, then into the world at the
    /// depth of the camera's distance to z = 0, and moved to the player's depth.
    /// </summary>
    private static Vector3 BurstPosition(UiRect? caption, Vector2 canvasSize, Vector3 fallback)
    {
        GameManager? game = GameManager.inst;
        Camera? camera = game?.IngameCamera;
        if (caption is null || camera is null)
        {
            return fallback;
        }

        Vector2 at = caption.AnchoredPosition;
        Vector2 anchor = caption.AnchorMin;
        float sx = (at.X + (canvasSize.X * anchor.X)) * (Screen.Width / canvasSize.X);
        float sy = (at.Y + (canvasSize.Y * anchor.Y)) * (Screen.Height / canvasSize.Y);
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(sx, sy, -camera.Transform.Position.Z));
        float z = game!.PlayerObject ? game.PlayerObject!.Transform.Position.Z : world.Z;
        return new Vector3(world.X, world.Y, z);
    }
}
