using Microsoft.AspNetCore.Http.Features;
using Server.Hosting;

namespace Server.Dashboard.Auth;

/// <summary>
/// Stands before every dashboard address but the sign-in page: without a session a page read is sent to
/// sign in and anything else is answered 401; a change (any method but GET and HEAD) must carry the session's
/// form token, else 403.
/// </summary>
public sealed class StaffOnly(StaffAuth auth, ILogger<StaffOnly> logger) : IEndpointFilter
{
    /// <summary>Largest form a change may post (a picture upload is the largest).</summary>
    public static long FormLimit(StaffAuth auth) => auth.Options.MaxPictureBytes + auth.Options.MaxDocumentBytes + 64 * 1024;

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var session = await auth.SessionAsync(context);
        var isRead = HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method);
        if (session is null)
        {
            if (isRead && !context.Request.Path.StartsWithSegments("/dashboard/api"))
                return Results.Redirect(DashboardPaths.SignIn);
            context.Response.Headers.WWWAuthenticate = "Session";
            return Results.Problem(statusCode: StatusCodes.Status401Unauthorized, detail: "sign in first");
        }
        if (!isRead)
        {
            if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
                size.MaxRequestBodySize = FormLimit(auth);
            if (!context.Request.HasFormContentType)
                return Refusal.Refuse(context, logger, StatusCodes.Status415UnsupportedMediaType, "changes are posted as forms");
            IFormCollection form;
            try
            {
                form = await context.Request.ReadFormAsync(context.RequestAborted);
            }
            catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
            {
                return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, "the form cannot be read");
            }
            if (!StaffAuth.FormTokenMatches(form[StaffAuth.FormField].ToString(), session.FormToken))
                return Refusal.Refuse(context, logger, StatusCodes.Status403Forbidden, "the form token is missing or wrong");
        }
        return await next(invocation);
    }
}
