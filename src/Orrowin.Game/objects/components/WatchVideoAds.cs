using System.Globalization;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.ui.dialogs;

namespace Orrowin.objects.components;

/// <summary>
/// A video offer on a board object: its in-world button offers a rewarded video, and each watched video drops the
/// object's ads loot beside it. The object allows <see cref="adsLeftCount"/> more videos (its definition's
/// "AdsCount", refilled from the next day on); with "AdsAutoDie" it goes with its last one.
/// </summary>
public sealed class WatchVideoAds : Component
{
    public const string k_videoTag = "watchVideoAds";

    public DrawnObject? m_drawnObject;
    public int adsLeftCount;
    /// <summary>The local second (next local midnight) from which the videos refill.</summary>
    public long adsRefreshTime;
    private Component_VideoButton? m_directUpgradeUI;

    public bool ButtonShowing => m_directUpgradeUI is { IsDestroyed: false } b && b.Visible;

    /// <summary>The in-world button's plate that plays the video, while the button exists.</summary>
    public WorldButton? Button => m_directUpgradeUI is { IsDestroyed: false } b ? b.Button : null;

    public Component_VideoButton? VideoButton => GetDirectUpgradeUI();

    public Component_VideoButton? GetDirectUpgradeUI() => m_directUpgradeUI is { IsDestroyed: false } b ? b : null;

    /// <summary>
    /// The offer of an object, with its count: from the saved record when it has one (refilled when its refresh
    /// time has come), else fresh from the definition.
    /// </summary>
    public static WatchVideoAds? AddTo(DrawnObject obj, SaveData_DrawnObject? saved = null)
    {
        if (obj.IsDestroyed || obj.IsIcon)
        {
            return null;
        }
        if (obj.SceneObject.GetComponent<WatchVideoAds>() is { } existing)
        {
            return existing;
        }
        var ads = obj.SceneObject.AddComponent(new WatchVideoAds { m_drawnObject = obj });
        int perDay = obj.MatchDefinition?.AdsCount ?? 0;
        if (saved != null && !obj.ReloadFromSavedOldVersion)
        {
            ads.adsLeftCount = saved.m_adsLeftCount;
            ads.adsRefreshTime = saved.m_adsRefreshTime;
            if (perDay >= 1 && Utils.GetNowStamp() >= ads.adsRefreshTime)
            {
                ads.adsLeftCount = perDay;
                ads.adsRefreshTime = Utils.GetNextDayStamp();
            }
        }
        else
        {
            ads.adsLeftCount = perDay;
            ads.adsRefreshTime = Utils.GetNextDayStamp();
        }
        return ads;
    }

    /// <summary>The counts go into the object's record.</summary>
    public void Write(SaveData_DrawnObject record)
    {
        record.m_adsLeftCount = adsLeftCount;
        record.m_adsRefreshTime = adsRefreshTime;
    }

    /// <summary>Places the button over the object, hidden (not on the world map).</summary>
    protected override void Start()
    {
        if (Game.GameState != GameStateID.WorldMap)
        {
            EnsureButton();
            m_directUpgradeUI?.SetVisible(false);
        }
    }

    private void EnsureButton()
    {
        if (m_drawnObject is { IsDestroyed: false } obj && m_directUpgradeUI is not { IsDestroyed: false })
        {
            m_directUpgradeUI = Component_VideoButton.Create(obj);
        }
    }

    public void ShowButton()
    {
        if (m_drawnObject is not { IsDestroyed: false })
        {
            return;
        }
        EnsureButton();
        m_directUpgradeUI?.SetVisible(true);
    }

    public void HideButton() => m_directUpgradeUI?.SetVisible(false);

    protected override void OnDestroy() => m_directUpgradeUI?.Detach();

