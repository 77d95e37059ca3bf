/*
 * Tag strings kept in one place; "ground" starts in lower case, unlike the other values.
 */
namespace Jellmire.Common;

/// <summary>Tags objects carry.</summary>
public static class Tags
{
    public const string GameMusic = "GameMusic";
    public const string Searchable = "Searchable";
    public const string Cherry = "Cherry";
    public const string Trap = "Trap";
    public const string Ground = "ground";
}
