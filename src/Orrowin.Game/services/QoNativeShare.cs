using Orrowin.foundation.logging;
using Orrowin.platform;

namespace Orrowin.services;

/// <summary>The platform's share sheet for a text; nothing in the game offers sharing yet.</summary>
public static class QoNativeShare
{
    /// <summary>Hands the text to the platform's share sheet; false (and a log line) where the platform has none.</summary>
    public static bool Share(string text)
    {
        bool shown = AndroidBridage.Ins().shareText(text);
        if (!shown)
        {
            EngineLog.Log("[Share] this platform has no share sheet");
        }
        return shown;
    }
}

/// <summary>The app-rating hooks: where the platform has no in-app review, the game shows its own pre-rating dialog.</summary>
public static class QoAppRateUtils
{
    public static bool SupportsInsideAppReview => AndroidBridage.Ins().supportsInAppReview();
}

/// <summary>The platform's in-app review request.</summary>
public static class NativeReviewRequest
{
    /// <summary>Asks for the review; false where the platform has none (the desktop).</summary>
    public static bool RequestReview() => AndroidBridage.Ins().requestReview();
}
