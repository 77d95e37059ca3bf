using System.Collections;
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account;

public sealed partial class AccountManager
{
    /// <summary>Opens the main menu without an account; nothing is sent to the backend.</summary>
    public void ContinueAsGuest()
    {
        loadingPanelTIP.SetActive(true);
        StartRoutine(LoadingText());
        TriggerTransition();
        loggedIn = false;
        Guest = true;
    }

    /// <summary>The guest path's loading text: four dots' worth, 1.5 s each, then it rests on "Loading".</summary>
    public IEnumerator LoadingText()
    {
        foreach (var text in new[] { "Loading", "Loading.", "Loading..", "Loading...", "Loading" })
        {
            loadingPanelTIP_Text.Text = text;
            yield return Wait.Seconds(1.5f);
        }
    }

    /// <summary>Starts the guest curtain unless a curtain is running.</summary>
    public void TriggerTransition()
    {
        if (isTransitioning) return;
        isTransitioning = true;
        StartRoutine(Transition());
    }

    private IEnumerator Transition()
    {
        foreach (var step in Curtain(toLogin: false)) yield return step;
        yield return Wait.Seconds(0.1f);
        isTransitioning = false;
    }

    // Both curtains: a lead-in, the slide in over half the duration, the swap, the slide out.
    private IEnumerable<Wait> Curtain(bool toLogin)
    {
        TransitionPanel.SetActive(true);
        yield return Wait.Seconds(1.0f);
        Tweens.MoveAnchoredX(panel, 0f, transitionDuration * 0.5f, Ease.QuadOut);
        yield return Wait.Seconds(transitionDuration * 0.5f);
        loginPanel.SetActive(toLogin);
        mainMenuPanel.SetActive(!toLogin);
        Tweens.MoveAnchoredX(panel, -panel.Width, transitionDuration * 0.5f, Ease.QuadIn);
    }

    /// <summary>Forgets the login, slides back to the login panel and loads the main menu afresh.</summary>
    public void TriggerSignOut()
    {
        Instance = this;
        SurviveSceneLoads(Owner);
        SignOutUser();
        if (isTransitioning) return;
        isTransitioning = true;
        StartRoutine(SignOut());
    }

    private void SignOutUser()
    {
        if (Backend.IsClientLoggedIn())
        {
            Backend.ForgetAllCredentials();
            loggedIn = false;
        }
        else Log.Info("User is not logged in.");
    }

    private IEnumerator SignOut()
    {
        foreach (var step in Curtain(toLogin: true)) yield return step;
        yield return Wait.Seconds(1.0f);
        Instance = this;
        SurviveSceneLoads(Owner);
        Scenes.Load(SceneNames.MainMenu);
        isTransitioning = false;
        Destroy(Owner);
    }

    /// <summary>Does nothing.</summary>
    public void ResetPassword()
    {
    }

    /// <summary>Empties the slime record and reloads the main menu.</summary>
    public void DeleteAccount()
    {
        Backend.GetUserData(new UserDataRequest(), result =>
        {
            if (result?.Data is null || !result.Data.ContainsKey(SlimeInventoryRecord.Key)) return;
            Backend.UpdateUserData(new UserDataWriteRequest { Data = new() { [SlimeInventoryRecord.Key] = "" } },
                _ => OnDeleteAccountSuccess(), OnPlayFabError);
        }, OnPlayFabError);
    }

    private void OnDeleteAccountSuccess()
    {
        Log.Info("Account deleted successfully!");
        SaveLoggedInFlag(0);
        Scenes.Load(SceneNames.MainMenu);
    }
}
