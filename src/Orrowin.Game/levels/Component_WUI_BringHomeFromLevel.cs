using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.levels;

/// <summary>What the take-item dialog offers: one object, the ways to pay for it, and what it hands out when paid.</summary>
public sealed class BringHomeFromEventDefinition : ModalDialogDefinition
{
    public const string k_template = "ModalDialogEventAdsWin";

    public enum PanelType { BringHome = 0, OpenItem = 1 }

    public MatchObjectDefinition objectDefinition;
    public LootAdsDefinition? adsLoot;
    public Component_WUI_BringHomeFromLevel.CurrencyType currencyType;
    public Action? bringHomeCallback;
    public Vector2 drawnPostion;
    public PanelType type;
    /// <summary>The board object the offer is for (a video's reward is kept with it until saved); none when it has none.</summary>
    public DrawnObject? Source { get; init; }

    public BringHomeFromEventDefinition(MatchObjectDefinition objectDefinition, LootAdsDefinition? adsLoot, Component_WUI_BringHomeFromLevel.CurrencyType currencyType,
        Action? bringHomeCallback, Vector2 drawnPostion, PanelType type) : base(k_template)
    {
        this.objectDefinition = objectDefinition;
        this.adsLoot = adsLoot;
        this.currencyType = currencyType;
        this.bringHomeCallback = bringHomeCallback;
        this.drawnPostion = drawnPostion;
        this.type = type;
    }

    /// <summary>The ways to pay an object's prices allow: coins, stone and gems above 0, a video from 1.</summary>
    public static Component_WUI_BringHomeFromLevel.CurrencyType WaysToPay(MatchObjectDefinition def)
    {
        var ways = Component_WUI_BringHomeFromLevel.CurrencyType.None;
        if (def.bringHomeMagic > 0)
        {
            ways |= Component_WUI_BringHomeFromLevel.CurrencyType.Magic;
        }
        if (def.bringHomeStone > 0)
        {
            ways |= Component_WUI_BringHomeFromLevel.CurrencyType.Stone;
        }
        if (def.bringHomeAds >= 1)
        {
            ways |= Component_WUI_BringHomeFromLevel.CurrencyType.Ads;
        }
        if (def.bringHomeGold > 0)
        {
            ways |= Component_WUI_BringHomeFromLevel.CurrencyType.Gold;
        }
        return ways;
    }
}

/// <summary>
/// The take-item dialog: the player pays coins, stone, gems or a video for one object. Paid, it runs the caller's
/// callback once and hands out the object's loot group (onto the board in the camp, into the bring-home file
/// elsewhere). The loot group is drawn before anything is charged, so a draw that yields nothing costs nothing.
/// </summary>
public sealed class Component_WUI_BringHomeFromLevel : Component, IModalDialog
{
    [Flags]
    public enum CurrencyType { None = 0, Magic = 1, Stone = 2, Ads = 4, Gold = 8 }

    public const string k_videoTag = "bringhomevideo";
    public const string k_emptyDrawLog = "该掉落组没有掉落物品";

    /// <summary>Tells the player something briefly (the toast; tests listen in).</summary>
    public static Action<string> Toast { get => s_toastHook.Value; set => s_toastHook.Value = value; }
    private static readonly Hook<Action<string>> s_toastHook = new("Component_WUI_BringHomeFromLevel.Toast");

    public MatchObjectDefinition? objectDefinition;
    public LootAdsDefinition? adsLoot;
    public CurrencyType currencyType = CurrencyType.Ads;
    public Action? bringHomeCallback;
    public Vector2 drawnPostion;
    public BringHomeFromEventDefinition.PanelType type;
    public DrawnObject? source;

    public UiButton? Currency1;
    public UiButton? Currency2;
    public UiButton? Currency3;
    public UiButton? Currency4;
    public readonly List<UiLabel> labels = new();
    /// <summary>The name of the object on offer.</summary>
    public UiLabel? ObjectName;
    public bool _destroyed;
    private bool m_bound;
    /// <summary>The object was granted: the dialog takes no further payment (a second tap while it fades out).</summary>
    private bool m_granted;

