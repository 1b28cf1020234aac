/*
 * Tracks which texture resolution is in use and moves the game from one to another. Awake must run
 * first, since it reads the stored choice and fills the table of packages; Start then seeds their
 * states and follows the bundle manager's reports. ChangeResolution either loads a pack that is
 * ready or parks the request until SetResolutionState reports that pack as Loaded. Both paths end
 * in the Confirmation routine, which saves the choice, tells the listeners and unloads the other
 * packs only if the player agrees.
 */
using System.Collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;

namespace Orrowin.data;

/// <summary>
/// The numbers are written to the player's settings and also index the pack names and levels in
/// SpriteAtlasSettings, so renumbering would change what a stored value means.
/// </summary>
public enum ResolutionEnum
{
    Unset = 0,
    Low = 1,
    Middle = 2,
    High = 3,
}

/// <summary>The state of one resolution's pack.</summary>
public enum ResolutionStatue
{
    Unload = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
}

/// <summary>One resolution: its pack and its sprite-atlas level.</summary>
public sealed class ResolutionPackage
{
    public ResolutionPackage(string packName, string level)
    {
        PackName = packName;
        Level = level;
    }

    public string PackName { get; }
    public ResolutionStatue Statue { get; set; } = ResolutionStatue.Unload;
    public string Level { get; }
}

public interface IResolutionService : IService
{
    void DeterminedResolution();
    void SetResolutionState(ResolutionEnum resolution, ResolutionStatue state);
    void SetCurrentLoadedResolution(ResolutionEnum resolution);
    /// <summary>
    /// Returns true when the pack was ready and its load was requested, false when the request was
    /// parked. True does not mean the resolution has changed, because the player still has to
    /// confirm.
    /// </summary>
    bool ChangeResolution(ResolutionEnum resolution);
    bool IsResolutionLoadedOrStartLoading(ResolutionEnum resolution);
    string GetPackName(ResolutionEnum resolution);
    ResolutionEnum QueryCurrentResolution();
    ResolutionEnum GetResolutionEnumFromPackName(string packName);
    ResolutionPackage GetResolutionPackage(ResolutionEnum resolution);
    void AddListener(Action<ResolutionEnum> listener);
}

/// <summary>
/// Keeps the player's texture resolution (stored under "_user_resolution"), knows each resolution's pack,
/// falls back to the middle one when the chosen pack is missing, and carries out a confirmed change.
/// </summary>
public sealed class DefaultResolutionService : AbstractService, IResolutionService
{
    public const string RESOLUTION_SETTING_KEY = "_user_resolution";

    private readonly IPersistencyService _persistencyService;
    private readonly IBundleMgr _bundleMgr;
    /// <summary>
    /// Holds Low, Middle and High once Awake has run. Unset has no entry, so looking it up through
    /// Package throws.
    /// </summary>
    private readonly Dictionary<ResolutionEnum, ResolutionPackage> _statues = new();
    private readonly List<Action<ResolutionEnum>> OnResolutionChange = new();
    private ResolutionEnum _userSetting;
    private ResolutionEnum _currentResolutionEnum = ResolutionEnum.Unset;
    /// <summary>
    /// One slot only: a later request for a pack that is not ready replaces the earlier one. Unset
    /// means nothing is waiting.
    /// </summary>
    private ResolutionEnum _waitingResolutionEnum = ResolutionEnum.Unset;

    public DefaultResolutionService(IPersistencyService persistencyService, IBundleMgr bundleMgr)
    {
        _persistencyService = persistencyService;
        _bundleMgr = bundleMgr;
    }

    /// <summary>Runs the confirmation routine (the main-thread dispatcher; tests run it directly).</summary>
    public Action<IEnumerator> RoutineStarter { get; set; } = static r => EngineMainThreadDispatcher.Instance.Enqueue(r);

    internal ResolutionEnum UserSetting => _userSetting;

    public void Awake()
    {
        int stored = _persistencyService.GetInt(RESOLUTION_SETTING_KEY, 0);
        // Only 1 to 3 are accepted. A missing setting reads as 0 and, like an out-of-range value
        // such as 4, becomes Middle.
        _userSetting = stored is >= 1 and <= 3 ? (ResolutionEnum)stored : ResolutionEnum.Middle;
        SpriteAtlasSettings settings = SpriteAtlasSettings.Load();
        // Both settings lists are indexed by the enum's number, so they need entries at 1, 2 and
        // 3; High reads index 3.
        foreach (ResolutionEnum r in new[] { ResolutionEnum.Low, ResolutionEnum.Middle, ResolutionEnum.High })
        {
            _statues[r] = new ResolutionPackage(settings.ResolutionPackName[(int)r], settings.ResolutionLevel[(int)r]);
        }
    }

    public void Start()
    {
        foreach (KeyValuePair<ResolutionEnum, ResolutionPackage> entry in _statues)
        {
            // These locals belong to one pass of the loop, so each listener below captures its own
            // resolution and package.
            ResolutionEnum resolution = entry.Key;
            ResolutionPackage package = entry.Value;
            // The bundle manager's Unload state counts as ready here and maps to
            // ResolutionStatue.Loaded. It is not the same as ResolutionStatue.Unload, which marks
            // a pack that cannot be used yet.
            if (_bundleMgr.QueryBundleLoadStatus(package.PackName) is BundleLoadState.Unload or BundleLoadState.Success)
            {
                package.Statue = ResolutionStatue.Loaded;
            }
            _bundleMgr.AddBundleLoadedListener((name, state) =>
            {
                // The listener is told about other bundles too, so reports for a different name
                // are dropped.
                if (name != package.PackName)
                {
                    return;
                }
                // Goes through SetResolutionState instead of setting the property, because that
                // call also releases a waiting request.
                SetResolutionState(resolution, state switch
                {
                    BundleLoadState.Loading or BundleLoadState.WaitingWifi => ResolutionStatue.Loading,
                    BundleLoadState.Unload or BundleLoadState.Success => ResolutionStatue.Loaded,
                    _ => ResolutionStatue.Unload,
                });
            });
        }
    }

