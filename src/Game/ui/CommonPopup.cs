using System.Collections;
using mfw.Extension;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.Tweens;
using QuokkaHops.Engine.UI;
using QuokkaHops.UI;

namespace mfw;

/// <summary>
/// The app's one message box, in the start scene: a text, one of three button layouts and a scale-and-fade
/// entrance. Shown through the static operations, either as a routine with a completion callback (animated) or as
/// an awaitable task (not animated); both wait on real time. Both forms share the waiting flag, so
/// <see cref="hide"/>, which the popup's buttons call, ends whichever is waiting.
/// </summary>
public sealed class CommonPopup : Component
{
    public const string DefaultOkText = "OK";

    /// <summary>A message nobody answers is reported this often, in seconds.</summary>
    private const float UnansweredWarningSeconds = 600f;

    private static readonly WaitRealSeconds s_entranceWait = new(0.2f);
    private static readonly WaitRealSeconds s_pollWait = new(0.1f);
    private static readonly TimeSpan s_taskEntranceDelay = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan s_taskPollDelay = TimeSpan.FromMilliseconds(10);

    public Label? msg;

    public Label? btn_text_1;

    public UiRect? popupRoot;

    /// <summary>The panel the entrance and exit animations scale and fade.</summary>
    public SceneObject? scaleObject;

    public UiRect? oneButtonZone;

    public UiRect? twoButtonZone;

    public UiRect? threeButtonZone;

    /// <summary>Caption of the long button of the third layout.</summary>
    public Label? threeBtnText;

    [NotStored]
    public bool mWaiting;

    [NotStored]
    public TweenSequence? mTweenSeq;

    public enum BoxType
    {
        ok_only = 0,
        ok_cancel = 1,
        long_msg_btn = 2,
    }

    public enum Retrun
    {
        NONE = 0,
        YES = 1,
        NO = 2,
    }

    private static readonly RunLocal<CommonPopup?> s_inst = new();
    private static readonly RunLocal<Retrun> s_returnValue = new();

    /// <summary>The frame in which a key answered the message, so the screens below leave that key alone.</summary>
    private int answeredByKeyFrame = -1;

    public static CommonPopup? inst
    {
        get => s_inst.Value;
        private set => s_inst.Value = value;
    }

    /// <summary>The shared result of the last message.</summary>
    public static Retrun returnValue
    {
        get => s_returnValue.Value;
        set => s_returnValue.Value = value;
    }

    public bool Waiting => mWaiting;

    /// <summary>
    /// A message is up and waits for an answer; it takes the keyboard first, so the screens below ignore keys
    /// while it shows and in the frame it was answered by a key.
    /// </summary>
    public bool TakesKeys => (mWaiting && popupRoot && popupRoot!.SceneObject.ActiveInHierarchy) || answeredByKeyFrame == Time.FrameCount;

    /// <summary>Shows <paramref name="msg_"/> with the current button layout; the handle is null without a popup.</summary>
    public static RoutineHandle? msg_box(string msg_, bool freezeGame_, Action? callback_)
    {
        CommonPopup? popup = Reach(nameof(msg_box));
        return popup?.StartRoutine(popup.CRT_show_msg(msg_, freezeGame_, callback_));
    }

    public static RoutineHandle? msg_box(BoxType boxType_, string msg_, bool freezeGame_, Action? callback_)
    {
        setButtonZone(boxType_);
        return msg_box(msg_, freezeGame_, callback_);
    }

    /// <summary>Shows <paramref name="msg_"/> until the popup is closed; the result is <see cref="returnValue"/> then.</summary>
    public static async Task<Retrun> msg_box_with_task(string msg_, bool freezeGame_)
    {
        CommonPopup? popup = Reach(nameof(msg_box_with_task));
        if (popup is null)
        {
            return Retrun.NONE;
        }

        if (freezeGame_)
        {
            await popup.show_msg_block_with_task(msg_);
        }
        else
        {
            await popup.show_msg_with_task(msg_);
        }

        return returnValue;
    }

    public static void setButtonZone(BoxType boxType_) => Reach(nameof(setButtonZone))?.set_button_zone(boxType_);

    public static void set_OKBtn_text(string text_) => Reach(nameof(set_OKBtn_text))?.set_ok_btn_text(text_);

    public static void reset_OKBtn_text() => Reach(nameof(reset_OKBtn_text))?.set_ok_btn_text(DefaultOkText);

    public static void setLongBtn_Msg(string text_) => Reach(nameof(setLongBtn_Msg))?.set_long_btn_msg(text_);

    /// <summary>Shows the layout's zone and hides the others; clears the shared result.</summary>
    public void set_button_zone(BoxType bt)
    {
        returnValue = Retrun.NONE;
        if (bt is not (BoxType.ok_only or BoxType.ok_cancel or BoxType.long_msg_btn))
        {
            return;
        }

        Show(oneButtonZone, bt == BoxType.ok_only);
        Show(twoButtonZone, bt == BoxType.ok_cancel);
        Show(threeButtonZone, bt == BoxType.long_msg_btn);
    }

    public void set_ok_btn_text(string text_)
    {
        if (btn_text_1)
        {
            btn_text_1!.Text = text_;
        }
    }

    public void set_long_btn_msg(string text_)
    {
        if (threeBtnText)
        {
            threeBtnText!.Text = text_;
        }
    }

