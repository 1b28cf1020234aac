using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.platform;

namespace Orrowin.accounts.providers;

/// <summary>The web sign-ins: the GitHub and Twitter providers of a backend's table, and their sign-in templates.</summary>
public static class WebSignInProviders
{
    /// <summary>Adds GitHub (the page sign-in) and Twitter (the PIN flow) to a backend's providers, each with the logger.</summary>
    public static void Register(IDictionary<AuthMgr.LoginPlatformId, IAuthProvider> table, LogWriter logger)
    {
        var github = new GithubProvider();
        github.Init(logger);
        table[AuthMgr.LoginPlatformId.Github] = github;
        var twitter = new TwitterProviderV1();
        twitter.Init(logger);
        table[AuthMgr.LoginPlatformId.Twitter] = twitter;
    }

    /// <summary>The templates "Auth/GithubLogin" and "Auth/TwitterLogin": an invisible object with the flow and its controller bound.</summary>
    public static void RegisterTemplates()
    {
        PrefabDB.RegisterResource(GithubAuthenticationController.k_templateName, static (host, parent) =>
        {
            var root = new SceneObject(host, GithubAuthenticationController.k_templateName, parent);
            WebOAuthFlow flow = root.AddComponent(new WebOAuthFlow { ProviderName = OAuthSignIn.k_github });
            GithubAuthenticationController controller = root.AddComponent<GithubAuthenticationController>();
            controller.FlowGitHub = flow;
            flow.Finished += controller.GitHubOAuthDone;
            flow.Errored += controller.GitHubOAuthFailed;
            return root;
        });
        PrefabDB.RegisterResource(TwitterAuthenticationController.k_templateName, static (host, parent) =>
        {
            var root = new SceneObject(host, TwitterAuthenticationController.k_templateName, parent);
            WebOAuthFlow flow = root.AddComponent(new WebOAuthFlow { ProviderName = TwitterAuthenticationController.k_providerName });
            TwitterAuthenticationController controller = root.AddComponent<TwitterAuthenticationController>();
            controller.FlowTwitter = flow;
            flow.Finished += controller.GitHubOAuthDone;
            flow.Errored += controller.GitHubOAuthFailed;
            return root;
        });
    }
}
