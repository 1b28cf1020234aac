/*
 * Checks how the resolution service picks, switches and stores a resolution whose pack may or may
 * not be on the device. A change first remains pending; when the pack has loaded, a confirmation
 * dialog is recorded, and its callbacks decide whether the change is applied or dropped.
 * StartService builds everything in the needed order, so a test that wants another delivery must
 * replace it before that call. Listener calls are collected in m_changes, which stays empty unless
 * a change is applied.
 */
using Orrowin.data;
using Orrowin.foundation.presentation;

namespace Orrowin.Game.Tests.assets;

public sealed class ResolutionServiceTests : AssetTestBase
{
    private DefaultResolutionService m_service = null!;
    private readonly List<ResolutionEnum> m_changes = new();

    private void StartService(int? stored = null)
    {
        if (stored != null)
        {
            // The stored choice is written before DeterminedResolution runs, because that call
            // reads it.
            m_db.SetInt(DefaultResolutionService.RESOLUTION_SETTING_KEY, stored.Value);
        }
        StartBundles();
        m_service = new DefaultResolutionService(m_db, m_bundles) { RoutineStarter = r => m_host.Routines.Start(r) };
        Orrowin.foundation.framework.ServiceLocator.Instance.BootService(typeof(IResolutionService), m_service);
        m_service.AddListener(m_changes.Add);
        m_service.DeterminedResolution();
    }

    private ModalGeneric1ButtonDefinition LastDialog => Assert.IsAssignableFrom<ModalGeneric1ButtonDefinition>(m_dialogs[^1]);

    [Fact]
    public void Without_a_stored_choice_the_middle_resolution_is_current()
    {
        StartService();
        Assert.Equal(ResolutionEnum.Middle, m_service.QueryCurrentResolution());
        Assert.Equal(Mid, m_service.GetPackName(ResolutionEnum.Middle));
        Assert.Equal("mid", m_service.GetResolutionPackage(ResolutionEnum.Middle).Level);
        // An unknown pack name maps to Unset without an error, but asking for the pack of Unset
        // throws.
        Assert.Equal(ResolutionEnum.Unset, m_service.GetResolutionEnumFromPackName("nope"));
        Assert.Equal(ResolutionEnum.High, m_service.GetResolutionEnumFromPackName(High));
        Assert.Throws<KeyNotFoundException>(() => m_service.GetPackName(ResolutionEnum.Unset));
    }

    [Fact]
    public void A_stored_choice_whose_pack_is_missing_falls_back_without_changing_the_setting()
    {
        // The stored value 3 is High, whose pack is missing. The session falls back to Middle
        // while the setting keeps 3, so the player's choice is not lost.
        StartService(stored: 3);
        Assert.Equal(ResolutionEnum.Middle, m_service.QueryCurrentResolution());
        Assert.Equal(3, m_db.GetInt(DefaultResolutionService.RESOLUTION_SETTING_KEY, 0));
    }

    [Fact]
    public void Change_to_a_missing_pack_waits_for_the_download_then_asks_and_applies()
    {
        StartService();
        Assert.False(m_service.IsResolutionLoadedOrStartLoading(ResolutionEnum.High));
        Assert.False(m_service.ChangeResolution(ResolutionEnum.High));
        // ChangeResolution returned false because the pack is absent, yet the query already
        // answers High, the pending choice.
        Assert.Equal(ResolutionEnum.High, m_service.QueryCurrentResolution());
        // Mid is loaded so that the end of the test can see it unloaded by the switch.
        m_bundles.LoadBundle(Mid);
        Queue.StartDownload(High);
        Seconds(2.5);
        ModalGeneric1ButtonDefinition dialog = LastDialog;
        Assert.Equal(ScriptLocalization.Get("Dialogs/Settings_OpenTipsButton"), dialog.HeaderText);
        dialog.ConfirmCallback!();
        // Closing follows confirming here, and it must not cancel the change that was just
        // accepted.
        dialog.CloseCallback!();
        Seconds(0.2);
        Assert.Equal([ResolutionEnum.High], m_changes);
        Assert.Equal(3, m_db.GetInt(DefaultResolutionService.RESOLUTION_SETTING_KEY, 0));
        Assert.Equal(ResolutionEnum.High, m_service.QueryCurrentResolution());
        Assert.False(m_bundles.IsBundleLoaded(Mid));
        Assert.True(m_bundles.IsBundleLoaded(High));
    }

    [Fact]
    public void Closing_the_confirmation_keeps_the_current_resolution()
    {
        StartService();
        m_service.ChangeResolution(ResolutionEnum.High);
        Queue.StartDownload(High);
        Seconds(2.5);
        LastDialog.CloseCallback!();
        Seconds(0.2);
        Assert.Empty(m_changes);
        Assert.Equal(ResolutionEnum.Middle, m_service.QueryCurrentResolution());
        // Zero is the default passed to GetInt, so declining has left no stored choice behind.
        Assert.Equal(0, m_db.GetInt(DefaultResolutionService.RESOLUTION_SETTING_KEY, 0));
    }

    [Fact]
    public void Change_to_a_pack_on_the_device_loads_it_then_asks()
    {
        // This replaces the delivery before StartService hands it to the bundle service; with
        // every pack on the device, ChangeResolution can load Low itself and return true.
        MakeDelivery(notDownloaded: []);
        StartService();
        Assert.True(m_service.ChangeResolution(ResolutionEnum.Low));
        Seconds(0.5);
        LastDialog.ConfirmCallback!();
        Seconds(0.2);
        Assert.Equal([ResolutionEnum.Low], m_changes);
        Assert.Equal(ResolutionEnum.Low, m_service.QueryCurrentResolution());
    }
}
