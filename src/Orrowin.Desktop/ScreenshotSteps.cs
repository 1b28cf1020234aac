using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.shell;

namespace Orrowin.Desktop;

/// <summary>
/// "--open STEP,STEP": once the game has reached its board (or the world map), does what a player would do to
/// open a screen, one step every half second, so that a screenshot shows that screen. A step is the name of
/// a widget to click ("SettingsButton", "HUD_BuildButton"), "level:ID" (the world map's panel of that level,
/// as a tap on its marker opens it), "dialog:TEMPLATE" (that dialog opened on the queue, as the game opens it), "event:NAME:PHASE" (a shipped
/// event made current, see <see cref="ScreenshotEvent"/>),
/// "book" (the dragon book, as its camp button opens it), "gems" (the gem pack screen as a ready store opens it),
/// "boughtgems" (the bought-gems dialog of the large gem pack), "dailypass" / "dailypass-button" / "dailypass-confirm" (the daily gems dialog of a granted pass / its button on a later date / the pass's confirmation), "alarm" (the first alarm-clock offer),
/// "toggleui" / "screenshots" (in debug mode, what F2 / F12 do: the interface hidden / the screenshot set taken),
/// "premium-land" (the first premium land's offer), "xmas" (the camp's Christmas entrance pressed: the Christmas map while it is open), "rate" (the world map's rating dialog), "debugpanel[:CATEGORY|:pin:MEMBER]" (the debug options panel of debug mode, a category open or an option pinned), "console" / "console:TEXT" (the developer console in debug mode / with TEXT in its line), "plinth" (the daily chest plinth in view), "fog:GROUP[:X:Y]" (see <see cref="ShowFogGoal"/>), "shout" (a dragon's shout with a merge's points made over it), "videochest" / "videochest-offer" (the camp's big video chest with its button / its offer), "chalice" (the energy video's offer),
/// "scroll:N" (the list shown last scrolled down N units), "video:local" / "video:publisher" / "video:publisher-broken" / "video:mediation" (the game's own video panel / the publisher's video overlay / that overlay over a video that does not play / a filled ad of the mediation network),
/// "video:engine" (an engine network ad on the video panel, loaded from the ad server of "--server"),
/// "ads:local" / "ads:test" (a rewarded video of the local video service / the test ads' dialog, as the debug panel's test ads show it),
/// "map-widgets" (the map's level-loot button with a count and its gem shortcut shown), "dupe" (a new flower with its glass case beside the view's centre), "dupe-offer" (the first case's offer, as a tap opens it), "giftpack" (a gift pack beside the view's centre with its countdown meter), "bubble" (the camp's reward bubble with two level rewards and a gem pack, opened; "bubble:N" with N rewards), "win" (the level's goals met and its win played through to the tally),
/// "debug:MEMBER" (in debug mode, the debug panel open and that option pressed, as a tester presses it),
/// "select:TEMPLATE" (the first such object selected, as the info bar shows it), "infobar:short", "infobar:third", "infobar:chooser" (the info bar's chooser and its choices),
/// "gdpr:TYPE[:VARIANT]" (a data-policy dialog, see <see cref="ShowDataPolicyDialog"/>),
/// "discover:TEMPLATE" (an object of the template made in the middle of the view, as a merge makes it), "cloud:found", "cloud:incompatible", "cloud:choice"
/// (the cloud-save dialogs over a sample cloud game) or "cloud:connected", "cloud:syncing" (the cloud-save settings connected, or with a sync running).
/// Steps starting with "login:" run on the login screen instead, which then waits for a click on "Play":
/// "login:dialog" (the login dialog, as its button opens it), "login:debug" (the debug sign-in options),
/// "login:debugscreen" (the debug builds' debug screen), "login:screen" (the screen alone), "login:upload" (the
/// upload panel), "login:support" (the support panel) and "login:memory" (the memory option of small devices).
/// </summary>
public static class ScreenshotSteps
{
    public static void Install(GameHost host, IReadOnlyList<string> steps)
    {
        if (steps.Count > 0)
        {
            host.Routines.Start(Run(host, steps));
        }
    }

    public const string k_loginPrefix = "login:";

    /// <summary>A data-policy dialog, shown over the board.</summary>
    public const string k_dataPolicyPrefix = "gdpr:";

    /// <summary>Whether the steps are the login screen's (the game then waits there rather than playing on).</summary>
    public static bool AtLogin(IReadOnlyList<string> steps) => steps.Count > 0 && steps.All(s => s.StartsWith(k_loginPrefix, StringComparison.Ordinal));

