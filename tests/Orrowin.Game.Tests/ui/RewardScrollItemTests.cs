/*
 * Builds two reward rows from the same definition, one disabled for the elite tier and one enabled
 * for the free tier, and compares the colours, marks and button state that SetInfo leaves on them.
 * Sharing the definition means that a difference between the rows comes from the tier and the
 * enabled flag.
 */
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;

namespace Orrowin.Game.Tests.ui;

/// <summary>A reward row shows whether the player is entitled to its reward, and for which tier.</summary>
[Collection("DesignData")]
public sealed class RewardScrollItemTests : Orrowin.Game.Tests.data.DataTestBase
{
    [Fact]
    public void A_disabled_elite_reward_is_grey_with_the_red_cross_and_elite_note_and_an_enabled_free_one_is_in_its_rarity_colours()
    {
        // Both usings end with the test: the host is disposed, and the scope that makes it the
        // current context is left before that, in reverse order of declaration.
        using var host = new GameHost(new ManualClock());
        using Orrowin.foundation.framework.GameContext.Scope inHost = Orrowin.foundation.framework.GameContext.OfHost(host).Enter();
        Orrowin.shell.GameRoot.InstallHooks();
        Rarity epic = Rarity.Rarities[RarityID.Epic];
        var def = new MatchObjectDefinition { PrefabName = "Reward_Test", m_locKey_Name = "Object/Hut_1", Rarity = epic, VisibleLevel = 2 };
        var root = new SceneObject(host, "List");

        Component_WUI_RewardScrollItem elite = Component_WUI_RewardScrollItem.Create(host, root, 0f, 0f);
        elite.SetInfo(def, RewardTierID.Elite, enabled: false);
        Assert.Equal(Color.FromFloats(0.5f, 0.5f, 0.5f, 1f), elite.m_itemName!.Color);
        Assert.Equal(UiLabelEffect.None, elite.m_itemName.Effect);
        Assert.Equal(Component_WUI_RewardScrollItem.k_disabledGrey, elite.m_itemLevel!.Color);
        // Compared as one tuple in the order cross, check, elite stars, exalted stars, elite note,
        // button, so a failure shows the whole state of the row.
        Assert.Equal((true, false, true, false, true, false),
            (elite.m_redX!.ActiveSelf, elite.m_greenCheck!.ActiveSelf, elite.m_eliteStars!.ActiveSelf, elite.m_exaltedStars!.ActiveSelf,
                elite.m_eliteOnly!.SceneObject.ActiveSelf, elite.m_button!.Interactable));

        // A fresh row, so nothing set for the elite one can carry over.
        Component_WUI_RewardScrollItem free = Component_WUI_RewardScrollItem.Create(host, root, 0f, 100f);
        free.SetInfo(def, RewardTierID.Free, enabled: true);
        // Tests merely that the name has left the disabled grey, not which rarity colour it has.
        Assert.NotEqual(Component_WUI_RewardScrollItem.k_disabledGrey, free.m_itemName!.Color);
        Assert.Equal(UiLabelEffect.Shadow, free.m_itemName.Effect);
        Assert.Equal((false, true, false, false), (free.m_redX!.ActiveSelf, free.m_greenCheck!.ActiveSelf, free.m_eliteStars!.ActiveSelf, free.m_exaltedStars!.ActiveSelf));
    }
}
