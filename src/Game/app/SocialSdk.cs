using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>
/// The desktop stand-in for the social-network SDK: the same surface (is-initialised, app activation,
/// initialisation with a completion and a visibility callback), served locally. Initialisation completes on the
/// next frame when an app id is configured, and fails (logged) when none is.
/// </summary>
public sealed class SocialSdk
{
    private static readonly RunLocal<SocialSdk> s_instance = new(() => new SocialSdk());

    private SocialSdk()
    {
    }

    /// <summary>The service of the running runtime.</summary>
    public static SocialSdk Instance => s_instance.Value;

    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    /// <summary>Called by the SDK's own screens: false while they hide the game, true when it is shown again.</summary>
    public Action<bool>? VisibilityChanged { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        VisibilityChanged = onHideGame;
        string appId = AppConfig.Current.SocialAppId;
        _ = CompleteNextFrame(onInitComplete, appId);
    }

    public void ActivateApp()
    {
        Activations++;
        Log.Info("social: app activation recorded");
    }

    private async Task CompleteNextFrame(Action onInitComplete, string appId)
    {
        await Runtime.Current.Delays.Delay(0);
        IsInitialized = appId.Length > 0;
        onInitComplete();
    }
}
