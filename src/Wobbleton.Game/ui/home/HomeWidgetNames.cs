namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// Object names of the home screen's widgets under "Canvas": the home scene builds its widgets under these names
/// and the home controller finds them by them, so the key bindings and tests can name them too.
/// </summary>
public static class HomeWidgetNames
{
    // Home screen.
    public const string CoinText = "Text (Coin)";
    public const string ScoreText = "Text (BestTime)";
    public const string TitleText = "Text (Title)";
    public const string SkinText = "Text (Skin)";
    public const string SoundButton = "Button (Sound)";
    public const string VibratorButton = "Button (Vibration)";
    public const string PlayButton = "Button (Play)";
    public const string MultiplayButton = "Button (Multiplay)";
    public const string MultiplaySoonBadge = "Badge (Soon)";
    public const string LeaderboardButton = "Button (Leaderboard)";
    public const string LeftSkinButton = "Button (LeftSkin)";
    public const string RightSkinButton = "Button (RightSkin)";
    public const string NicknameInput = "InputField (Nickname)";
    public const string RewardVideoButton = "Button (RewardVideo)";
    public const string GdprButton = "Button (GDPR)";
    public const string RateButton = "Button (Rate)";
    public const string SettingButton = "Button (Setting)";
    public const string CountryButton = "Button (Country)";

    // Matching overlay.
    public const string MatchingNode = "MatchingNode";
    public const string MatchingText = "Text (Matching)";
    public const string MatchingPlayersText = "Text (MatchingPlayers)";
    public const string CancelMatchingButton = "Button (CancelMatching)";

    // Rewarded-video offer and reward notice.
    public const string AdsTipNode = "AdsTipNode";
    public const string WatchButton = "Button (Watch)";
    public const string CloseAdsTipButton = "Button (CloseAdsTip)";
    public const string RewardTipNode = "RewardTipNode";
    public const string CloseRewardTipButton = "Button (CollectReward)";

    // Settings panel.
    public const string SettingNode = "SettingNode";
    public const string TutorialImage = "Image (Tutorial)";
    public const string SimpleToggle = "Toggle (Simple)";
    public const string ComplexToggle = "Toggle (Complex)";
    public const string LeftTutorialButton = "Button (LeftTutorial)";
    public const string RightTutorialButton = "Button (RightTutorial)";
    public const string CloseTutorialButton = "Button (CloseTutorial)";
    public const string TutorialPageText = "Text (TutorialPage)";

    /// <summary>Caption of a tutorial page (1 to 3) of the simple scheme.</summary>
    public static string SimpleTip(int page) => "Text (TipSimple" + page + ")";
    /// <summary>Caption of a tutorial page (1 to 3) of the complex scheme.</summary>
    public static string ComplexTip(int page) => "Text (TipComplex" + page + ")";

    // Country picker.
    public const string CountrySettingNode = "CountrySettingNode";
    public const string CountryGroup = "CountryGroup";
    public const string CountryPreview = "Image (CountryPreview)";
    public const string CloseCountryButton = "Button (CloseCountry)";
    public const string OkCountryButton = "Button (OKCountry)";

    // Privacy panel: consent, data and game-data pages.
    public const string GdprNode = "GDPRNode";
    public const string AcceptToggle = "Toggle (Accept)";
    public const string PrivacyButton = "Button (PrivacyPolicy)";
    public const string TermsOfUseButton = "Button (TermsOfUse)";
    public const string AcceptButton = "Button (Accept)";
    public const string DataButton = "Button (Data)";
    public const string GdprDataNode = "GDPRDataNode";
    public const string CheckEngineDataButton = "Button (CheckEngineData)";
    public const string CheckGameDataButton = "Button (CheckGameData)";
    public const string CloseDataButton = "Button (CloseData)";
    public const string GdprGameDataNode = "GDPRGameDataNode";
    public const string DeleteDataButton = "Button (DeleteData)";
    public const string CancelDeleteButton = "Button (CancelDelete)";

    // Rate prompt.
    public const string RateTipNode = "RateTipNode";
    public const string RateTipText = "Text (RateTip)";
    public const string RateNowButton = "Button (RateNow)";
    public const string RateLaterButton = "Button (RateLater)";
}