    /// <summary>The button's press: the offer dialog, when the object has a video left and its loot group is known.</summary>
    public void OnUpgradeClicked()
    {
        HideButton();
        if (m_drawnObject is not { IsDestroyed: false } obj)
        {
            return;
        }
        if (adsLeftCount < 1)
        {
            EngineLog.Log("当前的 广告剩余 不足" + adsRefreshTime.ToString(CultureInfo.InvariantCulture));
            return;
        }
        string lootId = obj.MatchDefinition?.AdsLootID ?? "";
        if (!LootAdsDefinition.Definitions.TryGetValue(lootId, out LootAdsDefinition? loot))
        {
            EngineLog.Error("找不到广告掉落组信息[" + lootId + "]");
            return;
        }
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.SimpleAds(ScriptLocalization.Get("Script/Ads_title"), ScriptLocalization.Get(loot.key),
            ScriptLocalization.Script.Button_Okay, true, () => Confirmed(obj)), PopupAdditionMode.STACK);
    }

    /// <summary>The offer confirmed: the video for this object, paid where the object stands (or stood).</summary>
    private void Confirmed(DrawnObject obj)
    {
        EngineLog.Log("当前的 广告次数" + adsLeftCount.ToString(CultureInfo.InvariantCulture));
        MatchObjectDefinition? def = obj.MatchDefinition;
        Vector2 at = obj.Position2D;
        QoAds.ShowRewardedVideo(k_videoTag, obj, (tag, data) =>
        {
            if (tag != k_videoTag)
            {
                return;
            }
            DrawnObject? target = data as DrawnObject ?? obj;
            Pay(this, target, def, target.IsDestroyed ? at : target.Position2D);
            SaveLevelNow();
        });
    }

    /// <summary>
    /// Pays one watched video: one count less (the last one of an "AdsAutoDie" object sends it dying), then the
    /// loot group's roll, each item created at the point and swooped to a free cell.
    /// </summary>
    public static void Pay(WatchVideoAds? ads, DrawnObject? obj, MatchObjectDefinition? def, Vector2 at)
    {
        if (ads is { IsDestroyed: false })
        {
            int before = ads.adsLeftCount;
            ads.adsLeftCount = Math.Max(0, before - 1);
            if (before == 1 && def is { AdsAutoDie: true } && obj is { IsDestroyed: false, IsDying: false })
            {
                obj.TrySetToSetToDying(DeathReasonID.Tapped);
            }
        }
        string lootId = def?.AdsLootID ?? "";
        if (!LootAdsDefinition.Definitions.TryGetValue(lootId, out LootAdsDefinition? loot))
        {
            EngineLog.Error("找不到广告掉落组信息[" + lootId + "]");
            return;
        }
        List<OrderedDictionary<string, int>>? roll = loot.Prob();
        if (roll == null || roll.All(static group => group.Count == 0))
        {
            EngineLog.Error("该掉落组没有掉落物品" + lootId);
            return;
        }
        foreach (OrderedDictionary<string, int> group in roll)
        {
            foreach ((string item, int count) in group)
            {
                for (int i = 0; i < count; i++)
                {
                    DrawnObject.CreateAtPointAndSwoopToFreeCell(item, at, CreateReason.WatchVideo);
                    EngineLog.Log("获得物品->" + item);
                }
            }
        }
    }

    /// <summary>The paid video and its loot are written with the level at once (with the journal's entry gone).</summary>
    public static void SaveLevelNow() => Game.Instance?.SaveCurrentSceneAndPlayerData();

    /// <summary>
    /// Pays an entry an earlier run left: on the object by its id when it is still on the board, else its place is
    /// known but not its loot, which is reported. Done with the entry either way.
    /// </summary>
    public static bool Redeem(RewardEntry entry)
    {
        if (!Board.Exists)
        {
            return false;
        }
        if (DrawnObject.GuidMap.TryGetValue(entry.DrawnObjectGuid, out DrawnObject? obj) && obj is { IsDestroyed: false })
        {
            WatchVideoAds? ads = obj.SceneObject.GetComponent<WatchVideoAds>();
            Pay(ads, obj, obj.MatchDefinition, obj.Position2D);
            EngineLog.Log("[QoAds] the video paid before the stop is paid now: " + obj.PrefabName + " ID=" + entry.Show.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            GuiManager.ErrorMessage("The video's object " + entry.DrawnObjectGuid.ToString(CultureInfo.InvariantCulture) + " at " + entry.CellX.ToString(CultureInfo.InvariantCulture)
                + "," + entry.CellY.ToString(CultureInfo.InvariantCulture) + " is gone; its loot cannot be given.");
        }
        SaveLevelNow();
        return true;
    }
}
