/*
 * Keeps one equipped slime name in memory and makes three buttons and four labels agree with it.
 * At start the listeners are attached and the stored name is requested; the labels are filled only
 * when that reply arrives. A press goes the other way: it sets the name, redraws at once, then
 * sends the write, whose reply only logs. Both paths meet in UpdateUI, which reads nothing but the
 * shared name.
 */
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account.Equip;

/// <summary>
/// The equip screen: three equip buttons, a status label each and the lobby label. The choice is
/// kept in the player's backend data under "EquippedSlime"; ownership is decided elsewhere.
/// </summary>
public sealed class EquipmentManager : Component
{
    public UiButton pibboButton = null!;
    public UiButton quarzelButton = null!;
    public UiButton magmaButton = null!;
    public RichTextLabel pibboText = null!;
    public RichTextLabel quarzelText = null!;
    public RichTextLabel magmaText = null!;
    public RichTextLabel lobbySlimeStatusText = null!;

    private const string EQUIPPED_SLIME_KEY = "EquippedSlime";
    private string? equippedSlime;

    private BackendClient Backend => Engine.Services.Get<BackendClient>();

    protected override void OnStart()
    {
        // The stored name is shown as it was stored, never read as markup.
        lobbySlimeStatusText.ReadTags = false;
        pibboButton.Clicked.AddListener(() => EquipSlime("Pibbo"));
        quarzelButton.Clicked.AddListener(() => EquipSlime("Quarzel"));
        magmaButton.Clicked.AddListener(() => EquipSlime("Magma"));
        GetEquippedSlime();
    }

    private void GetEquippedSlime() => Backend.GetUserData(new UserDataRequest(), OnGetUserDataSuccess, OnPlayFabError);

    private void OnGetUserDataSuccess(UserDataReply? result)
    {
        // A missing reply, missing data or absent key falls back to "Pibbo", while a present key
        // with a null value becomes "", which matches no button, so all three read "Equip".
        equippedSlime = result?.Data is { } data && data.TryGetValue(EQUIPPED_SLIME_KEY, out var entry)
            ? entry?.Value ?? ""
            : "Pibbo";
        UpdateUI();
    }

    private void EquipSlime(string slimeName)
    {
        equippedSlime = slimeName;
        UpdateUI();
        SaveEquippedSlime();
    }

    /// <summary>
    /// Comparison is exact and case-sensitive, so at most one label reads "Equipped". With "Magma"
    /// stored, magmaText reads "Equipped", the others "Equip", and the lobby label "Magma".
    /// </summary>
    private void UpdateUI()
    {
        pibboText.Text = equippedSlime == "Pibbo" ? "Equipped" : "Equip";
        quarzelText.Text = equippedSlime == "Quarzel" ? "Equipped" : "Equip";
        magmaText.Text = equippedSlime == "Magma" ? "Equipped" : "Equip";
        lobbySlimeStatusText.Text = equippedSlime ?? "";
    }

    private void SaveEquippedSlime() =>
        Backend.UpdateUserData(new UserDataWriteRequest { Data = new() { [EQUIPPED_SLIME_KEY] = equippedSlime } },
            OnDataSendSuccess, OnPlayFabError);

    private void OnDataSendSuccess(DataWriteReply? result) => Log.Info("Successfully updated equipped slime.");

    private void OnPlayFabError(BackendError error) =>
        Log.Error("Error while communicating with PlayFab: " + error.GenerateErrorReport());
}
