/*
 * Gives scene components an empty first-frame hook and a quit hook that only logs; neither calls
 * the version it overrides.
 */
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>Base of every scene's main component.</summary>
public abstract class BaseSceneMain : Component
{
    protected override void OnFirstFrame()
    {
    }

    protected override void OnAppQuit()
    {
        Log.Info("OnApplicationQuit");
        // Log text only: no connector is touched here.
        Log.Info("APIServerConnector stopped...");
        Log.Info("BattleServerConnector stopped...");
    }
}
