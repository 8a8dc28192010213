/*
 * Walks the running game from the title through play, the menu, game over and restart, and checks
 * from saved pictures that the right screen shows at each stop. Each test queues its route on the
 * driver that Run hands it; the lambdas run later, one step per frame, so they look up scene
 * objects at the moment they need them. State that can be read only while the game is alive is
 * copied into captured locals by Then steps. Once Run returns, the asserts compare those locals
 * and sample the pictures at the element bounds noted when each was taken.
 */
using System.Numerics;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.UI;
using QuokkaHops.Gameplay;
using QuokkaHops.UI;

namespace QuokkaHops.Game.Tests.UI;

/// <summary>The whole way around the climb in a window, once by pointer and once by keyboard, a picture at each step.</summary>
public sealed partial class UiPictureTests
{
    /// <summary>
    /// The colour expected on the title's Play button. IsNear compares it with a tolerance, so
    /// slight shading in the rendered button does not fail the test.
    /// </summary>
    private static readonly Raylib_cs.Color s_playOrange = new(255, 122, 47, 255);

    [Fact]
    public void Walking_title_play_menu_title_play_game_over_restart_and_pause_by_pointer_shows_each_screen()
    {
        // Slot 0 is read after the menu is closed with CloseButton, slot 1 after the veil is
        // tapped. An array lets the queued lambdas fill values that the assert reads after Run.
        bool[] paused = new bool[2];
        // The title is reached three times: at boot, through the menu's TitleButton and through
        // the game-over RestartButton. The last two poll for Play to become active again, because
        // a fixed wait would depend on how long the change of screen takes. GameOver is called
        // directly, so the route does not depend on how a run happens to be played.
        Dictionary<string, Shot> shots = Run(driver => driver
            .Until(() => LoadingScene.inst?.m_goBtnPlay?.ActiveInHierarchy == true)
            .Wait(5)
            .Picture("walk-1-title", ("play", PlayRect))
            .TapPlay()
            .Wait(5)
            .Picture("walk-2-play", ("menu button", () => Named(Hud, "MenuButton")))
            .Tap(() => Named(Hud, "MenuButton"))
            .Wait(15)
            .Picture("walk-3-menu", ("resume", () => Named(Menu, "ResumeButton")))
            .Tap(() => Named(Menu, "TitleButton"))
            .Until(() => LoadingScene.inst?.m_goBtnPlay?.ActiveInHierarchy == true)
            .Wait(5)
            .Picture("walk-4-title-again", ("play", PlayRect), ("content", ContentRect))
            .TapPlay()
            .Wait(5)
            .Picture("walk-5-play-again", ("menu button", () => Named(Hud, "MenuButton")))
            .Then(() => GameManager.inst!.GameOver())
            .Wait(20)
            .Picture("walk-6-game-over", ("restart", () => Named(Fail, "RestartButton")))
            .Tap(() => Named(Fail, "RestartButton"))
            .Until(() => LoadingScene.inst?.m_goBtnPlay?.ActiveInHierarchy == true)
            .Wait(5)
            .Picture("walk-7-title-after-restart", ("play", PlayRect))
            .TapPlay()
            .Tap(() => Named(Hud, "MenuButton"))
            .Wait(15)
            .Tap(() => Named(Menu, "CloseButton"))
            .Wait(5)
            .Then(() => paused[0] = GameManager.inst!.isPause)
            .Picture("walk-8-paused", ("caption", () => Named(Veil, "Caption")))
            .Tap(() => Veil.GetComponent<UiRect>()!)
            .Wait(5)
            .Then(() => paused[1] = GameManager.inst!.isPause)
            .Picture("walk-9-resumed", ("menu button", () => Named(Hud, "MenuButton"))));

        // Closing the menu leaves the run paused under the veil; a tap on the veil resumes it.
        Assert.Equal([true, false], paused);
        using Shot title = shots["walk-1-title"];
        using Shot play = shots["walk-2-play"];
        using Shot menu = shots["walk-3-menu"];
        using Shot titleAgain = shots["walk-4-title-again"];
        using Shot playAgain = shots["walk-5-play-again"];
        using Shot gameOver = shots["walk-6-game-over"];
        using Shot titleAfterRestart = shots["walk-7-title-after-restart"];
        using Shot pausedShot = shots["walk-8-paused"];
        using Shot resumed = shots["walk-9-resumed"];
        // The sample point sits 12% up from the button's lower edge, so it meets the button's face
        // and not the letters of its caption.
        Assert.True(title.IsNear("play", s_clearOfCaption, s_playOrange), "the title's Play does not show");
        Assert.True(play.IsNear("menu button", s_clearOfCaption, s_orange), "the HUD does not show in play");
        Assert.True(menu.IsNear("resume", s_clearOfCaption, s_green), "the menu does not show");
        Assert.True(titleAgain.IsNear("play", s_clearOfCaption, s_playOrange), "Play does not show on the title again");
        // This one expects a mismatch: at 85% of the content button's width and half its height,
        // orange would mean that the HUD is still drawn over the title.
        Assert.False(titleAgain.IsNear("content", new Vector2(0.85f, 0.5f), s_orange), "the HUD's menu button shows over the title");
        Assert.True(playAgain.IsNear("menu button", s_clearOfCaption, s_orange), "the HUD does not come back");
        Assert.True(gameOver.IsNear("restart", s_clearOfCaption, s_green), "the game-over screen does not show");
        Assert.True(titleAfterRestart.IsNear("play", s_clearOfCaption, s_playOrange), "the restart does not pass the title");
        // Letters leave no dependable single point to sample, so light pixels are counted across
        // the caption's box instead.
        Assert.True(pausedShot.Covers("caption", c => c.R > 200 && c.G > 200 && c.B > 200), "PAUSED does not show");
        Assert.True(resumed.IsNear("menu button", s_clearOfCaption, s_orange), "the HUD does not show after resuming");
    }

