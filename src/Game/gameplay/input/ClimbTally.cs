using System.Globalization;

namespace QuokkaHops.Gameplay;

/// <summary>The attract mode's score card: the deaths so far and the best run of the session (by final score).</summary>
internal sealed class ClimbTally
{
    private bool _alive = true;
    private float _height;
    private int _score;
    private int _final = -1;

    public int Deaths { get; private set; }

    /// <summary>Looks at the run once a frame: a character whose model vanished has died.</summary>
    public void Watch(GameManager game, PlayerActive player)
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

    /// <summary>"autoplay: height=&lt;h&gt; score=&lt;s&gt; final=&lt;f&gt; deaths=&lt;d&gt;", the height in body heights.</summary>
    public string Report() => string.Create(
        CultureInfo.InvariantCulture,
        $"autoplay: height={_height:0.0} score={_score} final={Math.Max(_final, 0)} deaths={Deaths}");
}
