/*
 * Drives the resolution screens against the real resolution service, bundle service and download
 * queue. Most tests instantiate a template, press its buttons by calling the handlers, and let
 * simulated time pass so that downloads and popups move on. Dialogs appear in two places:
 * PopupManager.CurrentDefinition holds the one being shown, and m_dialogs holds the definitions
 * passed to recorded templates. The constructor restores the queue and determines the resolution
 * first, because the panels read both.
 */
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.Game.Tests.assets;

public sealed class ResolutionScreenTests : AssetTestBase
{
    private DefaultResolutionService m_service = null!;

    public ResolutionScreenTests()
    {
        // The base constructor has already registered recorders for the dialog templates, so
        // replace: true lets the working resolution screens take over.
        ResolutionTemplates.Register(replace: true);
        StartBundles();
        Queue.LoadStatus();
        m_service = new DefaultResolutionService(m_db, m_bundles) { RoutineStarter = r => m_host.Routines.Start(r) };
        ServiceLocator.Instance.BootService(typeof(IResolutionService), m_service);
        // Called once the service is registered and the bundles are running, since the choice
        // depends on which packs are on the device.
        m_service.DeterminedResolution();
    }

    private T Open<T>(string template) where T : Component
    {
        // Instantiating the template directly bypasses the popup queue, so a dialog opened this
        // way gets no definition until the test passes one.
        SceneObject obj = PrefabDB.GetPrefab(template)!.Instantiate();
        return obj.GetComponent<T>()!;
    }

    [Fact]
    public void The_login_screen_offers_the_resolution_panel_and_carries_the_download_indicator()
    {
        Orrowin.shell.LoginPanel login = Orrowin.shell.LoginPanel.Create(m_host);
        login.SetVisible(true);
        // The button exists from creation but stays inactive until the summary is shown, even when
        // the panel itself is visible.
        Assert.False(login.ResolutionButton!.SceneObject.ActiveSelf);
        login.ShowSummary();
        Assert.True(login.ResolutionButton.SceneObject.ActiveInHierarchy);
        Assert.Equal(ScriptLocalization.Get("Script/ResolutionChange_Title"), login.ResolutionButton.Text);
        Frame();
        Assert.NotNull(login.DownloadIndicatorHost!.GetComponentInChildren<Component_BundleDownloadIndicator>());

        login.ResolutionButton.Click();
        // The popup is not read straight after the click; these frames give the queue time to show
        // it.
        Seconds(0.3);
        ModalDialogDefinition shown = PopupManager.CurrentDefinition!;
        Assert.Equal(Component_ResolutionChange.k_template, shown.PrefabName);
        Assert.False(shown.CloseWithExternalTap);
        Assert.NotNull(m_host.FindFirst<Component_ResolutionChange>());
    }

    /// <summary>
    /// The fraction is scaled to percent and always keeps two decimals: 0.455 gives 45.50%, and
    /// whole values keep their zeros.
    /// </summary>
    [Theory]
    [InlineData(0.455f, "45.50%")]
    [InlineData(0f, "0.00%")]
    [InlineData(1f, "100.00%")]
    public void Progress_shows_two_decimals_and_a_percent_sign(float progress, string text) =>
        Assert.Equal(text, Component_ResolutionDownload.ProgressText(progress));

    [Fact]
    public void The_panel_marks_a_pending_choice_as_current_and_lists_each_pack_state()
    {
        // High is not on the device, so this choice stays pending. The panel must still show it as
        // current, although nothing has been applied yet.
        m_service.ChangeResolution(ResolutionEnum.High);
        var panel = Open<Component_ResolutionChange>(Component_ResolutionChange.k_template);
        Assert.Equal(ResolutionEnum.High, panel.crtSettings);
        Assert.Equal(ResolutionEnum.High, panel.userSelect);
        Frame();
        // Mid is on the device and High is not, so the two labels must carry different state
        // texts.
        Assert.Equal(ScriptLocalization.Get("Script/ResolutionChange_State_1"), panel.mid!.Text);
        Assert.Equal(ScriptLocalization.Get("Script/ResolutionChange_State_2"), panel.high!.Text);
        Assert.Contains(ScriptLocalization.Get("Script/ResolutionChange_High"), panel.CurrentResolution!.Text);
    }

    [Fact]
    public void Saving_the_same_choice_only_closes_and_a_missing_pack_asks_to_download()
    {
        var panel = Open<Component_ResolutionChange>(Component_ResolutionChange.k_template);
        panel.Save();
        // Nothing was selected before saving, so the choice equals the current one and no dialog
        // may be recorded.
        Assert.Empty(m_dialogs);
        panel.ClickHigh();
        // High is missing from the device, so saving opens the question about downloading instead
        // of changing the resolution.
        panel.Save();
        Seconds(0.3);
        Assert.Equal(ResolutionDownloadDefinition.k_template, PopupManager.CurrentDefinition?.PrefabName);
        var def = Assert.IsType<ResolutionDownloadDefinition>(PopupManager.CurrentDefinition);
        Assert.Equal(ResolutionDownloadDefinition.Status.Asking, def.DownloadStatus);
        Assert.Equal(High, def.Name);
    }

