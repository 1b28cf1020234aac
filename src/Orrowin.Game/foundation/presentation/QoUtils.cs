using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.foundation.presentation;

/// <summary>Small game operations with no better home: versions, the store page, random names, the gems dialog.</summary>
public static class QoUtils
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool fpsCounterCreated;
        public SceneObject? fpsCounterGO;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_dragonNameBaseLocKey = "DragonName/Name_";
    public const int k_maxDragonNameIndex = 277;
    public const string k_storePageBase = "market://details?id=";
    public const string k_packageIdentifier = "com.orrowin.game";

    private static SceneObject? fpsCounterGO { get => F.fpsCounterGO; set => F.fpsCounterGO = value; }
    private static bool fpsCounterCreated { get => F.fpsCounterCreated; set => F.fpsCounterCreated = value; }

    /// <summary>The application's own version; an empty version text in a comparison stands for it.</summary>
    public static Func<string> AppVersion { get => s_appVersionHook.Value; set => s_appVersionHook.Value = value; }
    private static readonly Hook<Func<string>> s_appVersionHook = new("QoUtils.AppVersion");

    /// <summary>The platform's open-address service.</summary>
    public static Action<string> OpenUrl { get => s_openUrlHook.Value; set => s_openUrlHook.Value = value; }
    private static readonly Hook<Action<string>> s_openUrlHook = new("QoUtils.OpenUrl");

    /// <summary>Opens the daily-gems dialog of the heads-up showing now, when the daily subscription exists.</summary>
    public static Action? OpenDailyGemsDialog { get => s_openDailyGemsDialogHook.Value; set => s_openDailyGemsDialogHook.Value = value; }
    private static readonly Hook<Action> s_openDailyGemsDialogHook = new("QoUtils.OpenDailyGemsDialog");

    /// <summary>The gem-award popup has no caller in this edition, so its follow-up dialog opens nothing.</summary>
    public static void NoDailyGemsDialog() { }

    internal static string DefaultAppVersion() => Orrowin.Engine.Platform.AppVersion.Text;

    /// <summary>The last frame-rate text of the counter; empty while there is none (nothing in this build creates it).</summary>
    public static string GetFramesPerSecond() =>
        fpsCounterCreated && fpsCounterGO is { IsDestroyed: false } && fpsCounterGO.GetComponent<Orrowin.debug.FPSCounterMB>() is { } counter ? counter.FramePerSecond : "";

    /// <summary>Creates the frame-rate counter "_corv_fps_counter" (kept across scenes) once.</summary>
    public static void CreateFPSCounter()
    {
        if (fpsCounterCreated && fpsCounterGO is { IsDestroyed: false })
        {
            return;
        }
        fpsCounterGO = new SceneObject("_corv_fps_counter");
        fpsCounterGO.AddComponent<Orrowin.debug.FPSCounterMB>();
        fpsCounterCreated = true;
    }

    /// <summary>
    /// Below 0, 0 or above 0 as A is lower than, equal to or higher than B; two to four dot-separated fields,
    /// an absent field lower than any present one. A text that is not a version is reported and compares as
    /// equal, so it never counts as newer.
    /// </summary>
    public static int CompareAppVersions(string? versionNumberA, string? versionNumberB)
    {
        string a = string.IsNullOrEmpty(versionNumberA) ? AppVersion() : versionNumberA;
        string b = string.IsNullOrEmpty(versionNumberB) ? AppVersion() : versionNumberB;
        if (!Version.TryParse(a, out Version? va) || !Version.TryParse(b, out Version? vb))
        {
            GuiManager.ErrorMessage("CompareAppVersions: \"" + a + "\" or \"" + b + "\" is not a version number; treated as not newer.");
            return 0;
        }
        return va.CompareTo(vb);
    }

    /// <summary>This game's page in the store.</summary>
    public static void OpenOrrowinStorePage() => OpenAppStorePage(k_packageIdentifier);

    /// <summary>
    /// The store page of an app, which a phone opens as "market://details?id=" and the app id. The desktop has
    /// no store app: it opens the web page of the setting ORROWIN_STORE_PAGE in the browser ("{0}" in it stands
    /// for the app id); without the setting nothing opens and the log says so.
    /// </summary>
    public static void OpenAppStorePage(string appId)
    {
        string market = k_storePageBase + appId;
        EngineLog.Log("Opening app store page: " + market);
        string page = GameBoot.Options.AddressOf(Orrowin.foundation.config.EditionSettings.StorePage);
        if (page.Length == 0)
        {
            EngineLog.Warning("[store] no store page is set (" + Orrowin.foundation.config.EditionSettings.StorePage + "), " + market + " was not opened");
            return;
        }
        OpenUrl(page.Replace("{0}", Uri.EscapeDataString(appId), StringComparison.Ordinal));
    }

    /// <summary>A random name term plus 8 hexadecimal digits, at most 20 characters.</summary>
    public static string GenerateRandomPlayerName()
    {
        int n = Globals.RandomInt(0, k_maxDragonNameIndex);
        string name = ScriptLocalization.Get(k_dragonNameBaseLocKey + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("\"", "", StringComparison.Ordinal);
        name += Guid.NewGuid().ToString("D")[..8];
        return name.Length > 20 ? name[..20] : name;
    }

    /// <summary>The one-button dialog announcing credited gems; coins and stone are not shown.</summary>
    public static void ShowGemsAwardedPopup(int gemAmount, int coinAmount, int stoneAmount, bool is30DayOffer)
    {
        string header = Format(ScriptLocalization.Get("Script/GemCredit_Header"), gemAmount);
        string body = Format(ScriptLocalization.Get(is30DayOffer ? "Script/GemCredit_Friends_Body" : "Script/GemCredit_Body"), gemAmount);
        Action closed = () =>
        {
            if (is30DayOffer)
            {
                OpenDailyGemsDialog?.Invoke();
            }
        };
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(header, body, ScriptLocalization.Get("Script/Button_Okay"), true, closed), PopupAdditionMode.STACK);
    }

    private static string Format(string term, object value)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, term, value);
        }
        catch (FormatException)
        {
            GuiManager.ErrorMessage("Term has a broken placeholder: " + term);
            return term;
        }
    }
}

/// <summary>Keeps its scene object alive when scenes change.</summary>
public sealed class Component_SurvivesBetweenScenes : Component
{
    protected override void Start() => SceneObject.KeepAcrossScenes();
}