    public Task show_msg_with_task(string msg_)
    {
        SetText(msg_);
        return show_with_task(false);
    }

    public Task show_msg_block_with_task(string msg_)
    {
        SetText(msg_);
        return show_with_task(true);
    }

    /// <summary>
    /// Shows the popup until <see cref="hide"/>, polling on real time; with <paramref name="block_"/> the game is
    /// frozen meanwhile, and the popup is hidden at the end. No animation, and the layout is left to the caller.
    /// </summary>
    public async Task show_with_task(bool block_)
    {
        StopAnimationShown();
        Show(popupRoot, true);
        mWaiting = true;
        await s_taskEntranceDelay;
        if (block_)
        {
            Time.TimeScale = 0f;
        }

        while (mWaiting)
        {
            await s_taskPollDelay;
        }

        if (block_)
        {
            Time.TimeScale = 1f;
            Show(popupRoot, false);
        }
    }

    /// <summary>Ends the wait of the shown message; the popup's buttons call it.</summary>
    public void hide() => mWaiting = false;

    /// <summary>Enter or Space presses OK (or the layout's one button); Esc presses Cancel where there is one, else OK.</summary>
    protected override void OnFrame()
    {
        if (!mWaiting || !popupRoot || !popupRoot!.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        bool confirm = GameKeys.Confirm;
        if (confirm || GameKeys.Back)
        {
            PressForKey(confirm);
        }
    }

    /// <summary>Apart from <see cref="OnFrame"/>, so the frames without a key allocate no closure for the lookups.</summary>
    private void PressForKey(bool confirm)
    {
        UiRect? zone = new[] { oneButtonZone, twoButtonZone, threeButtonZone }.FirstOrDefault(z => z && z!.SceneObject.ActiveSelf);
        var buttons = new List<Button>();
        zone?.SceneObject.GetComponentsInChildren(buttons);
        Button? pressed = buttons.Find(b => b.SceneObject.Name == (confirm ? "OkButton" : "CancelButton"))
            ?? buttons.Find(b => b.SceneObject.Name == "OkButton")
            ?? buttons.FirstOrDefault();
        answeredByKeyFrame = Time.FrameCount;
        if (pressed is not null)
        {
            pressed.Click();
        }
        else
        {
            hide();
        }
    }

    protected override void OnCreated()
    {
        inst = this;
        Show(popupRoot, false);
    }

    protected override void OnEnabled() => inst = this;

    protected override void OnDisabled() => inst = this;

    protected override void OnFirstFrame() => inst = this;

    private static CommonPopup? Reach(string operation)
    {
        CommonPopup? popup = inst;
        if (popup is null || !popup.IsAlive)
        {
            Log.Error("CommonPopup." + operation + ": 팝업이 없다 (CommonPopup.inst 가 null)");
            return null;
        }

        return popup;
    }

    private static void Show(UiRect? rect, bool show)
    {
        if (rect)
        {
            rect!.SceneObject.SetActive(show);
        }
    }

    /// <summary>
    /// The showing routine. It waits on real time: messages come while the game is paused too (the game main scene
    /// holds game time at 0 until play starts, and a frozen message stops it itself), and must still close.
    /// </summary>
    private IEnumerator CRT_show_msg(string msg_, bool freezeGame_, Action? callback_)
    {
        SetText(msg_);
        if (mTweenSeq is not null)
        {
            if (mTweenSeq.IsPlaying)
            {
                yield return mTweenSeq;
            }

            mTweenSeq = null;
        }

        Show(popupRoot, true);
        mTweenSeq = gameApi.ui.play_popup_showing_seq(true, scaleObject, null, null);
        mWaiting = true;

        yield return s_entranceWait;
        float noted = Time.RealSinceStart;
        if (freezeGame_)
        {
            Time.TimeScale = 0f;
        }

        while (mWaiting)
        {
            yield return s_pollWait;
            if (Time.RealSinceStart - noted > UnansweredWarningSeconds)
            {
                Log.Warning("팝업: 무한대기 - 괜찮나?");
                noted = Time.RealSinceStart;
            }
        }

        if (freezeGame_)
        {
            Time.TimeScale = 1f;
        }

        Show(popupRoot, false);
        TweenSequence exit = null!;
        exit = gameApi.ui.play_popup_showing_seq(false, scaleObject, null, () =>
        {
            if (!mWaiting)
            {
                Show(popupRoot, false);
            }

            if (ReferenceEquals(mTweenSeq, exit))
            {
                mTweenSeq = null;
            }
        });
        mTweenSeq = exit;
        set_button_zone(BoxType.ok_only);
        callback_?.Invoke();
    }

    /// <summary>
    /// The task form plays no animation of its own: a running entrance or exit of an earlier message is stopped and
    /// the panel put where the entrance ends, so the new message shows in full.
    /// </summary>
    private void StopAnimationShown()
    {
        if (mTweenSeq is null)
        {
            return;
        }

        mTweenSeq.Kill();
        mTweenSeq = null;
        if (scaleObject)
        {
            gameApi.ui.ScalingParam shown = gameApi.ui.Open_ScalingParam;
            scaleObject!.Transform.LocalScale = shown.v3to;
            if (scaleObject.GetComponent<AlphaGroup>() is AlphaGroup group)
            {
                group.Alpha = shown.al_to;
            }
        }
    }

    private void SetText(string msg_)
    {
        if (msg)
        {
            msg!.Text = msg_;
        }
    }
}
