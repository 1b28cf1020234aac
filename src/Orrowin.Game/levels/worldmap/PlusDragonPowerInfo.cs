/*
 * Sells the clearing of a camp fog area through one dialog with three ways to pay. HomeMapUnlock
 * brings the area, InitFromDefinition takes its goal and chooses the resource, and each button
 * asks for confirmation through Component_UnlockLevelIndex.UnlockByResources. PayCurrency or
 * PayScore then takes the cost, and both end in Unlock, which closes the dialog, marks the goal
 * paid and unfogs the area. Register must have run before the dialog is requested.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.goals;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.levels.worldmap;

/// <summary>The unlock dialog of a camp fog area whose dragon-power goal is met but not yet paid.</summary>
public sealed class HomeMapUnlock : ModalDialogDefinition
{
    public const string k_template = "ModalDialogHomeMap";

    /// <summary>
    /// Needs a FogGoal by the time the dialog is filled; without one the dialog hides itself
    /// instead of opening.
    /// </summary>
    public Component_FogArea FogArea;

    public HomeMapUnlock(Component_FogArea fogArea) : base(k_template) => FogArea = fogArea;
}

/// <summary>
/// Pays for a met dragon-power-plus fog area: with its resource, with the camp's points or with gems, each after
/// a confirmation; a rewarded video lowers the costs. Paid, the area starts clearing.
/// </summary>
public sealed class PlusDragonPowerInfo : Component, IModalDialog
{
    /// <summary>
    /// Must match the tag that comes back with the reward, or the callback leaves the costs alone.
    /// </summary>
    public const string k_videoTag = "UnlockPlusDragonPowerMap";

    public UiLabel? ResourceCost;
    public UiLabel? ScoreCost;
    public UiLabel? PremiumCose;
    public readonly List<UiLabel> CaptionLabels = new();
    /// <summary>
    /// A text label despite its name. It is the middle label of the first column, filled in
    /// InitFromDefinition because the resource depends on the goal.
    /// </summary>
    public UiLabel? ResourceSprite;
    public Goal? goal;
    public Component_FogArea? fogArea;
    /// <summary>
    /// The caption text with its {0} still in place; the captions get a copy without it, as the
    /// amounts have their own labels.
    /// </summary>
    public string costStr = "";
    /// <summary>
    /// Replaced for each goal in InitFromDefinition; it decides both the currency charged and the
    /// name shown through ResourceTerm.
    /// </summary>
    public CurrencyID resourceID = CurrencyID.Stone;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        // Both conditions are tested before a field is written, so a refused definition leaves the
        // earlier goal and area untouched.
        if (definition is not HomeMapUnlock unlock || unlock.FogArea.FogGoal is not { } fogGoal)
        {
            Component_WUI_UITransition.HideOrDeactivate(SceneObject);
            return;
        }
        costStr = ScriptLocalization.Get("Script/TakeEventItemCost");
        foreach (UiLabel caption in CaptionLabels)
        {
            caption.Text = costStr.Replace("{0}", "", StringComparison.Ordinal);
        }
        fogArea = unlock.FogArea;
        goal = fogGoal;
        // Resource type 1 pays in Emblems and every other value in Stone. This must stand before
        // the label is filled, since ResourceTerm reads resourceID.
        resourceID = goal.ResourceType == 1 ? CurrencyID.Emblems : CurrencyID.Stone;
        if (ResourceSprite != null)
        {
            // The sprite name of the resource; the label shows the resource's name until the icon art is in.
            ResourceSprite.SceneObject.Name = "Currency" + goal.ResourceType.ToString(CultureInfo.InvariantCulture);
            ResourceSprite.Text = ScriptLocalization.Get(ResourceTerm);
        }
        UpdateInfo();
    }

    /// <summary>
    /// Knows two cases only, matching the choice in InitFromDefinition; a third currency there
    /// would be shown under the coins' name until it is added here.
    /// </summary>
    private string ResourceTerm => resourceID == CurrencyID.Stone ? "Script/Currency_StoneBricks" : "Script/Currency_Coins_Plural";

    /// <summary>
    /// Called again after a video, because ReduceCost changes the goal and not the labels.
    /// </summary>
    public void UpdateInfo()
    {
        if (goal == null)
        {
            return;
        }
        SetText(ResourceCost, goal.CostResource);
        SetText(ScoreCost, goal.CostScore);
        SetText(PremiumCose, goal.CostPremium);
    }

    private static void SetText(UiLabel? label, int cost)
    {
        if (label != null)
        {
            label.Text = Globals.FormatWithCommas(cost);
        }
    }

    /// <summary>
    /// The text uses the cost of this moment; currency and cost are read again on confirmation, and
    /// those are charged.
    /// </summary>
    public void UnlockByResource() => Component_UnlockLevelIndex.UnlockByResources(ResourceTerm, goal?.CostResource ?? 0, () => PayCurrency(resourceID, goal!.CostResource, EnumEconSpendType.UNLOCK));

    public void UnlockByPremium() => Component_UnlockLevelIndex.UnlockByResources("Obj/Name/Premium_1_Root", goal?.CostPremium ?? 0,
        () => PayCurrency(CurrencyID.Premium, goal!.CostPremium, EnumEconSpendType.UNLOCK_FOG_PLUS));

    /// <summary>
    /// Goes to PayScore rather than PayCurrency, because points belong to the current level and are
    /// not a wallet currency.
    /// </summary>
    public void UnlockByScore() => Component_UnlockLevelIndex.UnlockByResources("Misc/CostScore", goal?.CostScore ?? 0, PayScore);

    private void PayCurrency(CurrencyID currency, int cost, EnumEconSpendType reason)
    {
        if (goal == null || cost < 0)
        {
            return;
        }
        // Charge runs only if the cost is affordable. A failed charge gives the same toast as a
        // shortage, and in both cases the area stays fogged.
        if (!Currencies.CanAfford(currency, cost) || !Currencies.Charge(currency, cost, reason))
        {
            Component_WUI_BringHomeFromLevel.Toast(ScriptLocalization.Get("Script/ResourceNotEnough"));
            return;
        }
        Unlock();
    }

    /// <summary>The camp's points pay: refused while they are below the cost.</summary>
    private void PayScore()
    {
        if (goal == null || goal.CostScore < 0 || Game.Instance?.CurrentLevel is not { } camp)
        {
            return;
        }
        // Points equal to the cost are enough: 500 points pay a cost of 500.
        if (camp.Points < goal.CostScore)
        {
            Component_WUI_BringHomeFromLevel.Toast(ScriptLocalization.Get("Script/ResourceNotEnough"));
            return;
        }
        // The method takes a change, not a new total, hence the minus sign.
        camp.UpdatePointsCount(-goal.CostScore);
        Unlock();
    }

    /// <summary>
    /// Expects the cost to be taken already; it checks no payment itself.
    /// </summary>
    public void Unlock()
    {
        PopupManager.RemoveFromQueue(HomeMapUnlock.k_template);
        if (PopupManager.CurrentDefinition is HomeMapUnlock)
        {
            Component_WUI_UITransition.HideOrDeactivate(SceneObject);
        }
        if (goal != null)
        {
            // Set before Unfog, so that whatever the clearing triggers already finds the goal
            // paid.
            goal.PlusCompleted = true;
        }
        fogArea?.Unfog();
    }

    public void WatchVideo()
    {
        // Captured because the reward arrives later, when the dialog may hold another goal; the
        // reduction goes to the goal the video was started for.
        Goal? watched = goal;
        QoAds.ShowRewardedVideo(k_videoTag, tag =>
        {
            if (tag != k_videoTag || watched == null)
            {
                return;
            }
            watched.ReduceCost();
            // Labels are touched only while the dialog exists and still shows the rewarded goal.
            if (ReferenceEquals(goal, watched) && !IsDestroyed)
            {
                UpdateInfo();
            }
        });
    }

    public static void Register() => PrefabDB.RegisterResource(HomeMapUnlock.k_template, Build);

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        // Shares the size of the level unlock dialog, and the columns below use the same numbers,
        // so changing k_unlockSize moves both.
        Vector2 size = LevelListViews.k_unlockSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, HomeMapUnlock.k_template, size);
        var info = dialog.AddComponent<PlusDragonPowerInfo>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get("Script/FogPlusUnlock_Title");
        (string name, Color color, Action pay)[] rows =
        [
            ("UnlockByResource", DialogTemplates.k_orangeButtonColor, info.UnlockByResource),
            ("UnlockByScore", DialogTemplates.k_neutralButtonColor, info.UnlockByScore),
            ("UnlockByPremium", DialogTemplates.k_blueButtonColor, info.UnlockByPremium),
        ];
        // Parallel to rows. The first entry is empty because that column's resource is known only
        // once a goal is set.
        string[] names = ["", "Misc/CostScore", "Obj/Name/Premium_1_Root"];
        // With a width of 600 the columns start at 29, 215 and 401, leaving 29 free on each side.
        float w = 170f, gap = 16f, x0 = (size.X - 3 * w - 2 * gap) / 2f;
        for (int i = 0; i < rows.Length; i++)
        {
            float x = x0 + i * (w + gap);
            UiLabel caption = new SceneObject(host, rows[i].name + "Caption", dialog).AddComponent(new UiLabel { FontSize = 16f, Color = DialogTemplates.k_bodyColor });
            caption.SetRect(x, 96f, w, 26f);
            info.CaptionLabels.Add(caption);
            UiLabel what = new SceneObject(host, rows[i].name + "Resource", dialog).AddComponent(new UiLabel { FontSize = 18f, Color = DialogTemplates.k_headerColor });
            what.SetRect(x, 124f, w, 26f);
            what.Text = names[i].Length > 0 ? ScriptLocalization.Get(names[i]) : "";
            if (i == 0)
            {
                info.ResourceSprite = what;
            }
            UiLabel cost = new SceneObject(host, rows[i].name + "Cost", dialog).AddComponent(new UiLabel { FontSize = 26f, Color = Color.White });
            cost.SetRect(x, 154f, w, 34f);
            // Tied to the order of rows: resource, score, premium. UpdateInfo writes the costs to
            // these labels, so a reordered row would show another row's price.
            if (i == 0) info.ResourceCost = cost;
            else if (i == 1) info.ScoreCost = cost;
            else info.PremiumCose = cost;
            UiButton pay = DialogTemplates.Button(host, dialog, rows[i].name, rows[i].color, x, 200f, w, 52f);
            pay.Text = ScriptLocalization.Get("Script/Button_Unlock");
            // A local per pass, since a handler holding i itself would find it at 3 after the
            // loop.
            Action act = rows[i].pay;
            pay.Clicked += _ => act();
        }
        UiButton video = DialogTemplates.Button(host, dialog, "WatchVideo", DialogTemplates.k_greenButtonColor, (size.X - 240f) / 2f, 280f, 240f, 52f);
        video.Text = ScriptLocalization.Get("Script/Button_WatchVideo");
        video.Clicked += _ => info.WatchVideo();
        UiButton close = DialogTemplates.Button(host, dialog, "CloseButton", DialogTemplates.k_neutralButtonColor, size.X - 64f, 16f, 48f, 44f);
        close.Text = "X";
        close.Clicked += _ => Component_WUI_UITransition.HideOrDeactivate(dialog);
        return dialog;
    }
}
