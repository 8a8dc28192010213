using mfw;
using QuokkaHops.Gameplay;

namespace QuokkaHops.UI;

/// <summary>What a touched button of the game's popups gives back: the touch sound, and a vibration where asked.</summary>
internal static class UiFeedback
{
    public static void Touch() => Sounds.inst?.playFx(SoundEnum.SFX.SE_Button_Touch, false);

    public static void TouchAndVibrate()
    {
        Touch();
        EffectManager.inst.MakeVibrator();
    }
}
