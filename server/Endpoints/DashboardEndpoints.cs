/*
 * Connects the dashboard's addresses to their page handlers. The sign-in page, its form post and
 * the stylesheet are mapped directly on the app, because they must work before a session exists.
 * The other routes hang on one group under DashboardPaths.Root, where the StaffOnly filter runs
 * ahead of the handler.
 */
using Server.Dashboard;
using Server.Dashboard.Auth;
using Server.Dashboard.Pages;
using Server.Hosting;

namespace Server.Endpoints;

/// <summary>The staff dashboard: the sign-in page and its stylesheet open to all, every other address behind a session.</summary>
public static class DashboardEndpoints
{
    public static void MapDashboard(this IEndpointRouteBuilder app)
    {
        app.MapGet(DashboardPaths.SignIn, SignInPage.ShowAsync).RequireRateLimiting(RateLimitPolicies.PerAddress);
        // Password attempts count against their own policy, not the PerAddress one used for
        // showing the page.
        app.MapPost(DashboardPaths.SignIn, SignInPage.SignInAsync).RequireRateLimiting(RateLimitPolicies.SignIn);
        app.MapGet(DashboardPaths.Stylesheet, (HttpContext context) =>
        {
            // Browsers may reuse the stylesheet for five minutes, so a changed one can take that
            // long to appear.
            context.Response.Headers.CacheControl = "max-age=300";
            return Results.Text(Stylesheet.Css, "text/css; charset=utf-8");
        }).RequireRateLimiting(RateLimitPolicies.PerAddress);

        // Filter and rate limit belong to the group: a route mapped on staff inherits both, while
        // one mapped on app gets neither.
        var staff = app.MapGroup(DashboardPaths.Root).AddEndpointFilter<StaffOnly>().RequireRateLimiting(RateLimitPolicies.PerAddress);
        staff.MapGet("", () => Results.Redirect(DashboardPaths.Levels));
        staff.MapPost("/sign-out", SignInPage.SignOutAsync);
        staff.MapGet("/levels", LevelsPage.ShowAsync);
        staff.MapGet("/api/levels", LevelsPage.ApiAsync);
        staff.MapGet("/ads", AdsPage.ShowAsync);
        staff.MapGet("/boards", BoardsPage.ShowAsync);
        staff.MapPost("/boards/hide", BoardsPage.HideAsync);
        staff.MapPost("/boards/restore", BoardsPage.RestoreAsync);
        staff.MapGet("/verified", VerifiedPage.ShowAsync);
        staff.MapGet("/content", ContentPage.ShowAsync);
        staff.MapPost("/content/config", ContentPage.SaveConfigAsync);
        staff.MapPost("/content/config/roll-back", ContentPage.RollBackAsync);
        staff.MapPost("/content/house-ads", HouseAdsSection.SaveHouseAdAsync);
        staff.MapPost("/content/house-ads/remove", HouseAdsSection.RemoveHouseAdAsync);
        staff.MapPost("/content/pictures", HouseAdsSection.UploadPictureAsync);
    }
}
