using Orrowin.economy.loot;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.worldmap;

namespace Orrowin.objects.components;

// Tap scripts of camp objects that lead into levels or offer an object for a price.
public partial class Component_OnTapBehavior
{
    /// <summary>A level entrance shows or hides its bar.</summary>
    public void CustomCall_EnterLevel() => Component_LevelMeter.Of(m_drawnObject)?.Click();

    /// <summary>A level-list object opens the list of the levels its loot group names.</summary>
    public void CustomCall_ShowEventLevelListPanel()
    {
        if (m_drawnObject?.MatchDefinition is not { } def)
        {
            return;
        }
        if (!LootAdsDefinition.Definitions.TryGetValue(def.AdsLootID, out LootAdsDefinition? levels))
        {
            GuiManager.ErrorMessage("不存在该 掉落组ID " + def.AdsLootID + " 道具:" + def.PrefabName);
            return;
        }
        Component_LevelListPanel panel = m_drawnObject.SceneObject.GetComponent<Component_LevelListPanel>()
            ?? m_drawnObject.SceneObject.AddComponent(new Component_LevelListPanel());
        PopupManager.Show(new EventLevelListDefinition(panel.Panel, levels, m_drawnObject.GUID), PopupAdditionMode.STACK);
    }

    /// <summary>An event object offers its loot group for the camp, for the prices its definition names.</summary>
    public void CustomCall_BringHomeFromEvent()
    {
        if (m_drawnObject?.MatchDefinition is not { } def)
        {
            return;
        }
        LootAdsDefinition.Definitions.TryGetValue(def.AdsLootID, out LootAdsDefinition? loot);
        PopupManager.Show(new BringHomeFromEventDefinition(def, loot, BringHomeFromEventDefinition.WaysToPay(def), null, m_drawnObject.Position2D,
            BringHomeFromEventDefinition.PanelType.BringHome)
        { Source = m_drawnObject }, PopupAdditionMode.STACK);
    }
}
