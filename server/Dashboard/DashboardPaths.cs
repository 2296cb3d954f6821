/*
 * Holds the dashboard's addresses as constants, so that the links, form targets and redirects
 * built from them in the pages and in StaffOnly agree.
 */
namespace Server.Dashboard;

/// <summary>The addresses of the dashboard.</summary>
public static class DashboardPaths
{
    public const string Root = "/dashboard";
    /// <summary>
    /// StaffOnly redirects page reads without a session here, so this address has to answer without
    /// one, or the redirect would lead back to itself.
    /// </summary>
    public const string SignIn = "/dashboard/sign-in";
    public const string SignOut = "/dashboard/sign-out";
    public const string Stylesheet = "/dashboard/style.css";
    public const string Levels = "/dashboard/levels";
    /// <summary>
    /// Lies under /dashboard/api, the prefix by which StaffOnly answers a read without a session
    /// with 401 instead of a redirect.
    /// </summary>
    public const string LevelsApi = "/dashboard/api/levels";
    public const string Ads = "/dashboard/ads";
    public const string Boards = "/dashboard/boards";
    public const string HideDevice = "/dashboard/boards/hide";
    public const string RestoreDevice = "/dashboard/boards/restore";
    public const string Verified = "/dashboard/verified";
    public const string Content = "/dashboard/content";
    public const string SaveConfig = "/dashboard/content/config";
    public const string RollBackConfig = "/dashboard/content/config/roll-back";
    public const string SaveHouseAd = "/dashboard/content/house-ads";
    public const string RemoveHouseAd = "/dashboard/content/house-ads/remove";
    public const string UploadPicture = "/dashboard/content/pictures";

    /// <summary>The addresses that answer without a session: the sign-in page and what it needs.</summary>
    public static readonly IReadOnlySet<string> Open = new HashSet<string>(StringComparer.Ordinal) { SignIn, Stylesheet };
}
