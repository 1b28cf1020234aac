using Orrowin.foundation.framework;

namespace Orrowin.services.analytics;

/// <summary>
/// The ad-quality reporter's user: this edition shows no network ads, so the id is only logged and kept on the
/// game (the settings dialog hands it the signed-in user).
/// </summary>
public static class AdQualityReporter
{
    private sealed class State
    {
        public string UserId = "";
    }

    /// <summary>The user id the reporter was given last ("" before sign-in).</summary>
    public static string UserId
    {
        get => GameContext.Current.Get<State>().UserId;
        set
        {
            foundation.logging.EngineLog.Log("[AdQuality] user id set");
            GameContext.Current.Get<State>().UserId = value ?? "";
        }
    }
}
