using Jellmire.Backend;

namespace Jellmire.Tests.Account;

/// <summary>Set-up steps for the account screens: accounts made straight through the client, the menu opened without its curtains.</summary>
internal static class AccountScreensKit
{
    /// <summary>Sends one request and runs frames until its answer is in.</summary>
    public static T Ok<T>(this GameTestHost g, Action<Action<T?>, Action<BackendError>> send) where T : class
    {
        T? reply = null;
        BackendError? error = null;
        var done = false;
        send(r => { reply = r; done = true; }, e => { error = e; done = true; });
        g.RunUntil(() => done, 30);
        Assert.True(error is null, error?.GenerateErrorReport());
        return reply!;
    }

    /// <summary>Registers an account, which signs it in; returns its friend code.</summary>
    public static string Register(this GameTestHost g, string username, string? email = null, string password = "secret1") =>
        g.Ok<SignInReply>((ok, err) => g.Backend.RegisterPlayFabUser(new RegistrationRequest
        {
            Username = username, Email = email ?? username.ToLowerInvariant() + "@example.com", Password = password,
        }, ok, err)).PlayFabId!;

    public static void SignIn(this GameTestHost g, string username, string password = "secret1") =>
        g.Ok<SignInReply>((ok, err) => g.Backend.LoginWithPlayFab(new UserNameSignInRequest { Username = username, Password = password }, ok, err));

    public static void WriteData(this GameTestHost g, params (string Key, string? Value)[] entries)
    {
        var data = entries.ToDictionary(e => e.Key, e => e.Value);
        g.Ok<DataWriteReply>((ok, err) => g.Backend.UpdateUserData(new UserDataWriteRequest { Data = data }, ok, err));
    }

    public static Dictionary<string, UserDataEntry> ReadData(this GameTestHost g) =>
        g.Ok<UserDataReply>((ok, err) => g.Backend.GetUserData(new UserDataRequest(), ok, err)).Data!;

    public static int Gelcoin(this GameTestHost g) =>
        g.Ok<InventoryReply>((ok, err) => g.Backend.GetUserInventory(new InventoryRequest(), ok, err)).VirtualCurrency!["GX"];

    /// <summary>The main menu with its menu panel shown at once (no loading bar, no curtains).</summary>
    public static void OpenMenu(this GameTestHost g)
    {
        g.Load(SceneNames.MainMenu);
        g.Find("PreparingGamePanel").SetActive(false);
        g.Find("MainMenuPanel").SetActive(true);
        g.Frame();
    }

    /// <summary>Clicks a menu opener (for example "RewardsButton") and lets the window start.</summary>
    public static void Open(this GameTestHost g, string opener)
    {
        g.Click(opener);
        g.Frames(3);
    }

    /// <summary>Requests of one operation that the harness saw since it was last cleared.</summary>
    public static IReadOnlyList<T> Sent<T>(this GameTestHost g, string operation) where T : class =>
        g.Harness.SentRequests<T>(operation);
}
