using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account;

/// <summary>
/// The main menu's player account: sign-in and sign-up, guest and sign-out, the account
/// screen's labels and each slime's shop controls. One manager is reachable through
/// <see cref="Instance"/>; its object survives scene loads.
/// </summary>
public sealed partial class AccountManager : Component
{
    private static readonly PerEngine<AccountManager> Slot = new();

    /// <summary>The current account manager.</summary>
    public static AccountManager? Instance
    {
        // The setter is private, so only this class appoints the current manager: on creation, on
        // start and during sign-out.
        get => Slot.Value;
        private set => Slot.Value = value;
    }

    public TransitionToMainMenu transitionToMainMenu = null!;
    public PibboAdder pibboAdder = null!;
    /// <summary>
    /// Set to true at the end of the sign-in and sign-up handlers, and to false by the guest path
    /// and by signing out a logged-in client.
    /// </summary>
    public bool loggedIn;
    public bool Guest;
    public DailyRewardManager dailyRewardManager = null!;
    public SlimeOrderManager slimeOrderManager = null!;
    public SceneObject slimeGroup = null!;

    public SceneObject mainMenuPanel = null!;
    public SceneObject loginPanel = null!;
    public SceneObject? signInPanel;
    public SceneObject? signUpPanel;
    public SceneObject fakeSignInButton = null!;
    public SceneObject fakeSignUpButton = null!;
    public SceneObject realSignInButton = null!;
    public SceneObject realSignUpButton = null!;

    public TextLabel SignUpOutputText = null!;
    public TextLabel SignInOutputText = null!;
    public RichTextLabel usernameText = null!;
    public RichTextLabel gelcoinValueText = null!;
    public RichTextLabel gelcoinShopValue = null!;
    public SceneObject loadingPanelTIP = null!;
    public RichTextLabel loadingPanelTIP_Text = null!;

    public SceneObject? magmaButton;
    public SceneObject? magmaEquipButton;
    public SceneObject? magmaNotOwnedPanel;
    public SceneObject? bubbleButton;
    public SceneObject? bubbleEquipButton;
    public SceneObject? bubbleNotOwnedPanel;
    public SceneObject? quartzelButton;
    public SceneObject? quartzelEquipButton;
    public SceneObject? quartzelNotOwnedPanel;
    public SceneObject? pibboButton;
    public SceneObject? pibboEquipButton;
    public SceneObject? pibboNotOwnedPanel;
    public SceneObject? pibboButtonCover;

    public RichTextLabel partyTitle = null!;
    public RichTextLabel playerFriendCode = null!;
    public RichTextLabel profileName = null!;
    public RichTextLabel partyFriendCode = null!;

    public UiElement panel = null!;
    public SceneObject TransitionPanel = null!;
    /// <summary>
    /// Seconds for the slide in and the slide out together; Curtain gives each one half. At 1.0 the
    /// panels swap 1.5 s after the curtain starts: a fixed 1.0 s lead-in plus 0.5 s of sliding.
    /// </summary>
    public float transitionDuration = 1.0f;
    /// <summary>
    /// Set before a curtain routine starts and cleared near its end; while it is true, further
    /// triggers start no second curtain over the same panel.
    /// </summary>
    private bool isTransitioning;

    /// <summary>
    /// Looked up on each use rather than stored, so the client must be registered with the engine's
    /// services before the first request.
    /// </summary>
    private BackendClient Backend => Engine.Services.Get<BackendClient>();

    protected override void OnCreate()
    {
        if (Instance == null) // a destroyed manager compares equal to none
        {
            Instance = this;
            SurviveSceneLoads(Owner);
        }
    }

    protected override void OnStart() => InitializeInstance();

    private void InitializeInstance()
    {
        // Unlike OnCreate, this replaces a manager already in the slot, so the last one to start
        // is the current one.
        Instance = this;
        SurviveSceneLoads(Owner);
        loginPanel.SetActive(!loggedIn);
    }

    /// <summary>Reads the balances and shows the GX one.</summary>
    public void GetVirtualCurrencies() =>
        Backend.GetUserInventory(new InventoryRequest(), OnGetUserInventorySuccess, OnError);

    private void OnGetUserInventorySuccess(InventoryReply? result)
    {
        // A reply without "GX" raises here, and neither label changes.
        var gx = result!.VirtualCurrency![CurrencyCodes.Gelcoin];
        // The invariant culture keeps the number's format independent of the machine's regional
        // settings.
        var text = gx.ToString(System.Globalization.CultureInfo.InvariantCulture);
        gelcoinValueText.Text = text;
        gelcoinShopValue.Text = text;
    }

    private void OnError(BackendError error)
    {
        Log.Info("Error");
        Log.Info(error.GenerateErrorReport());
    }

    /// <summary>Reads the player's id and shows it as the friend code.</summary>
    public void GetPlayFabID() =>
        Backend.GetAccountInfo(new AccountInfoRequest(), OnGetAccountInfoSuccess, OnGetAccountInfoFailure);

    private void OnGetAccountInfoSuccess(AccountInfoReply? result)
    {
        // A missing id becomes empty text, while a reply without account info raises here, before
        // either friend code label changes.
        var id = result!.AccountInfo!.PlayFabId ?? "";
        Log.Info("Player's PlayFab ID: " + id);
        playerFriendCode.Text = id;
        partyFriendCode.Text = id;
    }

    private void OnGetAccountInfoFailure(BackendError error) =>
        Log.Error("Failed to get player's PlayFab ID: " + error.ErrorMessage);

    private void OnPlayFabError(BackendError error) => BackendLog.FourLines(Log, error);

    // Names are what players typed: shown as typed, never read as markup.
    private static void ShowName(RichTextLabel label, string name)
    {
        label.ReadTags = false;
        label.Text = name;
    }

    private void SaveLoggedInFlag(int value)
    {
        Settings.SetInt(SettingKeys.IsUserLoggedIn, value);
        // A full disk must not leave the player half signed in: a failed save is logged and the sign-in goes on.
        Settings.TrySave();
    }
}