    internal static void DefaultToast(string text) => ToastMgr.Instance?.Toast(text);

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        if (definition is not BringHomeFromEventDefinition def)
        {
            GuiManager.ErrorMessage("The take-item dialog was given " + definition.PrefabName + "'s definition.");
            Hide();
            return;
        }
        QoAds.ShowInsertAds(QoAds.k_insertBringHome);
        objectDefinition = def.objectDefinition;
        adsLoot = def.adsLoot;
        currencyType = def.currencyType;
        bringHomeCallback = def.bringHomeCallback;
        drawnPostion = def.drawnPostion;
        type = def.type;
        source = def.Source;
        m_granted = false;
        Layout();
    }

    private (CurrencyType way, UiButton? button, int price)[] Ways() =>
    [
        (CurrencyType.Magic, Currency1, objectDefinition?.bringHomeMagic ?? 0),
        (CurrencyType.Stone, Currency2, objectDefinition?.bringHomeStone ?? 0),
        (CurrencyType.Ads, Currency3, objectDefinition?.bringHomeAds ?? 0),
        (CurrencyType.Gold, Currency4, objectDefinition?.bringHomeGold ?? 0),
    ];

    // The video way only while a video can be shown.
    private bool Offered(CurrencyType way) => (currencyType & way) != 0 && (way != CurrencyType.Ads || QoAds.CanShowRewardedVideo);

    private void Layout()
    {
        if (ObjectName != null)
        {
            ObjectName.Text = objectDefinition?.Name ?? "";
        }
        for (int i = 0; i < labels.Count; i++)
        {
            labels[i].SceneObject.SetActive(i == (int)type);
        }
        int shown = 0;
        foreach ((CurrencyType way, UiButton? button, int price) in Ways())
        {
            if (button == null)
            {
                continue;
            }
            bool offered = Offered(way);
            button.SceneObject.SetActive(offered);
            if (!offered)
            {
                continue;
            }
            if (way != CurrencyType.Ads)
            {
                button.Text = ScriptLocalization.Get("Script/TakeEventItemCost").Replace("{0}", price.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
                PriceIcon(button).Sprite = Currencies.PriceIconSprite(CurrencyOf(way));
            }
            // The grid: offered buttons side by side, centred.
            shown++;
        }
        float w = 150f, gap = 14f, total = shown * w + Math.Max(0, shown - 1) * gap, x = (BringHomeFromLevelView.k_size.X - total) / 2f;
        foreach ((CurrencyType way, UiButton? button, int _) in Ways())
        {
            if (button != null && Offered(way))
            {
                button.SetRect(x, BringHomeFromLevelView.k_buttonY, w, 52f);
                x += w + gap;
            }
        }
        if (!m_bound)
        {
            m_bound = true;
            foreach ((CurrencyType way, UiButton? button, int _) in Ways())
            {
                CurrencyType captured = way;
                if (button != null)
                {
                    button.Clicked += _ => DoBring(captured);
                }
            }
        }
    }

    private static CurrencyID CurrencyOf(CurrencyType way) => way switch
    {
        CurrencyType.Magic => CurrencyID.Emblems,
        CurrencyType.Stone => CurrencyID.Stone,
        _ => CurrencyID.Premium,
    };

    /// <summary>The currency's picture at the left of a price button (made with the first price it shows).</summary>
    private static UiImage PriceIcon(UiButton button)
    {
        const string k_name = "PriceIcon";
        foreach (SceneObject child in button.SceneObject.Children)
        {
            if (child.Name == k_name && child.GetComponent<UiImage>() is { } icon)
            {
                return icon;
            }
        }
        UiImage made = new SceneObject(button.Host, k_name, button.SceneObject).AddComponent(new UiImage { RaycastTarget = false });
        made.SetRect(14f, 13f, 26f, 26f);
        return made;
    }

    /// <summary>
    /// Pays one way and grants. The loot group is drawn first: an empty draw is reported and nothing is charged
    /// (the callback and the dialog are left as they were, so the player may try again).
    /// </summary>
    public void DoBring(CurrencyType way)
    {
        if (objectDefinition == null || m_granted)
        {
            return;
        }
        switch (way)
        {
            case CurrencyType.Magic:
                PayWith(CurrencyID.Emblems, objectDefinition.bringHomeMagic, EnumEconSpendType.BUY_ITEM);
                break;
            case CurrencyType.Stone:
                PayWith(CurrencyID.Stone, objectDefinition.bringHomeStone, EnumEconSpendType.BUY_ITEM);
                break;
            case CurrencyType.Gold:
                PayWith(CurrencyID.Premium, objectDefinition.bringHomeGold, EnumEconSpendType.BRING_HOME_FROM_ITEM);
                break;
            case CurrencyType.Ads:
                if (!QoAds.CanShowRewardedVideo)
                {
                    return;
                }
                QoAds.ShowRewardedVideo(k_videoTag, source, (tag, _) =>
                {
                    if (tag == k_videoTag)
                    {
                        BringHome();
                    }
                });
                break;
        }
    }

    private void PayWith(CurrencyID currency, int price, EnumEconSpendType reason)
    {
        if (!Currencies.CanAfford(currency, price))
        {
            if (currency == CurrencyID.Premium)
            {
                Currencies.ShowNotEnoughPremiumCurrency(false, false);
            }
            else
            {
                Toast(ScriptLocalization.Get("Script/ResourceNotEnough"));
            }
            return;
        }
        if (!TryDraw(out List<string>? items))
        {
            return;
        }
        if (!Currencies.Charge(currency, price, reason, objectDefinition))
        {
            return;
        }
        Grant(items);
    }

    /// <summary>Grants without a charge (the video paid): the draw, then the callback and the items.</summary>
    public void BringHome()
    {
        if (!m_granted && TryDraw(out List<string>? items))
        {
            Grant(items);
        }
    }

    /// <summary>The loot group's draw as template names, each repeated by its count; none without a group; false when the group yields nothing.</summary>
    private bool TryDraw(out List<string>? items)
    {
        items = null;
        if (adsLoot == null)
        {
            return true;
        }
        items = adsLoot.RollNames();
        if (items.Count == 0)
        {
            EngineLog.Error(k_emptyDrawLog + adsLoot.key);
            Toast(ScriptLocalization.Get("Script/TakeEventItemEmpty"));
            return false;
        }
        return true;
    }

    private void Grant(List<string>? items)
    {
        m_granted = true;
        Action? callback = bringHomeCallback;
        bringHomeCallback = null;
        callback?.Invoke();
        if (!_destroyed)
        {
            Hide();
        }
        if (items != null)
        {
            GrantItems(items, drawnPostion);
        }
    }

    // Onto the board in the camp, into the bring-home file elsewhere.
    private static void GrantItems(List<string> items, Vector2 at)
    {
        if (Game.InHomeCampArea)
        {
            foreach (string name in items)
            {
                DrawnObject.CreateAtPointAndSwoopToFreeCell(name, at, CreateReason.Default);
            }
            return;
        }
        foreach (string name in items)
        {
            SaveLoad.AddItemToSavedBringHomeRewards(name, SaveLoad.BringHomeType.EventBringHomeItem, CreateReason.Default);
        }
        ShopSaveManager.SavePlayerData();
    }

    /// <summary>
    /// Pays a video an earlier run was paid for but did not save, without its dialog: a locked level object opens, an
    /// event object hands out its loot group at its place. False when the object offers neither (reported).
    /// </summary>
    public static bool GrantByVideo(DrawnObject source)
    {
        if (source.SceneObject.GetComponent<Component_LevelMeter>() is { } meter)
        {
            meter.UnlockLevel();
            return true;
        }
        if (source.MatchDefinition is { } def && LootAdsDefinition.Definitions.TryGetValue(def.AdsLootID, out LootAdsDefinition? loot))
        {
            List<string> items = loot.RollNames();
            if (items.Count == 0)
            {
                EngineLog.Error(k_emptyDrawLog + loot.key);
                return true;
            }
            GrantItems(items, source.Position2D);
            return true;
        }
        GuiManager.ErrorMessage("视频带回的物品没有可发放的内容: " + source);
        return false;
    }

    private void Hide() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    protected override void OnDestroy() => _destroyed = true;
}