    [Fact]
    public void Walking_the_same_way_by_keyboard_shows_each_screen()
    {
        // Slot 0 is read with the menu open, slot 1 after Enter has resumed, and slot 2 in the run
        // started after the restart.
        bool[] paused = new bool[3];
        bool jumped = false;
        // The first Escape on the title raises the quit question and the second dismisses it, so
        // that the following Enter starts a run. In play, Escape opens the menu and Enter resumes.
        // Right is held for eight frames before Space jumps, and the jump flag is read before
        // GameOver ends the run.
        Dictionary<string, Shot> shots = Run(driver => driver
            .Until(() => LoadingScene.inst?.m_goBtnPlay?.ActiveInHierarchy == true)
            .Wait(5)
            .Press(Key.Escape)
            .Wait(5)
            .Picture("keys-1-title-quit-question", ("question", () => Named(TitleKeysOf().quitQuestion!.GetComponent<UiRect>()!, "Question")))
            .Press(Key.Escape)
            .Wait(3)
            .Press(Key.Enter)
            .Until(() => GameManager.inst is { isPause: false } && Hud.SceneObject.ActiveInHierarchy)
            .Wait(5)
            .Picture("keys-2-play", ("menu button", () => Named(Hud, "MenuButton")), ("hint", () => Hud.GetComponent<FirstRunHint>()!.hint!.GetComponent<UiRect>()!))
            .Press(Key.Escape)
            .Wait(15)
            .Then(() => paused[0] = GameManager.inst!.isPause)
            .Picture("keys-3-menu", ("resume", () => Named(Menu, "ResumeButton")))
            .Press(Key.Enter)
            .Wait(3)
            .Then(() => paused[1] = GameManager.inst!.isPause)
            .Hold(Key.Right, 8)
            .Picture("keys-4-aim", ("menu button", () => Named(Hud, "MenuButton")))
            .Press(Key.Space)
            .Wait(10)
            .Then(() => jumped = GameManager.inst!.PlayerObject!.FirstJumpFlag)
            .Then(() => GameManager.inst!.GameOver())
            .Wait(20)
            .Picture("keys-5-game-over", ("restart", () => Named(Fail, "RestartButton")))
            .Press(Key.Enter)
            .Until(() => LoadingScene.inst?.m_goBtnPlay?.ActiveInHierarchy == true)
            .Wait(5)
            .Picture("keys-6-title-after-restart", ("play", PlayRect))
            .Press(Key.Space)
            .Until(() => GameManager.inst is { isPause: false } && Hud.SceneObject.ActiveInHierarchy)
            .Then(() => paused[2] = GameManager.inst!.isPause)
            .Wait(5)
            .Picture("keys-7-play-again", ("menu button", () => Named(Hud, "MenuButton"))));

        Assert.Equal([true, false, false], paused);
        // Read ten frames after Space was pressed, from the player's FirstJumpFlag.
        Assert.True(jumped, "Space did not jump");
        using Shot question = shots["keys-1-title-quit-question"];
        using Shot play = shots["keys-2-play"];
        using Shot menu = shots["keys-3-menu"];
        using Shot gameOver = shots["keys-5-game-over"];
        using Shot title = shots["keys-6-title-after-restart"];
        using Shot again = shots["keys-7-play-again"];
        // Blue is left out of the test, so yellowish letters count as ink just as white ones do.
        Assert.True(question.Covers("question", c => c.R > 200 && c.G > 180), "the quit question does not show");
        Assert.True(play.IsNear("menu button", s_clearOfCaption, s_orange), "Enter did not bring the HUD");
        Assert.True(play.Covers("hint", c => c.R > 200 && c.G > 200 && c.B > 200), "the first-run hint does not show");
        Assert.True(menu.IsNear("resume", s_clearOfCaption, s_green), "Esc did not open the menu");
        Assert.True(gameOver.IsNear("restart", s_clearOfCaption, s_green), "the game-over screen does not show");
        Assert.True(title.IsNear("play", s_clearOfCaption, s_playOrange), "Enter on the game-over screen did not restart");
        Assert.True(again.IsNear("menu button", s_clearOfCaption, s_orange), "Space on the title did not play");
    }

    /// <summary>
    /// Resolved through Hud on each read, so it must be used from a step while the game is running.
    /// </summary>
    private static SceneObject Veil => Hud.GetComponent<PauseVeil>()!.veil!;

    private static TitleKeys TitleKeysOf() => LoadingScene.inst!.GetComponent<TitleKeys>()!;

    /// <summary>
    /// The rect comes from the Button found from m_goBtnPlay downwards, which is the element a tap
    /// has to hit.
    /// </summary>
    private static UiRect PlayRect() => LoadingScene.inst!.m_goBtnPlay!.GetComponentInChildren<Button>()!.GetComponent<UiRect>()!;

    private static UiRect ContentRect() => Named(LoadingScene.inst!.UIRoot!.GetComponent<UiRect>()!, "ContentButton");

    /// <summary>
    /// Lets a plain SceneObject such as Veil be searched by passing its UiRect to the Component
    /// overload; the object must therefore carry a UiRect.
    /// </summary>
    private static UiRect Named(SceneObject under, string name) => Named(under.GetComponent<UiRect>()!, name);
}
