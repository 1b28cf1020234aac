using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.logging;

namespace Orrowin.accounts.providers;

/// <summary>
/// GitHub sign-in: an instance of the template "Auth/GithubLogin" whose controller runs the web sign-in;
/// yields its result (TOKEN or FAILED), or none when the template or its controller is missing.
/// </summary>
public sealed class GithubProvider : IAuthProvider
{
    private LogWriter _logger = QoLogger.GetLogWriter(typeof(GithubProvider));

    public void Init(LogWriter logger) => _logger = logger;

    public Task<AuthResult?> StartLogin() =>
        WebPageSignIn.Run<GithubAuthenticationController>(GithubAuthenticationController.k_templateName, c => c.StartLogin(), _logger,
            "没有找到Auth/GithubLogin预制体", "Auth/GithubLogin没有组件GithubAuthenticationController");
}

/// <summary>What the page providers share: load the template, take its controller, await it, destroy the instance.</summary>
internal static class WebPageSignIn
{
    public static async Task<AuthResult?> Run<T>(string template, Func<T, Task<AuthResult>> start, LogWriter logger, string noTemplate, string? noComponent)
        where T : class
    {
        if (!PrefabDB.PrefabExists(template) || PrefabDB.GetPrefab(template) is not { } prefab)
        {
            logger.Debug(noTemplate);
            return null;
        }
        SceneObject instance = prefab.Instantiate();
        try
        {
            if (instance.GetComponent<T>() is not { } controller)
            {
                if (noComponent != null)
                {
                    logger.Debug(noComponent);
                }
                return null;
            }
            return await start(controller);
        }
        finally
        {
            if (!instance.IsDestroyed)
            {
                instance.Destroy();
            }
        }
    }
}
