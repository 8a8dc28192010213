using System.Globalization;

namespace mfw;

/// <summary>
/// The id of a record in its table: a 32-bit integer or a text, never both. The number 5 and the text "5" are
/// different ids, as they are in the data files.
/// </summary>
public readonly record struct AssetId
{
    private AssetId(int number, string? text)
    {
        Number = number;
        Text = text;
    }

    public int Number { get; }

    /// <summary>The text of a text id; null for a number id.</summary>
    public string? Text { get; }

    public bool IsText => Text is not null;

    public static implicit operator AssetId(int number) => new(number, null);

    public static implicit operator AssetId(string text) => new(0, text ?? throw new ArgumentNullException(nameof(text)));

    public override string ToString() => Text ?? Number.ToString(CultureInfo.InvariantCulture);
}
