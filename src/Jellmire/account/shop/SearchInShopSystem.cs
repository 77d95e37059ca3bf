using System.Globalization;
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account.Shop;

/// <summary>
/// The shop's search box: every change of its text lists, under <see cref="spawnPoint"/>, one
/// entry for each slime of the shop (the objects tagged "Searchable" at scene start) whose name
/// contains the text, ignoring case. Each entry shows its match's name and picture.
/// </summary>
public sealed class SearchInShopSystem : Component
{
    public RichTextInput searchInputField = null!;
    public SceneObject slimeEntryTemplate = null!;
    public SceneObject spawnPoint = null!;

    private List<SceneObject> searchableObjects = null!;
    private List<SceneObject> filteredObjects = null!;

    protected override void OnStart()
    {
        searchableObjects = [.. FindActiveWithTag(Tags.Searchable)];
        filteredObjects = [.. searchableObjects];
        searchInputField.TextChanged.AddListener(_ => OnSearchInputChange());
    }

    private void OnSearchInputChange()
    {
        var culture = CultureInfo.CurrentCulture;
        var query = searchInputField.Text.ToLower(culture);
        // A slime removed since the scene started has no name to match: it is skipped.
        filteredObjects = searchableObjects
            .Where(o => !o.IsDestroyed && o.Name.ToLower(culture).Contains(query, StringComparison.Ordinal))
            .ToList();
        UpdateUI();
    }

    private void UpdateUI()
    {
        foreach (var child in spawnPoint.Children.ToArray()) Destroy(child);
        foreach (var match in filteredObjects)
        {
            var entry = Copy(slimeEntryTemplate, spawnPoint.Position, Quaternion.Identity, spawnPoint);
            ShowMatch(entry, match);
        }
    }

    // The entry carries what it found: the name as plain text and the match's picture.
    private static void ShowMatch(SceneObject entry, SceneObject match)
    {
        if (entry.FindChild("Name")?.Get<TextLabel>() is { } name) name.Text = match.Name;
        if (entry.FindChild("Picture")?.Get<UiImage>() is { } picture && match.FindChild("Picture")?.Get<UiImage>() is { } source)
            picture.Sprite = source.Sprite;
    }
}
