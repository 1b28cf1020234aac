/*
 * Draws the rewards area of the level panel, which takes one of three forms: the rewards of a
 * level, the best dragons of the camp, or the tiers of a challenge. UpdateLevelInfo calls
 * FillRewardSlots for every row, and for a challenge then calls FillChallengeBlock, which clears
 * the slots and fills them again. Both go through ClearSlots and FillSlot, which keep the icons,
 * the labels and EggDrawnObjectIcons in step by slot index. RewardClicked later reads that array
 * to learn what a pressed slot shows. The victory chest is decided before the slots are filled,
 * because its presence sets the size of their icons.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.presentation;
using Orrowin.levels.worldmap;
using Orrowin.liveops;

namespace Orrowin.levels;

// The panel's reward slots (a level's rewards, or the camp's best dragons) with their rarity labels, and the
// victory chest a win would bring.
public sealed partial class Component_WUI_LevelInfoPanel
{
    public const int k_rewardSlots = 3;
    public const float k_slotSize = 64f;
    public const float k_chestRowHeight = 64f;

    /// <summary>
    /// These two arrays and EggDrawnObjectIcons share one index: 0 is the left slot, 1 the middle,
    /// 2 the right. The objects are made once in BuildRewardSlots and afterwards only shown, hidden
    /// or changed.
    /// </summary>
    public readonly UiImage?[] EggIconObjects = new UiImage?[k_rewardSlots];
    public readonly UiLabel?[] EggRarityLabels = new UiLabel?[k_rewardSlots];

    /// <summary>The definitions shown in the slots (none where a slot is empty).</summary>
    public readonly MatchObjectDefinition?[] EggDrawnObjectIcons = new MatchObjectDefinition?[k_rewardSlots];

    public UiLabel? Label_NoIndigenousEggs { get; private set; }
    public SceneObject? RewardsLockIcon { get; private set; }
    public SceneObject? VictoryChestRow { get; private set; }
    public UiImage? VictoryChestIcon { get; private set; }
    public UiLabel? Label_Guaranteed { get; private set; }
    public UiLabel? Label_VictoryChestDescription { get; private set; }

    /// <summary>The icon scale of the slots: 1 beside the victory chest, else 2 (the slots' layouts).</summary>
    public float RewardIconScale { get; private set; } = 2f;

    public bool VictoryChestShowing => VictoryChestRow is { ActiveSelf: true };

    private void BuildRewardSlots(GameHost host, float top)
    {
        for (int i = 0; i < k_rewardSlots; i++)
        {
            // Centres each slot in a third of the inner width: (380 - 32) / 3 = 116, with (116 -
            // 64) / 2 = 26 to spare on each side, so the slots start at 42, 158 and 274.
            float x = 16f + i * ((k_width - 32f) / k_rewardSlots) + ((k_width - 32f) / k_rewardSlots - k_slotSize) / 2f;
            UiImage icon = new SceneObject(host, "RewardSlot" + (i + 1), m_box).AddComponent(new UiImage { RaycastTarget = true });
            icon.SetRect(x, top + 24f, k_slotSize, k_slotSize);
            // A copy for the handler to capture. The loop variable is shared by the handlers, so
            // capturing i itself would make each press report 3, which RewardClicked rejects.
            int slot = i;
            icon.SceneObject.AddComponent(new UiButton { Color = new Color(0, 0, 0, 0) }).SetStretch();
            icon.SceneObject.GetComponent<UiButton>()!.Clicked += _ => RewardClicked(slot);
            EggIconObjects[i] = icon;
            UiLabel rarity = new SceneObject(host, "Rarity" + (i + 1), m_box).AddComponent(new UiLabel { FontSize = 14f, Color = Color.White });
            // Reaches 20 past the icon on both sides, 104 in all, to fit longer rarity names. That
            // stays inside the slot's 116, so neighbouring labels don't overlap.
            rarity.SetRect(x - 20f, top + 24f + k_slotSize, k_slotSize + 40f, 18f);
            EggRarityLabels[i] = rarity;
        }
        Label_NoIndigenousEggs = new SceneObject(host, "Label_NoIndigenousEggs", m_box).AddComponent(new UiLabel
        {
            FontSize = 16f,
            Color = new Color(200, 200, 210),
            Text = ScriptLocalization.Get("Script/LevelInfo_NoRewards"),
        });
        Label_NoIndigenousEggs.SetRect(16f, top + 40f, k_width - 32f, 30f);
        RewardsLockIcon = new SceneObject(host, "RewardsLockIcon", m_box);
        RewardsLockIcon.AddComponent(new UiImage { Sprite = "Icon_Lock", RaycastTarget = false }).SetRect(k_width / 2f - 16f, top + 52f, 32f, 32f);

        VictoryChestRow = new SceneObject(host, "VictoryChest", m_box);
        // With top at 74 the row starts at 74 + 24 + 64 + 22 = 184 and ends at 248, exactly the
        // k_rewardsHeight of 174 that Build reserves. A change to one of these figures must be
        // made in k_rewardsHeight and SetRewardsLayout too.
        VictoryChestRow.AddComponent<UiRect>().SetRect(16f, top + 24f + k_slotSize + 22f, k_width - 32f, k_chestRowHeight);
        VictoryChestIcon = new SceneObject(host, "VictoryChestIcon", VictoryChestRow).AddComponent(new UiImage { RaycastTarget = false });
        VictoryChestIcon.SetRect(0f, 0f, k_chestRowHeight, k_chestRowHeight);
        Label_Guaranteed = new SceneObject(host, "Label_Guaranteed", VictoryChestRow).AddComponent(new UiLabel { FontSize = 16f, Color = new Color(140, 230, 120) });
        Label_Guaranteed.SetRect(k_chestRowHeight + 8f, 0f, 120f, 24f);
        Label_VictoryChestDescription = new SceneObject(host, "VictoryChestDescription", VictoryChestRow).AddComponent(new UiLabel { FontSize = 14f, Color = Color.White, Wrap = true });
        Label_VictoryChestDescription.SetRect(k_chestRowHeight + 8f, 24f, k_width - 32f - k_chestRowHeight - 8f, 40f);
        VictoryChestRow.SetActive(false);
    }

    /// <summary>
    /// Hides the objects but keeps their old sprites and texts, so whoever shows a slot again must
    /// set both. It leaves the victory chest row alone; FillVictoryChest and SetRewardsLayout see
    /// to that.
    /// </summary>
    private void ClearSlots()
    {
        for (int i = 0; i < k_rewardSlots; i++)
        {
            EggDrawnObjectIcons[i] = null;
            EggIconObjects[i]?.SceneObject.SetActive(false);
            EggRarityLabels[i]?.SceneObject.SetActive(false);
        }
        Label_NoIndigenousEggs?.SceneObject.SetActive(false);
        RewardsLockIcon?.SetActive(false);
    }

    /// <summary>
    /// The slots of a level (its eggs and rewards once level rewards are open, else the lock) or of the camp
    /// (its best dragons); then the victory chest of a win.
    /// </summary>
    private void FillRewardSlots(LevelData row)
    {
        ClearSlots();
        bool chest = ShouldShowVictoryChest(row);
        // Must be set before the first FillSlot below, which reads it to size the icon.
        RewardIconScale = chest ? 1f : 2f;
        if (row.IsAHomeArea)
        {
            // Missing stats and missing names become empty strings, so the length tests below need
            // no null checks.
            string[] best = row.HomeStats is { } stats ? [stats.m_bestDragon1 ?? "", stats.m_bestDragon2 ?? "", stats.m_bestDragon3 ?? ""] : ["", "", ""];
            if (best[0].Length == 0)
            {
                Label_NoIndigenousEggs?.SceneObject.SetActive(true);
            }
            else
            {
                // The best dragon goes in the middle, the second on the left and the third on the
                // right. The list ends at the first gap: with a first and a third name but no
                // second, only the first is shown.
                FillSlot(1, best[0]);
                if (best[1].Length > 0)
                {
                    FillSlot(0, best[1]);
                    if (best[2].Length > 0)
                    {
                        FillSlot(2, best[2]);
                    }
                }
            }
        }
        else if (!WorldMapManager.UnlockedRewardsYet)
        {
            RewardsLockIcon?.SetActive(true);
        }
        else
        {
            // Depends on the basic egg alone; the two side slots are still filled below if they
            // have names.
            Label_NoIndigenousEggs?.SceneObject.SetActive(row.FreeRewardEgg.Length == 0);
            FillSlot(1, row.FreeRewardEgg);
            FillSlot(0, row.FreeReward_Chance1);
            // The right slot shows the rare egg only while retention chests are off and the level
            // has one. Otherwise it shows the second chance reward.
            FillSlot(2, row.RareRewardEgg.Length > 0 && !ReraderIppConfig.RETENTION_CHESTS_ENABLED ? row.RareRewardEgg : row.FreeReward_Chance2);
        }
        // Runs in all three cases, since with chest false it is what hides a row left from the
        // level shown before.
        FillVictoryChest(row, chest);
    }

    /// <summary>One slot: the template's art and its rarity in the rarity's colours; an unknown name leaves it empty.</summary>
    private void FillSlot(int slot, string templateName)
    {
        // Returning early changes nothing, so the slot stays hidden only if ClearSlots ran first.
        // Without that it would keep the previous level's reward.
        if (templateName.Length == 0 || !MatchObjectDefinition.Definitions.TryGetValue(templateName, out MatchObjectDefinition? def))
        {
            return;
        }
        EggDrawnObjectIcons[slot] = def;
        if (EggIconObjects[slot] is { } icon)
        {
            icon.Sprite = def.PrefabName;
            // The scale of 2 is the full 64 size and 1 is half of it: 2 / 2 = 1 without a chest, 1
            // / 2 = 0.5 beside one.
            icon.SceneObject.Transform.LocalScale = new Vector2(RewardIconScale / 2f, RewardIconScale / 2f);
            icon.SceneObject.SetActive(true);
        }
        if (EggRarityLabels[slot] is { } label)
        {
            label.SceneObject.SetActive(true);
            // A definition without a rarity gets an empty text, or the label would still carry the
            // one from an earlier level.
            if (def.Rarity is { } rarity)
            {
                rarity.FormatRarityLabel(label, rarity.Name);
            }
            else
            {
                label.Text = "";
            }
        }
    }

    /// <summary>A win of a level with its basic egg and its timed chests brings a victory chest, once level rewards are open.</summary>
    public bool ShouldShowVictoryChest(LevelData row) =>
        ReraderIppConfig.RETENTION_CHESTS_ENABLED && !row.IsAHomeArea && WorldMapManager.UnlockedRewardsYet && row.FreeRewardEgg.Length > 0 && row.HasTimedChests;

    /// <summary>
    /// Takes the decision from FillRewardSlots instead of making it again, so the chest row and the
    /// icon scale can't disagree.
    /// </summary>
    private void FillVictoryChest(LevelData row, bool show)
    {
        VictoryChestRow?.SetActive(show);
        if (!show || VictoryChestIcon == null)
        {
            return;
        }
        // The basic-size chest of the tier a win would bring now, with its own unlock time.
        string chest = VictoryChestManager.ChestForLevel(row, VictoryChestManager.GetCurrentTierIndex(), false)!;
        MatchObjectDefinition? def = VictoryChestManager.DefinitionOf(chest);
        // One answer drives both signs of a full store: the icon drops to half alpha and the label
        // changes from guaranteed to full. The chest stays visible either way.
        bool free = VictoryChestManager.IsThereFreeSpace();
        VictoryChestIcon.Sprite = chest;
        VictoryChestIcon.Alpha = free ? 1f : 0.5f;
        if (Label_Guaranteed != null)
        {
            Label_Guaranteed.Text = ScriptLocalization.Get(free ? "Script/Chest_Guaranteed" : "Script/Chest_Full");
        }
        if (Label_VictoryChestDescription != null)
        {
            // Name on the first line, unlock time on the second. A chest without a definition
            // shows its raw name.
            Label_VictoryChestDescription.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\n{1}",
                def?.Name ?? chest, VictoryChestManager.FormatTimeSpanWithUnits(VictoryChestManager.UnlockDurationOf(chest)));
        }
    }

    /// <summary>A reward slot pressed: the object shown there with its description.</summary>
    public void RewardClicked(int slot)
    {
        // The range test must come first, because it keeps a bad index from reaching the array. A
        // slot counts as empty when FillSlot stored no definition for it.
        if (slot is < 0 or >= k_rewardSlots || EggDrawnObjectIcons[slot] is not { } def)
        {
            GuiManager.ErrorMessage("Trying to show info for a null DrawnObject in the Reward Items / Best Dragons array.");
            return;
        }
        // Rays appear only for a rarity above Common; an object without a rarity gets none.
        bool rays = def.Rarity is { } r && r.Rareness > RarityID.Common;
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(def.Name, def.DescriptionShort_Base,
            ScriptLocalization.Get("Script/Button_Okay"), true, def, rays, null), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// These names count from 1 and the slots from 0, so Reward2Clicked is the middle slot, which
    /// holds the basic egg or the best dragon.
    /// </summary>
    public void Reward1Clicked() => RewardClicked(0);

    public void Reward2Clicked() => RewardClicked(1);

    public void Reward3Clicked() => RewardClicked(2);

    /// <summary>
    /// The challenge block: a row per tier in the slots — a beaten tier shows its trophy and its limit, an open
    /// one its reward — and below them the limit of the tier to play (none after three wins).
    /// </summary>
    private void FillChallengeBlock(LevelData row)
    {
        // FillRewardSlots has already drawn this row's standard rewards, so they are removed
        // before the tiers go in. Here the slot index is the tier itself, from left to right,
        // without the middle-first order.
        ClearSlots();
        for (int tier = 0; tier < ChallengeTiers.k_tiers && tier < k_rewardSlots; tier++)
        {
            // Wins are counted and tiers start at 0, so with TimesWon at 1 tier 0 is beaten and
            // tier 1 is the next to play.
            bool complete = tier < row.TimesWon;
            string limit = Component_WUI_LevelInfoPanel.FormatTime(ChallengeTiers.GetChallengeTimeLimit(row, tier));
            // A beaten tier is not filled, so its icon stays hidden and it keeps only its label.
            if (!complete && row.GetChallengeTier(tier)?.Reward is { } reward)
            {
                FillSlot(tier, reward.PrefabName);
            }
            // Has to follow FillSlot, which writes the rarity into the same label; the time limit,
            // colour and effect set here replace it. A tier without a reward still gets its limit.
            if (EggRarityLabels[tier] is { } label)
            {
                label.SceneObject.SetActive(true);
                label.Effect = UiLabelEffect.Shadow;
                label.Color = complete ? new Color(255, 214, 90) : Color.White;
                label.Text = (complete ? "\u2714 " : "") + limit;
            }
        }
        if (Label_Rewards != null)
        {
            // TimesWon doubles as the index of the next tier, so once it reaches k_tiers there is
            // no limit to look up and the text is blank. SetRewardsLayout has already moved this
            // label below the slots, to where the chest row sits on other levels.
            Label_Rewards.Text = row.TimesWon < ChallengeTiers.k_tiers
                ? ScriptLocalization.Get("Script/Time Limit") + " " + Component_WUI_LevelInfoPanel.FormatTime(ChallengeTiers.GetChallengeTimeLimit(row, row.TimesWon))
                : "";
        }
    }
}
