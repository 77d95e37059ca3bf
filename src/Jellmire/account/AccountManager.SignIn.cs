/*
 * Signs a player in by user name and password, and creates accounts in three chained backend
 * calls: register, store the phone number, sign in. Each call takes a success and a failure
 * callback; a step starts only from the success callback of the one before, and a failure ends the
 * chain with a log line and a text on the panel. Both paths then fill the same labels, balance and
 * slime controls, which the other parts of the class also use.
 */
using Jellmire.Backend;

namespace Jellmire.Account;

public sealed partial class AccountManager
{
    /// <summary>Signs in by user name and password; success opens the main menu and loads the account.</summary>
    public void SignIn(string username, string password)
    {
        Backend.LoginWithPlayFab(new UserNameSignInRequest { Username = username, Password = password },
            _ => OnSignInSuccess(username),
            error =>
            {
                Log.Info("Unsuccessful login: " + username + " \n " + error.ErrorMessage);
                SignInOutputText.Text = "Unsuccessful login.";
            });
    }

    private void OnSignInSuccess(string username)
    {
        // The curtain starts before the account's data is requested, so the menu opens without
        // waiting for those replies.
        transitionToMainMenu.TriggerTransition();
        SignInOutputText.Text = "Successful login!";
        dailyRewardManager.GetSavedData();
        Log.Info("Successful login: " + username);
        ShowName(usernameText, username);
        ShowName(partyTitle, username);
        ShowName(profileName, username);
        SwitchButtonPairs(real: false);
        GetPlayFabID();
        GetVirtualCurrencies();
        pibboAdder.AddPibboToInventory();
        ShowName(usernameText, username);
        SwitchButtonPairs(real: true);
        // Sends one record read per name; a player with no slime record is given the starter from
        // inside these replies, which runs the whole refresh again.
        CheckSlimes(SlimeNames.Magma, SlimeNames.Bubble, SlimeNames.Quartzel, SlimeNames.Pibbo);
        SaveLoggedInFlag(1);
        // InitializeInstance hides the login panel while this is true.
        loggedIn = true;
    }

    /// <summary>
    /// Keeps one button of each pair active: false shows both fake buttons and hides both real
    /// ones, true the reverse.
    /// </summary>
    private void SwitchButtonPairs(bool real)
    {
        realSignInButton.SetActive(real);
        fakeSignInButton.SetActive(!real);
        realSignUpButton.SetActive(real);
        fakeSignUpButton.SetActive(!real);
    }

    /// <summary>Registers a new player, stores the phone number, then signs the player in.</summary>
    public void CreateAccount(string username, string emailAddress, string password, string phoneNumber)
    {
        Backend.RegisterPlayFabUser(new RegistrationRequest
        {
            Email = emailAddress, Password = password, Username = username, RequireBothUsernameAndEmail = true,
        }, _ => StorePhoneNumber(username, emailAddress, password, phoneNumber), error =>
        {
            Log.Info("Unsuccessful Account Creation: " + username + ", " + emailAddress + ", " + phoneNumber + " \n " + error.ErrorMessage);
            SignUpOutputText.Text = "Error while creating an account.";
        });
    }

    private void StorePhoneNumber(string username, string emailAddress, string password, string phoneNumber)
    {
        // The request names no player, so it writes to whoever is signed in; that is why it waits
        // for registration to succeed.
        Backend.UpdateUserData(new UserDataWriteRequest { Data = new() { ["PhoneNumber"] = phoneNumber } },
            _ => OnAccountCreated(username, emailAddress, password, phoneNumber),
            error =>
            {
                Log.Info("Failed to store phone number in user data: " + error.ErrorMessage);
                SignUpOutputText.Text = "Error while creating an account.";
            });
    }

    private void OnAccountCreated(string username, string emailAddress, string password, string phoneNumber)
    {
        Log.Info("Successful Account Creation: " + username + ", " + emailAddress + ", " + phoneNumber);
        SignUpOutputText.Text = "Successful Account Creation!";
        // Failure reaches only SignIn's own callback, so the lines below run whatever the login's
        // outcome.
        SignIn(username, password);
        ShowName(usernameText, username);
        ShowName(partyTitle, username);
        // The fake buttons stay up until OnSignInSuccess switches back to the real ones.
        SwitchButtonPairs(real: false);
        GetPlayFabID();
        GetVirtualCurrencies();
        CheckSlimes(SlimeNames.Magma, SlimeNames.Bubble, SlimeNames.Pibbo, SlimeNames.Quartzel);
        SaveLoggedInFlag(1);
        loggedIn = true;
    }
}
