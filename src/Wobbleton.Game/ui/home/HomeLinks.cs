using Wobbleton.Engine.Core;
namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// Build settings of the web pages the home screen opens in the system's browser: the maker's privacy policy and
/// terms of use, and the store listing players rate the game on. Only the sites are settings; the paths and the
/// store's query are fixed.
/// </summary>
public sealed record HomeLinks
{
    public const string PrivacyPolicyPath = "/en/privacy/index.html";
    public const string TermsOfUsePath = "/en/terms/termsofuse-lg.html";
    public const string StoreListingPath = "/store/apps/details";
    public const string PackageId = "com.games.wobbleton.io2";

    /// <summary>Scheme and host of the maker's web site, without a trailing slash.</summary>
    public string MakerSite { get; init; } = "https://www.wobbleton.example";
    /// <summary>Scheme and host of the store the game is listed in, without a trailing slash.</summary>
    public string StoreSite { get; init; } = "https://play.google.com";

    /// <summary>The links in force in the current world; replace them to point a build at other sites.</summary>
    public static HomeLinks Current
    {
        get => GameWorld.RequireCurrent().Services.GetOrAdd<HomeLinks>();
        set => GameWorld.RequireCurrent().Services.Set(value);
    }

    public string PrivacyPolicyUrl => MakerSite.TrimEnd('/') + PrivacyPolicyPath;
    public string TermsOfUseUrl => MakerSite.TrimEnd('/') + TermsOfUsePath;
    public string StoreListingUrl => StoreSite.TrimEnd('/') + StoreListingPath + "?id=" + Uri.EscapeDataString(PackageId);
}