    private static System.Collections.IEnumerator RunAtLogin(GameHost host, IReadOnlyList<string> steps)
    {
        LoginPanel? login = null;
        while ((login = host.FindFirst<InitializeServices>()?.LoginContainer) is not { SignInReady: true })
        {
            yield return null;
        }
        yield return Wait.RealSeconds(0.5);
        foreach (string step in steps)
        {
            switch (step[k_loginPrefix.Length..])
            {
                case "dialog":
                    login.ShowLogin();
                    break;
                case "debug":
                    Orrowin.debug.DebugPanel.Instance?.Open();
                    break;
                case "debugscreen":
                    AppLoader.LoadDebug(host);
                    break;
                case "screen":
                    break;
                case "upload":
                    login.ShowUploadPanel();
                    break;
                case "support":
                    login.ShowSupport();
                    break;
                case "memory":
                    login.ShowMemoryOption();
                    break;
                default:
                    Console.Error.WriteLine("--open: nothing to do for \"" + step + "\"");
                    break;
            }
            yield return Wait.RealSeconds(0.5);
        }
    }

    /// <summary>
    /// "fog:GROUP[:X:Y]": the camera moved so that the fog area's goal stands at the point X, Y of the virtual screen (its
    /// middle by default), as a player who pans the camp sees it beside the buttons.
    /// </summary>
    private static void ShowFogGoal(GameHost host, string arg)
    {
        string[] parts = arg.Split(':');
        Orrowin.board.Component_FogArea? area = host.FindAll<Orrowin.board.FogAreaIndicator>().Select(i => i.Area)
            .FirstOrDefault(a => a != null && a.m_fogGroup.ToString() == parts[0]);
        if (area == null || Orrowin.shell.camera.CameraManager.Instance is not { } cameras || Orrowin.shell.camera.CameraManager.Camera is not { } camera)
        {
            Console.Error.WriteLine("--open: no fog area \"" + parts[0] + "\" on this board");
            return;
        }
        System.Numerics.Vector2 at = parts.Length == 3
            ? new(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture))
            : camera.ViewportSize * 0.5f;
        cameras.BringToScreenPoint(area.IndicatorPosition + area.Offset, at);
    }

    /// <summary>
    /// "gdpr:TYPE[:VARIANT]": a data-policy dialog on its holder canvas, driven as the data-policy service drives it.
    /// Variants: Notice "existing" (the existing player's body), Consent "settings" (the switch and OK of the privacy
    /// settings, consent given), PrivacySettings "skip" (consent never asked), ShowMyData "error", Error "connection",
    /// DeletedData "local" (deleted on this device only),
    /// and "loading" after any type (the loading indicator over it).
    /// </summary>
    private static void ShowDataPolicyDialog(GameHost host, string step)
    {
        string[] parts = step.Split(':');
        if (!Enum.TryParse(parts[0], out Orrowin.services.datapolicy.DialogType type))
        {
            Console.Error.WriteLine("--open: no data-policy dialog \"" + parts[0] + "\"");
            return;
        }
        string variant = parts.Length > 1 ? parts[1] : "";
        // The game's driver canvas, made for the preview as the data-policy service makes it at start-up.
        Orrowin.services.datapolicy.GDPRDialogController? preview = host.FindAll<Orrowin.services.datapolicy.GDPRDialogController>().FirstOrDefault(c => !c.IsDummy)
            ?? Orrowin.data.PrefabDB.GetPrefab(Orrowin.services.datapolicy.GDPRCanvas.k_templateName)?.Instantiate().GetComponent<Orrowin.services.datapolicy.GDPRDialogController>();
        if (preview == null)
        {
            Console.Error.WriteLine("--open: no data-policy canvas");
            return;
        }
        var options = new Dictionary<Orrowin.services.datapolicy.DialogOptions, object>
        {
            [Orrowin.services.datapolicy.DialogOptions.SHOW_WITH_ALLOW_DENY] = !(type == Orrowin.services.datapolicy.DialogType.Consent && variant == "settings"),
            [Orrowin.services.datapolicy.DialogOptions.CONSENT_STATUS] = variant == "settings" ? Orrowin.services.datapolicy.ConsentStatus.ACCEPT : Orrowin.services.datapolicy.ConsentStatus.NO_RESPONSE,
            [Orrowin.services.datapolicy.DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_PRAVO] = variant == "existing",
            [Orrowin.services.datapolicy.DialogOptions.SKIP_CONSENT] = variant == "skip",
            [Orrowin.services.datapolicy.DialogOptions.SHOW_ENTER_EMAIL_ERROR] = variant == "error",
            [Orrowin.services.datapolicy.DialogOptions.CONNECTION_ERROR] = variant == "connection",
            [Orrowin.services.datapolicy.DialogOptions.CONFIRMATION_EMAIL] = "player@example.com",
        };
        // The same type again would keep its options: clear the current dialog first.
        preview.ShowDialog(Orrowin.services.datapolicy.DialogType.None);
        preview.ShowDialog(type, options);
        if (variant == "local" && preview.GetDialog(type)?.GetComponent<Orrowin.services.datapolicy.dialogs.DeletedDataDialog>() is { } deleted)
        {
            Orrowin.services.datapolicy.GDPRClientService.SayDeletedLocally(deleted);
        }
        if (parts[^1] == "loading")
        {
            preview.ShowLoading();
        }
    }

    /// <summary>The main ad service when it is the engine network's, else one started for the step; its first loaded ad shown.</summary>
    private static System.Collections.IEnumerator PlayEngineAd()
    {
        if (Orrowin.foundation.framework.ServiceLocator.Instance.GetService<Orrowin.services.ads.IAdvertising>() is not Orrowin.services.ads.EngineAds ads)
        {
            ads = new Orrowin.services.ads.EngineAds();
            ads.Awake();
            ads.Start();
        }
        for (int i = 0; i < 100 && !ads.CanShowRewardedVideo(Orrowin.services.ads.QoAds.ID_REWARDED_VIDEO); i++)
        {
            yield return Wait.RealSeconds(0.1);
        }
        if (!ads.CanShowRewardedVideo(Orrowin.services.ads.QoAds.ID_REWARDED_VIDEO))
        {
            Console.Error.WriteLine("--open: the engine network loaded no ad (is --server at the stand-in?)");
            yield break;
        }
        ads.ShowRewardedVideo(Orrowin.services.ads.QoAds.ID_REWARDED_VIDEO, true, 1);
    }

    private static System.Collections.IEnumerator Run(GameHost host, IReadOnlyList<string> steps)
    {
        if (AtLogin(steps))
        {
            yield return RunAtLogin(host, steps);
            yield break;
        }
        while (!(Game.IsLoaded && Game.GameState is GameStateID.WorldMap or GameStateID.InLevel && !Game.IsChangingScenes))
        {
            yield return null;
        }
        yield return Wait.RealSeconds(1.5);
        foreach (string step in steps)
        {
            if (step == "video:local")
            {
                // The game's own video panel, as a rewarded video plays it.
                Orrowin.services.ads.video.VideoPanel.Play(new Orrowin.services.ads.video.VideoPanelRequest("Watch a video for your reward", 60), static _ => { });
            }
            else if (step == "video:engine")
            {
                // An engine network ad on the video panel, as the engine ads of a small machine play it (with --server).
                yield return PlayEngineAd();
            }
            else if (step == "ads:local")
            {
                // A rewarded video as the game's own video service shows it.
                new Orrowin.services.ads.LocalVideoAds().ShowRewardedVideo(Orrowin.services.ads.QoAds.ID_REWARDED_VIDEO, true, 1);
            }
            else if (step == "ads:test")
            {
                // The dialog of the testers' ads, as a video offer shows it once the debug panel has put them in place.
                new Orrowin.services.ads.NativeDialogAds().ShowRewardedVideo(Orrowin.services.ads.QoAds.ID_REWARDED_VIDEO, true, 1);
            }
            else if (step is "video:publisher" or "video:publisher-broken" && Orrowin.services.ads.video.VideoHelper.Ins is { } videos)
            {
                // The publisher's video in its overlay, as its ad service plays it (or a video file that is not there).
                videos.VideoSource = step == "video:publisher-broken" ? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "no-such-video.clip") : null;
                videos.PlayVideo(static _ => { });
            }
            else if (step == "video:mediation")
            {
                // A filled ad of the mediation network (with --server), once its SDK has loaded one.
                Orrowin.services.ads.IAdvertising ads = Orrowin.foundation.framework.QoServices.GetAds();
                yield return Wait.Until(() => ads.CanShowRewardedVideo(Orrowin.services.ads.QoAds.ID_REWARDED_VIDEO));
                ads.ShowRewardedVideo(Orrowin.services.ads.QoAds.ID_REWARDED_VIDEO, true, 1);
            }
            else if (step is "toggleui" or "screenshots" && Orrowin.debug.DebugOptions.Current is { } debugOptions && Orrowin.debug.GameDebugHelper.isDebugMode)
            {
                // What F2 and F12 do in debug mode: the interface hidden, or the screenshot set taken.
                Orrowin.debug.ConsoleCommands commands = debugOptions.InitConsole();
                if (step == "toggleui")
                {
                    commands.ToggleUI();
                }
                else
                {
                    Orrowin.debug.ScreenshotSetCapture.Register();
                    Globals.CreateFromPrefab(Orrowin.debug.ScreenshotSetCapture.k_templateName);
                }
            }
            else if (step.StartsWith("level:", StringComparison.Ordinal))
            {
                Orrowin.levels.worldmap.WorldMapManager.Instance?.LevelInfoPanelScript?.ShowForLevel(step["level:".Length..], 0);
            }
            else if (step.StartsWith("buy:", StringComparison.Ordinal))
            {
                // A real-money purchase of a store pack, as the gem pack screen's buttons ask for it (the store sheet, or the refusal).
                yield return Wait.Until(() => Orrowin.economy.store.Billing._status is not (Orrowin.economy.store.BillingStatus.None or Orrowin.economy.store.BillingStatus.Initializing));
                if (Orrowin.economy.store.PremiumCurrencyPackDefinition.GetBundlePackDefinition(step["buy:".Length..]) is { } pack)
                {
                    Orrowin.economy.store.Billing.TryMakePurchase(pack);
                }
                else
                {
                    Console.Error.WriteLine("--open: no store pack \"" + step["buy:".Length..] + "\"");
                }
            }
            else if (step.StartsWith("eggs:", StringComparison.Ordinal) && int.TryParse(step["eggs:".Length..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int eggs))
            {
                // So many unopened eggs in the egg bank (switched on by the settings file), as if tapped into it.
                for (int i = 0; i < eggs && Orrowin.economy.eggbank.QoEggBankManager.IsFeatureActive(); i++)
                {
                    Orrowin.economy.eggbank.QoEggBankManager.AddEgg(false);
                }
                Orrowin.economy.eggbank.QoEggBankManager.ConfirmUpdate();
            }
            else if (step == "eggs:open")
            {
                // Every egg of the bank tapped open in turn, then the first decision egg's choice shown.
                foreach (Orrowin.economy.eggbank.Component_EggBankItem cell in Orrowin.levels.hud.InLevel_UIEventHandler.Current?.Modal_EggBank?.EggList ?? [])
                {
                    for (int tries = 0; tries < 10 && cell.Data is { } egg && Orrowin.economy.eggbank.QoEggBankItemDefinition.IsUnopened(egg.Name); tries++)
                    {
                        cell.OnClick();
                    }
                }
                if (Orrowin.levels.hud.InLevel_UIEventHandler.Current?.Modal_EggBank?.EggList.FirstOrDefault(c => c.Data is { } e && Orrowin.economy.eggbank.QoEggBankItemDefinition.IsDecision(e.Name)) is { } decision)
                {
                    decision.OnClick();
                }
            }
            else if (step.StartsWith("over:", StringComparison.Ordinal))
            {
                ScreenshotEvent.OpenOverDialog(step["over:".Length..]);
            }
            else if (step.StartsWith("event:", StringComparison.Ordinal))
            {
                ScreenshotEvent.Install(step["event:".Length..]);
            }
            else if (step is "cloud:connected" or "cloud:syncing")
            {
                // The cloud-save settings connected, last saved three hours ago (nobody signed in: the failure mark
                // shows), or with a sync running (the spinners of the dialog and of the map's cloud button).
                Orrowin.save.storage.QoCloudSaveManager cloudManager = Orrowin.save.storage.QoSaveLoad.cloudManager;
                cloudManager.isActive = true;
                cloudManager.lastSuccessfullSync = new Orrowin.save.storage.QoCloudSaveManager.SyncInfo(Orrowin.foundation.time.QoDate.UtcNow.AddHours(-3), false);
                cloudManager.isSyncing = step == "cloud:syncing";
                Orrowin.save.storage.cloud.Modal_CloudSaveSettings.Show();
            }
            else if (step.StartsWith("cloud:", StringComparison.Ordinal))
            {
                // "cloud:found" / "cloud:incompatible" / "cloud:choice": the cloud-save dialogs over this game and a sample
                // cloud game (a little ahead, saved yesterday; version 99.0.0 for the incompatible one).
                var cloud = new Orrowin.save.storage.cloud.QoSaveMetaData { date = Orrowin.foundation.time.QoDate.UtcNow.AddDays(-1), stars = 12, dragonPower = 140, appVersion = step == "cloud:incompatible" ? "99.0.0" : "1.0.0" };
                var mismatch = new Orrowin.save.storage.cloud.QoCloudSaveMismatch { localMetadata = Orrowin.save.storage.cloud.CloudSaveFlow.LocalMeta(), remoteMetadata = cloud, remoteData = new(StringComparer.Ordinal) };
                Orrowin.foundation.presentation.PopupManager.Show(step switch
                {
                    "cloud:incompatible" => Orrowin.save.storage.cloud.CloudSaveMismatchPopupDefinition.Incompatible(mismatch),
                    "cloud:choice" => new Orrowin.save.storage.cloud.CloudSaveMismatchPopupDefinition(Orrowin.save.storage.cloud.CloudSaveMismatchPopupDefinition.Type.LOCAL_CHOICE, mismatch),
                    _ => new Orrowin.save.storage.cloud.CloudSaveMismatchPopupDefinition(Orrowin.save.storage.cloud.CloudSaveMismatchPopupDefinition.Type.SAVE_FOUND, mismatch),
                });
            }
            else if (step == "dialog:" + Orrowin.ui.SetDragonNamePopupDefinition.k_templateName && Orrowin.creatures.Monster.Monsters.Count > 0)
            {
                // The naming dialog names a dragon: the first one on the board.
                Orrowin.creatures.Monster dragon = Orrowin.creatures.Monster.Monsters[0];
                var info = new Orrowin.creatures.MonsterInfo { Guid = dragon.GUID, Definition = dragon.MonsterDef, Name = dragon.FirstName };
                Orrowin.foundation.presentation.PopupManager.Show(new Orrowin.ui.SetDragonNamePopupDefinition(true, info, null));
            }
            else if (step.StartsWith(k_dataPolicyPrefix, StringComparison.Ordinal))
            {
                ShowDataPolicyDialog(host, step[k_dataPolicyPrefix.Length..]);
            }
            else if (step.StartsWith("dialog:", StringComparison.Ordinal))
            {
                Orrowin.foundation.presentation.PopupManager.Show(step["dialog:".Length..]);
            }
            else if (step == "rate" && Orrowin.levels.worldmap.WorldMap_UIEventHandler.Current is { } map)
            {
                // The world map's rating dialog, as after the novice event.
                map.ShowRateAppModal();
            }
            else if (step.StartsWith("console", StringComparison.Ordinal) && Orrowin.debug.DeveloperConsole.Current is { } console)
            {
                // "console" opens the developer console, "console:TEXT" also types TEXT into its line.
                if (!console.Showing)
                {
                    console.Toggle();
                }
                if (step.StartsWith("console:", StringComparison.Ordinal))
                {
                    console.ConsoleText = step["console:".Length..];
                }
            }
            else if (step == "debugpanel" || step.StartsWith("debugpanel:", StringComparison.Ordinal))
            {
                // The debug options panel as F1 opens it ("debugpanel:CATEGORY" with that category open, "debugpanel:pin:MEMBER" pinned).
                if (Orrowin.debug.DebugPanel.Instance is not { } panel)
                {
                    Console.Error.WriteLine("--open: debugpanel needs debug mode: a Debug build with " + Orrowin.platform.CompanionConfig.k_fileName + " {\"isDebug\": true} in the --data folder");
                }
                else
                {
                    panel.Open();
                    string arg = step.Length > "debugpanel:".Length ? step["debugpanel:".Length..] : "";
                    if (arg.StartsWith("pin:", StringComparison.Ordinal))
                    {
                        Orrowin.debug.DebugOptionRegistry.Current.Pin(arg["pin:".Length..]);
                        panel.Close();
                        panel.Open();
                    }
                    else if (arg.Length > 0)
                    {
                        panel.SetExpanded(arg, true);
                    }
                }
            }
            else if (step == "book" && Orrowin.levels.hud.InLevel_UIEventHandler.Current is { } bookHud)
            {
                bookHud.ShowDragonBook();
            }
            else if (step == "xmas" && Orrowin.levels.hud.InLevel_UIEventHandler.Current is { } hud)
            {
                hud.Event_XMAS_WorldMapButtonClicked();
            }
            else if (step is "quest" or "quest-ship" && Orrowin.liveops.DailyQuestManager.GetShip() is { } ship)
            {
                // Zore's ship in view; "quest" also opens its dialog as a tap on it does.
                Orrowin.shell.camera.CameraManager.Instance?.CenterAt(ship.DrawnCenter.X, ship.DrawnCenter.Y);
                if (step == "quest")
                {
                    Game.Instance?.m_dailyQuestManager?.OnTap();
                }
            }
            else if (step == "gems")
            {
                // The gem pack screen as a ready store opens it (without a store the game shows the store's message).
                Orrowin.economy.shops.Component_WUI_PremiumCurrencyMenu.OpenForReadyStore(false);
            }
            else if (step == "boughtgems" && Orrowin.economy.store.PremiumCurrencyPackDefinition.GetBundlePackDefinition("gems_large") is { } pack)
            {
                Orrowin.foundation.presentation.PopupManager.Show(new Orrowin.ui.BoughtGemsPopupDefinition(pack));
            }
            else if (step is "dailypass" or "dailypass-confirm" or "dailypass-button" && Orrowin.economy.store.PremiumCurrencyPackDefinition.Definitions.FirstOrDefault(p => p.IsSubscription) is { } passPack)
            {
                // The pass granted (its first day and the daily gems dialog), its button on a later date, or its confirmation.
                if (step == "dailypass")
                {
                    Orrowin.economy.offers.DailyPass.NewDailyPassPurchased(passPack);
                }
                else if (step == "dailypass-button")
                {
                    Orrowin.economy.offers.DailyPass.GiveDailyGemPackFromServer(passPack);
                    Orrowin.economy.offers.DailyPass.Debug_SetTodayAsNotCollected();
                }
                else
                {
                    Orrowin.economy.offers.Component_WUI_ModalDailyPassConfirm.ShowForSubscription(passPack);
                }
            }
            else if (step == "alarm")
            {
                // The first alarm-clock offer as a fresh alarm object opens it.
                Orrowin.liveops.QoAlarmClock first = Orrowin.liveops.QoAlarmClockManager.alarmClocks[0];
                Orrowin.liveops.Modal_TimedBonus.Show(first, first.timeout);
            }
            else if (step.StartsWith("bundle:", StringComparison.Ordinal) && Orrowin.levels.hud.InLevel_UIEventHandler.Current is { } bundleHud
                && Orrowin.foundation.framework.QoServices.GetBundleService().GetBundle(step["bundle:".Length..]) is { } offer)
            {
                // A fixed offer's dialog, as a tap on its object opens it.
                bundleHud.ShowTimedBundle(offer);
            }
            else if (step == "starterchest" && Orrowin.objects.DrawnObject.GetAllDrawnObjects()
                .FirstOrDefault(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == "GoldChest_Starter") is { } starterChest)
            {
                // The new camp's starter gold chest opened as a tap opens it: its objects out, the starter offer up.
                starterChest.ConfirmedTap();
            }
            else if (step == "premium-land" && Orrowin.levels.hud.InLevel_UIEventHandler.Current is { } landHud)
            {
                landHud.TryShowPremiumLandFogGoalInfoPanel(false, Orrowin.levels.hud.InLevel_UIEventHandler.k_premiumLandId1);
            }
            else if (step == "shout")
            {
                // A dragon of the board in view shouting, and a merge's points made over it while the shout shows (the
                // world map has its own dragon: the board is waited for).
                while (!(Game.GameState == GameStateID.InLevel && !Game.IsChangingScenes))
                {
                    yield return null;
                }
                yield return Wait.RealSeconds(1);
                if (Orrowin.creatures.Monster.ActiveMonsters.FirstOrDefault(d => !d.IsDestroyed) is { } dragon)
                {
                    Orrowin.shell.camera.CameraManager.Instance?.CenterAt(dragon.DrawnCenter.X, dragon.DrawnCenter.Y);
                    Orrowin.creatures.Shouts.Shout(Orrowin.creatures.ShoutCategoryID.UserDirect, Orrowin.creatures.ShoutPrefabID.FloatingTextPro_ShoutYelloPurple, dragon);
                    Orrowin.foundation.presentation.FloatingText.CreateObjectMatchedPointsText(30, Orrowin.foundation.presentation.FloatingTextManager.PointsAmountPrefabs[0], dragon);
                }
            }
            else if (step.StartsWith("fog:", StringComparison.Ordinal))
            {
                ShowFogGoal(host, step["fog:".Length..]);
            }
            else if (step == "plinth" && host.FindFirst<Orrowin.economy.loot.QoDailyChestView>()?.m_drawnObject is { } plinth)
            {
                Orrowin.shell.camera.CameraManager.Instance?.CenterAt(plinth.DrawnCenter.X, plinth.DrawnCenter.Y);
            }
            else if (step.StartsWith("videochest", StringComparison.Ordinal) && Orrowin.objects.DrawnObject.GetAllDrawnObjects()
                .FirstOrDefault(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == "VideoChest_2") is { } chest
                && chest.SceneObject.GetComponent<Orrowin.objects.components.WatchVideoAds>() is { } ads)
            {
                // The camp's big video chest in view with its button; "videochest-offer": its button pressed.
                Orrowin.shell.camera.CameraManager.Instance?.CenterAt(chest.DrawnCenter.X, chest.DrawnCenter.Y);
                ads.ShowButton();
                if (step == "videochest-offer")
                {
                    ads.OnUpgradeClicked();
                }
            }
            else if (step == "chalice")
            {
                // The energy video's offer: the map's, or the level scene's.
                if (Orrowin.levels.hud.InLevel_UIEventHandler.Current is { } inLevel)
                {
                    inLevel.ChaliceVideo.WatchRewardedVideoButtonClicked();
                }
                else
                {
                    Orrowin.levels.worldmap.WorldMap_UIEventHandler.Current?.WatchRewardedVideoButtonClicked();
                }
            }
            else if (step == "dupe" && Orrowin.board.Board.Instance != null && Orrowin.Engine.Rendering.OrthoCamera.MainOf(host) is { } camera)
            {
                // A flower as a merge makes it, and its glass case beside it (the roll skipped as the console's switch does).
                System.Numerics.Vector3 world = camera.ScreenToWorld(camera.ViewportSize * 0.5f);
                var centre = new System.Numerics.Vector2(world.X, world.Y);
                if (Orrowin.objects.DrawnObject.CreateAtPointAndSwoopToFreeCell("Dreamflower_5", centre, Orrowin.objects.CreateReason.Default) is { } flower)
                {
                    Orrowin.debug.DEBUG.TEST_ALWAYS_PROGRESSION_DUPE = true;
                    Orrowin.economy.offers.QoProgressionDupeController.CreateCase(flower);
                    Orrowin.debug.DEBUG.TEST_ALWAYS_PROGRESSION_DUPE = false;
                }
            }
            else if (step == "dupe-offer" && Orrowin.objects.DrawnObject.GetAllDrawnObjects().FirstOrDefault(o => !o.IsDestroyed && !o.IsIcon
                && Orrowin.economy.offers.QoProgressionDupeController.IsCase(o) && !Orrowin.economy.offers.QoProgressionDupeController.IsPurchasedCase(o)) is { } glassCase)
            {
                Orrowin.economy.offers.QoProgressionDupeController.CustomCall_ProgressionDupeDialogOpen(glassCase);
            }
            else if (step == "win" && Game.Instance?.CurrentLevel is { } level)
            {
                foreach (Orrowin.levels.goals.Goal goal in level.Data.ActiveStarGoals.ToList())
                {
                    goal.Skip();
                }
                Game.Instance.LevelCompleted();
            }
            else if ((step == "bubble" || step.StartsWith("bubble:", StringComparison.Ordinal)) && Game.Instance?.CurrentLevel is { Data.IsAHomeArea: true } camp)
            {
                // The reward bubble as two level wins and a gem pack leave it in the camp (or N rewards of wins and
                // packs in turn), opened to show what it holds.
                int count = step.Length > "bubble:".Length && int.TryParse(step.AsSpan("bubble:".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 3;
                foreach (string reward in Enumerable.Range(0, count).Select(i => i % 3 == 2 ? "Premium_1_Root" : "Chest_Wood_2"))
                {
                    Orrowin.save.storage.SaveLoad.AddItemToSavedBringHomeRewards(reward, Orrowin.save.storage.SaveLoad.BringHomeType.Level, Orrowin.objects.CreateReason.Default);
                }
                camp.BringHomeItems_CheckForAndDrop();
                if (camp.BroughtHomeOrbs.LastOrDefault() is { } bubble)
                {
                    Orrowin.foundation.presentation.PopupManager.Show(new Orrowin.ui.LootDetailDefinition(bubble), Orrowin.foundation.presentation.PopupAdditionMode.STACK);
                }
            }
            else if (step == "giftpack" && Orrowin.board.Board.Instance != null && Orrowin.Engine.Rendering.OrthoCamera.MainOf(host) is { } packCamera)
            {
                // A gift pack beside the view's centre, with its countdown meter over it.
                System.Numerics.Vector3 world = packCamera.ScreenToWorld(packCamera.ViewportSize * 0.5f);
                Orrowin.objects.DrawnObject.CreateAtPointAndSwoopToFreeCell("GiftPack_1", new System.Numerics.Vector2(world.X, world.Y), Orrowin.objects.CreateReason.Default);
            }
            else if (step == "map-widgets" && Orrowin.levels.worldmap.WorldMapManager.Instance?.Hud is { } mapHud)
            {
                // The map's level-loot button with three rewards waiting and the gem shortcut, whatever the stars.
                Orrowin.ui.hud.Component_WUI_LevelLootWorldButton.CurrentLevelRewardCount = 3;
                Orrowin.ui.hud.Component_WUI_LevelLootWorldButton.ShowIfHidden();
                mapHud.PremiumShortcut?.SceneObject.SetActive(true);
            }
            else if (step.StartsWith("discover:", StringComparison.Ordinal) && Orrowin.board.Board.Instance != null && Orrowin.Engine.Rendering.OrthoCamera.MainOf(host) is { } discoverCamera
                && Orrowin.data.MatchObjectDefinition.Definitions.TryGetValue(step["discover:".Length..], out Orrowin.data.MatchObjectDefinition? seen))
            {
                // An object of the template appears in the middle of the view, as a merge makes it: a first one is a new discovery.
                System.Numerics.Vector3 world = discoverCamera.ScreenToWorld(discoverCamera.ViewportSize * 0.5f);
                Orrowin.objects.DrawnObject.CreateAtPointAndSwoopToFreeCell(seen.PrefabName, new System.Numerics.Vector2(world.X, world.Y), Orrowin.objects.CreateReason.Default);
            }
            else if (step.StartsWith("scroll:", StringComparison.Ordinal) && float.TryParse(step["scroll:".Length..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float down))
            {
                // The last scrolled list that shows (the settings' list over the board's) moved down so far, as a drag would.
                if (host.FindAll<UiScrollView>().LastOrDefault(v => v.SceneObject.ActiveInHierarchy) is { } shownList)
                {
                    shownList.ScrollPosition += new System.Numerics.Vector2(0f, down);
                }
            }
            else if (step is "infobar:short" or "infobar:third" or "infobar:chooser" && Orrowin.levels.hud.InLevel_UIEventHandler.Current?.ObjectInfoBar is { } infoBar)
            {
                // The bar chooser's choice (its button shows while the settings' extra bar is on), or the chooser itself.
                Game.EnableExtraBar = true;
                if (step == "infobar:short")
                {
                    infoBar.SwitchToShortBar();
                }
                else if (step == "infobar:third")
                {
                    infoBar.SwitchToThirdBar();
                }
                else
                {
                    infoBar.SwitchBetweenShortOrLongBar();
                }
            }
            else if (step.StartsWith("debug:", StringComparison.Ordinal) || step.StartsWith("option:", StringComparison.Ordinal))
            {
                // A button of the debug panel pressed by its member name (debug mode only), e.g. debug:ShowBoardDebugView.
                string member = step[(step.IndexOf(':') + 1)..];
                if (Orrowin.debug.DebugPanel.Instance is not { } panel || Orrowin.debug.DebugOptionRegistry.Current.Find(member) is not { } option)
                {
                    Console.Error.WriteLine("--open: no debug option \"" + member + "\" (is the game in debug mode?)");
                }
                else
                {
                    panel.Open();
                    option.Press();
                }
            }
            else if (step.StartsWith("select:", StringComparison.Ordinal))
            {
                // The first object of the template in view and selected: the info bar describes it.
                string template = step["select:".Length..];
                if (Orrowin.objects.DrawnObject.GetAllDrawnObjects().FirstOrDefault(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == template) is { } selected)
                {
                    Orrowin.shell.camera.CameraManager.Instance?.CenterAt(selected.X, selected.Y);
                    selected.Select();
                }
                else
                {
                    Console.Error.WriteLine("--open: no object \"" + template + "\" on the board");
                }
            }
            else if (host.FindAll<UiButton>().FirstOrDefault(b => b.SceneObject.Name == step && b.SceneObject.ActiveInHierarchy) is { } button)
            {
                button.Click();
            }
            else
            {
                Console.Error.WriteLine("--open: nothing to do for \"" + step + "\"");
            }
            yield return Wait.RealSeconds(0.5);
        }
    }
}
