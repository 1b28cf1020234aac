using Orrowin.debug;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.foundation;

namespace Orrowin.Game.Tests.debug;

/// <summary>The testers' switches the game itself reads count only in debug mode; set otherwise, they read as off.</summary>
public sealed class DebugRuntimeOptionsTests : FoundationTestBase
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_developer_mode_and_the_store_options_read_as_set_only_in_debug_mode(bool debugMode, bool read)
    {
        GameDebugHelper.isDebugMode = debugMode;
        DebugOptions options = DebugOptions.OnStartup();
        options.DevelopedMode = true;
        options.FakeStore = true;
        options.DelayBillingInitialization = true;
        options.DelayBillingTime = 5f;
        Assert.Equal(read, ToastMgr.DevelopedMode);
        Assert.Equal(read ? (true, true, 5f) : (false, false, 0f), DebugOptions.StoreSwitches());
    }
}
