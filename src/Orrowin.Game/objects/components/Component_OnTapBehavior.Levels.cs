using Orrowin.economy;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.worldmap;

namespace Orrowin.objects.components;

// Tap scripts of camp objects that offer an object for a price.
public partial class Component_OnTapBehavior
{
    /// <summary>An event object offers its loot group for the camp, for the prices its definition names.</summary>
    public void CustomCall_BringHomeFromEvent()
    {
        if (m_drawnObject?.MatchDefinition is not { } def)
        {
            return;
        }
        LootAdsDefinition.Definitions.TryGetValue(def.AdsLootID, out LootAdsDefinition? loot);
        PopupManager.Show(new BringHomeFromEventDefinition(def, loot, BringHomeFromEventDefinition.WaysToPay(def), null, m_drawnObject.Position2D,
            BringHomeFromEventDefinition.PanelType.BringHome), PopupAdditionMode.STACK);
    }
}

/// <summary>The camp objects that lead into levels, as their tap scripts reach them.</summary>
public static class CampLevelEntrances
{
    /// <summary>A level entrance shows or hides its bar.</summary>
    public static void ToggleBar(DrawnObject? obj) => Component_LevelMeter.Of(obj)?.Click();

    /// <summary>A level-list object opens the list of the levels its loot group names, in the dialog its panel names.</summary>
    public static void ShowLevelList(DrawnObject obj, LootAdsDefinition? levels)
    {
        if (levels == null)
        {
            GuiManager.ErrorMessage("不存在该 掉落组ID " + obj.MatchDefinition?.AdsLootID + " 道具:" + obj.PrefabName);
            return;
        }
        Component_LevelListPanel panel = obj.SceneObject.GetComponent<Component_LevelListPanel>() ?? obj.SceneObject.AddComponent(new Component_LevelListPanel());
        PopupManager.Show(new EventLevelListDefinition(panel.Panel, levels, obj.GUID), PopupAdditionMode.STACK);
    }
}
