namespace Jellmire.Common;

/// <summary>
/// The owned slimes, stored under "SlimeInventory" as names joined with "," in order of
/// acquisition. Pieces are kept exactly as stored (empty ones too); membership ignores case.
/// </summary>
public static class SlimeInventoryRecord
{
    public const string Key = "SlimeInventory";

    /// <summary>The pieces of a stored value: none for a missing or empty value, else n + 1 for n commas.</summary>
    public static List<string> Parse(string? value) =>
        string.IsNullOrEmpty(value) ? [] : [.. value.Split(',')];

    /// <summary>Like <see cref="Parse"/>, except that "" is one empty piece (the ordering reads it so).</summary>
    public static List<string> Split(string? value) => [.. (value ?? "").Split(',')];

    public static bool Contains(IEnumerable<string> pieces, string? name) =>
        pieces.Any(p => string.Equals(p, name, StringComparison.OrdinalIgnoreCase));

    public static string Join(IEnumerable<string> pieces) => string.Join(",", pieces);
}
