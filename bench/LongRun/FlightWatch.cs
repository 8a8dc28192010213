using System.Globalization;
using QuokkaHops.Gameplay;

namespace QuokkaHops.LongRun;

/// <summary>
/// Watches every jet-pack flight of the run to its end. A flight ends as the rules have it when the character,
/// let go at the flight's end, next meets a floor or a wall; a death during the flight, or before that next
/// landing, is one the rules do not call for.
/// </summary>
internal sealed class FlightWatch
{
    private readonly List<string> _notes = [];
    private bool _alive = true;
    private bool _flying;
    private bool _falling;

    public int Flights { get; private set; }

    public int FlightDeaths { get; private set; }

    public int Deaths { get; private set; }

    /// <summary>A line for each flight that ended in a death: when, and how far into it.</summary>
    public IReadOnlyList<string> FlightDeathNotes => _notes;

    public void Watch(AttractRun run)
    {
        if (run.Game is not { } game || game.PlayerObject is not { } player)
        {
            return;
        }

        bool alive = !player.CharacterObject || player.CharacterObject!.ActiveSelf;
        if (player.IsJetPackMode && !_flying)
        {
            Flights++;
            _flying = true;
        }
        else if (_flying && !player.IsJetPackMode)
        {
            _flying = false;
            _falling = alive;
        }

        if (_falling && player.CharacterDirection != CharacterDirection.AIRIAL)
        {
            _falling = false;
        }

        if (_alive && !alive)
        {
            Deaths++;
            if (_flying || _falling)
            {
                FlightDeaths++;
                _notes.Add(string.Create(
                    CultureInfo.InvariantCulture,
                    $"flight {Flights} ended in a death at frame {run.Frame} ({(_flying ? "during the flight" : "before the next landing")}, height {game.Height:0.0})"));
            }

            _flying = false;
            _falling = false;
        }

        _alive = alive;
    }
}
