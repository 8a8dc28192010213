/*
 * Numbers the pointer actions; replays store these numbers, so order matters.
 */
namespace QuokkaHops.Engine.Input;

public enum PointerAction
{
    Press,
    Move,
    Release,
}
