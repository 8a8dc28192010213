namespace QuokkaHops.Stage;

/// <summary>The kinds of placed object in a stage map, as their tags and the records' "tag" name them.</summary>
public static class StageTags
{
    public const string Wall = "Wall";
    public const string BadWall = "BadWall";
    public const string Ingredients = "Ingredients";
    public const string Goal = "Goal";
    public const string Chef = "Chef";

    /// <summary>The order in which a captured map lists its objects.</summary>
    public static IReadOnlyList<string> MapCaptureOrder { get; } = [Wall, Ingredients, Goal, BadWall, Chef];
}