/// <summary>Builds the take-item dialog's template: the object's name, one headline per panel type and a button per way to pay.</summary>
public static class BringHomeFromLevelView
{
    public static readonly Vector2 k_size = new(620f, 320f);
    public const float k_buttonY = 320f - 52f - 28f;

    public static void Register() => PrefabDB.RegisterResource(BringHomeFromEventDefinition.k_template, Build);

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, BringHomeFromEventDefinition.k_template, k_size);
        var view = dialog.AddComponent<Component_WUI_BringHomeFromLevel>();
        foreach (string term in new[] { "Script/TakeEventItem_BringHome", "Script/TakeEventItem_OpenItem" })
        {
            UiLabel label = DialogTemplates.Header(host, dialog, 28f, k_size.X);
            label.Text = ScriptLocalization.Get(term);
            view.labels.Add(label);
        }
        view.ObjectName = new SceneObject(host, "ObjectName", dialog).AddComponent(new UiLabel { FontSize = 24f, Color = DialogTemplates.k_bodyColor, Wrap = true });
        view.ObjectName.SetRect(28f, 90f, k_size.X - 56f, 110f);
        view.Currency1 = DialogTemplates.Button(host, dialog, "Currency1", DialogTemplates.k_orangeButtonColor, 0f, k_buttonY, 150f, 52f);
        view.Currency2 = DialogTemplates.Button(host, dialog, "Currency2", DialogTemplates.k_neutralButtonColor, 0f, k_buttonY, 150f, 52f);
        view.Currency3 = DialogTemplates.Button(host, dialog, "Currency3", DialogTemplates.k_greenButtonColor, 0f, k_buttonY, 150f, 52f);
        view.Currency3.Text = ScriptLocalization.Get("Script/Button_WatchVideo");
        view.Currency4 = DialogTemplates.Button(host, dialog, "Currency4", DialogTemplates.k_blueButtonColor, 0f, k_buttonY, 150f, 52f);
        UiButton close = DialogTemplates.Button(host, dialog, "CloseButton", DialogTemplates.k_neutralButtonColor, k_size.X - 64f, 16f, 48f, 44f);
        close.Text = "X";
        close.Clicked += _ => Component_WUI_UITransition.HideOrDeactivate(dialog);
        return dialog;
    }
}