    [Fact]
    public void A_second_pack_is_refused_with_a_toast_while_the_slot_is_taken()
    {
        ToastMgr toasts = ToastMgr.Create(m_host);
        // High takes the single download slot, so saving Low below cannot start or offer a second
        // download.
        Queue.StartDownload(High);
        var panel = Open<Component_ResolutionChange>(Component_ResolutionChange.k_template);
        panel.ClickLow();
        panel.Save();
        // The refusal is read from the toast manager's idle count, and the missing popup
        // definition shows that no download dialog was opened.
        Assert.Equal(4, toasts.IdleCount);
        Assert.Null(PopupManager.CurrentDefinition);
    }

    [Fact]
    public void The_download_dialog_asks_with_the_size_then_follows_the_download_to_the_confirmation()
    {
        var dialog = Open<Component_ResolutionDownload>(ResolutionDownloadDefinition.k_template);
        // The definition is passed by hand because Open does not go through the popup manager.
        dialog.InitFromDefinition(new ResolutionDownloadDefinition(ResolutionDownloadDefinition.Status.Asking, High, "High"));
        // The size comes from a query that runs as a routine, so the label is complete only after
        // some frames. The pack measures 1.5 MiB, shown as 1.50.
        Seconds(0.2);
        Assert.Contains("1.50", dialog.AskingLabel!.Text);
        dialog.ClickConfirmDownload();
        Assert.False(dialog.AskingGo!.ActiveSelf);
        // About 0.7 of the 1.5 seconds have passed, so the dialog must be in its loading view. The
        // further 1.2 seconds carry it past completion.
        Seconds(0.7);
        Assert.Matches(@"\d+\.\d\d%", dialog.LoadingProgress!.Text);
        Assert.True(dialog.LoadingBtns!.ActiveSelf);
        Seconds(1.2);
        Assert.True(dialog.LoadingComplete!.SceneObject.ActiveSelf);
        Assert.False(dialog.LoadingProgress.SceneObject.ActiveSelf);
        ModalGeneric1ButtonDefinition confirm = Assert.IsAssignableFrom<ModalGeneric1ButtonDefinition>(m_dialogs[^1]);
        // Invoking the callback stands for pressing the confirm button. The new resolution is read
        // only after a few frames, because applying it is not relied on to finish inside the call.
        confirm.ConfirmCallback!();
        Seconds(0.2);
        Assert.Equal(ResolutionEnum.High, m_service.QueryCurrentResolution());
    }

    [Fact]
    public void A_failed_download_shows_retry_and_the_retry_completes_it()
    {
        m_folders.FailNextDownload(High);
        var dialog = Open<Component_ResolutionDownload>(ResolutionDownloadDefinition.k_template);
        dialog.InitFromDefinition(new ResolutionDownloadDefinition(ResolutionDownloadDefinition.Status.Asking, High, "High"));
        dialog.ClickConfirmDownload();
        // The wait is long enough for the failure to arrive. The dialog must then swap its loading
        // buttons for the failed ones.
        Seconds(1.5);
        Assert.True(dialog.FailedBtns!.ActiveSelf);
        Assert.False(dialog.LoadingBtns!.ActiveSelf);
        Assert.Equal(ScriptLocalization.Get("Script/ResourcePackDownload_3"), dialog.LoadingFailed!.Text);
        // Just one failure was armed, so the retry downloads normally and needs no new definition.
        dialog.Retry();
        Seconds(2);
        Assert.True(m_bundles.IsBundleLoaded(High));
    }

    [Fact]
    public void The_indicator_shows_a_failed_download_and_hides_soon_after_success()
    {
        var indicator = Open<Component_BundleDownloadIndicator>(ResolutionTemplates.k_indicatorTemplate);
        // With nothing downloading, the indicator must be hidden once it has had time to refresh.
        Seconds(1.2);
        Assert.False(indicator.Indicator!.ActiveSelf);
        m_folders.FailNextDownload(High);
        Queue.StartDownload(High);
        Seconds(2.5);
        // The failed entry stays in the queue's list, so the indicator remains visible and shows
        // its failed mark until the retry succeeds.
        Assert.True(indicator.Indicator.ActiveSelf);
        Assert.True(indicator.Failed!.ActiveSelf);
        Queue.StartDownload(High);
        Seconds(2.2);
        Assert.True(m_bundles.IsBundleLoaded(High));
        // The indicator does not vanish in the frame the pack loads; this short extra wait covers
        // its delay.
        Seconds(0.35);
        Assert.False(indicator.Indicator.ActiveSelf);
    }

    [Fact]
    public void The_indicator_button_ignores_a_pack_that_is_not_a_resolution()
    {
        var indicator = Open<Component_BundleDownloadIndicator>(ResolutionTemplates.k_indicatorTemplate);
        // The configuration pack is on the device by default, so it is marked missing first to
        // give the queue a real download. It maps to no resolution, so the click must open
        // nothing.
        m_folders.MarkNotDownloaded(Cfg);
        Queue.StartDownload(Cfg);
        indicator.OnButtonClick();
        Seconds(0.2);
        Assert.Null(PopupManager.CurrentDefinition);
    }
}
