using QuokkaHops.Engine.Core;

namespace mfw;

/// <summary>Starts the home music when the first screen is shown and a character model has been chosen.</summary>
public sealed class Sounds_RecvNotify : Component
{
    public void onNotify_Active_FirstScreen()
    {
        Sounds? sounds = Sounds.inst;
        if (sounds?.NowCharModelName is not null)
        {
            sounds.playMusic(SoundEnum.BGM.home, false, true, 0f);
        }
    }

    protected override void OnEnabled() => gameFlow.notify_Active_FirstScreen += onNotify_Active_FirstScreen;

    protected override void OnDisabled() => gameFlow.notify_Active_FirstScreen -= onNotify_Active_FirstScreen;
}