    public void Destroy() { }

    public void DeterminedResolution()
    {
        // If the chosen pack is not Loaded, Middle is used without checking Middle's own state.
        // The stored setting is left as it was, so the next Awake reads the player's choice again.
        if (_statues.TryGetValue(_userSetting, out ResolutionPackage? package) && package.Statue == ResolutionStatue.Loaded)
        {
            _currentResolutionEnum = _userSetting;
            return;
        }
        _userSetting = ResolutionEnum.Middle;
        _currentResolutionEnum = ResolutionEnum.Middle;
    }

    public void SetResolutionState(ResolutionEnum resolution, ResolutionStatue state)
    {
        Package(resolution).Statue = state;
        if (state == ResolutionStatue.Loaded && resolution == _waitingResolutionEnum)
        {
            // Cleared before the routine starts, so a second Loaded report for the same pack does
            // not ask the player again.
            _waitingResolutionEnum = ResolutionEnum.Unset;
            RoutineStarter(Confirmation(resolution));
        }
    }

    public void SetCurrentLoadedResolution(ResolutionEnum resolution)
    {
        _currentResolutionEnum = resolution;
        _persistencyService.SetInt(RESOLUTION_SETTING_KEY, (int)resolution, true);
    }

    public bool ChangeResolution(ResolutionEnum resolution)
    {
        ResolutionPackage package = Package(resolution);
        if (package.Statue != ResolutionStatue.Loaded)
        {
            // Nothing is loaded here; the request rests until SetResolutionState is called with
            // Loaded for this resolution.
            _waitingResolutionEnum = resolution;
            return false;
        }
        _bundleMgr.LoadBundle(package.PackName);
        _bundleMgr.AddBundleLoadSuccess(package.PackName, name =>
        {
            if (name == package.PackName)
            {
                RoutineStarter(Confirmation(resolution));
            }
        });
        return true;
    }

    /// <summary>
    /// Tests only for Unload, so Loading, Loaded and Failed all give true.
    /// </summary>
    public bool IsResolutionLoadedOrStartLoading(ResolutionEnum resolution) => Package(resolution).Statue != ResolutionStatue.Unload;

    public string GetPackName(ResolutionEnum resolution) => Package(resolution).PackName;

    /// <summary>
    /// A waiting request is reported ahead of the resolution in use: with Middle active and High
    /// waiting, the answer is High.
    /// </summary>
    public ResolutionEnum QueryCurrentResolution() =>
        _waitingResolutionEnum != ResolutionEnum.Unset ? _waitingResolutionEnum : _currentResolutionEnum;

    /// <summary>
    /// Gives Unset when no package has that name, unlike the lookups by resolution, which throw.
    /// </summary>
    public ResolutionEnum GetResolutionEnumFromPackName(string packName)
    {
        foreach (KeyValuePair<ResolutionEnum, ResolutionPackage> entry in _statues)
        {
            if (entry.Value.PackName == packName)
            {
                return entry.Key;
            }
        }
        return ResolutionEnum.Unset;
    }

    public ResolutionPackage GetResolutionPackage(ResolutionEnum resolution) => Package(resolution);

    public void AddListener(Action<ResolutionEnum> listener) => OnResolutionChange.Add(listener);

    private ResolutionPackage Package(ResolutionEnum resolution) =>
        _statues.TryGetValue(resolution, out ResolutionPackage? package)
            ? package
            : throw new KeyNotFoundException("No texture resolution package for " + resolution + ".");

    /// <summary>Asks the player to confirm; the first answer counts (a close after the confirm does not undo it).</summary>
    private IEnumerator Confirmation(ResolutionEnum resolution)
    {
        // Shared with the two dialog callbacks below; the loop ends once one of them sets it.
        int answer = 0; // 1 confirmed, 2 declined
        string body = FormatOne(ScriptLocalization.Get("Script/SwitchImageQualityConfirm"), Component_ResolutionChange.QueryResolutionName(resolution));
        ModalDialogDefinition dialog = ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.Get("Dialogs/Settings_OpenTipsButton"), body, ScriptLocalization.Get("Script/Button_Okay"), true,
            () => { if (answer == 0) { answer = 2; } },
            () => { if (answer == 0) { answer = 1; } });
        PopupManager.Show(dialog, PopupAdditionMode.REPLACE);
        while (answer == 0)
        {
            // Gives control back until the routine is next advanced, so the wait does not block
            // the thread.
            yield return null;
        }
        if (answer == 2)
        {
            yield break;
        }
        // Saved and made current before the listeners run, so they act on a choice already stored.
        SetCurrentLoadedResolution(resolution);
        // Iterates over a copy, so a listener may call AddListener without breaking the loop.
        foreach (Action<ResolutionEnum> listener in OnResolutionChange.ToArray())
        {
            listener(resolution);
        }
        // The other packs go last, after the listeners have had the chance to switch away from
        // them.
        foreach (KeyValuePair<ResolutionEnum, ResolutionPackage> entry in _statues)
        {
            if (entry.Key != resolution)
            {
                _bundleMgr.UnloadBundle(entry.Value.PackName, true);
            }
        }
    }

    /// <summary>
    /// Fills {0} with the value: "{0} quality" and "High" give "High quality". A term with a stray
    /// brace or a {1} raises FormatException, is reported and comes back unformatted, so the dialog
    /// still appears.
    /// </summary>
    internal static string FormatOne(string term, object value)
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
