using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Services;
using Wobbleton.Engine.Storage;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Profile;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// The privacy panel (consent page, data page, game-data page with deletion; at most one shown) and the rate
/// prompt. Web pages open in the system's browser; the personal-data page is a local page in the profile folder.
/// </summary>
public partial class UIHomeManager
{
    public GameObject? gdprNode;
    public Toggle? toggleAccept;
    public Button? buttonPrivacy;
    public Button? buttonTermsOfUse;
    public Button? buttonAccept;
    public Button? buttonData;
    public GameObject? gdprDataNode;
    public Button? buttonCheckEngineData;
    public Button? buttonCheckGameData;
    public Button? buttonCloseData;
    public GameObject? gdprGameDataNode;
    public Button? buttonDeleteData;
    public Button? buttonCancelDelete;
    public GameObject? rateTipNode;
    public Button? buttonRateNow;
    public Button? buttonRateLater;

    void FindPrivacyWidgets()
    {
        gdprNode ??= FindObject(GdprNode);
        toggleAccept ??= Find<Toggle>(AcceptToggle);
        buttonPrivacy ??= Find<Button>(PrivacyButton);
        buttonTermsOfUse ??= Find<Button>(TermsOfUseButton);
        buttonAccept ??= Find<Button>(AcceptButton);
        buttonData ??= Find<Button>(DataButton);
        gdprDataNode ??= FindObject(GdprDataNode);
        buttonCheckEngineData ??= Find<Button>(CheckEngineDataButton);
        buttonCheckGameData ??= Find<Button>(CheckGameDataButton);
        buttonCloseData ??= Find<Button>(CloseDataButton);
        gdprGameDataNode ??= FindObject(GdprGameDataNode);
        buttonDeleteData ??= Find<Button>(DeleteDataButton);
        buttonCancelDelete ??= Find<Button>(CancelDeleteButton);
        rateTipNode ??= FindObject(RateTipNode);
        buttonRateNow ??= Find<Button>(RateNowButton);
        buttonRateLater ??= Find<Button>(RateLaterButton);
    }

    /// <summary>Starts the consent page unticked with Accept disabled (before any action is attached), then wires the pages.</summary>
    public void SetGDPRButtons()
    {
        toggleAccept?.SetIsOnWithoutNotify(false);
        if (buttonAccept != null) buttonAccept.Interactable = false;
        Wire(toggleAccept, ToggleValueChangedAccept);
        Wire(buttonPrivacy, ButtonClickPrivacy);
        Wire(buttonTermsOfUse, ButtonClickTermsOfUse);
        Wire(buttonAccept, ButtonClickAccept);
        Wire(buttonData, ButtonClickData);
        Wire(buttonCheckEngineData, ButtonClickCheckEngineData);
        Wire(buttonCheckGameData, ButtonClickCheckGameData);
        Wire(buttonCloseData, ButtonClickCloseData);
        Wire(buttonDeleteData, ButtonClickDeleteData);
        Wire(buttonCancelDelete, ButtonClickCancelDelete);
    }

    public void SetRateButtons()
    {
        Wire(buttonRateNow, ButtonClickRateNow);
        Wire(buttonRateLater, ButtonClickRateLater);
    }

    /// <summary>The home screen's privacy button: the consent page opens ticked, so consent is stored as given.</summary>
    public void ButtonClickGDPR()
    {
        gdprNode?.SetActive(true);
        if (toggleAccept != null) toggleAccept.IsOn = true;
        if (buttonAccept != null) buttonAccept.Interactable = true;
    }

    public void ToggleValueChangedAccept()
    {
        bool accepted = toggleAccept?.IsOn ?? false;
        if (buttonAccept != null) buttonAccept.Interactable = accepted;
        MGUserDataController.SetAcceptGDPRStatus(accepted);
    }

    public void ButtonClickAccept() => gdprNode?.SetActive(false);

    public void ButtonClickPrivacy() => SystemOpener.OpenUrl(HomeLinks.Current.PrivacyPolicyUrl);

    public void ButtonClickTermsOfUse() => SystemOpener.OpenUrl(HomeLinks.Current.TermsOfUseUrl);

    public void ButtonClickData()
    {
        gdprNode?.SetActive(false);
        gdprDataNode?.SetActive(true);
    }

    public void ButtonClickCloseData()
    {
        gdprNode?.SetActive(true);
        gdprDataNode?.SetActive(false);
    }

    /// <summary>Asks where the player's data lives, writes the page that lists it there and opens it; any failure is only a warning.</summary>
    public void ButtonClickCheckEngineData() => DataPrivacy.FetchPrivacyUrl(OpenPersonalDataPage,
        error => Log.Warning($"UIHomeManager: the personal data page is not available: {error}"));

    void OpenPersonalDataPage(string folderUrl)
    {
        string page;
        try { page = PersonalDataPage.Write(new Uri(folderUrl).LocalPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or ArgumentException)
        {
            Log.Warning($"UIHomeManager: the personal data page could not be written: {e.Message}");
            return;
        }
        SystemOpener.OpenUrl(new Uri(page).AbsoluteUri);
    }

    public void ButtonClickCheckGameData()
    {
        gdprDataNode?.SetActive(false);
        gdprGameDataNode?.SetActive(true);
    }

    public void ButtonClickCancelDelete()
    {
        gdprDataNode?.SetActive(true);
        gdprGameDataNode?.SetActive(false);
    }

    /// <summary>
    /// Forgets everything the store holds and goes back to the unticked consent page. The screen then shows the
    /// defaults: skin 1 on the stage, the default flag and a new nickname, so that the skin on show is not written back.
    /// </summary>
    public void ButtonClickDeleteData()
    {
        Preferences.DeleteAll();
        gdprNode?.SetActive(true);
        gdprGameDataNode?.SetActive(false);
        if (toggleAccept != null) toggleAccept.IsOn = false;
        if (buttonAccept != null) buttonAccept.Interactable = false;
        curSelectSkinIndex = MGUserDataController.GetEquipedSkinID();
        RefreshUI();
        ReplaceCharacter();
        ShowFlag(buttonCountrySetting?.GetComponent<Image>(), MGUserDataController.GetSettingCountryCode());
    }

    public void ButtonClickRate() => rateTipNode?.SetActive(true);

    public void ButtonClickRateNow()
    {
        rateTipNode?.SetActive(false);
        SystemOpener.OpenUrl(HomeLinks.Current.StoreListingUrl);
    }

    public void ButtonClickRateLater() => rateTipNode?.SetActive(false);
}
