using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.DevServer;

namespace Orrowin.Game.Tests.accounts;

/// <summary>
/// The save stand-in's "/auth/token" in front of the stand-in for the tests' sign-in backend: an id_token of
/// <see cref="TestSignInBackend"/> is the verified sign-in of the user it names and gets that user's save
/// token; anything else is refused (403), as the save stand-ins refuse an unverified token.
/// </summary>
public sealed class TestIdTokens : IStartupFilter
{
    public static void AddTo(IWebHostBuilder host) => host.ConfigureServices(s => s.AddSingleton<IStartupFilter>(new TestIdTokens()));

    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use(async (HttpContext ctx, Func<Task> rest) =>
        {
            if (!HttpMethods.IsPost(ctx.Request.Method) || ctx.Request.Path != "/auth/token" || !ctx.Request.HasFormContentType)
            {
                await rest();
                return;
            }
            IFormCollection form = await ctx.Request.ReadFormAsync();
            if (TestSignInBackend.UserOfToken(form["id_token"].ToString()) is not { } user)
            {
                ctx.Response.StatusCode = 403;
                return;
            }
            ctx.Response.ContentType = "text/plain";
            await ctx.Response.WriteAsync(ctx.RequestServices.GetRequiredService<SaveServerStandIn>().Tokens.Issue(user));
        });
        next(app);
    };
}
