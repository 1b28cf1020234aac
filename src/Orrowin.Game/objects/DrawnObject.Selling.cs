using System.Globalization;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.collections;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.objects;

// Selling and trashing: what an object is worth where it stands, whether it may go, the confirmation, and the
// sale itself. Selling pays coins at home and in event areas; anywhere else, or for a worthless object, the
// object is trashed.
public partial class DrawnObject
{
    public const string k_sellParticles = "ParticleRoot_SellOrTrash";
    public const string k_lootOrbTemplatePrefix = "Loot_Orb_";

    /// <summary>Sales and trashes carried out (for the log and tests).</summary>
    public static int s_soldOrTrashedCount { get => Registry.SoldOrTrashedCount; set => Registry.SoldOrTrashedCount = value; }

    /// <summary>Selling counts only where coins are paid: at home and in event areas.</summary>
    private static bool InSellingArea => ObjectPlay.IsInHomeArea() || Game.InAnEventArea;

    /// <summary>The coins the object sells for here: a value set at run time, else its definition's for this kind of area.</summary>
    public int SellValue
    {
        get
        {
            if (!InSellingArea)
            {
                return 0;
            }
            if (DynamicSellValue is int dynamic)
            {
                return dynamic;
            }
            return GetSellValue(MatchDefinition);
        }
    }

    public void SetDynamicSellValue(int coins) => DynamicSellValue = coins;

    private static int GetSellValue(MatchObjectDefinition? def) =>
        def == null || !IsSellableHere(def) ? 0 : def.GetSellValue(Game.InAnEventArea);

    /// <summary>Not sellable: a dead thing in an away level, or a negative value for this kind of area.</summary>
    private static bool IsSellableHere(MatchObjectDefinition def) => def.GetIsSellable(Game.InAnEventArea);

    public bool IsInASellableState(bool ignoreSellability)
    {
        if (IsDestroyed || m_root is null or { IsDestroyed: true })
        {
            return false;
        }
        if (!ignoreSellability && (MatchDefinition is not { } def || !IsSellableHere(def)))
        {
            return false;
        }
        if (_matchState is MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.Matching or MatchStateID.Dying
            or MatchStateID.Death or MatchStateID.Icon or MatchStateID.DrawOnly || ObjectPlay.IsScorePuzzleEventLevel())
        {
            return false;
        }
        return m_root.ActiveSelf;
    }

    /// <summary>The definition asks to confirm a sale, or the object holds loot that does.</summary>
    public bool CheckSellConfirm() => (MatchDefinition?.ConfirmSell ?? false) || CustomLootBundle.NeedSellConfirm();

    /// <summary>
    /// Sells or trashes the object, asking first where that is wanted. The last dragon in a home area, and the
    /// last object of a category its definition protects, is refused with a dialog.
    /// </summary>
    public void TrySell(bool disableConfirmation, bool ignoreSellability)
    {
        if (!IsInASellableState(ignoreSellability))
        {
            return;
        }
        MatchObjectDefinition? def = MatchDefinition;
        DrawnObjectList? deciding = null;
        UberDictionary<CategoryID, DrawnObjectList> categoryObjects = OwnRegistry.CategoryObjects;
        if (def != null && def.PreventSellIfLastInThisCategory != CategoryID.NONE
            && categoryObjects.TryGetValue(def.PreventSellIfLastInThisCategory, out DrawnObjectList? protectedList) && protectedList.Count < 2)
        {
            deciding = protectedList;
        }
        else if (def is { IsAMonsterDef: true } && ObjectPlay.IsInHomeArea())
        {
            categoryObjects.TryGetValue(CategoryID.Dragons, out deciding);
        }
        string name = def?.Name ?? PrefabName;
        if (deciding is { Count: 1 })
        {
            PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
                ScriptLocalization.Get("Script/DialogCannotSellLast_Title").Replace("{0}", name, StringComparison.Ordinal),
                ScriptLocalization.Get("Script/DialogCannotSellLast_Body")), PopupAdditionMode.STACK);
            return;
        }
        if (disableConfirmation || !CheckSellConfirm())
        {
            Event_TrySellConfirmed();
            return;
        }
        int value = SellValue;
        bool trash = value < 1;
        string title = trash ? ScriptLocalization.Get("Script/Dialog_TrashConfirm_Title") : ScriptLocalization.Get("Script/Dialog_SellConfirm_Title");
        string body = (trash ? ScriptLocalization.Get("Script/Dialog_TrashConfirm_Body") : ScriptLocalization.Get("Script/Dialog_SellConfirm_Body"))
            .Replace("{0}", name, StringComparison.Ordinal).Replace("{AMOUNT}", value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        string green = ScriptLocalization.Get(trash ? "Script/Button_Trash" : "Script/Button_Sell");
        bool orb = PrefabName.StartsWith(k_lootOrbTemplatePrefix, StringComparison.Ordinal);
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(title, body, green, ScriptLocalization.Script.Button_Cancel,
            Event_TrySellConfirmed, null, null, true, true, orb ? null : def, false), PopupAdditionMode.STACK);
    }

    /// <summary>The sale: the object dies (sold), and its value is paid in coins, or it is trashed when worth nothing.</summary>
    public void Event_TrySellConfirmed()
    {
        int value = SellValue;
        if (!TrySetToSetToDying(DeathReasonID.Sold))
        {
            return;
        }
        OwnRegistry.SoldOrTrashedCount++;
        services.analytics.QoAnalyticsHelper.SendDestroyItemEvent(Game.Instance?.CurrentLevel?.ID ?? "", MatchDefinition, (long)m_guid);
        if (value < 1)
        {
            AudioManager.Instance?.PlayAt(AudioManager.Instance.SFX_ItemTrashed, Position);
            EngineLog.Log("[Sell] trashed " + PrefabName + " [" + m_guid + "]");
        }
        else
        {
            Currencies.Credit(CurrencyID.Emblems, value, EnumEconEarnType.SELL, this);
            EngineLog.Log("[Sell] sold " + PrefabName + " [" + m_guid + "] for " + value);
            AudioManager.Instance?.PlayAt(AudioManager.Instance.SFX_SellKaching, Position);
        }
        if (BringHomeType > SaveLoad.BringHomeType.Level)
        {
            Logger.LogDestroyOrb("[SellConfirm]出售气泡:{0}", BringHomeType);
        }
        if (PrefabDB.PrefabExists(k_sellParticles))
        {
            Globals.CreateFromPrefabAt(k_sellParticles, Position);
        }
    }
}
