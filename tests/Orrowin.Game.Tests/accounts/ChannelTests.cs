/*
 * Checks the channel layer through its two singletons: ChannelHelper turns calls into events, and
 * GameEventMgr passes them to the registered callbacks. Listeners write event names into one list,
 * so a test can compare both the order and the number of calls. No test steps a frame: events and
 * callbacks are expected to have run when the call returns.
 */
using Orrowin.accounts;
using Orrowin.economy.store;
using Orrowin.Game.Tests.foundation;
using static Orrowin.accounts.GameEventMgr;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The channel facade over the game-moment bus, the overseas channel and the default login controller.</summary>
public sealed class ChannelTests : FoundationTestBase
{
    private readonly List<string> m_heard = new();

    /// <summary>
    /// An id given twice is registered twice and so adds two entries for one event.
    /// </summary>
    private void Listen(params EVENT_ID[] ids)
    {
        foreach (EVENT_ID id in ids)
        {
            GameEventMgr.Instance().AddEventListener(id, () => m_heard.Add(id.ToString()));
        }
    }

    [Theory]
    [InlineData(true, new[] { "CREATE_ROLE", "CREATE_ROLE", "ENTER_GAME", "ENTER_GAME" })]
    [InlineData(false, new[] { "ENTER_GAME", "ENTER_GAME" })]
    public void Entering_the_game_runs_every_create_role_callback_before_any_enter_game_callback(bool first, string[] expected)
    {
        // Registered interleaved: the order comes from the events, not from the registrations.
        Listen(EVENT_ID.ENTER_GAME, EVENT_ID.CREATE_ROLE, EVENT_ID.ENTER_GAME, EVENT_ID.CREATE_ROLE);
        // With first set, CREATE_ROLE goes to both its listeners before ENTER_GAME is raised;
        // without it only ENTER_GAME is raised.
        ChannelHelper.Instance().EnterGame(first);
        Assert.Equal(expected, m_heard);
    }

    private int m_statusChanges;

    private void OnStatus() => m_statusChanges++;

    [Fact]
    public void A_login_status_callback_registered_twice_runs_twice_and_one_removal_by_a_new_delegate_leaves_one()
    {
        ChannelHelper channel = ChannelHelper.Instance();
        channel.RegisterLoginStatusChanged(OnStatus);
        channel.RegisterLoginStatusChanged(OnStatus);
        // The counter runs 0, 2, 3, 3: two registrations add two, the one left after a removal
        // adds one, and none add nothing.
        GameEventMgr.Instance().DispatchEvent(EVENT_ID.LOGIN_STATUS_CHANGED);
        Assert.Equal(2, m_statusChanges);

        // A freshly made delegate of the same method of the same object removes one registration.
        channel.UnRegisterLoginStatusChanged(new Action(OnStatus));
        GameEventMgr.Instance().DispatchEvent(EVENT_ID.LOGIN_STATUS_CHANGED);
        Assert.Equal(3, m_statusChanges);

        channel.UnRegisterLoginStatusChanged(OnStatus);
        // Nothing is left to remove here, and the call must pass quietly.
        channel.UnRegisterLoginStatusChanged(OnStatus);
        GameEventMgr.Instance().DispatchEvent(EVENT_ID.LOGIN_STATUS_CHANGED);
        Assert.Equal(3, m_statusChanges);
        // The event keeps its entry in the queue, with an empty list, after the last callback is
        // gone.
        Assert.Empty(GameEventMgr.Instance().NormalEventQueue[EVENT_ID.LOGIN_STATUS_CHANGED]);
    }

    [Fact]
    public void A_second_purchase_before_the_first_completes_keeps_the_first_pack_and_raises_nothing()
    {
        Listen(EVENT_ID.BUY_ITEM, EVENT_ID.ADS_PERSONALIZATION);
        ChannelHelper channel = ChannelHelper.Instance();
        var gems = new PremiumCurrencyPackDefinition { GooglePlayProductID = "gems_1" };
        var other = new PremiumCurrencyPackDefinition { GooglePlayProductID = "gems_2" };

        // The pack is held in Buying until BuyComplete clears it, and meanwhile a further
        // BuyProduct neither replaces it nor raises BUY_ITEM.
        channel.BuyProduct(gems);
        channel.BuyProduct(other);
        Assert.Same(gems, channel.Buying);
        Assert.Equal(["BUY_ITEM"], m_heard);

        channel.BuyComplete();
        Assert.Null(channel.Buying);
        // The pack ignored before is accepted now, which accounts for the second BUY_ITEM below.
        channel.BuyProduct(other);
        channel.TriggerAdsPersonalization();
        Assert.Same(other, channel.Buying);
        Assert.Equal(["BUY_ITEM", "BUY_ITEM", "ADS_PERSONALIZATION"], m_heard);
    }

    [Fact]
    public void Outside_a_home_area_with_no_stored_camp_statistics_the_dragon_power_is_zero()
    {
        // Both ways of asking must give 0 instead of throwing when there is no camp to count.
        Assert.Equal(0, ChannelHelper.Instance().GetCurrentDragonPowers());
        Assert.Equal(0, ChannelHelper.Instance().GetDragonPowersFromHomeState());
    }

    [Fact]
    public void The_overseas_channel_and_the_default_login_controller_answer_before_they_return()
    {
        var channel = new OverseaChannel();
        // Starts as null so that a callback that did not run is told apart from one that reported
        // failure.
        InitResult? init = null;
        channel.OnInit(r => init = r);
        Assert.NotNull(init);
        Assert.True(init!.EnterGame);
        Assert.True(init.Success);
        Assert.Null(init.Msg);

        bool exited = false;
        channel.TryExit(() => exited = true);
        Assert.True(exited);

        bool? may = null;
        new DefaultLoginController().CanEnterGame(ok => may = ok);
        Assert.True(may);

        // What a channel's own answer starts from: no success, no message, entering allowed.
        var fresh = new InitResult();
        // A channel that fills in nothing therefore reports failure yet still lets the player in;
        // OnInit above has to set Success itself.
        Assert.Equal((false, null, true), (fresh.Success, fresh.Msg, fresh.EnterGame));
        Assert.Equal((null, "", ""), (new PaymentResult().ProductId, new PaymentResult().OrderId, new PaymentResult().CpOrderId));
    }
}
