/*
 * Checks that the title, message boxes, the menu and the climb can be worked by keys alone. Title
 * tests start from AtTitle, which boots a GameFixture until Play shows, while in-game tests use a
 * HudRig and reach its fixture for key taps. Keys go into the static Input and take effect when
 * the next frame runs. What Escape and Enter do depends on what is open at that moment, so the
 * order of the taps is part of each test.
 */
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.UI;

/// <summary>The game played without a mouse: keys go through the engine's input as a keyboard sends them.</summary>
public sealed class KeyboardTests
{
    [Fact]
    public void On_the_title_esc_asks_to_quit_esc_stays_enter_quits_and_enter_plays()
    {
        // The block disposes the first game before the second boots, because both are reached
        // through static members such as LoadingScene.inst.
        using (GameFixture game = AtTitle())
        {
            TitleKeys keys = LoadingScene.inst!.GetComponent<TitleKeys>()!;
            Tap(game, Key.Escape);
            Assert.True(keys.IsAskingToQuit);
            Tap(game, Key.Escape);
            Assert.False(keys.IsAskingToQuit);
            Assert.False(game.Runtime.QuitRequested);

            // Enter has two meanings on the title: with the quit question withdrawn it starts
            // play, and with the question open, as in the second game, it quits.
            Tap(game, Key.Enter);
            Assert.True(game.FramesUntil(() => GameManager.inst is { isPause: false } && GameManager.inst.UIMain!.SceneObject.ActiveInHierarchy), "Enter did not play");
        }

        using GameFixture other = AtTitle();
        Tap(other, Key.Escape);
        Tap(other, Key.Enter);
        Assert.True(other.Runtime.QuitRequested);
    }

    [Fact]
    public void A_message_box_takes_esc_before_the_game_and_losing_the_focus_in_play_opens_the_menu()
    {
        using var rig = new HudRig();
        CommonPopup.msg_box("接続に失敗しました。", false, null);
        rig.Frames(10);
        // The message box has to use up this Escape. If the key also reached the game, the menu
        // would open and pause the run.
        Tap(rig.Fixture, Key.Escape);
        rig.Frames(2);
        Assert.False(CommonPopup.inst!.Waiting, "Esc did not answer the message");
        Assert.False(rig.Hud.IsPopupOpen(), "Esc opened the menu under the message");
        Assert.False(rig.Manager.isPause);

        Input.PushFocusLost();
        rig.Frames(1);
        Assert.True(rig.Menu.SceneObject.ActiveSelf);
        Assert.True(rig.Manager.isPause);

        Tap(rig.Fixture, Key.Enter);
        Assert.False(rig.Manager.isPause, "Enter did not resume from the menu");
    }

    [Fact]
    public void Arrows_sweep_the_aim_and_space_jumps()
    {
        using var rig = new HudRig();
        rig.Frames(10);
        PlayerActive player = rig.Manager.PlayerObject!;
        Input.PushKey(Key.Right, true);
        rig.Frames(8);
        Input.PushKey(Key.Right, false);
        Assert.False(player.FirstJumpFlag);

        Tap(rig.Fixture, Key.Space);
        rig.Frames(5);
        Assert.True(player.FirstJumpFlag, "Space did not jump");
        // Five frames after the jump the player may still be in the air or may have moved right of
        // zero, so either one is accepted.
        Assert.True(player.Transform.Position.X > 0f || player.CharacterDirection == CharacterDirection.AIRIAL);
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The null-conditional chain lets
    /// the wait begin before the loading scene or its button exists.
    /// </summary>
    private static GameFixture AtTitle()
    {
        var game = new GameFixture();
        game.BootToLoading();
        Assert.True(game.FramesUntil(() => LoadingScene.inst?.m_goBtnPlay?.ActiveSelf == true));
        return game;
    }

    /// <summary>Down and up before one frame, as a quick tap between two frames arrives.</summary>
    private static void Tap(GameFixture game, Key key)
    {
        Input.PushKey(key, true);
        Input.PushKey(key, false);
        game.Frames(1);
    }
}
