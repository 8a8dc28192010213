/*
 * Serves as LinkHolder's enum field, which files set by name, such as "Eager".
 */
namespace QuokkaHops.Engine.Tests.SceneTests;

public enum Mood
{
    Calm,
    Eager,
}
