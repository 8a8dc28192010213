using System.Globalization;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The score card of one app run: the deaths so far and the best climb (by final score). It looks at the game
/// after every frame, whoever plays; the attract mode and a replay print it as they quit.
/// </summary>
public sealed class RunSummary : IFrameSystem
{
    private GameManager? _game;
    private bool _alive = true;
    private float _height;
    private int _score;
    private int _final = -1;

    private RunSummary()
    {
    }

    public int Deaths { get; private set; }

    /// <summary>The best final score of the run, 0 before any climb.</summary>
    public int BestFinal => Math.Max(_final, 0);

    public static RunSummary Install(Runtime runtime)
    {
        var summary = new RunSummary();
        runtime.AddSystem(FrameStage.AfterFrame, summary);
        return summary;
    }

    /// <summary>"&lt;label&gt;: height=&lt;h&gt; score=&lt;s&gt; final=&lt;f&gt; deaths=&lt;d&gt;", the height in body heights.</summary>
    public string Report(string label) => string.Create(
        CultureInfo.InvariantCulture,
        $"{label}: height={_height:0.0} score={_score} final={BestFinal} deaths={Deaths}");

    void IFrameSystem.Run(Runtime runtime)
    {
        if (!_game)
        {
            _game = runtime.Scenes.FindFirst<GameManager>();
        }

        if (_game is { } game && game.PlayerObject is { } player && player)
        {
            Watch(game, player);
        }
    }

    /// <summary>A character whose model vanished has died.</summary>
    private void Watch(GameManager game, PlayerActive player)
    {
        bool alive = !player.CharacterObject || player.CharacterObject!.ActiveSelf;
        if (_alive && !alive)
        {
            Deaths++;
        }

        _alive = alive;
        if (game.CurrentFinalScore >= _final)
        {
            _final = game.CurrentFinalScore;
            _height = game.Height;
            _score = game.Score;
        }
    }
}
